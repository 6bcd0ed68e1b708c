using System.IO.Hashing;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Mirrowisp.Platform.Content;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;
using Raylib_cs;

namespace Mirrowisp.Platform.RaylibBackend;

/// <summary>
/// Picks the bytes of the UI font: the font file when it passes <see cref="TrueTypeCheck"/>, else the spare copy the
/// game carries when that passes, else none (Raylib's built-in font, which has no Japanese, stands in). Nothing
/// unchecked reaches the native font loader, which trusts every offset in the file.
/// </summary>
public static class UiFontSource
{
    public enum Origin { File, Spare, BuiltIn }

    /// <summary>The chosen font's bytes, or null for the built-in font; <paramref name="choice"/> says which font and why, for the log.</summary>
    public static byte[]? Choose(string? path, Func<byte[]?>? spare, out Origin origin, out string choice)
    {
        string? fault;
        byte[]? data = null;
        if (string.IsNullOrEmpty(path)) fault = "no font file is named";
        else
        {
            try
            {
                data = File.ReadAllBytes(path);
                fault = TrueTypeCheck.IsUsable(data, out var problem) ? null : problem;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
            {
                fault = e is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : $"the file cannot be read ({e.Message})";
            }
        }
        if (fault == null)
        {
            origin = Origin.File;
            choice = $"using {path}";
            return data;
        }

        byte[]? copy = null;
        string? spareFault = "the game carries no copy";
        if (spare != null)
        {
            try
            {
                copy = spare();
                spareFault = copy == null ? "the game carries no copy" : TrueTypeCheck.IsUsable(copy, out var problem) ? null : "its own copy is damaged too: " + problem;
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException)
            {
                spareFault = "its own copy cannot be read: " + e.Message;
            }
        }
        if (spareFault == null)
        {
            origin = Origin.Spare;
            choice = $"{path} is not usable ({fault}); using the copy built into the game";
            return copy;
        }
        origin = Origin.BuiltIn;
        choice = $"{path} is not usable ({fault}) and {spareFault}; using the built-in font, which has no Japanese";
        return null;
    }
}

/// <summary>
/// The UI font: TrueType data rasterised once at a large size for the characters the game announces, drawn
/// scaled with filtering. A character that turns up in a text without having been loaded is added by rebuilding
/// the font after the frame (rare: the game lists its characters up front). The data is chosen and checked once
/// (<see cref="UiFontSource"/>) and kept, so a rebuild never reads a file that may have changed meanwhile.
/// </summary>
internal sealed class GameFont : IGlyphMetrics, IDisposable
{
    public const int BaseSize = 72;
    private const int MaxRebuilds = 16;

    private byte[]? data;                // the font file's bytes; null draws with the built-in font
    private Task<byte[]?>? choosing;     // the check of the file, until the first rasterising takes its result
    private readonly SortedSet<int> loaded = new();
    private readonly HashSet<int> missing = new();
    private readonly Dictionary<int, int> glyphOf = new();
    private Font font;                   // Raylib's built-in font, when ours is not usable
    private Texture2D texture;           // the atlas the glyphs are drawn from
    private int padding, baseSize;
    private bool ownsFont;               // the atlas is ours (rasterised or read from the cache) and released with the font
    private ContentCache? cache;
    private int rebuilds;
    private Rectangle[] recs = Array.Empty<Rectangle>();
    private float[] offsetX = Array.Empty<float>(), offsetY = Array.Empty<float>(), advance = Array.Empty<float>();
    private int fallbackGlyph;
    private readonly UITextLayout layout = new();

    public bool IsCustom { get { EnsureBuilt(); return ownsFont; } }
    public int GlyphCount { get { EnsureBuilt(); return recs.Length; } }

    private bool built;

