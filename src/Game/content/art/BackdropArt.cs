/*
 * Paints three stage backdrops, each a ground tile plus see-through overlay layers, through a
 * table of drawing delegates. A ground tile first fills the canvas from noise, then lays strokes,
 * scattered items and plants over it from back to front. The vertical seam is kept by three means:
 * Noise repeats at the tile size, Meander and MeanderX return to their start after one tile, and
 * Wrapped repeats an item that crosses the top or bottom edge. Randomness comes from fixed seeds,
 * and where one Rng serves several loops in turn, adding or reordering a draw changes everything
 * drawn from it afterwards.
 */
using Mirrowisp.Platform.Rendering;
using static Mirrowisp.Game.Content.Art.Kit;

namespace Mirrowisp.Game.Content.Art;

/// <summary>
/// DrawTile has to cover the whole canvas, while the Overlays leave much of it transparent; both
/// must meet themselves at the top and bottom edges.
/// </summary>
internal sealed record StageDesign(int Index, string Name, Action<PixelCanvas> DrawTile, Action<PixelCanvas>[] Overlays, Color ClearColor);

/// <summary>
/// Stage backdrops seen from above. Every layer tiles vertically: noise wraps with the tile's period and
/// anything crossing the top or bottom edge is drawn again one tile away. Values stay low and colours
/// muted so bullets and enemies stand out.
/// </summary>
internal static class BackdropArt
{
    /// <summary>
    /// At 50 px per unit this is 450 / 50 = 9 by 800 / 50 = 16 units. Noise needs both sizes to be
    /// multiples of its Step, and the trail, river and pond positions are fixed pixels that assume
    /// this size.
    /// </summary>
    public const int Width = 450, Height = 800;
    public const float PixelsPerUnit = 50;

    /// <summary>
    /// Index equals the entry's place in the array. Building the table draws nothing; the delegates
    /// run when a canvas is passed in. The two FallingLeaves lambdas bind different seeds so the
    /// layers do not repeat each other, the smaller and denser one (26 leaves at 0.7) coming before
    /// the larger (12 at 1.25).
    /// </summary>
    public static readonly StageDesign[] All =
    {
        new(0, "Pine Wind", PineTile, new Action<PixelCanvas>[] { PineNeedles, Mist }, Hex(0x13241a)),
        new(1, "Autumn Leaves", AutumnTile, new Action<PixelCanvas>[] { c => FallingLeaves(c, 41, 26, 0.7f), c => FallingLeaves(c, 42, 12, 1.25f) }, Hex(0x3a2416)),
        new(2, "Bellflower", BellflowerTile, new Action<PixelCanvas>[] { Fireflies, NightClouds }, Hex(0x17122c)),
    };

    /// <summary>Runs <paramref name="draw"/> once, and again shifted by a tile when the item at y with the given reach crosses an edge.</summary>
    private static void Wrapped(PixelCanvas c, float y, float reach, Action draw)
    {
        // The callback keeps its own coordinates and the canvas shift moves the copy. Since it can
        // run more than once, it must paint the same picture each time: random values are drawn
        // before the call, or from a new Rng with a fixed seed inside it. Otherwise the halves at
        // the two edges would not match.
        draw();
        foreach (float dy in new[] { -Height, Height })
        {
            // The item spans y - reach to y + reach. With y = 5 and reach = 10, the copy at -800
            // ends at -785 and is skipped, while the copy at +800 starts at 795 and is drawn,
            // supplying what the top edge cut off. A reach smaller than the real extent, shadow
            // included, would leave a cut at the seam.
            if (y + dy + reach < 0 || y + dy - reach > Height) continue;
            c.Save();
            c.Translate(0, dy);
            draw();
            c.Restore();
        }
    }

