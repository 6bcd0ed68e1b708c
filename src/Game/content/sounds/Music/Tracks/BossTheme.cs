using Mirrowisp.Game.Content.Sounds.Music.Instruments;
using Mirrowisp.Game.Content.Sounds.Synthesis;

namespace Mirrowisp.Game.Content.Sounds.Music.Tracks;

/// <summary>
/// Boss fight: menacing and heavy, C in scale at 176 bpm. A low shamisen riff on the root hammers under
/// war drums from the first bar; the flute enters with a slow, wide tune, the middle section drops to half
/// time with a temple bell on every bar, and the last eight bars put everything together on a rising riff.
/// </summary>
public static class BossTheme
{
    const string Verse = "Cm Db Cm Bbm Cm Db Ab G7b9";
    const string Middle = "Fm Fm Db Db Bbm Bbm G7b9 G7b9";

    const string Riff = "C3:1 C3 C4 C3 Db3 C3 G3 C3 C3 C3 Bb3 C3 Db3 C3 G3 Ab3";
    const string Tune =
        "G5:6 Ab5:2 G5:4 F5:4 | ~Db5:8 C5:4 Db5:4 | Eb5:4 F5:4 G5:4 Ab5:4 | ~G5:12 r:4 | " +
        "!C6:6 Bb5:2 Ab5:4 G5:4 | ~Ab5:8 F5:4 Db5:4 | C5:4 Db5:4 F5:4 Eb5:4 | ~D5:12 r:4";
    const string Cry =
        "~C6:16 | Db6:8 C6:8 | ~Ab5:16 | Bb5:8 Ab5:8 | ~F5:16 | G5:8 Ab5:8 | ~B5:16 | D6:8 B5:8";

