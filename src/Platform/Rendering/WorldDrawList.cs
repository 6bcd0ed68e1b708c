using Mirrowisp.Platform.Core;

namespace Mirrowisp.Platform.Rendering;

/// <summary>
/// What a renderer draws of a world in one frame: the sprites the camera sees, in sorting order (ties in registration
/// order), and the quad sources in sorting order. A world hidden under an opaque widget gets an empty list, so its
/// renderer issues no draw for it. Kept by the renderer and refilled every frame without allocating.
/// </summary>
public sealed class WorldDrawList
{
    private const int CountingSortRange = 1 << 16;

    private SpriteRenderer[] visible = new SpriteRenderer[4096];
    private SpriteRenderer[] sorted = new SpriteRenderer[4096];
    private int[] orders = new int[4096];
    private long[] keys = new long[4096];
    private int[] buckets = new int[1024];
    private QuadSource[] sources = new QuadSource[8];

    /// <summary>Sprites gathered by the last <see cref="Gather"/>.</summary>
    public int Count { get; private set; }
    public int SourceCount { get; private set; }
    /// <summary>The gathered sprites in drawing order.</summary>
    public ReadOnlySpan<SpriteRenderer> Sprites => sorted.AsSpan(0, Count);
    /// <summary>The world's quad sources in drawing order.</summary>
    public ReadOnlySpan<QuadSource> Sources => sources.AsSpan(0, SourceCount);

    /// <summary>
    /// Collects what <paramref name="camera"/> sees of <paramref name="world"/>; nothing when <paramref name="hidden"/>
    /// (an opaque widget covers the camera's whole viewport). Returns the number of sprites.
    /// </summary>
    public int Gather(World world, Camera camera, bool hidden = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(camera);
        Clear();
        if (hidden) return 0;
        Count = GatherSprites(world.Renderers, camera);
        GatherSources(world.QuadSources);
        return Count;
    }

    /// <summary>Lets go of the frame's sprites and sources, so nothing is held past the frame.</summary>
    public void Clear()
    {
        Array.Clear(sorted, 0, Count);
        Array.Clear(sources, 0, SourceCount);
        Count = 0;
        SourceCount = 0;
    }

    private int GatherSprites(IReadOnlyList<SpriteRenderer> all, Camera camera)
    {
        var view = camera.WorldViewRect();
        int n = 0;
        int minOrder = int.MaxValue, maxOrder = int.MinValue;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            var sprite = r.Sprite;
            if (sprite == null || !r.Enabled || r.Color.a <= 0f || !r.GameObject.ActiveInHierarchy) continue;
            var t = r.Transform;
            var p = t.Position;
            var s = t.LossyScale;
            // A circle around the pivot that holds the quad at any rotation.
            float w = sprite.WorldWidth * MathF.Abs(s.X), h = sprite.WorldHeight * MathF.Abs(s.Y);
            float ex = MathF.Max(sprite.PivotX, 1f - sprite.PivotX) * w, ey = MathF.Max(sprite.PivotY, 1f - sprite.PivotY) * h;
            float reach = MathF.Sqrt(ex * ex + ey * ey);
            if (p.X + reach < view.X || p.X - reach > view.XMax || p.Y + reach < view.Y || p.Y - reach > view.YMax) continue;
            if (n == visible.Length) Grow();
            visible[n] = r;
            int o = r.SortingOrder;
            orders[n] = o;
            if (o < minOrder) minOrder = o;
            if (o > maxOrder) maxOrder = o;
            n++;
        }
        if (n == 0) return 0;
        long range = (long)maxOrder - minOrder + 1;
        if (range <= CountingSortRange) CountingSort(n, minOrder, (int)range);
        else KeySort(n);
        return n;
    }

    /// <summary>The quad sources in sorting order (stable: ties keep their registration order).</summary>
    private void GatherSources(IReadOnlyList<QuadSource> all)
    {
        if (sources.Length < all.Count) sources = new QuadSource[all.Count * 2];
        int count = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            int k = count++;
            while (k > 0 && sources[k - 1].SortingOrder > s.SortingOrder) { sources[k] = sources[k - 1]; k--; }
            sources[k] = s;
        }
        SourceCount = count;
    }

    private void CountingSort(int n, int minOrder, int range)
    {
        if (buckets.Length < range) buckets = new int[Math.Max(range, buckets.Length * 2)];
        Array.Clear(buckets, 0, range);
        for (int i = 0; i < n; i++) buckets[orders[i] - minOrder]++;
        int start = 0;
        for (int b = 0; b < range; b++) { int c = buckets[b]; buckets[b] = start; start += c; }
        for (int i = 0; i < n; i++) sorted[buckets[orders[i] - minOrder]++] = visible[i];
        Array.Clear(visible, 0, n);
    }

    /// <summary>Very spread orders: sort (order, index) keys, which keeps ties in registration order.</summary>
    private void KeySort(int n)
    {
        for (int i = 0; i < n; i++) keys[i] = ((long)orders[i] << 32) | (uint)i;
        Array.Sort(keys, 0, n);
        for (int i = 0; i < n; i++) sorted[i] = visible[(int)(keys[i] & 0xffffffffL)];
        Array.Clear(visible, 0, n);
    }

    private void Grow()
    {
        int size = visible.Length * 2;
        Array.Resize(ref visible, size);
        Array.Resize(ref sorted, size);
        Array.Resize(ref orders, size);
        Array.Resize(ref keys, size);
    }
}
