namespace Mirrowisp.Game.Content.Sounds.Music;

/// <summary>A pentatonic (or any) scale on a root, as pitch-class intervals.</summary>
public sealed class Scale
{
    public int Root { get; }
    public IReadOnlyList<int> Intervals { get; }
    readonly bool[] contains = new bool[12];

    public Scale(int rootPitchClass, params int[] intervals)
    {
        Root = ((rootPitchClass % 12) + 12) % 12;
        Intervals = intervals;
        foreach (int interval in intervals) contains[(Root + interval) % 12] = true;
    }

    /// <summary>Bright, no semitones: the folk-song scale.</summary>
    public static Scale Yo(int root) => new(root, 0, 2, 5, 7, 9);
    /// <summary>Dark, with semitones above the root and the fifth (the miyako-bushi tones).</summary>
    public static Scale In(int root) => new(root, 0, 1, 5, 7, 8);
    /// <summary>The in scale with a minor seventh on top, as it is usually played ascending.</summary>
    public static Scale Insen(int root) => new(root, 0, 1, 5, 7, 10);
    public static Scale MinorYo(int root) => new(root, 0, 3, 5, 7, 10);

    public bool Contains(int midi) => contains[((midi % 12) + 12) % 12];

    /// <summary>Scale notes from <paramref name="low"/> to <paramref name="high"/> inclusive, ascending.</summary>
    public List<int> NotesBetween(int low, int high)
    {
        var notes = new List<int>();
        for (int midi = Math.Min(low, high); midi <= Math.Max(low, high); midi++)
            if (Contains(midi)) notes.Add(midi);
        return notes;
    }
}
