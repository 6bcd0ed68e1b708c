/*
 * Checks which bytes UiFontSource.Choose returns, and which origin and message it reports, for a
 * sound file, a missing or damaged one, and a damaged file whose spare is damaged too. The shipped
 * font beside the test program is the reference for both the file and the embedded copy. Each test
 * gets its own temporary folder, made in the constructor and deleted with its contents in Dispose.
 */
using Mirrowisp.Game.Content;
using Mirrowisp.Platform.RaylibBackend;
using Origin = Mirrowisp.Platform.RaylibBackend.UiFontSource.Origin;

namespace Mirrowisp.Game.Tests.UI;

/// <summary>Which font reaches the native loader: the file when it is sound, else the copy inside the program.</summary>
public sealed class UiFontSourceTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirrowisp-font-" + Guid.NewGuid().ToString("N"));
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "VL-PGothic-Regular.ttf");

    public UiFontSourceTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void The_program_carries_an_exact_sound_copy_of_the_font()
    {
        var copy = GameTexts.SpareFont();
        Assert.NotNull(copy);
        Assert.Equal(File.ReadAllBytes(Shipped), copy);
        // Nothing exists at this path, so the spare is taken. Assert.Same also pins that the very
        // array the delegate returned is passed on, not a copy.
        Assert.Same(copy, UiFontSource.Choose(Path.Combine(folder, "none.ttf"), () => copy, out var origin, out _));
        Assert.Equal(Origin.Spare, origin);
    }

    [Fact]
    public void A_sound_file_is_used_as_it_is()
    {
        // The delegate throws if it is called, so this also proves that a sound file never causes
        // the spare to be loaded.
        var data = UiFontSource.Choose(Shipped, () => throw new InvalidOperationException("the spare is not needed"), out var origin, out string choice);
        Assert.Equal((Origin.File, "using " + Shipped), (origin, choice));
        Assert.Equal(File.ReadAllBytes(Shipped), data);
    }

    [Theory]
    [InlineData("missing", "the file is missing")]
    [InlineData("empty", "the file is empty")]
    [InlineData("random", "not a TrueType font")]
    [InlineData("cut", "runs past the end of the file")]
    [InlineData("folder", "cannot be read")]
    public void A_damaged_or_missing_file_falls_back_to_the_copy_inside_the_program(string damage, string reason)
    {
        string path = Path.Combine(folder, "font.ttf");
        var good = File.ReadAllBytes(Shipped);
        // The "missing" case has no branch: the path is simply never created.
        switch (damage)
        {
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            // The fixed seed gives the same junk on each run, so the reason reported stays the
            // same.
            case "random": var junk = new byte[65536]; new Random(9).NextBytes(junk); File.WriteAllBytes(path, junk); break;
            // The first third still begins with the font's real header, so the data is refused for
            // a table beyond the cut and not for its type.
            case "cut": File.WriteAllBytes(path, good.AsSpan(0, good.Length / 3).ToArray()); break;
            // A folder under the font's name makes the path exist while reading it as a file
            // fails.
            case "folder": Directory.CreateDirectory(path); break;
        }
        var data = UiFontSource.Choose(path, GameTexts.SpareFont, out var origin, out string choice);
        Assert.Equal(Origin.Spare, origin);
        Assert.Equal(good, data);
        Assert.Contains(reason, choice);
        Assert.EndsWith("using the copy built into the game", choice);

        // Without a sound copy either, nothing goes to the loader: the built-in font stands in, and the log says so.
        Assert.Null(UiFontSource.Choose(path, () => good.AsSpan(0, 500).ToArray(), out origin, out choice));
        Assert.Equal(Origin.BuiltIn, origin);
        Assert.Contains("its own copy is damaged too", choice);
    }
}
