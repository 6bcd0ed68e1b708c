/*
 * Writes a 32-bar stage track as text patterns placed on a grid of 16 steps to the bar. Compose
 * sets up the Score and the instruments, marks the four section starts with a bowl, then layers
 * melody, chords, bass and drums section by section. The middle section works differently from the
 * others: a loop places a one-bar riff eight times, shifted to follow the chord roots. Start bars
 * are passed explicitly to the calls, so moving a section means changing the number in each of its
 * layers. The filled Score is the only result.
 */
using Mirrowisp.Game.Content.Sounds.Music.Instruments;
using Mirrowisp.Game.Content.Sounds.Synthesis;

namespace Mirrowisp.Game.Content.Sounds.Music.Tracks;

/// <summary>
/// Stage 3, "Bellflower": dark and relentless, D in scale at 170 bpm over minor-ninth clusters and a flat-nine
/// dominant. Fast taiko throughout; the middle section is a shamisen and koto riff that climbs by semitones
/// under screaming flute, and a temple bowl marks each section.
/// </summary>
public static class Bellflower
{
    /// <summary>
    /// Both halves end on A7b9, the dominant of D, so bars 3 and 7 of the verse lead back to a D
    /// minor chord or into the D of the riff section.
    /// </summary>
    const string Verse = "Dmb9 Eb Gm A7b9 Dmb9 Ebmaj#11 Bb A7b9";
    /// <summary>
    /// D5 here is a chord name, root and fifth without a third; in the tune strings below the same
    /// text is a note in octave 5.
    /// </summary>
    const string RiffChords = "D5 D5 Eb Eb D5 D5 Bb A7b9";

    const string Tune =
        "D5:4 Eb5:4 D5:2 A4:2 Bb4:4 | G4:6 A4:2 ~Bb4:8 | D5:4 Eb5:2 D5:2 Bb4:4 A4:4 | !Eb5:6 D5:2 ~A4:8 | " +
        "!A5:4 Bb5:4 A5:2 G5:2 D5:4 | Eb5:6 G5:2 ~Bb5:8 | A5:4 G5:2 Eb5:2 D5:4 Bb4:4 | ~A4:8 Bb4:4 A4:4";
    const string TuneAnswer =
        "D5:2 D5:2 Eb5:4 D5:2 A4:2 Bb4:4 | G4:4 A4:2 Bb4:2 ~D5:8 | Eb5:4 D5:2 Bb4:2 D5:4 Eb5:4 | !G5:6 Eb5:2 ~D5:8 | " +
        "!D6:4 Eb6:4 D6:2 Bb5:2 A5:4 | G5:6 Bb5:2 ~A5:8 | Bb5:4 A5:2 G5:2 Eb5:4 D5:4 | ~D5:12 r:4";
    /// <summary>
    /// Only the first note gives a length and the others carry it on: 16 notes of one step make
    /// exactly one bar, which the loop in Compose relies on.
    /// </summary>
    const string Riff = "D4:1 D4 Eb4 D4 A4 D4 Bb4 A4 D4 D4 Eb4 D4 G4 A4 Bb4 A4";
    const string Cry =
        "~A5:16 | Bb5:8 A5:8 | ~Bb5:16 | A5:8 G5:8 | ~D6:16 | Eb6:8 D6:8 | Bb5:8 A5:8 | ~A5:16";

