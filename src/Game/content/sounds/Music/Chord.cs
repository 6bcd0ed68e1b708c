namespace Mirrowisp.Game.Content.Sounds.Music;

/// <summary>Chord symbol such as "Em7", "Asus4" or "Dmb9": a root pitch class and intervals above it.</summary>
public sealed class Chord
{
    static readonly Dictionary<string, int[]> Qualities = new()
    {
        [""] = new[] { 0, 4, 7 },
        ["m"] = new[] { 0, 3, 7 },
        ["5"] = new[] { 0, 7 },
        ["sus2"] = new[] { 0, 2, 7 },
        ["sus4"] = new[] { 0, 5, 7 },
        ["7"] = new[] { 0, 4, 7, 10 },
        ["m7"] = new[] { 0, 3, 7, 10 },
        ["maj7"] = new[] { 0, 4, 7, 11 },
        ["add9"] = new[] { 0, 4, 7, 14 },
        ["m9"] = new[] { 0, 3, 7, 10, 14 },
        ["madd9"] = new[] { 0, 3, 7, 14 },
        ["7sus4"] = new[] { 0, 5, 7, 10 },
        ["dim"] = new[] { 0, 3, 6 },
        ["mb9"] = new[] { 0, 3, 7, 13 },
        ["7b9"] = new[] { 0, 4, 7, 10, 13 },
        ["maj#11"] = new[] { 0, 4, 7, 11, 18 },
        ["b5"] = new[] { 0, 6 },
    };

    public string Symbol { get; }
    public int Root { get; }
    public IReadOnlyList<int> Intervals { get; }

    Chord(string symbol, int root, int[] intervals) { Symbol = symbol; Root = root; Intervals = intervals; }

    public static Chord Parse(string symbol)
    {
        int root = Pitch.ParsePitchClass(symbol, out int consumed);
        if (!Qualities.TryGetValue(symbol[consumed..], out int[]? intervals))
            throw new FormatException($"unknown chord quality in '{symbol}'");
        return new Chord(symbol, root, intervals);
    }

    /// <summary>The lowest MIDI note at or above <paramref name="floor"/> with this chord's root pitch class.</summary>
    public int RootAtOrAbove(int floor) => floor + ((Root - floor) % 12 + 12) % 12;

    /// <summary>Pitch of <paramref name="interval"/> semitones above the root, counted from the root nearest <paramref name="floor"/>.</summary>
    public int ToneAbove(int floor, int interval) => RootAtOrAbove(floor) + interval;
}

/// <summary>A chord held from a step for a number of steps.</summary>
public readonly record struct ChordSpan(Chord Chord, int StartStep, int Steps);

public static class Progression
{
    /// <summary>
    /// Parses chords separated by spaces, each lasting a bar (16 steps) unless written "Chord:steps".
    /// "|" marks bar lines and must fall on one.
    /// </summary>
    public static List<ChordSpan> Parse(string progression, int startBar)
    {
        var spans = new List<ChordSpan>();
        int step = startBar * Score.StepsPerBar;
        foreach (string token in progression.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                if (step % Score.StepsPerBar != 0) throw new FormatException($"bar line off the bar in '{progression}'");
                continue;
            }
            int colon = token.IndexOf(':');
            int steps = colon < 0 ? Score.StepsPerBar : int.Parse(token[(colon + 1)..]);
            spans.Add(new ChordSpan(Chord.Parse(colon < 0 ? token : token[..colon]), step, steps));
            step += steps;
        }
        return spans;
    }

    public static ChordSpan At(List<ChordSpan> spans, int step)
    {
        foreach (var span in spans)
            if (step >= span.StartStep && step < span.StartStep + span.Steps) return span;
        throw new ArgumentOutOfRangeException(nameof(step), "no chord at this step");
    }
}
