/*
 * Stores a rasterised font in a ContentCache and reads it back, first whole and then damaged in
 * four ways. The raster is made once and shared, and the tests only read it. A call to Cache()
 * opens a new ContentCache on the same folder, so a value stored by one instance has to come back
 * through the file. Two kinds of damage change the bytes after the write, and the other two write
 * a well-formed entry with impossible contents.
 */
using Mirrowisp.Game.Content;
using Mirrowisp.Platform.Content;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.RaylibBackend;

namespace Mirrowisp.Game.Tests.Caching;

/// <summary>The UI font's raster kept in the content cache: read back the same, and never half-read when damaged.</summary>
public sealed class FontRasterCacheTests : IDisposable
{
    private const string Entry = "font-test";
    private readonly string root = Path.Combine(Path.GetTempPath(), "mirrowisp-font-cache-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = new();

    private List<string> warnings => log.WarningsAndErrors;
    /// <summary>
    /// Lazy, so the font is rasterised at the first use and then shared by the cases; without a
    /// usable font it stops with the text Choose hands back.
    /// </summary>
    private static readonly Lazy<FontAtlas> Raster = new(() =>
    {
        var data = UiFontSource.Choose(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "VL-PGothic-Regular.ttf"), null, out _, out string choice)
            ?? throw new InvalidOperationException(choice);
        var codepoints = "Aa?あ松風、。".EnumerateRunes().Select(r => r.Value).ToArray();
        return FontAtlas.Rasterise(data, codepoints, 72) ?? throw new InvalidOperationException("nothing rasterised");
    });

    public void Dispose()
    {
        log.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private ContentCache Cache() => new(root, "font raster test");

    [Fact]
    public void A_raster_read_back_is_the_one_kept_with_every_smaller_level()
    {
        var raster = Raster.Value;
        Assert.True(Cache().Store(Entry, raster.Write));
        Assert.True(Cache().TryLoad(Entry, FontAtlas.Read, out var back));
        Assert.Equal((raster.Width, raster.Height, raster.Padding, raster.Mipmaps), (back.Width, back.Height, back.Padding, back.Mipmaps));
        Assert.Equal(raster.Values, back.Values);
        Assert.Equal(raster.Recs, back.Recs);
        Assert.Equal(raster.Advance, back.Advance);
        Assert.True(raster.Pixels.AsSpan().SequenceEqual(back.Pixels));
        // Down to one pixel, each level a quarter of the one before (rounded up to one row or column).
        long expected = 0;
        // Walks the levels as the raster should hold them, two bytes to a pixel. For example 4 by
        // 2 gives 4x2, 2x1 and 1x1: 8 + 2 + 1 = 11 pixels, 22 bytes. Math.Max keeps the shorter
        // side at one once halving would make it zero.
        for (int w = raster.Width, h = raster.Height, level = 0; level < raster.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            expected += (long)w * h * 2;
        Assert.Equal(expected, raster.Pixels.Length);
        Assert.Contains(raster.Values, v => v == 'あ');
        Assert.Empty(warnings);
    }

    public enum Damage { FlippedPixel, Truncated, GlyphOutsideTheRaster, WrongPixelCount }

    [Theory]
    [InlineData(Damage.FlippedPixel)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.GlyphOutsideTheRaster)]
    [InlineData(Damage.WrongPixelCount)]
    public void A_damaged_raster_is_refused_with_one_log_line_and_a_fresh_one_can_take_its_place(Damage damage)
    {
        var raster = Raster.Value;
        var cache = Cache();
        switch (damage)
        {
            case Damage.FlippedPixel or Damage.Truncated:
                Assert.True(cache.Store(Entry, raster.Write));
                var bytes = File.ReadAllBytes(cache.PathOf(Entry));
                // Changes the hundredth byte from the end; an XOR with a value other than zero
                // cannot leave it as it was.
                if (damage == Damage.FlippedPixel) bytes[^100] ^= 0x5a;
                else Array.Resize(ref bytes, bytes.Length / 2);
                File.WriteAllBytes(cache.PathOf(Entry), bytes);
                break;
            default:
                // Checksummed as written, but with a value no raster of ours has.
                Assert.True(cache.Store(Entry, w =>
                {
                    w.Int32(raster.Width); w.Int32(raster.Height); w.Int32(raster.Padding); w.Int32(1);
                    w.Int32('A');
                    // The rectangle is 8 wide, so starting at Width - 2 it ends at Width + 6, six
                    // columns outside. In the other case it starts at 0 and fits, which leaves the
                    // pixel count as the fault to find.
                    float x = damage == Damage.GlyphOutsideTheRaster ? raster.Width - 2f : 0f;
                    w.Floats(new[] { x, 0f, 8f, 8f, 0f, 0f, 8f });
                    // Only one thing is wrong per case: the misplaced glyph comes with the full
                    // number of pixel bytes, the wrong count is 16 bytes.
                    w.Bytes(new byte[damage == Damage.WrongPixelCount ? 16 : raster.Pixels.Length]);
                }));
                break;
        }
        var reader = Cache();
        Assert.False(reader.TryLoad(Entry, FontAtlas.Read, out _));
        Assert.Single(warnings);
        Assert.False(reader.TryLoad(Entry, FontAtlas.Read, out _));
        Assert.Single(warnings);   // one line per cache, however often it is asked
        // The instance that refused the entry must still be able to replace it, and the new one is
        // read through another instance to prove it reached the disk.
        Assert.True(reader.Store(Entry, raster.Write));
        Assert.True(Cache().TryLoad(Entry, FontAtlas.Read, out var back));
        Assert.Equal(raster.Values, back.Values);
    }
}