    /// <param name="buildNow">False leaves the rasterising to <see cref="AddCharacters"/> or the first use, so a caller can open the window first.</param>
    public GameFont(string? path, string characters, Func<byte[]?>? spare = null, bool buildNow = true)
    {
        // Checking the file takes a while; it runs on a worker while the caller opens the window and loads content,
        // and the first rasterising waits for it.
        choosing = Task.Run(() =>
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            var chosen = UiFontSource.Choose(path, spare, out var origin, out string choice);
            choice += $" (chosen in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms)";
            if (origin == UiFontSource.Origin.File) Log.Info("font: " + choice);
            else Log.Warning("font: " + choice);
            return chosen;
        });
        for (int c = 0x20; c < 0x7f; c++) loaded.Add(c);
        for (int c = 0x3000; c <= 0x30ff; c++) loaded.Add(c);   // CJK punctuation, hiragana, katakana
        for (int c = 0xff01; c <= 0xff5e; c++) loaded.Add(c);   // full-width forms
        foreach (var c in new[] { 0xb7, 0xd7, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x25cb, 0x25cf }) loaded.Add(c);
        Add(characters);
        if (buildNow) Build();
    }

    /// <summary>
    /// Makes sure the font holds these characters, rasterising it (again) when some are new. With a
    /// <paramref name="contentCache"/>, a raster of the same font file and characters is read from it instead, and a
    /// new raster is kept there for the next start.
    /// </summary>
    public void AddCharacters(string characters, ContentCache? contentCache = null)
    {
        if (contentCache != null) cache = contentCache;
        int before = loaded.Count;
        Add(characters);
        if (!built || loaded.Count != before) Build();
    }

    private void EnsureBuilt()
    {
        if (!built) Build();
    }

    private void Add(string characters)
    {
        if (string.IsNullOrEmpty(characters)) return;
        foreach (var rune in characters.EnumerateRunes())
            if (rune.Value >= 0x20) loaded.Add(rune.Value);
    }

    private unsafe void Build()
    {
        Release();
        built = true;
        World.CurrentOrNull?.Profile?.Count("font rasterised");
        if (choosing != null)
        {
            data = choosing.GetAwaiter().GetResult();
            choosing = null;
        }
        if (data != null)
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            var codepoints = loaded.ToArray();
            string entry = AtlasEntry(data, codepoints);
            FontAtlas? atlas = null;
            string how = "read from the content cache";
            if (cache != null && cache.TryLoad(entry, FontAtlas.Read, out var stored) && stored.Glyphs == codepoints.Length) atlas = stored;
            if (atlas == null)
            {
                how = "rasterised";
                atlas = FontAtlas.Rasterise(data, codepoints, BaseSize);
                if (atlas != null && cache != null && cache.Writable) cache.StoreInBackground(entry, atlas.Write);
            }
            if (atlas != null) ownsFont = Use(atlas);
            if (ownsFont)
                Log.Info($"font: {codepoints.Length} characters {how} and uploaded in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
            if (!ownsFont)
            {
                Log.Warning("font: the font could not be rasterised; using the built-in font, which has no Japanese");
                data = null;
            }
        }
        if (ownsFont) return;

        font = Raylib.GetFontDefault();
        texture = font.Texture;
        padding = font.GlyphPadding;
        baseSize = font.BaseSize;
        int n = font.GlyphCount;
        recs = new Rectangle[n];
        offsetX = new float[n]; offsetY = new float[n]; advance = new float[n];
        glyphOf.Clear();
        for (int i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            recs[i] = font.Recs[i];
            offsetX[i] = g.OffsetX;
            offsetY[i] = g.OffsetY;
            advance[i] = g.AdvanceX != 0 ? g.AdvanceX : recs[i].Width;
            glyphOf.TryAdd(g.Value, i);
        }
        fallbackGlyph = glyphOf.TryGetValue('?', out var q) ? q : 0;
    }

