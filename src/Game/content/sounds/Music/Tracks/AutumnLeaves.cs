/*
 * Builds the 32-bar score for one stage's music out of short text strings. Compose creates a Score
 * and its instruments, then writes four eight-bar sections at bars 0, 8, 16 and 24. Note strings
 * go to Phrase, chord strings to Arpeggio, Bass and Pad, and 16-character step strings to Pattern.
 * Each call carries its own start position, so the layers line up only while those positions and
 * the string lengths agree. The instruments and the score are local to Compose, which returns the
 * filled Score to its caller.
 */
using Mirrowisp.Game.Content.Sounds.Music.Instruments;
using Mirrowisp.Game.Content.Sounds.Synthesis;

namespace Mirrowisp.Game.Content.Sounds.Music.Tracks;

/// <summary>
/// Stage 2, "Autumn Leaves": urgent, E in scale at 155 bpm, driven by a koto ostinato that pedals on a high
/// note. A galloping bass pushes the tune; the bridge climbs to the top of the flute before the final charge.
/// </summary>
public static class AutumnLeaves
{
    /// <summary>
    /// One chord fills one bar, so eight names cover a section. The first half stops on Esus4 and
    /// the second on E, which pulls back to the Am that opens the next verse.
    /// </summary>
    const string Verse = "Am F Dm Esus4 Am F Dm E";
    const string Bridge = "F G Am Am F G Esus4 E";
    // Pedal ostinato: every other note returns to the fifth chord tone.
    const string Ostinato = "0434243414342434";

    /// <summary>
    /// The number after a note is its length in steps, and each bar between the pipes must total
    /// 16: the first is 4+2+2+4+2+2. A bar that adds up wrong shifts the rest of the tune against
    /// the chords.
    /// </summary>
    const string Tune =
        "E5:4 F5:2 E5:2 C5:4 B4:2 C5:2 | A4:6 C5:2 ~F5:8 | E5:2 F5:2 A5:4 F5:2 E5:2 C5:4 | ~B4:12 r:4 | " +
        "!E5:4 F5:2 E5:2 A5:4 B5:2 C6:2 | B5:4 A5:2 F5:2 ~A5:8 | F5:4 E5:2 C5:2 B4:2 C5:2 A4:4 | B4:4 C5:2 B4:2 ~E5:8";
    const string TuneAnswer =
        "E5:4 F5:2 E5:2 C5:2 B4:2 C5:2 E5:2 | F5:6 E5:2 C5:4 A4:4 | E5:2 F5:2 A5:4 B5:2 A5:2 F5:4 | ~E5:12 r:4 | " +
        "!A5:4 B5:2 A5:2 C6:4 B5:2 A5:2 | B5:4 A5:2 F5:2 ~E5:8 | F5:4 E5:2 C5:2 B4:2 A4:2 F4:4 | ~E4:12 r:4";
    /// <summary>
    /// The closing r:16 keeps the flute silent through bar 23, leaving it to the koto run and the
    /// drum fill.
    /// </summary>
    const string BridgeTune =
        "~C6:8 B5:4 A5:4 | B5:6 C6:2 B5:4 A5:2 F5:2 | ~E5:12 F5:2 E5:2 | C5:4 B4:4 A4:8 | " +
        "A5:4 B5:2 C6:2 ~E6:8 | !F6:4 E6:4 C6:4 B5:4 | A5:6 F5:2 ~E5:8 | r:16";

