using System.Collections.Concurrent;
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
        public string Name;
        public Func<ImageData> Draw;
        public float PixelsPerUnit, PivotX, PivotY;
        public bool OwnTexture;
        public long Cost;
        public ImageData Image;
        public Sprite Sprite;
        public TimeSpan DrawTime;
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

    /// <summary>Draws everything and creates the sprites; returns every texture made.</summary>
    public List<Texture> Run(string atlasName)
    {
        // largest first so the long drawings start early and the small ones fill the gaps
        var order = Enumerable.Range(0, requests.Count).OrderByDescending(i => requests[i].Cost).ThenBy(i => i).ToArray();
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), i =>
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            requests[i].Image = requests[i].Draw();
            requests[i].DrawTime = System.Diagnostics.Stopwatch.GetElapsedTime(start);
        });

        var atlas = new AtlasBuilder(atlasName);
        var slots = new Dictionary<Request, int>();
        var textures = new List<Texture>();
        foreach (var r in requests)
        {
            if (r.OwnTexture)
            {
                var t = new Texture(r.Name, r.Image);
                textures.Add(t);
                r.Sprite = new Sprite(r.Name, t, 0, 0, r.Image.Width, r.Image.Height, r.PixelsPerUnit, r.PivotX, r.PivotY);
            }
            else slots[r] = atlas.Add(r.Name, r.Image, r.PixelsPerUnit, r.PivotX, r.PivotY);
        }
        var packed = atlas.Build();
        foreach (var (r, slot) in slots) r.Sprite = packed.Sprites[slot];
        textures.InsertRange(0, packed.Pages);
        return textures;
    }
}