    public static Score Compose()
    {
        // Stage 3 uses Stage2 because the sound names count from zero. At 170 bpm one step, a
        // quarter of a beat, lasts about 0.088 seconds.
        var score = new Score(SoundNames.Stage2, 170, 32)
        {
            Reverb = new LoopReverb(2.4f, 4500f, 1.1f), ReverbLevel = 0.3f, DelaySteps = 3, DelayFeedback = 0.33f, DelayLevel = 0.17f,
        };
        var scale = Scale.In(2);
        var lead = new Shakuhachi { Gain = 0.84f, ReverbSend = 0.32f, DelaySend = 0.22f, Breath = 0.28f, VibratoDepth = 0.3f, VibratoRate = 6.2f };
        var koto = new Koto { Gain = 1.1f, ReverbSend = 0.22f, DelaySend = 0.08f, Decay = 1.4f, Release = 0.3f, Brightness = 0.85f };
        var kotoLead = new Koto { Gain = 1.4f, Pan = -0.3f, ReverbSend = 0.25f, DelaySend = 0.15f, Brightness = 0.9f };
        var shamisen = new Shamisen { Gain = 0.74f, Pan = 0.3f, ReverbSend = 0.15f, Buzz = 0.45f };
        // A separate koto for the riff, with a shorter release than the arpeggio koto (0.15
        // against 0.3), as its notes follow each other on every step.
        var riffKoto = new Koto { Gain = 1f, Pan = -0.3f, ReverbSend = 0.15f, Decay = 1.0f, Release = 0.15f, Brightness = 0.9f };
        var bass = new SynthBass { Gain = 0.67f, ReverbSend = 0.02f, FilterEnvelope = 3400f, Resonance = 1.5f };
        var pad = new Pad { Gain = 0.28f, ReverbSend = 0.4f, Cutoff = 1300f, Wave = PadWave.Square, DetuneCents = 12f };
        var odaiko = MembraneDrum.Odaiko(0.57f);
        var nagado = MembraneDrum.Nagado(0.59f, -0.2f);
        var nagadoLow = MembraneDrum.Nagado(0.8f, 0.25f);
        var snare = MembraneDrum.Snare(0.9f);
        var shime = MembraneDrum.Shime(0.34f, 0.3f);
        var kane = ModalPercussion.Kane(0.4f, -0.4f);
        var rin = ModalPercussion.Rin(0.3f, 0.1f);
        const int odaikoPitch = 38, nagadoPitch = 50, nagadoLowPitch = 45, shimePitch = 68, kanePitch = 92;

        // Add takes its position in steps, so the bar numbers are multiplied by 16: the bowl
        // sounds at steps 0, 128, 256 and 384.
        foreach (int bar in new[] { 0, 8, 16, 24 }) score.Add(rin, bar * 16, 16, 74, 0.8f);

        // A: the tune over dark clusters and driving taiko.
        score.Phrase(lead, 0, Tune);
        score.Arpeggio(koto, 0, Verse, "0.1.2.1.3.2.1.2.", 50, scale, 0.6f);
        score.Bass(bass, 0, Verse, "r.rrr.rrr.rrr.rr");
        score.Pad(pad, 0, Verse, velocity: 0.6f);
        score.Pattern(odaiko, 0, 7, "X..xX..xX..xX.x.", odaikoPitch);
        // The odaiko stops after step 8 here, leaving the rest of bar 7 open for the nagado roll
        // that starts on that step.
        score.Pattern(odaiko, 7, 1, "X..xX..xX.......", odaikoPitch);
        score.Pattern(nagado, 0, 7, "....X.......X...", nagadoPitch);
        score.Pattern(nagado, 7, 1, "........xxXXxxXX", nagadoPitch);
        score.Pattern(shime, 0, 8, "XxoxXxoxXxoxXxox", shimePitch);

        // A': the answer rises an octave; shamisen doubles it below, koto in sixteenths.
        score.Phrase(lead, 8, TuneAnswer, velocity: 0.85f);
        score.Phrase(shamisen, 8, TuneAnswer, transpose: -12, velocity: 0.75f);
        // An eight-note figure, 02132431, played twice a bar without rests.
        score.Arpeggio(koto, 8, Verse, "0213243102132431", 50, scale, 0.55f);
        score.Bass(bass, 8, Verse, "rrrrrrrrrrrrrrro");
        score.Pad(pad, 8, Verse);
        score.Pattern(odaiko, 8, 7, "X.xxX.x.X.xxX.xx", odaikoPitch);
        score.Pattern(odaiko, 15, 1, "X.X.X.X.XXXXXXXX", odaikoPitch);
        score.Pattern(nagado, 8, 7, "....X..x....X.x.", nagadoPitch);
        // The upper nagado stops after bar 14, and this lower one, at pitch 45 instead of 50,
        // takes the fill in bar 15.
        score.Pattern(nagadoLow, 15, 1, "........XxXxXxXx", nagadoLowPitch);
        score.Pattern(shime, 8, 8, "XxoxXxoxXxoxXxox", shimePitch);
        score.Pattern(kane, 8, 8, "..x...x...x...x.", kanePitch);

        // B: the riff climbs by semitones under the flute's long cries.
        score.Phrase(lead, 16, Cry, velocity: 0.9f);
        // One shift in semitones per bar, matching the roots in RiffChords: D, D, Eb, Eb, D, D,
        // then -4 for Bb and -5 for A. Edit the two together, and keep eight entries, since the
        // loop below indexes all of them.
        int[] riffTransposes = { 0, 0, 1, 1, 0, 0, -4, -5 };
        for (int i = 0; i < 8; i++)
        {
            score.Phrase(shamisen, 16 + i, Riff, transpose: riffTransposes[i], velocity: 0.8f);
            // Adding 12 keeps the koto an octave above the shamisen in each bar; in the seventh,
            // -4 + 12 gives 8.
            score.Phrase(riffKoto, 16 + i, Riff, transpose: riffTransposes[i] + 12, velocity: 0.6f);
        }
        score.Bass(bass, 16, RiffChords, "R.rrR.rrr.rrR.rr");
        score.Pad(pad, 16, RiffChords, velocity: 0.8f);
        score.Pattern(odaiko, 16, 7, "X.X.X.X.X.X.X.X.", odaikoPitch);
        // A hit on all 16 steps of bar 23 drives into the return of the tune at bar 24.
        score.Pattern(odaiko, 23, 1, "XXXXXXXXXXXXXXXX", odaikoPitch);
        score.Pattern(nagado, 16, 7, "x.x.X.x.x.x.X.xx", nagadoPitch);
        score.Pattern(snare, 16, 7, "....X.......X...", 57);
        score.Pattern(snare, 23, 1, "....X...X.X.XXXX", 57);
        score.Pattern(shime, 16, 8, "XxoxXxoxXxoxXxox", shimePitch);
        score.Pattern(kane, 16, 8, "x.x.x.x.x.x.x.x.", kanePitch);

        // A'': the tune returns with koto an octave up and double-kick taiko.
        score.Phrase(lead, 24, Tune, velocity: 0.9f);
        // The koto doubles the flute from an octave above, so the highest note of the tune, Bb5,
        // becomes Bb6.
        score.Phrase(kotoLead, 24, Tune, transpose: 12, velocity: 0.7f);
        score.Arpeggio(koto, 24, Verse, "0213243102132431", 50, scale, 0.5f);
        score.Bass(bass, 24, Verse, "r.rrr.rro.rrr.rf");
        score.Pad(pad, 24, Verse);
        score.Pattern(odaiko, 24, 7, "XxX.XxX.XxX.XxXx", odaikoPitch);
        score.Pattern(odaiko, 31, 1, "X.x.X.x.XxXxXXXX", odaikoPitch);
        score.Pattern(nagado, 24, 7, "....X..x....X.xx", nagadoPitch);
        // Enters on step 4 and goes to unbroken accents from step 8, thickening the odaiko fill in
        // the last bar.
        score.Pattern(nagadoLow, 31, 1, "....XxXxXXXXXXXX", nagadoLowPitch);
        score.Pattern(snare, 24, 7, "....X.......X...", 57);
        score.Pattern(shime, 24, 8, "XxoxXxoxXxoxXxox", shimePitch);
        score.Pattern(kane, 24, 8, "..x...x...x...x.", kanePitch);
        return score;
    }
}
