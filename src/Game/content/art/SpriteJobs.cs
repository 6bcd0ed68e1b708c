using System.Collections.Concurrent;
using Mirrowisp.Platform.Content;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Content.Art;

/// <summary>
/// Collects the sprites to draw, draws them in parallel (each drawing is independent and seeded, so the
/// result does not depend on scheduling), then packs them into atlases in the order they were asked for.
/// </summary>
internal sealed class SpriteJobs
{
    internal sealed class Request
    {
        public required string Name;
        public required Func<ImageData> Draw;
        public float PixelsPerUnit, PivotX, PivotY;
        public bool OwnTexture;
        public long Cost;
        public TimeSpan DrawTime;
        private Sprite? sprite;

        /// <summary>The finished sprite: there once <see cref="Run"/> has drawn it or read it from the cache.</summary>
        public Sprite Sprite
        {
            get => sprite ?? throw new InvalidOperationException($"sprite '{Name}' is not made yet: run the jobs first");
            set => sprite = value;
        }
    }

    private readonly List<Request> requests = new();

    public IEnumerable<Sprite> AllSprites => requests.Select(r => r.Sprite);
    public IEnumerable<(string, TimeSpan)> DrawTimes => requests.Select(r => (r.Name, r.DrawTime));

    public Request Add(string name, int width, int height, Action<PixelCanvas> draw, float pixelsPerUnit = 100f, float pivotX = 0.5f, float pivotY = 0.5f) =>
        Add(name, () => Kit.Render(width, height, draw), (long)width * height, pixelsPerUnit, pivotX, pivotY, false);

    /// <summary>A sprite with a texture of its own (backdrops, which tile and are too large to share a page).</summary>
    public Request AddTexture(string name, int width, int height, Action<PixelCanvas> draw, float pixelsPerUnit) =>
        Add(name, () => Kit.Render(width, height, draw), (long)width * height * 2, pixelsPerUnit, 0.5f, 0.5f, true);

    public Request[] AddFrames(string name, int count, int width, int height, Action<PixelCanvas, int> draw)
    {
        var frames = new Request[count];
        for (int i = 0; i < count; i++)
        {
            int frame = i;
            frames[i] = Add($"{name}.{i}", width, height, c => draw(c, frame));
        }
        return frames;
    }

    private Request Add(string name, Func<ImageData> draw, long cost, float ppu, float pivotX, float pivotY, bool own)
    {
        var r = new Request { Name = name, Draw = draw, Cost = cost, PixelsPerUnit = ppu, PivotX = pivotX, PivotY = pivotY, OwnTexture = own };
        requests.Add(r);
        return r;
    }

    /// <summary>
    /// Draws everything and creates the sprites; returns every texture made. With a cache, a warm start reads the
    /// finished textures and sprite rectangles instead of drawing, and a cold one stores them in the background.
    /// </summary>
    public List<Texture> Run(string atlasName, ContentCache? cache = null, string? cacheEntry = null)
    {
        cacheEntry ??= atlasName;
        if (cache != null && cache.TryLoad(cacheEntry, Read, out var cached))
        {
            FromCache = true;
            return cached;
        }
        var textures = Draw(atlasName);
        if (cache != null)
        {
            // The pixels are taken now: a window may release a texture's pixels once it has uploaded them, which
            // can happen before the background write reaches that texture.
            var pixels = textures.Select(t => t.Pixels).ToArray();
            var snapshot = requests.Select(r => r.Sprite).ToArray();
            cache.StoreInBackground(cacheEntry, w => Write(w, textures, pixels, snapshot));
        }
        return textures;
    }

    /// <summary>True when the last <see cref="Run"/> read its textures from the cache.</summary>
    public bool FromCache { get; private set; }