    public static Score Compose()
    {
        // The sound names count stages from zero, so stage 2 is Stage1. At 155 bpm, 32 bars of
        // four beats last about 49.5 seconds.
        var score = new Score(SoundNames.Stage1, 155, 32)
        {
            Reverb = new LoopReverb(1.7f, 6000f, 0.9f), ReverbLevel = 0.27f, DelaySteps = 3, DelayFeedback = 0.3f, DelayLevel = 0.19f,
        };
        // Only the arpeggios and glissandi receive this scale. The tunes and chords are spelled
        // out as absolute names, so a change of key has to be made in those strings as well.
        var scale = Scale.In(4);
        var lead = new Shakuhachi { Gain = 0.76f, ReverbSend = 0.3f, DelaySend = 0.22f, VibratoDepth = 0.24f, VibratoRate = 5.8f };
        var koto = new Koto { Gain = 1.08f, ReverbSend = 0.22f, DelaySend = 0.08f, Decay = 1.6f, Release = 0.35f, Brightness = 0.8f };
        var kotoLead = new Koto { Gain = 1.35f, Pan = -0.3f, ReverbSend = 0.25f, DelaySend = 0.15f, Brightness = 0.9f };
        var shamisen = new Shamisen { Gain = 0.85f, Pan = 0.3f, ReverbSend = 0.15f };
        var bass = new SynthBass { Gain = 0.6f, ReverbSend = 0.02f, FilterEnvelope = 3000f };
        var pad = new Pad { Gain = 0.37f, ReverbSend = 0.35f, Cutoff = 1700f };
        var odaiko = MembraneDrum.Odaiko(0.64f);
        var nagado = MembraneDrum.Nagado(0.8f, -0.15f);
        var snare = MembraneDrum.Snare(1f);
        var shime = MembraneDrum.Shime(0.37f, 0.3f);
        var kane = ModalPercussion.Kane(0.4f, -0.4f);
        var hyoshigi = ModalPercussion.Hyoshigi(0.6f, 0.15f);
        // Odaiko 40 and nagado 52 both leave 4 when divided by 12, the value given to Scale.In, so
        // the two big drums sound the tonic an octave apart.
        const int odaikoPitch = 40, nagadoPitch = 52, shimePitch = 69, kanePitch = 93, clapperPitch = 89;
        const string Gallop = "r.rrr.rrr.rrr.rr";

        // A: the ostinato and gallop set the pace under the tune.
        score.Phrase(lead, 0, Tune);
        score.Arpeggio(koto, 0, Verse, Ostinato, 57, scale, 0.55f);
        score.Bass(bass, 0, Verse, Gallop);
        // Hits fall on steps 0, 3, 6, 10 and 13, cutting across the beat. This covers bars 0 to 6;
        // the next call supplies bar 7 with a busier ending.
        score.Pattern(odaiko, 0, 7, "X..x..x...x..x..", odaikoPitch);
        score.Pattern(odaiko, 7, 1, "X..x..x...x.X.X.", odaikoPitch);
        score.Pattern(shime, 0, 8, "x.o.x.o.x.o.x.oo", shimePitch);
        score.Pattern(kane, 0, 8, "..o...o...o...o.", kanePitch);

        // A': full kit, pads, shamisen doubling the tune an octave down.
        score.Phrase(lead, 8, TuneAnswer);
        score.Phrase(shamisen, 8, TuneAnswer, transpose: -12, velocity: 0.7f);
        score.Arpeggio(koto, 8, Verse, Ostinato, 57, scale, 0.6f);
        score.Bass(bass, 8, Verse, "r.rrr.rrr.rro.ro");
        score.Pad(pad, 8, Verse);
        score.Pattern(odaiko, 8, 7, "X..x..x.X..x..x.", odaikoPitch);
        score.Pattern(odaiko, 15, 1, "X..x..x.X.X.XXXX", odaikoPitch);
        score.Pattern(nagado, 8, 8, "....X.......X...", nagadoPitch);
        score.Pattern(shime, 8, 8, "XoxoXoxoXoxoXoxo", shimePitch);
        score.Pattern(kane, 8, 8, "..x...x...x...x.", kanePitch);
        // The position here is in steps, not bars: 15 * 16 + 10 = 250, six steps before the bridge
        // starts at 256.
        score.Glissando(koto, 15 * 16 + 10, 64, 88, scale, 0.5, 0.75f);

        // B: the bridge climbs; koto in eighths, straight bass, snare joins for the last push.
        score.Phrase(lead, 16, BridgeTune, velocity: 0.85f);
        score.Arpeggio(koto, 16, Bridge, "0.2.4.2.3.2.4.5.", 57, scale, 0.65f);
        // Notes on steps 0, 3, 6, 8, 11 and 14 give a 3+3+2 grouping twice a bar, against the even
        // eighths of the koto.
        score.Arpeggio(shamisen, 16, Bridge, "0..0..2.0..0..3.", 52, scale, 0.75f, 0.2f);
        score.Bass(bass, 16, Bridge, "r.r.r.r.r.r.r.ro", gate: 0.9f);
        score.Pad(pad, 16, Bridge, velocity: 0.8f);
        score.Pattern(odaiko, 16, 4, "X.......X.......", odaikoPitch);
        // The odaiko builds towards the charge: two hits a bar in bars 16 to 19, four in bars 20
        // to 22, eight in bar 23.
        score.Pattern(odaiko, 20, 3, "X...X...X...X...", odaikoPitch);
        score.Pattern(odaiko, 23, 1, "X...X...X.X.XXXX", odaikoPitch);
        score.Pattern(snare, 20, 3, "....X.......X...", 55);
        score.Pattern(nagado, 23, 1, "....x.x.xxxxXXXX", nagadoPitch);
        score.Pattern(shime, 16, 8, "x.x.x.x.x.x.x.x.", shimePitch);
        score.Pattern(kane, 16, 8, "x.x.x.x.x.x.x.x.", kanePitch);
        score.Pattern(hyoshigi, 16, 4, "........X.......", clapperPitch);
        score.Glissando(koto, 23 * 16 + 4, 64, 93, scale, 0.5, 0.8f);

        // A'': the charge: tune doubled by koto, everything in.
        score.Phrase(lead, 24, Tune, velocity: 0.88f);
        // A transpose of 12 puts the koto an octave above the flute, so the doubling stays on the
        // same scale notes.
        score.Phrase(kotoLead, 24, Tune, velocity: 0.75f, transpose: 12);
        score.Arpeggio(koto, 24, Verse, Ostinato, 57, scale, 0.55f);
        score.Bass(bass, 24, Verse, Gallop);
        score.Pad(pad, 24, Verse);
        score.Pattern(odaiko, 24, 7, "X..x..x.X.xx..x.", odaikoPitch);
        score.Pattern(odaiko, 31, 1, "X..x..x.X...XXXX", odaikoPitch);
        score.Pattern(nagado, 24, 7, "....X.......X...", nagadoPitch);
        // Takes over from the seven-bar backbeat above and holds off until step 8, so the roll
        // fills just the second half of the last bar.
        score.Pattern(nagado, 31, 1, "........xxxxXXXX", nagadoPitch);
        score.Pattern(snare, 24, 7, "....X.......X..o", 55);
        score.Pattern(shime, 24, 8, "XoxoXoxoXoxoXoxo", shimePitch);
        score.Pattern(kane, 24, 8, "..x...x...x...x.", kanePitch);
        score.Pattern(hyoshigi, 24, 1, "X...............", clapperPitch);
        return score;
    }
}