    /// <summary>
    /// Fractal noise with features about <paramref name="cell"/> pixels across, wrapping exactly at the tile's
    /// size. It is sampled every few pixels and interpolated: the backdrops never need finer noise, and
    /// evaluating every octave at every pixel would cost most of the start-up time.
    /// </summary>
    private sealed class Noise
    {
        private const int Step = 5; // divides both 450 and 800, so the grid wraps with the tile
        /// <summary>
        /// This makes 450 / 5 = 90 by 800 / 5 = 160 cells, with 91 samples to a row because of the
        /// repeated column.
        /// </summary>
        private const int Gx = Width / Step, Gy = Height / Step, Stride = Gx + 1;
        // one extra column and row repeat the first, so interpolation never has to wrap
        private readonly float[] grid = new float[Stride * (Gy + 1)];

        public Noise(float cell, int octaves, int seed)
        {
            // The tile must hold a whole number of noise cells, at least one, or the pattern would
            // not meet itself at the edge. For cell = 90 this gives nx = 5 and ny = round(8.89) =
            // 9, so features come out about 89 px tall instead of 90.
            int nx = Math.Max(1, (int)MathF.Round(Width / cell)), ny = Math.Max(1, (int)MathF.Round(Height / cell));
            // Both loops include the end index, where the modulo samples position 0 again, so the
            // extra row and column equal the first ones exactly.
            for (int j = 0; j <= Gy; j++)
                for (int i = 0; i <= Gx; i++)
                    grid[j * Stride + i] = ValueNoise.Fractal((i % Gx) * Step * (float)nx / Width, (j % Gy) * Step * (float)ny / Height, octaves, seed, nx, ny);
        }

        public float this[float x, float y]
        {
            get
            {
                float fx = x * (1f / Step), fy = y * (1f / Step);
                int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
                // The fractions are taken before the indices wrap, which keeps them right outside
                // the tile: x = 12 gives cell 2 and tx = 0.4, x = -2 gives cell -1 and tx = 0.6.
                float tx = fx - ix, ty = fy - iy;
                // The cast turns a negative index into a huge number, so one comparison catches
                // both sides. C# keeps the sign in %, hence the added Gx: -1 becomes 89.
                if ((uint)ix >= Gx) ix = ((ix % Gx) + Gx) % Gx;
                if ((uint)iy >= Gy) iy = ((iy % Gy) + Gy) % Gy;
                int i = iy * Stride + ix;
                float a = grid[i], b = grid[i + 1], c = grid[i + Stride], d = grid[i + Stride + 1];
                // Bilinear blend of the four corners in expanded form: tx = ty = 0 yields a, and
                // tx = ty = 1 yields d.
                return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
            }
        }
    }

    /// <summary>Points along a vertical path whose x wanders but comes back to where it started after one tile.</summary>
    private static List<(float x, float y)> Meander(float baseX, float amp1, float amp2, float phase)
    {
        var p = new List<(float, float)>();
        // The path starts 40 px above the tile and stops 40 px below it, so its ends lie off the
        // canvas and the band runs through both edges.
        for (float y = -40; y <= Height + 40; y += 8)
        {
            // One tile is one full turn of t and two turns of the second sine, so x agrees at y
            // and y + 800. A multiplier of t that is not whole would break the seam.
            float t = y / Height * MathF.PI * 2;
            p.Add((baseX + amp1 * MathF.Sin(t + phase) + amp2 * MathF.Sin(2 * t + phase * 1.7f), y));
        }
        return p;
    }

    /// <summary>
    /// Gives the path's centre x for a single y with the same formula as Meander. The two must
    /// change together, or pebbles, ripples and tree clearances drift off the painted band.
    /// Distances measured against it are sideways, not the shortest way to the curve.
    /// </summary>
    private static float MeanderX(float y, float baseX, float amp1, float amp2, float phase)
    {
        float t = y / Height * MathF.PI * 2;
        return baseX + amp1 * MathF.Sin(t + phase) + amp2 * MathF.Sin(2 * t + phase * 1.7f);
    }

