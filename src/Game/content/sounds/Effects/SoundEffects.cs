using Mirrowisp.Game.Content.Sounds.Music;
using Mirrowisp.Game.Content.Sounds.Music.Instruments;
using Mirrowisp.Game.Content.Sounds.Synthesis;
using Mirrowisp.Platform.Audio;

namespace Mirrowisp.Game.Content.Sounds.Effects;

/// <summary>
/// The game's one-shot sounds. Peaks set the balance between them: sounds heard many times a second are
/// soft and dark so they never tire the ear; rare, important ones are loud.
/// </summary>
public static class SoundEffects
{
    const int Rate = AudioFormat.SampleRate;

    /// <summary>Enemy destroyed: a punchy thump under a noise burst whose brightness falls away.</summary>
    public static AudioClip Explosion()
    {
        var samples = new float[AudioFormat.SecondsToFrames(0.55)];
        var noise = new NoiseSource(11);
        var filter = new StateVariableFilter(7000f, 0.9f);
        var noiseEnvelope = new Decay(0.5f, 0.001f);
        var thumpGlide = new PitchGlide(170, 42, 0.05);
        var thumpPhase = new Phasor();
        var thumpEnvelope = new Decay(0.32f, 0.0015f);
        float crackle = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / Rate;
            if (i % 16 == 0) filter.Set(160f + 6800f * MathF.Exp(-t / 0.07f), 0.9f);
            // Sparse crackles in the first moments: debris.
            if (t < 0.15f && noise.NextUnit() < 0.004f) crackle = noise.Next();
            crackle *= 0.93f;
            float rumble = filter.Process(noise.Next() + 2f * crackle) * noiseEnvelope.Next();
            float thump = Waveforms.Sine(thumpPhase.Next(thumpGlide.Next() / Rate)) * thumpEnvelope.Next();
            samples[i] = MathF.Tanh(1.8f * (0.85f * rumble + 0.9f * thump));
        }
        return Mono(SoundNames.Explosion, samples, 0.8f);
    }

    /// <summary>Enemy damaged: a soft, dry wooden tick, low and short enough to repeat twenty times a second.</summary>
    public static AudioClip Hit()
    {
        var samples = new float[AudioFormat.SecondsToFrames(0.045)];
        var glide = new PitchGlide(1500, 880, 0.006);
        var phase = new Phasor();
        var toneEnvelope = new Decay(0.035f, 0.0005f);
        var noise = new NoiseSource(23);
        var click = new StateVariableFilter(2400f, 1f);
        var clickEnvelope = new Decay(0.012f, 0.0003f);
        for (int i = 0; i < samples.Length; i++)
        {
            float tone = Waveforms.Sine(phase.Next(glide.Next() / Rate)) * toneEnvelope.Next();
            click.Process(noise.Next());
            samples[i] = tone + 0.45f * click.BandNormalized * clickEnvelope.Next();
        }
        return Mono(SoundNames.Hit, samples, 0.3f);
    }

    /// <summary>
    /// Player's shot: a short, airy "shff" of band-passed noise sliding down, with a faint puff of body. Kept
    /// below the ear's most sensitive band and free of top end so ten to twenty a second stay easy to hear.
    /// </summary>
    public static AudioClip Shot()
    {
        var samples = new float[AudioFormat.SecondsToFrames(0.075)];
        var noise = new NoiseSource(37);
        var band = new StateVariableFilter(3600f, 0.8f);
        var topCut = new StateVariableFilter(5500f, 0.7f);
        var envelope = new Decay(0.065f, 0.003f);
        var puff = new Phasor();
        var puffGlide = new PitchGlide(300, 160, 0.01);
        var puffEnvelope = new Decay(0.03f, 0.002f);
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / Rate;
            if (i % 16 == 0) band.Set(1700f + 1900f * MathF.Exp(-t / 0.02f), 0.8f);
            band.Process(topCut.Process(noise.Next()));
            float body = Waveforms.Sine(puff.Next(puffGlide.Next() / Rate)) * puffEnvelope.Next();
            samples[i] = band.BandNormalized * envelope.Next() + 0.3f * body;
        }
        return Mono(SoundNames.Shot, samples, 0.28f);
    }

    /// <summary>Pickup: two quick bell notes a fourth apart.</summary>
    public static AudioClip Coin()
    {
        var samples = new float[AudioFormat.SecondsToFrames(0.28)];
        AddBell(samples, 0, 83, 0.07f, 0.8f);            // B5, cut short by the next note
        AddBell(samples, AudioFormat.SecondsToFrames(0.055), 88, 0.22f, 1f); // E6
        return Mono(SoundNames.Coin, samples, 0.55f);
    }

    /// <summary>Power up: a rising yo-scale arpeggio of bells over a shimmer of high sparks.</summary>
    public static AudioClip PowerUp()
    {
        int frames = AudioFormat.SecondsToFrames(0.65);
        var left = new float[frames];
        var right = new float[frames];
        int[] notes = { 74, 76, 79, 81, 83, 86, 88, 91 }; // D5 E5 G5 A5 B5 D6 E6 G6
        var note = new float[frames];
        for (int n = 0; n < notes.Length; n++)
        {
            Array.Clear(note);
            int start = AudioFormat.SecondsToFrames(0.048 * n);
            AddBell(note, start, notes[n], 0.28f, 0.6f + 0.4f * n / (notes.Length - 1));
            float pan = n % 2 == 0 ? -0.35f : 0.35f;
            AddPanned(left, right, note, pan);
        }
        AddSparks(left, right, seed: 5, count: 18, 4000f, 9000f, 0.05f, 0.45f, 0.04f, 0.15f, 0.25f);
        return Stereo(SoundNames.PowerUp, left, right, 0.6f);
    }

    /// <summary>Option unit breaking: a glassy crack followed by a spray of inharmonic shards across the stereo field.</summary>
    public static AudioClip OptionBurst()
    {
        int frames = AudioFormat.SecondsToFrames(0.5);
        var left = new float[frames];
        var right = new float[frames];
        var noise = new NoiseSource(71);
        var crackFilter = new OnePoleHighPass(2500f);
        var crackEnvelope = new Decay(0.05f, 0.0003f);
        int crackFrames = AudioFormat.SecondsToFrames(0.05);
        for (int i = 0; i < crackFrames; i++)
        {
            float crack = crackFilter.Process(noise.Next()) * crackEnvelope.Next() * 0.8f;
            left[i] += crack;
            right[i] += crack;
        }
        AddSparks(left, right, seed: 9, count: 30, 2200f, 8000f, 0f, 0.14f, 0.08f, 0.36f, 0.55f);
        return Stereo(SoundNames.OptionBurst, left, right, 0.65f);
    }

    /// <summary>Player destroyed: a heavy hit and a long, detuned dive down to the floor.</summary>
    public static AudioClip PlayerDeath()
    {
        int frames = AudioFormat.SecondsToFrames(1.25);
        var left = new float[frames];
        var right = new float[frames];
        var noise = new NoiseSource(101);
        var rumbleFilter = new StateVariableFilter(9000f, 0.8f);
        var rumbleEnvelope = new Decay(0.9f, 0.001f);
        var thumpGlide = new PitchGlide(130, 34, 0.07);
        var thumpPhase = new Phasor();
        var thumpEnvelope = new Decay(0.8f, 0.002f);
        var diveLeft = new PitchRamp(900, 48, 1.1);
        var diveRight = new PitchRamp(912, 47, 1.1);
        var sawLeft = new Phasor();
        var sawRight = new Phasor(0.4);
        var diveFilterLeft = new StateVariableFilter(5000f, 1.2f);
        var diveFilterRight = new StateVariableFilter(5000f, 1.2f);
        var diveEnvelope = new Adsr(0.01f, 2.0f, 0.5f, 0.25f, AudioFormat.SecondsToFrames(1.0));
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / Rate;
            if (i % 16 == 0)
            {
                rumbleFilter.Set(180f + 8800f * MathF.Exp(-t / 0.12f), 0.8f);
                float diveCutoff = 300f + 4700f * MathF.Exp(-t / 0.5f);
                diveFilterLeft.Set(diveCutoff, 1.2f);
                diveFilterRight.Set(diveCutoff, 1.2f);
            }
            float rumble = rumbleFilter.Process(noise.Next()) * rumbleEnvelope.Next();
            float thump = Waveforms.Sine(thumpPhase.Next(thumpGlide.Next() / Rate)) * thumpEnvelope.Next();
            float hit = MathF.Tanh(2f * (0.8f * rumble + thump));
            double incrementLeft = diveLeft.Next() / Rate, incrementRight = diveRight.Next() / Rate;
            float dive = diveEnvelope.Next() * 0.45f;
            float l = diveFilterLeft.Process(Waveforms.Saw(sawLeft.Next(incrementLeft), incrementLeft)) * dive;
            float r = diveFilterRight.Process(Waveforms.Saw(sawRight.Next(incrementRight), incrementRight)) * dive;
            left[i] = hit + l;
            right[i] = hit + r;
        }
        return Stereo(SoundNames.PlayerDeath, left, right, 0.89f);
    }

    /// <summary>Menu navigation: a small, high wooden click.</summary>
    public static AudioClip UiClick()
    {
        var block = new ModalPercussion
        {
            Modes = new Mode[] { new(1f, 1f, 0.03f), new(2.4f, 0.35f, 0.015f) },
            NoiseLevel = 0.4f, NoiseCutoff = 6000f, NoiseDecay = 0.004f,
        };
        var samples = block.RenderAlone(NoteEvent.Solo(91, 0.03f, 0.9f, seed: 3)); // G6
        return Mono(SoundNames.UiClick, samples, 0.4f);
    }

    /// <summary>Menu confirm: two rising koto plucks, a fifth apart.</summary>
    public static AudioClip UiConfirm()
    {
        var koto = new Koto { Decay = 1.2f, Release = 0.15f, Brightness = 0.85f };
        var samples = new float[AudioFormat.SecondsToFrames(0.42)];
        var first = koto.RenderAlone(NoteEvent.Solo(81, 0.09f, 0.8f, seed: 4));   // A5
        var second = koto.RenderAlone(NoteEvent.Solo(88, 0.22f, 1f, seed: 5));   // E6
        AddAt(samples, first, 0, 0.8f);
        AddAt(samples, second, AudioFormat.SecondsToFrames(0.075), 1f);
        return Mono(SoundNames.UiConfirm, samples, 0.5f);
    }

    /// <summary>
    /// Boss warning: a great drum strike and a temple gong, then a two-tone alarm of detuned, filtered squares
    /// pulsing three times, high then low, each pair a tritone apart so it sounds wrong on purpose.
    /// </summary>
    public static AudioClip BossWarning()
    {
        int frames = AudioFormat.SecondsToFrames(2.1);
        var left = new float[frames];
        var right = new float[frames];

        var drum = MembraneDrum.Odaiko(1f).RenderAlone(NoteEvent.Solo(33, 0.6f, 1f, seed: 7));
        var gong = ModalPercussion.Kane(1f, 0f, decay: 1.4f).RenderAlone(NoteEvent.Solo(55, 1.2f, 0.9f, seed: 8));
        AddPanned(left, right, Gained(drum, 0.9f), 0f);
        AddPanned(left, right, Gained(gong, 0.35f), -0.2f);

        const double pulse = 0.34, gap = 0.07, firstPulse = 0.12;
        var filterLeft = new StateVariableFilter(2600f, 0.9f);
        var filterRight = new StateVariableFilter(2600f, 0.9f);
        var phaseLeft = new Phasor();
        var phaseRight = new Phasor(0.3);
        for (int i = 0; i < frames; i++)
        {
            double t = (double)i / Rate - firstPulse;
            if (t < 0) continue;
            int index = (int)(t / (pulse + gap));
            if (index >= 6) break;
            double within = t - index * (pulse + gap);
            if (within >= pulse) continue;
            // High, low, high, low...: A5 against D#5, sliding a little down inside each pulse like a siren.
            double hz = (index % 2 == 0 ? 880.0 : 622.25) * (1.0 - 0.04 * within / pulse);
            float envelope = (float)(Math.Min(1.0, within / 0.012) * Math.Min(1.0, (pulse - within) / 0.03));
            // The pulses fade a little as they go, so the alarm hands over to the music.
            envelope *= 1f - 0.08f * index;
            double incrementLeft = hz / Rate, incrementRight = hz * 1.006 / Rate;
            float l = filterLeft.Process(Waveforms.Square(phaseLeft.Next(incrementLeft), incrementLeft));
            float r = filterRight.Process(Waveforms.Square(phaseRight.Next(incrementRight), incrementRight));
            left[i] += 0.32f * envelope * l;
            right[i] += 0.32f * envelope * r;
        }
        return Stereo(SoundNames.BossWarning, left, right, 0.85f);
    }

    static float[] Gained(float[] samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    /// <summary>A bright bell tone: harmonic partials decaying faster the higher they are.</summary>
    static void AddBell(float[] into, int start, float midi, float decaySeconds, float level)
    {
        double hz = AudioFormat.MidiToHz(midi);
        (float Ratio, float Level, float Decay)[] partials = { (1f, 1f, 1f), (2f, 0.35f, 0.6f), (3f, 0.15f, 0.4f), (4.2f, 0.1f, 0.25f) };
        foreach (var partial in partials)
        {
            double increment = hz * partial.Ratio / Rate;
            if (increment > 0.45) continue;
            var phase = new Phasor();
            var envelope = new Decay(decaySeconds * partial.Decay, 0.001f);
            int frames = Math.Min(into.Length - start, AudioFormat.SecondsToFrames(decaySeconds * partial.Decay));
            for (int i = 0; i < frames; i++)
                into[start + i] += level * partial.Level * Waveforms.Sine(phase.Next(increment)) * envelope.Next();
        }
    }

    /// <summary>Short inharmonic sine pings at random times, pitches and positions: sparkles and glass shards.</summary>
    static void AddSparks(float[] left, float[] right, uint seed, int count, float lowHz, float highHz,
        float earliest, float latest, float shortest, float longest, float level)
    {
        var random = new NoiseSource(seed);
        for (int s = 0; s < count; s++)
        {
            // Squaring bunches onsets towards the start, like a burst.
            float onset = random.NextUnit();
            int start = AudioFormat.SecondsToFrames(earliest + (latest - earliest) * onset * onset);
            double hz = lowHz * Math.Pow(highHz / lowHz, random.NextUnit());
            float decay = random.Range(shortest, longest);
            float amplitude = level * random.Range(0.4f, 1f);
            float pan = random.Range(-0.8f, 0.8f);
            float gainLeft = amplitude * MathF.Sqrt(0.5f * (1f - pan)), gainRight = amplitude * MathF.Sqrt(0.5f * (1f + pan));
            var phase = new Phasor(random.NextUnit());
            var envelope = new Decay(decay, 0.0005f);
            int frames = Math.Min(left.Length - start, AudioFormat.SecondsToFrames(decay));
            double increment = hz / Rate;
            for (int i = 0; i < frames; i++)
            {
                float v = Waveforms.Sine(phase.Next(increment)) * envelope.Next();
                left[start + i] += gainLeft * v;
                right[start + i] += gainRight * v;
            }
        }
    }

    static void AddPanned(float[] left, float[] right, float[] mono, float pan)
    {
        float gainLeft = MathF.Sqrt(0.5f * (1f - pan)) * MathF.Sqrt(2f), gainRight = MathF.Sqrt(0.5f * (1f + pan)) * MathF.Sqrt(2f);
        for (int i = 0; i < mono.Length; i++) { left[i] += gainLeft * mono[i]; right[i] += gainRight * mono[i]; }
    }

    static void AddAt(float[] into, float[] source, int start, float gain)
    {
        int count = Math.Min(source.Length, into.Length - start);
        for (int i = 0; i < count; i++) into[start + i] += source[i] * gain;
    }

    static AudioClip Mono(string name, float[] samples, float peak)
    {
        Dynamics.SoftLimit(samples, knee: 0.8f);
        Dynamics.NormalizePeak(samples, peak);
        Dynamics.FadeEdges(samples, 8, 64);
        return new AudioClip(name, samples, 1, Rate);
    }

    static AudioClip Stereo(string name, float[] left, float[] right, float peak)
    {
        var interleaved = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++) { interleaved[2 * i] = left[i]; interleaved[2 * i + 1] = right[i]; }
        Dynamics.SoftLimit(interleaved, knee: 0.8f);
        Dynamics.NormalizePeak(interleaved, peak);
        Dynamics.FadeEdges(interleaved, 8, 64, channels: 2);
        return new AudioClip(name, interleaved, 2, Rate);
    }
}
