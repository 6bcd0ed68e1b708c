using Mirrowisp.Game.Content.Sounds.Music.Instruments;
using Mirrowisp.Game.Content.Sounds.Synthesis;

namespace Mirrowisp.Game.Content.Sounds.Music.Tracks;

/// <summary>
/// Title: calm and wide, E minor yo scale at 90 bpm. Wind, a slow pad and koto under a long-breathed flute
/// tune; the second half adds a soft bass, distant drums and glass chimes.
/// </summary>
public static class TitleTheme
{
    const string Chords = "Em9 Cmaj7 Am9 Bm7 Em9 Cmaj7 Am9 D Em9 Cmaj7 Am9 Bm7 Em9 Cmaj7 Am9 Bsus4";

    const string Tune =
        "B4:8 D5:4 E5:4 | ~G5:12 E5:4 | A5:8 G5:4 E5:4 | ~D5:16 | E5:4 G5:4 A5:4 B5:4 | ~B5:12 A5:2 G5:2 | A5:8 ~E5:8 | D5:12 r:4 | " +
        "r:8 E5:4 G5:4 | A5:8 ~B5:8 | !D6:8 B5:4 A5:4 | ~B5:16 | G5:8 A5:4 G5:4 | ~E5:12 D5:4 | A5:4 G5:4 ~E5:8 | D5:4 ~E5:12";

    public static Score Compose()
    {
        var score = new Score(SoundNames.Title, 90, 16)
        {
            Reverb = new LoopReverb(3.6f, 5000f, 1.3f, 0.03f), ReverbLevel = 0.45f, DelaySteps = 3, DelayFeedback = 0.45f, DelayLevel = 0.23f,
        };
        var scale = Scale.MinorYo(4);
        var lead = new Shakuhachi { Gain = 0.5f, ReverbSend = 0.5f, DelaySend = 0.35f, Attack = 0.12f, Release = 0.4f, Breath = 0.26f, VibratoDelay = 0.45f };
        var koto = new Koto { Gain = 0.87f, ReverbSend = 0.45f, DelaySend = 0.3f, Decay = 3f, Release = 1.2f, Brightness = 0.6f };
        var pad = new Pad { Gain = 0.35f, ReverbSend = 0.5f, Cutoff = 1300f, Attack = 1.4f, Release = 2.2f, Wave = PadWave.Saw };
        var bass = new SynthBass { Gain = 0.28f, FilterEnvelope = 300f, KeyTracking = 2f, Release = 0.6f, Sub = 0.7f };
        var wind = new Wind { Gain = 0.8f, ReverbSend = 0.2f, Centre = 800f, TimingJitter = 0f };
        var odaiko = MembraneDrum.Odaiko(0.6f, reverb: 0.5f);
        var furin = ModalPercussion.Furin(0.3f, 0.4f);
        var rin = ModalPercussion.Rin(0.25f, -0.2f);

        // Two loop-long gusts offset by half the loop: their swells sum to a steady wind.
        score.Add(wind, 0, score.TotalSteps, 60, 1f);
        score.Add(wind, score.TotalSteps / 2, score.TotalSteps, 60, 1f);
        score.Add(rin, 0, 16, 76, 0.7f);
        score.Add(rin, 8 * 16, 16, 71, 0.6f);

        score.Phrase(lead, 0, Tune, velocity: 0.75f);
        score.Pad(pad, 0, Chords, voicingFloor: 52);
        score.Arpeggio(koto, 0, "Em9 Cmaj7 Am9 Bm7 Em9 Cmaj7 Am9 D", "0.1.2.4.3.2.1.2.", 52, scale, 0.6f);
        score.Arpeggio(koto, 8, "Em9 Cmaj7 Am9 Bm7 Em9 Cmaj7 Am9 Bsus4", "0.2.4.5.6.5.4.2.", 52, scale, 0.55f);
        score.Bass(bass, 8, "Em9 Cmaj7 Am9 Bm7 Em9 Cmaj7 Am9 Bsus4", "r-------r-----o-", lowest: 33, gate: 0.95f);
        score.Pattern(odaiko, 8, 8, "X.............o.|................", 40);

        // Chimes answer the ends of phrases, high in the scale.
        (int Bar, int Step, int Midi)[] chimes = { (3, 4, 88), (3, 10, 95), (7, 6, 91), (11, 2, 98), (11, 9, 93), (13, 12, 88), (15, 6, 95) };
        foreach (var (bar, step, midi) in chimes) score.Add(furin, bar * 16 + step, 4, midi, 0.6f);
        return score;
    }
}
