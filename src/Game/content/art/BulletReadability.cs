using System.Reflection;
using Mirrowisp.Game.Combat;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Content.Art;

/// <summary>
/// How well each enemy bullet stands out from the backdrops of each stage, measured from the art itself.
///
/// A bullet is drawn as the game draws it: its sprite tinted by the shooter's colour, with the untinted core copy
/// on top (<see cref="BulletLook.WhiteCore"/>). Its silhouette (where the layers together are at least half
/// opaque) is split into the rim, the outer <see cref="RimWidth"/> pixels, and the body inside it. Each stage's
/// backdrop is composed as it scrolls (the tile with its overlays at several offsets); at points every few pixels
/// the local average colour is taken over a square one world unit across, the bullet is laid over that colour, and
/// the WCAG contrast ratio, (L1 + 0.05) / (L2 + 0.05) of the relative luminances, is computed between the rim's
/// average colour and the backdrop, and between the body's and the backdrop. A bullet reads where either its rim
/// or its body stands out; the figure per stage, kind and colour is the 5th percentile over the points, so one bad
/// spot in twenty is allowed, and the minimum is given beside it.
/// </summary>
public static class BulletReadability
{
    /// <summary>Width of the rim band in sprite pixels (100 per world unit).</summary>
    public const float RimWidth = 2.5f;
    /// <summary>Half the side of the square the backdrop is averaged over, in backdrop pixels (50 per unit): one unit across.</summary>
    public const int AverageRadius = 25;
    private const int SampleStep = 10;
    private static readonly float[] OverlayPhases = { 0f, 0.37f, 0.71f };

    /// <summary>One bullet kind in one colour on one stage.</summary>
    public sealed record Row(int Stage, string StageName, ObjectPool.BulletType Kind, string Colour, Color Tint,
        float RimP5, float BodyP5, float BestP5, float BestMin);

    /// <summary>A bullet colour of the game: every key of every ramp enemies fire (white for the kinds no shooter tints).</summary>
    public readonly record struct Tint(string Name, Color Color);

