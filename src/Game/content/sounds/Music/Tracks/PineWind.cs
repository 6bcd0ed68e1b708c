/*
 * Composes a 32-bar stage track in four eight-bar sections, with melodies, chords and rhythms held
 * as strings. Compose makes the Score and the instruments, then adds each section's layers at
 * explicit positions: bars for phrases, chords and patterns, steps for glissandi. Drum parts are
 * often split into a long groove and a one-bar fill, whose start and length must meet without a
 * gap or an overlap. The bridge is split again at its midpoint, where the half-time feel ends. The
 * caller receives the filled Score, and a new one is built on each call.
 */
using Mirrowisp.Game.Content.Sounds.Music.Instruments;
using Mirrowisp.Game.Content.Sounds.Synthesis;

namespace Mirrowisp.Game.Content.Sounds.Music.Tracks;

/// <summary>
/// Stage 1, "Pine Wind": bright and heroic, D yo scale at 140 bpm. Four eight-bar sections: the tune over a light
/// band; the tune again with pads and a fuller kit; a soaring bridge; the tune doubled by koto at full strength.
/// </summary>
public static class PineWind
{
    const string Verse = "D G Em A Bm G Em A";
    /// <summary>
    /// Differs from Verse only in its last chord. TuneAnswer ends on a long D5, which belongs to
    /// Asus4 but would rub against the C sharp in a plain A, so the two are used together.
    /// </summary>
    const string VerseTurn = "D G Em A Bm G Em Asus4";
    const string Bridge = "G A Bm Bm G A D A";

    /// <summary>
    /// Lengths are in steps and each bar must reach 16, as in 3+1+4+2+2+4. The dotted opening,
    /// three steps then one, returns in the fifth bar.
    /// </summary>
    const string Tune =
        "D5:3 E5:1 A5:4 G5:2 A5:2 B5:4 | A5:6 G5:2 E5:4 D5:4 | E5:4 G5:2 A5:2 B5:4 D6:4 | B5:2 A5:2 ~E5:12 | " +
        "!D6:3 B5:1 A5:4 B5:4 D6:4 | ~E6:6 D6:2 B5:4 A5:4 | G5:4 A5:2 B5:2 A5:4 G5:2 E5:2 | ~A5:12 r:4";
    const string TuneAnswer =
        "D5:3 E5:1 A5:4 G5:2 A5:2 B5:4 | A5:6 G5:2 E5:2 G5:2 D5:4 | E5:4 G5:2 A5:2 B5:4 !D6:4 | B5:2 A5:2 ~E5:12 | " +
        "!D6:3 B5:1 A5:4 B5:2 D6:2 E6:4 | ~E6:6 D6:2 B5:4 A5:4 | G5:4 A5:2 B5:2 A5:2 G5:2 E5:2 G5:2 | ~A5:4 G5:2 E5:2 D5:8";
    const string BridgeTune =
        "~B5:8 A5:4 G5:4 | A5:6 B5:2 A5:4 E5:4 | ~D6:8 B5:4 D6:4 | !E6:12 D6:2 B5:2 | " +
        "D6:6 B5:2 A5:4 G5:4 | A5:4 B5:4 A5:4 G5:2 E5:2 | D5:8 E5:4 G5:4 | ~A5:16";

