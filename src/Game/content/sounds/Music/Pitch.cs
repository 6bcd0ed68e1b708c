namespace Mirrowisp.Game.Content.Sounds.Music;

/// <summary>Note names such as "C4", "F#3" or "Bb5" (C4 = MIDI 60).</summary>
public static class Pitch
{
    static readonly int[] LetterPitchClasses = { 9, 11, 0, 2, 4, 5, 7 }; // A..G

    /// <summary>Pitch class of a letter with an optional '#' or 'b', and how many characters it used.</summary>
    public static int ParsePitchClass(ReadOnlySpan<char> text, out int consumed)
    {
        if (text.Length == 0 || text[0] < 'A' || text[0] > 'G')
            throw new FormatException($"'{text.ToString()}' does not start with a note letter");
        int pitchClass = LetterPitchClasses[text[0] - 'A'];
        consumed = 1;
        if (text.Length > 1 && (text[1] == '#' || text[1] == 'b'))
        {
            pitchClass += text[1] == '#' ? 1 : -1;
            consumed = 2;
        }
        return (pitchClass + 12) % 12;
    }

    public static int Parse(string name)
    {
        int pitchClass = ParsePitchClass(name, out int consumed);
        if (!int.TryParse(name.AsSpan(consumed), out int octave) || octave < 0 || octave > 9)
            throw new FormatException($"'{name}' has no octave");
        // Cb and B# belong to the neighbouring octave's number.
        int letterBase = LetterPitchClasses[name[0] - 'A'];
        int midi = 12 * (octave + 1) + pitchClass;
        if (letterBase == 0 && pitchClass == 11) midi -= 12;
        if (letterBase == 11 && pitchClass == 0) midi += 12;
        return midi;
    }
}
