using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Content.Art;

/// <summary>Colour helpers, a seeded random source and the shading habits shared by all the art.</summary>
internal static class Kit
{
    /// <summary>The dark ink used for outlines and line work: a deep blue-violet rather than black, so it sits well on colour.</summary>
    public static readonly Color Ink = Hex(0x15111f);
    public static readonly Color White = Color.White;

    public static Color Hex(uint rgb, float alpha = 1f) => Color.FromHex(rgb, alpha);
    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
    public static Color Dark(Color c, float amount) => new(c.r * (1 - amount), c.g * (1 - amount), c.b * (1 - amount), c.a);
    public static Color Light(Color c, float amount) => new(c.r + (1 - c.r) * amount, c.g + (1 - c.g) * amount, c.b + (1 - c.b) * amount, c.a);
    public static Color A(Color c, float alpha) => c.WithAlpha(alpha);
    public static Color Gray(float v, float alpha = 1f) => new(v, v, v, alpha);

    /// <summary>A shadow tone: darker and slightly cooler, the way painted shade looks.</summary>
    public static Color Shade(Color c, float amount = 0.3f) =>
        new(c.r * (1 - amount * 1.1f), c.g * (1 - amount), c.b * (1 - amount * 0.7f) + 0.04f * amount, c.a);

    public static ImageData Render(int w, int h, Action<PixelCanvas> draw)
    {
        var c = new PixelCanvas(w, h);
        draw(c);
        return c.ToImage();
    }

    /// <summary>A canvas of its own for a layer that is outlined or glowed separately, then composited.</summary>
    public static PixelCanvas Layer(int w, int h, CanvasTransform transform, Action<PixelCanvas> draw)
    {
        var c = new PixelCanvas(w, h) { Transform = transform };
        draw(c);
        c.Transform = CanvasTransform.Identity;
        return c;
    }

    /// <summary>
    /// A painted piece: base colour lit from the top left, a cel shadow on the lower right, an optional
    /// ink line round it. Shading stays inside the piece.
    /// </summary>
    public static void Piece(PixelCanvas c, Shape s, Color color, float shadowDepth = 5f, float line = 0f, float shadow = 0.28f, float light = 0.12f)
    {
        var b = s.Bounds;
        c.Fill(s, Paint.Linear(b.MinX, b.MinY, b.MaxX * 0.3f + b.MinX * 0.7f, b.MaxY, Light(color, light), color));
        if (shadowDepth > 0)
            c.Fill(s.Subtract(s.Translate(-shadowDepth * 0.6f, -shadowDepth)), Shade(color, shadow));
        if (line > 0) c.Stroke(s, line, Ink);
    }

    /// <summary>A light crescent on the upper-left inside of a shape.</summary>
    public static void Rim(PixelCanvas c, Shape s, Color light, float depth = 3f, float opacity = 1f) =>
        c.Fill(s.Subtract(s.Translate(depth * 0.6f, depth)), light, CompositeMode.Over, opacity);

    /// <summary>Outline plus a faint halo so a sprite reads on dark and on busy backdrops.</summary>
    public static void Finish(PixelCanvas c, float outline, Color halo, float haloRadius = 3f, float haloStrength = 0.6f)
    {
        if (outline > 0) c.Outline(outline, Ink);
        if (halo.a > 0 && haloRadius > 0) c.OuterGlow(haloRadius, halo, haloStrength);
    }

    public static float Smooth(float t) { t = Math.Clamp(t, 0, 1); return t * t * (3 - 2 * t); }
    public static float EaseOut(float t) { t = Math.Clamp(t, 0, 1); return 1 - (1 - t) * (1 - t) * (1 - t); }
    public static float Rad(float degrees) => degrees * (MathF.PI / 180f);
    public static (float x, float y) Polar(float cx, float cy, float r, float degrees) => (cx + r * MathF.Cos(Rad(degrees)), cy + r * MathF.Sin(Rad(degrees)));
}

/// <summary>Small deterministic random source (xorshift), so every build draws identical art.</summary>
internal sealed class Rng
{
    private ulong state;
    public Rng(int seed) { state = (ulong)(seed * 2654435761L) ^ 0x9E3779B97F4A7C15UL; if (state == 0) state = 1; Next(); }

    public ulong Next()
    {
        state ^= state << 13; state ^= state >> 7; state ^= state << 17;
        return state;
    }

    public float Float() => (Next() >> 40) / 16777216f;
    public float Range(float min, float max) => min + (max - min) * Float();
    public int Int(int maxExclusive) => (int)(Next() % (ulong)maxExclusive);
}