    /// <summary>The enemies' bullet colours: every key of each ramp of <see cref="Palette"/>.</summary>
    public static IReadOnlyList<Tint> EnemyTints()
    {
        var tints = new List<Tint>();
        foreach (var field in typeof(Palette).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not Gradient g) continue;
            foreach (float t in new[] { 0f, 0.5f, 1f }) tints.Add(new Tint($"{field.Name} {t:0.0}", g.Evaluate(t)));
        }
        return tints;
    }

    /// <summary>Measures every enemy bullet kind in every colour it is fired in, on every stage.</summary>
    public static List<Row> Measure(ArtLibrary art) => Measure(art, stage => CombatArt.From(art, stage));

    /// <summary>Measures with the combat sprites each stage uses.</summary>
    public static List<Row> Measure(ArtLibrary art, Func<int, CombatArt> combatOfStage)
    {
        var tints = EnemyTints();
        var backdrops = art.Backdrops.Select((b, i) => (i, b.Name, Samples(b))).ToArray();
        var rows = new List<Row>();
        foreach (var look in CombatTemplates.Looks.Where(l => l.EnemySide))
        {
            // Only the two common bullets are fired in colours; the other kinds keep their drawn colours.
            var kindTints = look.Type is ObjectPool.BulletType.Type1 or ObjectPool.BulletType.Type2 ? tints : new[] { new Tint("as drawn", Color.White) };
            foreach (var (index, name, samples) in backdrops)
            {
                var sprite = combatOfStage(index).Bullet(look.Type);
                foreach (var tint in kindTints)
                    rows.Add(Score(index, name, look.Type, tint, Bands(sprite, tint.Color, look.WhiteCore), samples));
            }
        }
        return rows;
    }

    /// <summary>The average drawn colour of a band, before the backdrop shows through: colour = Premultiplied + Through × backdrop.</summary>
    public readonly record struct Band(Color Premultiplied, float Through);

    /// <summary>The rim and body of a bullet drawn with <paramref name="tint"/> and a core copy at <paramref name="core"/> scale (0: none).</summary>
    public static (Band Rim, Band Body) Bands(Sprite sprite, Color tint, float core)
    {
        int w = sprite.Width, h = sprite.Height;
        var premultiplied = new Color[w * h];
        var alpha = new float[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var s = Pixel(sprite, x, y);
                float a1 = s.a * tint.a;
                float r = s.r * tint.r * a1, g = s.g * tint.g * a1, b = s.b * tint.b * a1, a = a1;
                if (core > 0f)
                {
                    // The core copy: the same picture shrunk about the centre, untinted, drawn over.
                    var c = PixelBilinear(sprite, (x + 0.5f - w * 0.5f) / core + w * 0.5f - 0.5f, (y + 0.5f - h * 0.5f) / core + h * 0.5f - 0.5f);
                    r = c.r * c.a + r * (1 - c.a); g = c.g * c.a + g * (1 - c.a); b = c.b * c.a + b * (1 - c.a);
                    a = c.a + a * (1 - c.a);
                }
                premultiplied[y * w + x] = new Color(r, g, b, a);
                alpha[y * w + x] = a;
            }
        var depth = DepthInside(alpha, w, h);
        Band Average(Func<float, bool> inBand)
        {
            float r = 0, g = 0, b = 0, through = 0;
            int n = 0;
            for (int i = 0; i < depth.Length; i++)
            {
                if (depth[i] <= 0 || !inBand(depth[i])) continue;
                var p = premultiplied[i];
                r += p.r; g += p.g; b += p.b; through += 1 - p.a; n++;
            }
            return n == 0 ? new Band(Color.Clear, 1f) : new Band(new Color(r / n, g / n, b / n, 1f), through / n);
        }
        return (Average(d => d <= RimWidth), Average(d => d > RimWidth));
    }

    /// <summary>For each pixel of the silhouette (alpha at least 0.5), its distance to the nearest pixel outside; 0 outside.</summary>
    private static float[] DepthInside(float[] alpha, int w, int h)
    {
        var depth = new float[w * h];
        var outside = new List<(int x, int y)>();
        for (int y = -1; y <= h; y++)
            for (int x = -1; x <= w; x++)
                if (x < 0 || y < 0 || x >= w || y >= h || alpha[y * w + x] < 0.5f) outside.Add((x, y));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (alpha[y * w + x] < 0.5f) continue;
                float best = float.MaxValue;
                foreach (var (ox, oy) in outside)
                {
                    float d = (ox - x) * (ox - x) + (oy - y) * (oy - y);
                    if (d < best) best = d;
                }
                depth[y * w + x] = MathF.Sqrt(best);
            }
        return depth;
    }

    private static Row Score(int stage, string stageName, ObjectPool.BulletType kind, Tint tint, (Band Rim, Band Body) bands, List<Color> samples)
    {
        var rim = new float[samples.Count];
        var body = new float[samples.Count];
        var best = new float[samples.Count];
        for (int i = 0; i < samples.Count; i++)
        {
            var backdrop = samples[i];
            float lb = Luminance(backdrop);
            rim[i] = Contrast(Luminance(Over(bands.Rim, backdrop)), lb);
            body[i] = Contrast(Luminance(Over(bands.Body, backdrop)), lb);
            best[i] = MathF.Max(rim[i], body[i]);
        }
        return new Row(stage, stageName, kind, tint.Name, tint.Color, Percentile(rim, 0.05f), Percentile(body, 0.05f), Percentile(best, 0.05f), best.Min());
    }

    private static Color Over(Band band, Color backdrop) =>
        new(band.Premultiplied.r + band.Through * backdrop.r, band.Premultiplied.g + band.Through * backdrop.g, band.Premultiplied.b + band.Through * backdrop.b, 1f);

    private static float Percentile(float[] values, float q)
    {
        var sorted = (float[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)(q * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }

    /// <summary>Local average colours of a stage's backdrop as it scrolls: the tile with its overlays at several offsets.</summary>
    public static List<Color> Samples(Backdrop backdrop)
    {
        var tile = backdrop.Tile;
        int w = tile.Width, h = tile.Height;
        var samples = new List<Color>();
        foreach (float phase in OverlayPhases)
        {
            var composed = new Color[w * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    composed[y * w + x] = Pixel(tile, x, y).WithAlpha(1f);
            for (int k = 0; k < backdrop.Overlays.Count; k++)
            {
                var overlay = backdrop.Overlays[k];
                // Each overlay scrolls at its own speed, so they meet the tile at every offset in turn.
                int shift = (int)(phase * (k + 1) * h) % h;
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        var o = Pixel(overlay, x % overlay.Width, (y + shift) % overlay.Height);
                        var c = composed[y * w + x];
                        composed[y * w + x] = new Color(o.r * o.a + c.r * (1 - o.a), o.g * o.a + c.g * (1 - o.a), o.b * o.a + c.b * (1 - o.a), 1f);
                    }
            }
            for (int y = 0; y < h; y += SampleStep)
                for (int x = AverageRadius; x < w - AverageRadius; x += SampleStep)
                    samples.Add(Average(composed, w, h, x, y));
        }
        return samples;
    }

    /// <summary>The average over the square around (cx, cy); the tile wraps vertically.</summary>
    private static Color Average(Color[] image, int w, int h, int cx, int cy)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int dy = -AverageRadius; dy <= AverageRadius; dy += 2)
        {
            int y = ((cy + dy) % h + h) % h;
            for (int dx = -AverageRadius; dx <= AverageRadius; dx += 2)
            {
                var c = image[y * w + Math.Clamp(cx + dx, 0, w - 1)];
                r += c.r; g += c.g; b += c.b; n++;
            }
        }
        return new Color(r / n, g / n, b / n, 1f);
    }

    private static Color Pixel(Sprite s, int x, int y)
    {
        var img = s.Texture.Image ?? throw new InvalidOperationException($"{s.Name}: the pixels were released");
        int i = ((s.Y + y) * img.Width + s.X + x) * 4;
        var p = img.Rgba;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    private static Color PixelBilinear(Sprite s, float x, float y)
    {
        if (x < -0.5f || y < -0.5f || x > s.Width - 0.5f || y > s.Height - 0.5f) return Color.Clear;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = x - x0, ty = y - y0;
        Color At(int px, int py) => px < 0 || py < 0 || px >= s.Width || py >= s.Height ? Color.Clear : Pixel(s, px, py);
        // Premultiplied interpolation, as a texture filter does, then back to straight colour.
        Color Pm(Color c) => new(c.r * c.a, c.g * c.a, c.b * c.a, c.a);
        var a = Pm(At(x0, y0)); var b = Pm(At(x0 + 1, y0)); var c = Pm(At(x0, y0 + 1)); var d = Pm(At(x0 + 1, y0 + 1));
        float Mix(float p, float q, float u, float v) => (p * (1 - tx) + q * tx) * (1 - ty) + (u * (1 - tx) + v * tx) * ty;
        float alpha = Mix(a.a, b.a, c.a, d.a);
        if (alpha <= 0f) return Color.Clear;
        return new Color(Mix(a.r, b.r, c.r, d.r) / alpha, Mix(a.g, b.g, c.g, d.g) / alpha, Mix(a.b, b.b, c.b, d.b) / alpha, alpha);
    }

    /// <summary>Relative luminance of an sRGB colour (WCAG 2).</summary>
    public static float Luminance(Color c) => 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    /// <summary>WCAG contrast ratio of two relative luminances: 1 (none) to 21 (black on white).</summary>
    public static float Contrast(float l1, float l2) => (MathF.Max(l1, l2) + 0.05f) / (MathF.Min(l1, l2) + 0.05f);

    /// <summary>The table as text: one line per stage and kind with its worst colour, then every row.</summary>
    public static string Report(IReadOnlyList<Row> rows)
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("WCAG contrast ratio against the local backdrop average, 5th percentile over the stage (minimum in brackets)");
        sb.AppendLine($"{"stage",-14} {"kind",-9} {"worst colour",-13} {"rim",6} {"body",6} {"best",6} {"(min)",7}");
        foreach (var g in rows.GroupBy(r => (r.Stage, r.Kind)))
        {
            var worst = g.OrderBy(r => r.BestP5).First();
            sb.AppendLine($"{worst.StageName,-14} {worst.Kind,-9} {worst.Colour,-13} {worst.RimP5,6:0.00} {worst.BodyP5,6:0.00} {worst.BestP5,6:0.00} {"(" + worst.BestMin.ToString("0.00") + ")",7}");
        }
        var lowest = rows.OrderBy(r => r.BestP5).First();
        sb.AppendLine($"lowest: {lowest.BestP5:0.00} ({lowest.Kind} {lowest.Colour} on {lowest.StageName}); lowest rim: " +
                      $"{rows.Min(r => r.RimP5):0.00}");
        return sb.ToString();
    }
}