    /// <summary>Scattered positions at least <paramref name="spacing"/> apart (distance measured across the vertical wrap).</summary>
    private static List<(float x, float y)> Scatter(int seed, int count, float spacing, Func<float, float, bool> allowed, float margin = 0)
    {
        var rng = new Rng(seed);
        var pts = new List<(float x, float y)>();
        // Gives up after 30 tries per wanted point, so the list can be shorter than count when the
        // area is crowded or largely ruled out.
        for (int tries = 0; tries < count * 30 && pts.Count < count; tries++)
        {
            // A margin lets centres fall beyond the left and right sides, so crowns are cut there
            // instead of stopping short. y needs none, as Wrapped covers the other two edges.
            float x = rng.Range(-margin, Width + margin), y = rng.Range(0, Height);
            if (!allowed(x, y)) continue;
            bool ok = true;
            foreach (var p in pts)
            {
                // Points at y = 10 and y = 790 are 780 apart directly but 800 - 780 = 20 across
                // the seam. Without the shorter way, crowns could crowd together where tiles meet.
                float dy = MathF.Abs(p.y - y); dy = MathF.Min(dy, Height - dy);
                if ((p.x - x) * (p.x - x) + dy * dy < spacing * spacing) { ok = false; break; }
            }
            if (ok) pts.Add((x, y));
        }
        return pts;
    }

    // =====================================================================================
    // Stage 0: pine forest from above
    // =====================================================================================

    private const float TrailX = 230, TrailA = 70, TrailB = 28, TrailPhase = 0.6f;

    /// <summary>
    /// Works from the ground up: noise, trail, pebbles, grass, rocks, then crowns whose shadows
    /// fall on all of it. The crowns use seeds of their own, so changes to the ground loops leave
    /// the tree layout alone.
    /// </summary>
    private static void PineTile(PixelCanvas c)
    {
        var n1 = new Noise(90, 4, 1); var n2 = new Noise(25, 3, 2); var n3 = new Noise(12, 2, 9);
        c.FillAll(Paint.Custom((x, y) =>
        {
            float n = n1[x, y], m = n2[x, y];
            var a = Hex(0x1a3320); var b = Hex(0x2c4a26);
            return Mix(Mix(a, b, n), Hex(0x3a3a22), m * 0.35f);
        }));
        // a winding trail of packed earth
        var trail = Meander(TrailX, TrailA, TrailB, TrailPhase);
        c.Fill(Shape.Stroke(trail, 20, 20), Hex(0x3d3a28));
        c.Fill(Shape.Stroke(trail, 13, 13), Paint.Custom((x, y) => Mix(Hex(0x5a5236), Hex(0x6e6444), n3[x, y])));
        var rng = new Rng(12);
        for (int i = 0; i < 30; i++)
        {
            // y is drawn first because x follows the trail's centre at that height, up to 10 px to
            // either side.
            float y = rng.Range(0, Height), x = MeanderX(y, TrailX, TrailA, TrailB, TrailPhase) + rng.Range(-10, 10);
            float r = rng.Range(1.5f, 3.5f);
            Wrapped(c, y, r, () => c.Fill(Shape.Ellipse(x, y, r * 1.3f, r), Hex(0x7a7258, 0.8f)));
        }
        // grass tufts and rocks in the clearings
        for (int i = 0; i < 140; i++)
        {
            float x = rng.Range(0, Width), y = rng.Range(0, Height);
            float len = rng.Range(4, 8);
            Color g = Mix(Hex(0x3a6a32), Hex(0x5a8a3a), rng.Float());
            Wrapped(c, y, 10, () =>
            {
                for (int b = -1; b <= 1; b++) c.Fill(Shape.Capsule(x, y, x + b * 3, y - len, 1.1f, 0.3f), A(g, 0.8f));
            });
        }
        for (int i = 0; i < 14; i++)
        {
            float x = rng.Range(0, Width), y = rng.Range(0, Height), r = rng.Range(5, 11);
            Wrapped(c, y, r + 4, () =>
            {
                var rock = Shape.Ellipse(x, y, r * 1.2f, r * 0.9f, 20);
                c.Fill(rock.Translate(3, 4), Hex(0x0a140c, 0.5f));
                Piece(c, rock, Hex(0x6a6e66), r * 0.4f, 0, 0.35f, 0.2f);
            });
        }
        // pine crowns, avoiding the trail
        var trees = Scatter(77, 58, 44, (x, y) => MathF.Abs(x - MeanderX(y, TrailX, TrailA, TrailB, TrailPhase)) > 46, 20);
        var trng = new Rng(78);
        foreach (var (tx, ty) in trees)
        {
            // Centres keep more than 46 px sideways from the trail's centre line, but with radii
            // up to 40 a crown can still overhang the trail's edge.
            float r = trng.Range(26, 40), rot = trng.Range(0, 40);
            int points = 9 + trng.Int(4);
            float tint = trng.Float();
            Wrapped(c, ty, r + 14, () => PineCrown(c, tx, ty, r, rot, points, tint));
        }
    }

