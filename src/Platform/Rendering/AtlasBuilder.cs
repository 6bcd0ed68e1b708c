namespace Mirrowisp.Platform.Rendering;

/// <summary>
/// Packs many images into a few large textures with shelf packing. Each image gets a border of
/// <c>padding</c> pixels filled by repeating its edge pixels, so filtering at a sprite's edge never
/// samples a neighbour. Packing is deterministic: the same images in the same order give the same atlas.
/// </summary>
public sealed class AtlasBuilder
{
    private readonly string name;
    private readonly int pageSize, padding;
    private readonly List<Entry> entries = new();

    private sealed record Entry(string Name, ImageData Image, float PixelsPerUnit, float PivotX, float PivotY);

    public AtlasBuilder(string name, int pageSize = 2048, int padding = 2)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, 16);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        this.name = name; this.pageSize = pageSize; this.padding = padding;
    }

    public int Count => entries.Count;

    /// <summary>Queues an image; returns its index in <see cref="AtlasResult.Sprites"/>.</summary>
    public int Add(string spriteName, ImageData image, float pixelsPerUnit = 100f, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(image);
        entries.Add(new Entry(spriteName, image, pixelsPerUnit, pivotX, pivotY));
        return entries.Count - 1;
    }

    private sealed class Page
    {
        public readonly List<(int y, int height, int x)> Shelves = new();
        public int UsedHeight, Width, Height;
        public bool Dedicated;
        public Page(int w, int h) { Width = w; Height = h; }
    }

    public AtlasResult Build()
    {
        var pages = new List<Page>();
        var placed = new (int page, int x, int y)[entries.Count];

        // tallest first keeps shelves tight; ties broken by width, then by order for determinism
        var order = Enumerable.Range(0, entries.Count)
            .OrderByDescending(i => entries[i].Image.Height).ThenByDescending(i => entries[i].Image.Width).ThenBy(i => i).ToArray();

        foreach (int i in order)
        {
            int w = entries[i].Image.Width + 2 * padding, h = entries[i].Image.Height + 2 * padding;
            if (w > pageSize || h > pageSize)
            {
                // an oversized image gets a page of its own
                var own = new Page(w, h) { UsedHeight = h, Dedicated = true };
                pages.Add(own);
                placed[i] = (pages.Count - 1, 0, 0);
                continue;
            }
            placed[i] = Place(pages, w, h);
        }

        var textures = new Texture[pages.Count];
        var images = new ImageData[pages.Count];
        for (int p = 0; p < pages.Count; p++)
        {
            var pg = pages[p];
            int height = pg.Dedicated ? pg.Height : Math.Min(pageSize, NextPowerOfTwo(pg.UsedHeight));
            images[p] = new ImageData(pg.Width, height);
            textures[p] = new Texture(pages.Count == 1 ? name : $"{name}#{p}", images[p]);
        }

        var sprites = new Sprite[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var (p, x, y) = placed[i];
            Blit(e.Image, images[p], x + padding, y + padding, padding);
            sprites[i] = new Sprite(e.Name, textures[p], x + padding, y + padding, e.Image.Width, e.Image.Height, e.PixelsPerUnit, e.PivotX, e.PivotY);
        }
        return new AtlasResult(textures, sprites);
    }

    private (int page, int x, int y) Place(List<Page> pages, int w, int h)
    {
        // best fitting open shelf across pages: least wasted height
        int bestPage = -1, bestShelf = -1, bestWaste = int.MaxValue;
        for (int p = 0; p < pages.Count; p++)
        {
            var pg = pages[p];
            if (pg.Dedicated) continue;
            for (int s = 0; s < pg.Shelves.Count; s++)
            {
                var sh = pg.Shelves[s];
                if (sh.height >= h && sh.x + w <= pageSize && sh.height - h < bestWaste)
                {
                    bestWaste = sh.height - h; bestPage = p; bestShelf = s;
                }
            }
        }
        if (bestPage >= 0)
        {
            var pg = pages[bestPage];
            var sh = pg.Shelves[bestShelf];
            pg.Shelves[bestShelf] = (sh.y, sh.height, sh.x + w);
            return (bestPage, sh.x, sh.y);
        }
        for (int p = 0; p < pages.Count; p++)
        {
            var pg = pages[p];
            if (!pg.Dedicated && pg.UsedHeight + h <= pageSize) return OpenShelf(pages, p, w, h);
        }
        pages.Add(new Page(pageSize, pageSize));
        return OpenShelf(pages, pages.Count - 1, w, h);
    }

    private static (int, int, int) OpenShelf(List<Page> pages, int p, int w, int h)
    {
        var pg = pages[p];
        int y = pg.UsedHeight;
        pg.Shelves.Add((y, h, w));
        pg.UsedHeight += h;
        return (p, 0, y);
    }

    private static int NextPowerOfTwo(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }

    /// <summary>Copies src to (dx, dy) and repeats its outermost rows and columns <paramref name="pad"/> times outward.</summary>
    private static void Blit(ImageData src, ImageData dst, int dx, int dy, int pad)
    {
        int sw = src.Width, sh = src.Height, dw = dst.Width;
        var s = src.Rgba; var d = dst.Rgba;
        for (int y = -pad; y < sh + pad; y++)
        {
            int sy = Math.Clamp(y, 0, sh - 1);
            int rowDst = ((dy + y) * dw + dx) * 4;
            Buffer.BlockCopy(s, sy * sw * 4, d, rowDst, sw * 4);
            for (int k = 1; k <= pad; k++)
            {
                Buffer.BlockCopy(s, sy * sw * 4, d, rowDst - k * 4, 4);
                Buffer.BlockCopy(s, (sy * sw + sw - 1) * 4, d, rowDst + (sw - 1 + k) * 4, 4);
            }
        }
    }
}

/// <summary>The packed textures and one sprite per added image, in the order they were added.</summary>
public sealed class AtlasResult
{
    private readonly Dictionary<string, Sprite> byName = new();

    public IReadOnlyList<Texture> Pages { get; }
    public IReadOnlyList<Sprite> Sprites { get; }

    public AtlasResult(IReadOnlyList<Texture> pages, IReadOnlyList<Sprite> sprites)
    {
        Pages = pages; Sprites = sprites;
        foreach (var s in sprites) byName.TryAdd(s.Name, s);
    }

    /// <summary>The first sprite added under this name.</summary>
    public Sprite this[string spriteName] => byName.TryGetValue(spriteName, out var s) ? s : throw new KeyNotFoundException(spriteName);
}