    private List<Texture> Draw(string atlasName)
    {
        // largest first so the long drawings start early and the small ones fill the gaps
        var order = Enumerable.Range(0, requests.Count).OrderByDescending(i => requests[i].Cost).ThenBy(i => i).ToArray();
        var images = new ImageData[requests.Count];
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), i =>
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            images[i] = requests[i].Draw();
            requests[i].DrawTime = System.Diagnostics.Stopwatch.GetElapsedTime(start);
        });

        var atlas = new AtlasBuilder(atlasName);
        var slots = new Dictionary<Request, int>();
        var textures = new List<Texture>();
        for (int i = 0; i < requests.Count; i++)
        {
            var r = requests[i];
            var image = images[i];
            if (r.OwnTexture)
            {
                var t = new Texture(r.Name, image);
                textures.Add(t);
                r.Sprite = new Sprite(r.Name, t, 0, 0, image.Width, image.Height, r.PixelsPerUnit, r.PivotX, r.PivotY);
            }
            else slots[r] = atlas.Add(r.Name, image, r.PixelsPerUnit, r.PivotX, r.PivotY);
        }
        var packed = atlas.Build();
        foreach (var (r, slot) in slots) r.Sprite = packed.Sprites[slot];
        textures.InsertRange(0, packed.Pages);
        return textures;
    }

    // Entry layout: the textures (name, size, RGBA pixels), then one sprite per request, in request order.
    private const int MaxTextureSide = 16384, MaxCount = 1 << 16;

    private static void Write(CacheWriter w, List<Texture> textures, ImageData[] pixels, Sprite[] sprites)
    {
        w.Int32(textures.Count);
        for (int i = 0; i < textures.Count; i++)
        {
            w.String(textures[i].Name);
            w.Int32(textures[i].Width);
            w.Int32(textures[i].Height);
            w.Bytes(pixels[i].Rgba);
        }
        w.Int32(sprites.Length);
        foreach (var s in sprites)
        {
            w.String(s.Name);
            w.Int32(textures.IndexOf(s.Texture));
            w.Int32(s.X); w.Int32(s.Y); w.Int32(s.Width); w.Int32(s.Height);
            w.Single(s.PixelsPerUnit); w.Single(s.PivotX); w.Single(s.PivotY);
        }
    }

    private List<Texture> Read(CacheReader r)
    {
        int textureCount = r.Int32(MaxCount);
        var textures = new List<Texture>(textureCount);
        for (int i = 0; i < textureCount; i++)
        {
            string name = r.String();
            int width = r.Int32(MaxTextureSide), height = r.Int32(MaxTextureSide);
            if (width == 0 || height == 0) throw new InvalidDataException($"texture {name} is empty");
            textures.Add(new Texture(name, new ImageData(width, height, r.Bytes(width * height * 4))));
        }
        int spriteCount = r.Int32(MaxCount);
        if (spriteCount != requests.Count) throw new InvalidDataException($"{spriteCount} sprites stored, {requests.Count} asked for");
        var sprites = new Sprite[spriteCount];
        for (int i = 0; i < spriteCount; i++)
        {
            string name = r.String();
            if (name != requests[i].Name) throw new InvalidDataException($"sprite {i} is '{name}', not '{requests[i].Name}'");
            var texture = textures[r.Int32(textureCount - 1)];
            int x = r.Int32(texture.Width), y = r.Int32(texture.Height), w = r.Int32(texture.Width), h = r.Int32(texture.Height);
            if (w == 0 || h == 0 || x + w > texture.Width || y + h > texture.Height) throw new InvalidDataException($"sprite {name} lies outside its texture");
            float ppu = r.Single(), pivotX = r.Single(), pivotY = r.Single();
            if (!(ppu > 0f) || !float.IsFinite(ppu) || !float.IsFinite(pivotX) || !float.IsFinite(pivotY)) throw new InvalidDataException($"sprite {name} has a bad scale or pivot");
            sprites[i] = new Sprite(name, texture, x, y, w, h, ppu, pivotX, pivotY);
        }
        // Only now, with everything read and checked, do the requests take their sprites.
        for (int i = 0; i < spriteCount; i++) requests[i].Sprite = sprites[i];
        return textures;
    }
}
