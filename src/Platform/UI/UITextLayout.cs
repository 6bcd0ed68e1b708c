using System.Text;

namespace Mirrowisp.Platform.UI;

/// <summary>Widths of characters in a font, in the font's own units.</summary>
public interface IGlyphMetrics
{
    float Advance(int codepoint);
}

/// <summary>
/// Breaks a text into lines for drawing: at line breaks, and, when a width is given, greedily at spaces or between
/// Japanese characters (never before closing punctuation such as 。 or 」, nor after an opening bracket); a word
/// wider than the line is cut between characters. Line widths leave out trailing spaces. Reuse one instance: it
/// keeps its line buffer.
/// </summary>
public sealed class UITextLayout
{
    public readonly record struct Line(int Start, int End, float Width);

    private Line[] lines = new Line[8];

    public int LineCount { get; private set; }
    public ReadOnlySpan<Line> Lines => lines.AsSpan(0, LineCount);

    /// <param name="maxWidth">Wrapping width in the same units as advance × scale; infinity for no wrapping.</param>
    public void LayOut(string text, float maxWidth, IGlyphMetrics metrics, float scale = 1f)
    {
        LineCount = 0;
        text ??= string.Empty;
        int lineStart = 0, lastBreak = -1, prev = 0;
        float width = 0f, trailingSpaces = 0f, widthAtBreak = 0f;
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used);
            int cp = rune.Value;
            if (cp == '\n')
            {
                Add(lineStart, i, width - trailingSpaces);
                i += used;
                lineStart = i; lastBreak = -1; prev = 0; width = 0f; trailingSpaces = 0f;
                continue;
            }
            if (cp == '\r') { i += used; continue; }
            float adv = metrics.Advance(cp) * scale;
            if (i > lineStart && CanBreakBetween(prev, cp)) { lastBreak = i; widthAtBreak = width - trailingSpaces; }
            if (cp != ' ' && i > lineStart && width + adv > maxWidth)
            {
                if (lastBreak > lineStart)
                {
                    Add(lineStart, lastBreak, widthAtBreak);
                    i = lastBreak;
                    while (i < text.Length && text[i] == ' ') i++;
                }
                else Add(lineStart, i, width - trailingSpaces);
                lineStart = i; lastBreak = -1; prev = 0; width = 0f; trailingSpaces = 0f;
                continue;
            }
            width += adv;
            trailingSpaces = cp == ' ' ? trailingSpaces + adv : 0f;
            prev = cp;
            i += used;
        }
        Add(lineStart, text.Length, width - trailingSpaces);
    }

    /// <summary>The widest line, without wrapping unless a width is given.</summary>
    public float Measure(string text, IGlyphMetrics metrics, float scale = 1f, float maxWidth = float.PositiveInfinity)
    {
        LayOut(text, maxWidth, metrics, scale);
        float w = 0f;
        foreach (var line in Lines) w = MathF.Max(w, line.Width);
        return w;
    }

    private void Add(int start, int end, float width)
    {
        if (LineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[LineCount++] = new Line(start, end, width);
    }

    public static bool IsWide(int cp) => cp >= 0x2e80;

    private static bool CanBreakBetween(int before, int after)
    {
        if (after == ' ') return false;
        if (before == ' ') return true;
        if (!IsWide(before) && !IsWide(after)) return false;
        return !NoLineStart(after) && !NoLineEnd(before);
    }

    private static bool NoLineStart(int cp) => cp switch
    {
        '、' or '。' or '，' or '．' or '・' or '：' or '；' or '？' or '！' or 'ー' or '…' or '‥' or
        '」' or '』' or '）' or '】' or '〕' or '〉' or '》' or '］' or '｝' or
        'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or
        'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or
        '.' or ',' or '!' or '?' or ')' or ':' or ';' => true,
        _ => false,
    };

    private static bool NoLineEnd(int cp) => cp is '「' or '『' or '（' or '【' or '〔' or '〈' or '《' or '［' or '｛' or '(';
}