    /// <summary>
    /// The cache entry of a raster: named after the font's bytes, its characters, its size and the way it is laid
    /// out, so another font file or another set of characters never reads this one.
    /// </summary>
    private static string AtlasEntry(byte[] fontData, int[] codepoints)
    {
        var hash = new XxHash64();
        hash.Append(fontData);
        hash.Append(MemoryMarshal.AsBytes(codepoints.AsSpan()));
        hash.Append(BitConverter.GetBytes(BaseSize));
        hash.Append(Encoding.UTF8.GetBytes(FontAtlas.Layout));
        return "font-" + hash.GetCurrentHashAsUInt64().ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Uploads the atlas and takes its glyphs; false when the window layer refused the texture.</summary>
    private unsafe bool Use(FontAtlas atlas)
    {
        Texture2D uploaded;
        fixed (byte* pixels = atlas.Pixels)
        {
            // Every level of detail goes up with the picture: making them on the GPU is the slow part of a start
            // under a software renderer.
            var image = new Image { Data = pixels, Width = atlas.Width, Height = atlas.Height, Mipmaps = atlas.Mipmaps, Format = PixelFormat.UncompressedGrayAlpha };
            uploaded = Raylib.LoadTextureFromImage(image);
        }
        if (uploaded.Id == 0) return false;
        Raylib.SetTextureFilter(uploaded, TextureFilter.Trilinear);
        texture = uploaded;
        padding = atlas.Padding;
        baseSize = BaseSize;
        int n = atlas.Glyphs;
        recs = atlas.Recs;
        offsetX = atlas.OffsetX; offsetY = atlas.OffsetY; advance = atlas.Advance;
        glyphOf.Clear();
        for (int i = 0; i < n; i++) glyphOf.TryAdd(atlas.Values[i], i);
        fallbackGlyph = glyphOf.TryGetValue('?', out var q) ? q : 0;
        return true;
    }

    /// <summary>After a frame: rebuild with the characters that texts asked for and the font lacked.</summary>
    public void EndFrame()
    {
        if (missing.Count == 0) return;
        if (!ownsFont || rebuilds >= MaxRebuilds) { missing.Clear(); return; }
        int before = loaded.Count;
        loaded.UnionWith(missing);
        missing.Clear();
        if (loaded.Count == before) return;
        rebuilds++;
        Log.Info($"font: added {loaded.Count - before} characters");
        Build();
    }

    private float SizeScale(float size)
    {
        EnsureBuilt();
        return size / baseSize;
    }

    private int Glyph(int codepoint)
    {
        if (glyphOf.TryGetValue(codepoint, out int i)) return i;
        if (!loaded.Contains(codepoint)) missing.Add(codepoint);
        return fallbackGlyph;
    }

    float IGlyphMetrics.Advance(int codepoint)
    {
        EnsureBuilt();
        return advance.Length == 0 ? 0f : advance[Glyph(codepoint)];
    }

    /// <summary>Width of the widest line of a text at a size, without wrapping.</summary>
    public float Measure(string text, float size) => layout.Measure(text, this, SizeScale(size));

    public void Draw(string text, Rectangle box, float size, TextAlignment alignment, bool wrap, float lineSpacing, Raylib_cs.Color tint)
    {
        EnsureBuilt();
        if (size <= 0.5f || text.Length == 0 || recs.Length == 0) return;
        float scale = SizeScale(size), pad = padding;
        // A little slack so a text measured to fit its box exactly does not wrap from rounding.
        layout.LayOut(text, wrap ? box.Width + 0.5f : float.PositiveInfinity, this, scale);
        var lines = layout.Lines;
        float lineHeight = size * lineSpacing;
        float total = size + lineHeight * (lines.Length - 1);
        int row = (int)alignment / 3, column = (int)alignment % 3;
        float y = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - total) * 0.5f,
            _ => box.Y + box.Height - total,
        };
        for (int l = 0; l < lines.Length; l++, y += lineHeight)
        {
            var line = lines[l];
            float x = column switch
            {
                0 => box.X,
                1 => box.X + (box.Width - line.Width) * 0.5f,
                _ => box.X + box.Width - line.Width,
            };
            int i = line.Start;
            while (i < line.End)
            {
                Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used);
                i += used;
                int cp = rune.Value;
                if (cp == '\r') continue;
                int g = Glyph(cp);
                if (cp != ' ')
                {
                    var r = recs[g];
                    var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
                    var dst = new Rectangle(x + (offsetX[g] - pad) * scale, y + (offsetY[g] - pad) * scale, src.Width * scale, src.Height * scale);
                    Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, tint);
                }
                x += advance[g] * scale;
            }
        }
    }

    private void Release()
    {
        if (ownsFont) Raylib.UnloadTexture(texture);
        ownsFont = false;
        font = default;
        texture = default;
    }

    public void Dispose() => Release();
}