    /// <summary>
    /// Stacks smaller and lighter stars, each moved further to the upper left, above a shadow
    /// pushed to the lower right, which reads as a cone lit from the upper left. The inner stars
    /// are turned by 14 and 5 degrees so their points do not line up with the rim. Drawn in another
    /// order, the large layers would hide the small ones.
    /// </summary>
    private static void PineCrown(PixelCanvas c, float x, float y, float r, float rot, int points, float tint)
    {
        Color deep = Mix(Hex(0x0f2a1a), Hex(0x163222), tint), mid = Mix(Hex(0x1f4a2a), Hex(0x2a5a2c), tint), light = Mix(Hex(0x3a7a3a), Hex(0x4a8a44), tint);
        c.Fill(Shape.Star(x + 9, y + 11, r, r * 0.72f, points, rot), Hex(0x050c08, 0.45f));
        c.Fill(Shape.Star(x, y, r, r * 0.7f, points, rot).Expand(1.5f), deep);
        c.Fill(Shape.Star(x - 2, y - 2, r * 0.74f, r * 0.5f, points, rot + 14), mid);
        c.Fill(Shape.Star(x - 4, y - 4, r * 0.46f, r * 0.3f, points - 2, rot + 5), light);
        c.Fill(Shape.Circle(x - 5, y - 5, r * 0.1f), Light(light, 0.3f));
    }

    private static void Mist(PixelCanvas c)
    {
        var noise = new Noise(75, 4, 31);
        c.FillAll(Paint.Custom((x, y) =>
        {
            float n = noise[x, y];
            // Noise of 0.5 maps to 0 and 0.75 to 1 before smoothing, so mist gathers in patches;
            // the factor 0.38 then holds its opacity down.
            float a = Smooth((n - 0.5f) / 0.25f) * 0.38f;
            return A(Hex(0xdfeee6), a);
        }));
    }

    private static void PineNeedles(PixelCanvas c)
    {
        var rng = new Rng(55);
        for (int i = 0; i < 60; i++)
        {
            float x = rng.Range(0, Width), y = rng.Range(0, Height), ang = rng.Range(0, 360), len = rng.Range(5, 9);
            Color col = Mix(Hex(0x6aa05a), Hex(0xa8c878), rng.Float());
            Wrapped(c, y, 12, () =>
            {
                var (ax, ay) = Polar(x, y, len, ang); var (bx, by) = Polar(x, y, len, ang + 28);
                // The two needles are joined into one shape before filling, so the translucent
                // colour is not laid twice where they meet.
                c.Fill(Shape.Capsule(x, y, ax, ay, 0.9f, 0.4f) | Shape.Capsule(x, y, bx, by, 0.9f, 0.4f), A(col, 0.85f));
            });
        }
    }

    // =====================================================================================
    // Stage 1: maple woods by a river
    // =====================================================================================

    private const float RiverX = 220, RiverA = 85, RiverB = 30, RiverPhase = 2.1f;

