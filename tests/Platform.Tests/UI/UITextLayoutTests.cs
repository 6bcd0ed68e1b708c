/*
 * Checks line breaking and width measuring in the text layout, using made-up glyph widths so that
 * expected results can be worked out by hand. The cases run text through LayOut or Measure and
 * compare the resulting line ranges, counts and widths. Widths are in the units of the metrics,
 * and line ranges are indexes into the string.
 */
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Platform.Tests.UI;

public class UITextLayoutTests
{
    /// <summary>Latin characters 10 wide, Japanese 20.</summary>
    private sealed class FixedMetrics : IGlyphMetrics
    {
        /// <summary>
        /// Asking the layout's own IsWide keeps these widths in step with its idea of a wide
        /// character.
        /// </summary>
        public float Advance(int codepoint) => UITextLayout.IsWide(codepoint) ? 20f : 10f;
    }

    private static readonly FixedMetrics Metrics = new();

    private static string[] Lines(string text, float width)
    {
        var layout = new UITextLayout();
        layout.LayOut(text, width, Metrics);
        // Start and End cut the source string, End being exclusive. Trailing spaces are trimmed
        // here, so these cases do not settle whether a range includes them.
        return layout.Lines.ToArray().Select(l => text[l.Start..l.End].TrimEnd(' ')).ToArray();
    }

    [Theory]
    [InlineData("SCORE 12345", 1000f, new[] { "SCORE 12345" })]
    [InlineData("hello world", 60f, new[] { "hello", "world" })]
    [InlineData("hello   world", 60f, new[] { "hello", "world" })]          // spaces at the break vanish
    [InlineData("aaaaaaaaaa", 35f, new[] { "aaa", "aaa", "aaa", "a" })]     // a word wider than the line is cut
    [InlineData("あいうえお", 50f, new[] { "あい", "うえ", "お" })]
    [InlineData("あい。うえ", 50f, new[] { "あ", "い。", "うえ" })]          // 。 never starts a line
    [InlineData("「あいう", 50f, new[] { "「あ", "いう" })]                 // 「 never ends one
    [InlineData("得点 12345", 80f, new[] { "得点", "12345" })]
    [InlineData("a\nb\n", float.PositiveInfinity, new[] { "a", "b", "" })]
    [InlineData("松風\n1234\n\nS+", float.PositiveInfinity, new[] { "松風", "1234", "", "S+" })]
    [InlineData("", 100f, new[] { "" })]
    [InlineData("abc", 5f, new[] { "a", "b", "c" })]                        // narrower than one character
    public void Lines_break_where_a_reader_expects(string text, float width, string[] expected)
    {
        // For "あい。うえ" at 50, two characters take 40 and the third would make 60. Breaking before 。
        // is forbidden, so い moves down with it. At width 5 each line still takes one character,
        // or the layout could never advance.
        Assert.Equal(expected, Lines(text, width));
    }

    [Theory]
    [InlineData("ab  ", 20f)]            // trailing spaces do not count
    [InlineData("  ab", 40f)]            // leading ones do
    [InlineData("ab\nあいう", 60f)]
    public void Widths_leave_out_trailing_spaces(string text, float widest)
    {
        Assert.Equal(widest, new UITextLayout().Measure(text, Metrics));
    }

    [Fact]
    public void Scale_applies_to_the_advances()
    {
        var layout = new UITextLayout();
        layout.LayOut("abcd", 45f, Metrics, 0.5f);
        Assert.Equal(1, layout.LineCount);
        // 4 × 10 × 0.5 = 20. Unscaled, the text would be 40 wide and still fit in 45, so the width
        // shows the scale, not the line count.
        Assert.Equal(20f, layout.Lines[0].Width);
    }

    [Fact]
    public void Characters_outside_the_basic_plane_count_once()
    {
        var layout = new UITextLayout();
        layout.LayOut("a😀b", float.PositiveInfinity, Metrics);
        Assert.Equal(40f, layout.Lines[0].Width);   // the emoji counts as one wide character
        // End counts UTF-16 units, and the emoji is a surrogate pair: 1 + 2 + 1 = 4.
        Assert.Equal(4, layout.Lines[0].End);
    }
}
