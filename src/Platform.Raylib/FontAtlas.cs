using Mirrowisp.Platform.Content;
using Raylib_cs;

namespace Mirrowisp.Platform.RaylibBackend;

/// <summary>
/// The UI font rasterised: one picture (grey and alpha, two bytes a pixel) holding every glyph, and where each glyph
/// lies in it and how it is placed and advanced. Made by Raylib's own rasteriser, laid out as Raylib lays a font's
/// glyphs out, so a raster read back from the content cache draws exactly as a fresh one; rasterising takes a good
/// part of a start, reading it back a few milliseconds.
/// </summary>
internal sealed class FontAtlas
{
    /// <summary>How glyphs are rasterised and packed; part of the cache entry's name, so a change reads no old raster.</summary>
    public const string Layout = "raylib 7.0 atlas, padding 4, packing 0, grey-alpha, box-filtered levels";
    private const int GlyphPadding = 4;
    private const int MaxSide = 16384, MaxGlyphs = 1 << 20;

    public int Width { get; private init; }
    public int Height { get; private init; }
    public int Padding { get; private init; }
    /// <summary>Levels of detail in <see cref="Pixels"/>, each half the one before, down to one pixel.</summary>
    public int Mipmaps { get; private init; }
    /// <summary>The picture and then each smaller level, two bytes a pixel.</summary>
    public byte[] Pixels { get; private init; } = Array.Empty<byte>();
    public int[] Values { get; private init; } = Array.Empty<int>();
    public Rectangle[] Recs { get; private init; } = Array.Empty<Rectangle>();
    public float[] OffsetX { get; private init; } = Array.Empty<float>();
    public float[] OffsetY { get; private init; } = Array.Empty<float>();
    public float[] Advance { get; private init; } = Array.Empty<float>();
    public int Glyphs => Values.Length;

    /// <summary>Rasterises the checked font data for these characters; null when the rasteriser gave nothing back.</summary>
    public static unsafe FontAtlas? Rasterise(byte[] fontData, int[] codepoints, int size)
    {
        if (codepoints.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* file = fontData)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(file, fontData.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* packed = null;
        try
        {
            var image = Raylib.GenImageFontAtlas(glyphs, &packed, codepoints.Length, size, GlyphPadding, 0);
            try
            {
                if (image.Data == null || packed == null || image.Format != PixelFormat.UncompressedGrayAlpha) return null;
                int n = codepoints.Length;
                var atlas = new FontAtlas
                {
                    Width = image.Width,
                    Height = image.Height,
                    Padding = GlyphPadding,
                    Mipmaps = LevelsOf(image.Width, image.Height),
                    Pixels = WithLevels(new ReadOnlySpan<byte>(image.Data, checked(image.Width * image.Height * 2)), image.Width, image.Height),
                    Values = new int[n],
                    Recs = new Rectangle[n],
                    OffsetX = new float[n],
                    OffsetY = new float[n],
                    Advance = new float[n],
                };
                for (int i = 0; i < n; i++)
                {
                    var g = glyphs[i];
                    atlas.Values[i] = g.Value;
                    atlas.Recs[i] = packed[i];
                    atlas.OffsetX[i] = g.OffsetX;
                    atlas.OffsetY[i] = g.OffsetY;
                    atlas.Advance[i] = g.AdvanceX != 0 ? g.AdvanceX : packed[i].Width;
                }
                return atlas;
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (packed != null) Raylib.MemFree(packed);
        }
    }

    private static int LevelsOf(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1) { width = Math.Max(1, width / 2); height = Math.Max(1, height / 2); levels++; }
        return levels;
    }

    /// <summary>Bytes of a picture and all its smaller levels.</summary>
    private static long ChainBytes(int width, int height)
    {
        long total = 0;
        for (int level = LevelsOf(width, height); level > 0; level--)
        {
            total += (long)width * height * 2;
            width = Math.Max(1, width / 2); height = Math.Max(1, height / 2);
        }
        return total;
    }

    /// <summary>The picture followed by its levels, each the average of two by two pixels of the one before.</summary>
    private static byte[] WithLevels(ReadOnlySpan<byte> top, int width, int height)
    {
        var chain = new byte[ChainBytes(width, height)];
        top.CopyTo(chain);
        int from = 0, to = top.Length, w = width, h = height;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    for (int c = 0; c < 2; c++)
                    {
                        int sum = chain[from + (y0 * w + x0) * 2 + c] + chain[from + (y0 * w + x1) * 2 + c]
                                + chain[from + (y1 * w + x0) * 2 + c] + chain[from + (y1 * w + x1) * 2 + c];
                        chain[to + (y * nw + x) * 2 + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }
            from = to;
            to += nw * nh * 2;
            w = nw; h = nh;
        }
        return chain;
    }

    public void Write(CacheWriter w)
    {
        w.Int32(Width);
        w.Int32(Height);
        w.Int32(Padding);
        w.Int32(Glyphs);
        for (int i = 0; i < Glyphs; i++) w.Int32(Values[i]);
        var placement = new float[Glyphs * 7];
        for (int i = 0; i < Glyphs; i++)
        {
            var r = Recs[i];
            placement[i * 7] = r.X; placement[i * 7 + 1] = r.Y; placement[i * 7 + 2] = r.Width; placement[i * 7 + 3] = r.Height;
            placement[i * 7 + 4] = OffsetX[i]; placement[i * 7 + 5] = OffsetY[i]; placement[i * 7 + 6] = Advance[i];
        }
        w.Floats(placement);
        w.Bytes(Pixels);
    }

    /// <summary>Reads a raster back, refusing any value a raster of ours cannot have (so nothing odd reaches the texture upload).</summary>
    public static FontAtlas Read(CacheReader r)
    {
        int width = r.Int32(MaxSide), height = r.Int32(MaxSide), padding = r.Int32(64), n = r.Int32(MaxGlyphs);
        if (width == 0 || height == 0 || n == 0) throw new InvalidDataException("empty font raster");
        var atlas = new FontAtlas
        {
            Width = width,
            Height = height,
            Padding = padding,
            Values = new int[n],
            Recs = new Rectangle[n],
            OffsetX = new float[n],
            OffsetY = new float[n],
            Advance = new float[n],
        };
        for (int i = 0; i < n; i++) atlas.Values[i] = r.Int32(0x10FFFF);
        var f = r.Floats(n * 7);
        foreach (float v in f)
            if (!float.IsFinite(v) || Math.Abs(v) > 4 * MaxSide) throw new InvalidDataException("glyph placement out of range");
        for (int i = 0; i < n; i++)
        {
            float x = f[i * 7], y = f[i * 7 + 1], w = f[i * 7 + 2], h = f[i * 7 + 3];
            if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > width || y + h > height) throw new InvalidDataException("glyph outside the raster");
            atlas.Recs[i] = new Rectangle(x, y, w, h);
            atlas.OffsetX[i] = f[i * 7 + 4];
            atlas.OffsetY[i] = f[i * 7 + 5];
            atlas.Advance[i] = f[i * 7 + 6];
        }
        long bytes = ChainBytes(width, height);
        if (bytes != r.Remaining || bytes > int.MaxValue) throw new InvalidDataException("font raster of the wrong size");
        return new FontAtlas
        {
            Width = width, Height = height, Padding = padding, Mipmaps = LevelsOf(width, height), Pixels = r.Bytes((int)bytes),
            Values = atlas.Values, Recs = atlas.Recs, OffsetX = atlas.OffsetX, OffsetY = atlas.OffsetY, Advance = atlas.Advance,
        };
    }
}