    /// <summary>
    /// Ground leaves go down before the river, so banks and water hide those that land there.
    /// Ripples and stones need the water beneath them, and the crowns come last.
    /// </summary>
    private static void AutumnTile(PixelCanvas c)
    {
        var n1 = new Noise(80, 4, 3); var n2 = new Noise(20, 3, 4); var n3 = new Noise(20, 3, 6);
        c.FillAll(Paint.Custom((x, y) =>
        {
            float n = n1[x, y], m = n2[x, y];
            return Mix(Mix(Hex(0x3a2a1a), Hex(0x5a3a20), n), Hex(0x6a3018), m * 0.4f);
        }));
        var rng = new Rng(21);
        // fallen leaves carpeting the ground
        for (int i = 0; i < 260; i++)
        {
            float x = rng.Range(0, Width), y = rng.Range(0, Height), s = rng.Range(3, 6), rot = rng.Range(0, 360);
            // Scales the colour channels down and the alpha to 0.75, which keeps this carpet
            // duller than the FallingLeaves overlay that shares LeafColor.
            Color col = LeafColor(rng.Float()) * new Color(0.7f, 0.6f, 0.55f, 0.75f);
            Wrapped(c, y, s + 2, () => c.Fill(MapleLeaf(x, y, s, rot), col));
        }
        // the river with sandy banks
        var river = Meander(RiverX, RiverA, RiverB, RiverPhase);
        // Each narrower stroke covers the middle of the one before, leaving the wider two visible
        // as banks.
        c.Fill(Shape.Stroke(river, 62, 62), Hex(0x6a5a40));
        c.Fill(Shape.Stroke(river, 55, 55), Hex(0x8a7a58));
        c.Fill(Shape.Stroke(river, 48, 48), Paint.Custom((x, y) =>
        {
            // dx is 0 at the centre line and 1 at 48 px sideways. The shallow-water tint starts at
            // dx = 0.6, or 28.8 px; at 38.4 px, dx is 0.8 and the smoothing input is 0.5.
            float dx = MathF.Abs(x - MeanderX(y, RiverX, RiverA, RiverB, RiverPhase)) / 48;
            float n = n3[x, y];
            return Mix(Mix(Hex(0x1a4a5a), Hex(0x2a6a72), n), Hex(0x4a8a80), Smooth((dx - 0.6f) / 0.4f));
        }));
        for (int i = 0; i < 70; i++)
        {
            float y = rng.Range(0, Height), x = MeanderX(y, RiverX, RiverA, RiverB, RiverPhase) + rng.Range(-34, 34), len = rng.Range(6, 16);
            Wrapped(c, y, len, () => c.Fill(Shape.Capsule(x, y, x + 1.5f, y + len, 1.1f, 0.3f), Hex(0xbfe6e0, 0.45f)));
        }
        for (int i = 0; i < 8; i++)
        {
            float y = rng.Range(0, Height), x = MeanderX(y, RiverX, RiverA, RiverB, RiverPhase) + rng.Range(-30, 30), r = rng.Range(5, 9);
            Wrapped(c, y, r + 10, () =>
            {
                c.Stroke(Shape.Ellipse(x, y + 3, r * 1.6f, r * 1.1f), 1.4f, Hex(0xd8f2ec, 0.5f));
                Piece(c, Shape.Ellipse(x, y, r * 1.2f, r), Hex(0x6a6a62), r * 0.4f, 0, 0.35f, 0.2f);
            });
        }
        // maple crowns on both banks
        var trees = Scatter(88, 34, 58, (x, y) => MathF.Abs(x - MeanderX(y, RiverX, RiverA, RiverB, RiverPhase)) > 78, 24);
        var trng = new Rng(89);
        foreach (var (tx, ty) in trees)
        {
            float r = trng.Range(30, 44), hue = trng.Float();
            // MapleCrown gets a seed instead of this Rng so that the copies Wrapped draws at both
            // edges grow identical blobs.
            int seed = trng.Int(100000);
            Wrapped(c, ty, r + 24, () => MapleCrown(c, tx, ty, r, hue, seed));
        }
    }