    public static Score Compose()
    {
        var score = new Score(SoundNames.Boss, 176, 32)
        {
            Reverb = new LoopReverb(2.1f, 4200f, 1.0f), ReverbLevel = 0.28f, DelaySteps = 3, DelayFeedback = 0.3f, DelayLevel = 0.15f,
        };
        var scale = Scale.In(0);
        var lead = new Shakuhachi { Gain = 0.82f, ReverbSend = 0.34f, DelaySend = 0.2f, Breath = 0.3f, VibratoDepth = 0.32f, VibratoRate = 6.4f };
        var shamisen = new Shamisen { Gain = 0.82f, Pan = 0.25f, ReverbSend = 0.12f, Buzz = 0.5f };
        var koto = new Koto { Gain = 1f, Pan = -0.25f, ReverbSend = 0.2f, DelaySend = 0.08f, Decay = 1.2f, Release = 0.2f, Brightness = 0.85f };
        var bass = new SynthBass { Gain = 0.7f, ReverbSend = 0.02f, FilterEnvelope = 3000f, Resonance = 1.6f };
        var pad = new Pad { Gain = 0.27f, ReverbSend = 0.4f, Cutoff = 1100f, Wave = PadWave.Square, DetuneCents = 14f };
        var odaiko = MembraneDrum.Odaiko(0.66f);
        var nagado = MembraneDrum.Nagado(0.64f, -0.2f);
        var nagadoLow = MembraneDrum.Nagado(0.8f, 0.25f);
        var snare = MembraneDrum.Snare(0.85f);
        var shime = MembraneDrum.Shime(0.34f, 0.3f);
        var kane = ModalPercussion.Kane(0.38f, -0.4f);
        var rin = ModalPercussion.Rin(0.32f, 0.1f);
        const int odaikoPitch = 36, nagadoPitch = 48, nagadoLowPitch = 43, shimePitch = 67, kanePitch = 91;

        foreach (int bar in new[] { 0, 8, 24 }) score.Add(rin, bar * 16, 16, 72, 0.85f);

        // A: the riff and the drums alone, then the pad creeps in.
        for (int bar = 0; bar < 8; bar++)
            score.Phrase(shamisen, bar, Riff, transpose: bar == 7 ? -1 : 0, velocity: 0.8f);
        score.Bass(bass, 0, Verse, "R.rrr.rrR.rrr.ro");
        score.Pad(pad, 4, "Cm Db Ab G7b9", velocity: 0.55f);
        score.Pattern(odaiko, 0, 7, "X..xX...X..xX...", odaikoPitch);
        score.Pattern(odaiko, 7, 1, "X..xX...XxXxXXXX", odaikoPitch);
        score.Pattern(nagado, 0, 8, "....X.......X...", nagadoPitch);
        score.Pattern(shime, 0, 8, "XxoxXxoxXxoxXxox", shimePitch);

        // A': the flute tune over the riff, koto answering an octave up.
        score.Phrase(lead, 8, Tune);
        for (int bar = 8; bar < 16; bar++)
            score.Phrase(shamisen, bar, Riff, transpose: bar == 15 ? -1 : 0, velocity: 0.75f);
        score.Arpeggio(koto, 8, Verse, "0.2.1.3.2.4.3.1.", 60, scale, 0.55f);
        score.Bass(bass, 8, Verse, "R.rrr.rrR.rrr.ro");
        score.Pad(pad, 8, Verse);
        score.Pattern(odaiko, 8, 7, "X.xxX.x.X.xxX.x.", odaikoPitch);
        score.Pattern(odaiko, 15, 1, "X.X.X.X.XXXXXXXX", odaikoPitch);
        score.Pattern(nagado, 8, 7, "....X..x....X.x.", nagadoPitch);
        score.Pattern(snare, 15, 1, "....X...X.X.XXXX", 57);
        score.Pattern(shime, 8, 8, "XxoxXxoxXxoxXxox", shimePitch);
        score.Pattern(kane, 8, 8, "..x...x...x...x.", kanePitch);

        // B: half time; the flute cries over held chords, a bell strikes every bar.
        score.Phrase(lead, 16, Cry, velocity: 0.9f);
        score.Pad(pad, 16, Middle, velocity: 0.8f);
        score.Arpeggio(shamisen, 16, Middle, "0.....0.2.....1.", 48, scale, 0.8f, 0.2f);
        score.Bass(bass, 16, Middle, "R-------r---f---");
        score.Pattern(odaiko, 16, 6, "X.......x.......", odaikoPitch);
        score.Pattern(odaiko, 22, 2, "X...x...X.x.X.x.", odaikoPitch);
        score.Pattern(nagadoLow, 23, 1, "........XxXxXXXX", nagadoLowPitch);
        score.Pattern(shime, 16, 8, "x...x...x...x...", shimePitch);
        score.Pattern(kane, 16, 8, "X...............", kanePitch);

        // A'': the riff climbs a semitone every two bars under the tune and the koto doubling it.
        score.Phrase(lead, 24, Tune, velocity: 0.92f);
        score.Phrase(koto, 24, Tune, transpose: -12, velocity: 0.7f);
        int[] climb = { 0, 0, 1, 1, 0, 0, -4, -5 };
        for (int i = 0; i < 8; i++)
            score.Phrase(shamisen, 24 + i, Riff, transpose: climb[i], velocity: 0.85f);
        score.Bass(bass, 24, Verse, "R.rrr.rrR.rrr.rf");
        score.Pad(pad, 24, Verse);
        score.Pattern(odaiko, 24, 7, "XxX.XxX.XxX.XxXx", odaikoPitch);
        score.Pattern(odaiko, 31, 1, "X.x.X.x.XxXxXXXX", odaikoPitch);
        score.Pattern(nagado, 24, 7, "....X..x....X.xx", nagadoPitch);
        score.Pattern(nagadoLow, 31, 1, "....XxXxXXXXXXXX", nagadoLowPitch);
        score.Pattern(snare, 24, 7, "....X.......X...", 57);
        score.Pattern(shime, 24, 8, "XxoxXxoxXxoxXxox", shimePitch);
        score.Pattern(kane, 24, 8, "x.x.x.x.x.x.x.x.", kanePitch);
        return score;
    }
}