    public static Score Compose()
    {
        // The first stage is Stage0, as the sound names start at zero. At 140 bpm the 32 bars run
        // for about 54.9 seconds.
        var score = new Score(SoundNames.Stage0, 140, 32)
        {
            Reverb = new LoopReverb(2.0f, 6500f), ReverbLevel = 0.3f, DelaySteps = 3, DelayFeedback = 0.32f, DelayLevel = 0.21f,
        };
        // The value 2 stands for D, and the tunes keep to the same five notes: D, E, G, A and B.
        var scale = Scale.Yo(2);
        var lead = new Shakuhachi { Gain = 0.64f, Pan = 0.05f, ReverbSend = 0.35f, DelaySend = 0.25f };
        var koto = new Koto { Gain = 0.8f, ReverbSend = 0.3f, DelaySend = 0.1f };
        // A second koto for the doubled melody, so its gain, pan and brightness can differ from
        // those of the arpeggio koto.
        var kotoLead = new Koto { Gain = 1f, Pan = -0.25f, ReverbSend = 0.3f, DelaySend = 0.2f, Brightness = 0.85f };
        var shamisen = new Shamisen { Gain = 0.75f, Pan = 0.35f, ReverbSend = 0.15f };
        var bass = new SynthBass { Gain = 0.6f, ReverbSend = 0.02f };
        var pad = new Pad { Gain = 0.35f, ReverbSend = 0.4f, Cutoff = 2400f };
        var odaiko = MembraneDrum.Odaiko(0.85f);
        var nagado = MembraneDrum.Nagado(0.77f, -0.15f);
        var shime = MembraneDrum.Shime(0.4f, 0.3f);
        var kane = ModalPercussion.Kane(0.4f, -0.4f);
        var hyoshigi = ModalPercussion.Hyoshigi(0.6f, 0.2f);
        const int odaikoPitch = 38, nagadoPitch = 50, shimePitch = 67, kanePitch = 91, clapperPitch = 88;

        // A: the tune over koto eighths, bass and a light kit.
        score.Phrase(lead, 0, Tune);
        score.Arpeggio(koto, 0, Verse, "0.2.1.3.2.4.3.5.", 55, scale, 0.65f);
        score.Bass(bass, 0, Verse, "r.r.r.r.r.r.o.r.");
        score.Pattern(odaiko, 0, 7, "X.......x.......", odaikoPitch);
        score.Pattern(odaiko, 7, 1, "X.......x...x.x.", odaikoPitch);
        score.Pattern(shime, 0, 8, "x.o.x.o.x.o.x.oo", shimePitch);
        // Two clapper strokes, on steps 12 and 14 of bar 7, announce the next section.
        score.Pattern(hyoshigi, 7, 1, "............X.X.", clapperPitch);

        // A': pads and backbeat join; the koto runs in sixteenths.
        score.Phrase(lead, 8, TuneAnswer);
        // The rests on steps 4 and 12 fall exactly where the nagado strikes its backbeat, so the
        // drum is not covered by a new koto note.
        score.Arpeggio(koto, 8, VerseTurn, "0123.21.0234.32.", 55, scale, 0.6f);
        score.Bass(bass, 8, VerseTurn, "r.rro.r.r.rro.f.");
        score.Pad(pad, 8, VerseTurn);
        score.Pattern(odaiko, 8, 7, "X.....x.X.......", odaikoPitch);
        score.Pattern(odaiko, 15, 1, "X.....x.X.X.XXXX", odaikoPitch);
        score.Pattern(nagado, 8, 7, "....X.......X...", nagadoPitch);
        score.Pattern(shime, 8, 8, "XoxoXoxoXoxoXoxg", shimePitch);
        score.Pattern(kane, 8, 8, "..x...x...x...x.", kanePitch);
        // Starts at step 251, five steps before the bridge, and runs between 62 and 86, the D two
        // octaves higher.
        score.Glissando(koto, 15 * 16 + 11, 62, 86, scale, 0.5, 0.75f);

        // B: the bridge opens up into half time, then builds back.
        score.Phrase(lead, 16, BridgeTune, velocity: 0.85f);
        score.Arpeggio(koto, 16, Bridge, "0...2...4...3...", 55, scale, 0.7f);
        // The bridge chords are written out in two halves so that the bass can change pattern at
        // bar 20. These strings repeat the Bridge constant, which the koto and pad still use
        // whole, so a chord change must be made in both places.
        score.Bass(bass, 16, "G A Bm Bm", "R-------r---f---");
        score.Bass(bass, 20, "G A D A", "r.r.r.r.r.r.r.r.");
        score.Pad(pad, 16, Bridge, velocity: 0.8f);
        score.Arpeggio(shamisen, 16, "G A Bm Bm", "..0...2...0...2.", 50, scale, 0.8f, 0.2f);
        // The same offbeat figure as before, with extra notes on steps 12 and 14 in place of the
        // single one on 14, to help the build.
        score.Arpeggio(shamisen, 20, "G A D A", "..0...2...0.2.3.", 50, scale, 0.85f, 0.2f);
        // One hit a bar up to bar 19, two in bars 20 to 22, then eight in bar 23: the density
        // carries the return from half time.
        score.Pattern(odaiko, 16, 4, "X...............", odaikoPitch);
        score.Pattern(odaiko, 20, 3, "X.......X.......", odaikoPitch);
        score.Pattern(odaiko, 23, 1, "X...X...X.X.XXXX", odaikoPitch);
        score.Pattern(hyoshigi, 16, 4, "........X.......", clapperPitch);
        score.Pattern(nagado, 20, 3, "....x.......x...", nagadoPitch);
        score.Pattern(nagado, 23, 1, "....x.x.xxxxXXXX", nagadoPitch);
        score.Pattern(shime, 16, 4, "x...x...x...x...", shimePitch);
        score.Pattern(shime, 20, 4, "x.o.x.o.x.o.xoxo", shimePitch);
        score.Pattern(kane, 20, 4, "..o...o...o...o.", kanePitch);
        score.Glissando(koto, 23 * 16 + 11, 62, 86, scale, 0.5, 0.8f);

        // A'': the tune at full strength, doubled an octave down by koto, shamisen on the offbeats.
        score.Phrase(lead, 24, Tune, velocity: 0.88f);
        // Twelve semitones down keeps the doubling on the same scale notes, below the flute and
        // clear of its register.
        score.Phrase(kotoLead, 24, Tune, transpose: -12, velocity: 0.8f);
        score.Arpeggio(koto, 24, Verse, "0123432101234543", 55, scale, 0.5f);
        score.Bass(bass, 24, Verse, "r.rrr.rrr.rro.rf");
        score.Pad(pad, 24, Verse);
        // Sounds on steps 2, 6, 10 and 14, the same steps as the kane, so the two mark the
        // offbeats together.
        score.Arpeggio(shamisen, 24, Verse, "..0...2...0...2.", 50, scale, 0.75f, 0.2f);
        score.Pattern(odaiko, 24, 7, "X..x..x.X..x..x.", odaikoPitch);
        score.Pattern(odaiko, 31, 1, "X..x..x.X.X.XXXX", odaikoPitch);
        score.Pattern(nagado, 24, 7, "....X.......X...", nagadoPitch);
        score.Pattern(nagado, 31, 1, "....X...xxxxXXXX", nagadoPitch);
        score.Pattern(shime, 24, 8, "XoxoXoxoXoxoXoxo", shimePitch);
        score.Pattern(kane, 24, 8, "..x...x...x...x.", kanePitch);
        score.Pattern(hyoshigi, 24, 1, "X...............", clapperPitch);
        // The ends are reversed, 86 down to 62, so this run falls where the earlier two rise. It
        // starts at step 506, six steps before the score ends at 512.
        score.Glissando(koto, 31 * 16 + 10, 86, 62, scale, 0.5, 0.7f);
        return score;
    }
}