    /// <summary>
    /// Splits 0 to 1 into reds (45%), oranges (40%) and yellows (15%), rescaling t inside each
    /// band. For t = 0.65 the orange mix is (0.65 - 0.45) / 0.4 = 0.5.
    /// </summary>
    private static Color LeafColor(float t) =>
        t < 0.45f ? Mix(Hex(0xc8281e), Hex(0xe8502a), t / 0.45f) : t < 0.85f ? Mix(Hex(0xe8602a), Hex(0xf0a030), (t - 0.45f) / 0.4f) : Mix(Hex(0xf0b030), Hex(0xe8d050), (t - 0.85f) / 0.15f);

    /// <summary>A five-lobed maple leaf pointing along <paramref name="rotation"/>.</summary>
    private static Shape MapleLeaf(float x, float y, float size, float rotation)
    {
        var pts = new List<(float, float)>();
        // Radii alternate between tips (even indices) and notches (odd), going round in 36 degree
        // steps. Entries i and 10 - i are equal, which keeps the leaf symmetric about its main
        // tip.
        float[] lobe = { 1f, 0.42f, 0.86f, 0.38f, 0.62f, 0.5f, 0.62f, 0.38f, 0.86f, 0.42f };
        for (int i = 0; i < lobe.Length; i++)
        {
            float ang = rotation - 90 + i * 36;
            pts.Add(Polar(x, y, size * lobe[i], ang));
        }
        return Shape.Polygon(pts);
    }

    private static void MapleCrown(PixelCanvas c, float x, float y, float r, float hue, int seed)
    {
        var rng = new Rng(seed);
        var blobs = new Shape[7];
        blobs[0] = Shape.Circle(x, y, r * 0.7f);
        for (int i = 1; i < blobs.Length; i++)
        {
            // Outer blobs sit at most 0.6 r from the centre with radii of at least 0.42 r, so they
            // overlap the 0.7 r middle blob and the crown stays in one piece. The farthest reach
            // is 0.6 r + 0.55 r = 1.15 r.
            var (bx, by) = Polar(x, y, r * rng.Range(0.4f, 0.6f), i * 60 + rng.Range(-15, 15));
            blobs[i] = Shape.Circle(bx, by, r * rng.Range(0.42f, 0.55f));
        }
        var crown = Shape.Union(blobs);
        Color baseCol = Shade(LeafColor(hue), 0.22f);
        c.Fill(crown.Translate(10, 12), Hex(0x1a0a04, 0.45f));
        c.Fill(crown.Expand(1.5f), Shade(baseCol, 0.55f));
        c.Fill(crown, Paint.Radial(x - r * 0.35f, y - r * 0.4f, r * 1.5f, Light(baseCol, 0.12f), Shade(baseCol, 0.3f)));
        // leaf texture: small leaves, lighter toward the lit side
        for (int i = 0; i < 22; i++)
        {
            // The square root spreads leaves evenly over the disc's area; a plain random radius
            // would crowd them in the middle. A draw of 0.25 gives 0.5 * 0.85 r = 0.425 r.
            var (lx, ly) = Polar(x, y, r * MathF.Sqrt(rng.Float()) * 0.85f, rng.Range(0, 360));
            // An offset of half r both left and up gives 0.5 + 1 / 2.5 = 0.9, near full light; the
            // opposite side gives 0.1.
            float lit = Math.Clamp(0.5f - ((lx - x) + (ly - y)) / (r * 2.5f), 0, 1);
            c.Fill(MapleLeaf(lx, ly, rng.Range(3.5f, 6), rng.Range(0, 360)) & crown, A(Mix(Shade(baseCol, 0.2f), Light(baseCol, 0.35f), lit), 0.9f));
        }
    }

    /// <summary>
    /// Scale sizes the leaf and its shadow offset together, so larger leaves seem to float higher.
    /// The shadow drops 6 * scale, which is 7.5 px at 1.25 and fits the reach of s + 8; a scale
    /// above about 1.33 would need a larger reach.
    /// </summary>
    private static void FallingLeaves(PixelCanvas c, int seed, int count, float scale)
    {
        var rng = new Rng(seed);
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(0, Width), y = rng.Range(0, Height), s = rng.Range(6, 10) * scale, rot = rng.Range(0, 360);
            Color col = LeafColor(rng.Float());
            Wrapped(c, y, s + 8, () =>
            {
                var leaf = MapleLeaf(x, y, s, rot);
                c.Fill(leaf.Translate(4 * scale, 6 * scale), Hex(0x120804, 0.3f));
                c.Fill(leaf, Paint.Linear(x - s, y - s, x + s, y + s, Light(col, 0.2f), Shade(col, 0.25f)));
                var (vx, vy) = Polar(x, y, s * 0.9f, rot - 90);
                c.Fill(Shape.Capsule(x, y, vx, vy, 0.6f * scale, 0.2f) & leaf, A(Shade(col, 0.5f), 0.8f));
                var (sx, sy) = Polar(x, y, s * 0.5f, rot + 90);
                // The stem is not clipped to the leaf as the vein is. It ends at 0.5 s, the radius
                // of the notch opposite the main tip.
                c.Fill(Shape.Capsule(x, y, sx, sy, 0.7f * scale, 0.5f * scale), Shade(col, 0.45f));
            });
        }
    }

    // =====================================================================================
    // Stage 2: bellflower meadow at night
    // =====================================================================================

    private static void BellflowerTile(PixelCanvas c)
    {
        var n1 = new Noise(90, 4, 7); var n2 = new Noise(18, 3, 8);
        c.FillAll(Paint.Custom((x, y) =>
        {
            float n = n1[x, y], m = n2[x, y];
            // moonlight falls from the upper left: a soft sideways gradient that does not break the vertical tiling
            float moon = 0.18f * (1 - x / Width);
            return Light(Mix(Mix(Hex(0x1a1636), Hex(0x262048), n), Hex(0x1e2a40), m * 0.5f), moon);
        }));
        var rng = new Rng(61);
        // moonlit ponds
        foreach (var (px, py, rx, ry) in new[] { (110f, 180f, 58f, 34f), (340f, 560f, 66f, 38f) })
        {
            // The ponds are drawn without Wrapped because they lie well inside the tile; one moved
            // near the top or bottom would need it.
            var pond = Shape.Ellipse(px, py, rx, ry).SmoothUnion(Shape.Ellipse(px + rx * 0.5f, py + ry * 0.4f, rx * 0.6f, ry * 0.7f), 20);
            c.Fill(pond.Expand(4), Hex(0x3a345a));
            c.Fill(pond, Paint.Radial(px - rx * 0.3f, py - ry * 0.3f, rx * 1.4f, Hex(0x2a3a6a), Hex(0x101a38)));
            c.Glow(Shape.Circle(px - rx * 0.2f, py - ry * 0.1f, 9), 16, Hex(0xfff6d0, 0.5f), CompositeMode.Add);
            c.Fill(Shape.Circle(px - rx * 0.2f, py - ry * 0.1f, 9), Hex(0xfff6d8, 0.9f));
            // Three ripples, each 6 px lower, shrink from 24 to 14 to 4 px long and are clipped to
            // the pond.
            for (int i = 0; i < 3; i++)
                c.Fill(Shape.Capsule(px - rx * 0.2f - 14 + i * 6, py - ry * 0.1f + 14 + i * 6, px - rx * 0.2f + 10 - i * 4, py - ry * 0.1f + 14 + i * 6, 0.9f) & pond, Hex(0xfff6d8, 0.5f));
        }
        // grass blades everywhere
        for (int i = 0; i < 900; i++)
        {
            float x = rng.Range(0, Width), y = rng.Range(0, Height), len = rng.Range(5, 11), lean = rng.Range(-4, 4);
            Color g = Mix(Hex(0x2a3a5a), Hex(0x4a5a8a), rng.Float());
            Wrapped(c, y, 12, () => c.Fill(Shape.Capsule(x, y, x + lean, y - len, 1, 0.2f), A(g, 0.7f)));
        }
        // clumps of bellflowers
        var clumps = Scatter(62, 46, 46, (x, y) => true, 10);
        var frng = new Rng(63);
        foreach (var (cx, cy) in clumps)
        {
            int n = 3 + frng.Int(4);
            var flowers = new List<(float x, float y, float s, float rot, float shade)>();
            // Flowers are fixed before Wrapped runs, so copies match. Turning a five-fold star by
            // 72 degrees changes nothing, so 0 to 72 covers its rotations, and rot * 5 stretches
            // the same number to 0 to 360 for the leaf.
            for (int i = 0; i < n; i++)
                flowers.Add((cx + frng.Range(-16, 16), cy + frng.Range(-14, 14), frng.Range(6, 9.5f), frng.Range(0, 72), frng.Float()));
            Wrapped(c, cy, 34, () =>
            {
                // All leaves of a clump go down before any flower, so no leaf covers a neighbour's
                // petals.
                foreach (var f in flowers)
                {
                    var (lx, ly) = Polar(f.x, f.y, 10, f.rot * 5);
                    c.Fill(Shape.Ellipse((f.x + lx) / 2, (f.y + ly) / 2, 7, 2.4f, f.rot * 5), Hex(0x24405a, 0.9f));
                }
                foreach (var f in flowers) Bellflower(c, f.x, f.y, f.s, f.rot, f.shade);
            });
        }
    }

    private static void Bellflower(PixelCanvas c, float x, float y, float s, float rot, float shade)
    {
        Color petal = Mix(Hex(0x6a5ae0), Hex(0x9a6ae8), shade);
        var star = Shape.Star(x, y, s, s * 0.52f, 5, rot - 90).Expand(s * 0.12f);
        c.Fill(star.Translate(2, 3), Hex(0x080612, 0.45f));
        c.Fill(star, Paint.Radial(x, y, s * 1.1f, Light(petal, 0.45f), Shade(petal, 0.2f)));
        for (int i = 0; i < 5; i++)
        {
            // Uses the star's own start angle and a 72 degree step, so a vein runs towards each
            // petal tip.
            var (px, py) = Polar(x, y, s * 0.85f, rot - 90 + i * 72);
            c.Fill(Shape.Capsule(x, y, px, py, 0.5f, 0.2f), A(Hex(0x3a2a8a), 0.6f));
        }
        c.Fill(Shape.Circle(x, y, s * 0.2f), Hex(0xe8f0ff));
        c.Fill(Shape.Circle(x, y, s * 0.09f), Hex(0xffe27a));
    }

    private static void Fireflies(PixelCanvas c)
    {
        var rng = new Rng(71);
        // Few, faint and without a bright core: glowing dots with white centres are what enemy bullets look like.
        for (int i = 0; i < 14; i++)
        {
            float x = rng.Range(0, Width), y = rng.Range(0, Height), r = rng.Range(1.2f, 2.0f);
            Wrapped(c, y, 14, () =>
            {
                c.Glow(Shape.Circle(x, y, r), r * 4, Hex(0xb8e07a, 0.18f), CompositeMode.Add);
                c.Fill(Shape.Circle(x, y, r), Hex(0xc8e0a0, 0.35f));
            });
        }
        for (int i = 0; i < 18; i++)
        {
            // a few drifting petals
            float x = rng.Range(0, Width), y = rng.Range(0, Height), s = rng.Range(3, 5), rot = rng.Range(0, 180);
            Wrapped(c, y, 8, () => c.Fill(Shape.Ellipse(x, y, s, s * 0.5f, rot), Hex(0xa890f0, 0.85f)));
        }
    }

    private static void NightClouds(PixelCanvas c)
    {
        var noise = new Noise(150, 4, 91);
        c.FillAll(Paint.Custom((x, y) =>
        {
            float n = noise[x, y];
            // Clouds start at noise 0.56 and reach full strength at 0.76, a higher threshold than
            // Mist uses; n also picks the tint, so denser parts are paler.
            float a = Smooth((n - 0.56f) / 0.2f) * 0.32f;
            return A(Mix(Hex(0x8a80c0), Hex(0xc8c0f0), n), a);
        }));
    }
}
