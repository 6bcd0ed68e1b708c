using System.Runtime.CompilerServices;

namespace Mirrowisp.Platform.Rendering;

/// <summary>How a drawn colour combines with what the canvas already holds.</summary>
public enum CompositeMode
{
    /// <summary>Normal alpha compositing, source over destination.</summary>
    Over,
    /// <summary>Adds light; alpha accumulates like a screen.</summary>
    Add,
    /// <summary>Paints only where the canvas is already covered, keeping its alpha (shading inside a silhouette).</summary>
    Atop,
    /// <summary>Paints underneath what is already there.</summary>
    Behind,
    /// <summary>Removes coverage.</summary>
    Erase,
    /// <summary>Multiplies the existing colour, keeping alpha (darkening).</summary>
    Multiply,
    /// <summary>Screens the existing colour, keeping alpha (lightening inside a silhouette).</summary>
    Screen,
}

/// <summary>
/// A floating-point RGBA canvas (premultiplied alpha internally) with anti-aliased vector drawing.
/// Shapes are given in canvas units mapped to pixels by <see cref="Transform"/>; coverage comes from the
/// shape's signed distance, so edges are smooth at any scale. Not thread-safe; use one canvas per thread.
/// </summary>
public sealed class PixelCanvas
{
    private readonly float[] px;
    private readonly Stack<CanvasTransform> saved = new();

    public int Width { get; }
    public int Height { get; }

    /// <summary>Maps drawing coordinates to pixels; pixel (i, j) covers [i, i+1) x [j, j+1).</summary>
    public CanvasTransform Transform { get; set; } = CanvasTransform.Identity;

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width; Height = height; px = new float[width * height * 4];
    }

    public static PixelCanvas FromImage(ImageData image)
    {
        var c = new PixelCanvas(image.Width, image.Height);
        var src = image.Rgba;
        for (int i = 0; i < src.Length; i += 4)
        {
            float a = src[i + 3] / 255f;
            c.px[i] = src[i] / 255f * a; c.px[i + 1] = src[i + 1] / 255f * a; c.px[i + 2] = src[i + 2] / 255f * a; c.px[i + 3] = a;
        }
        return c;
    }

    // ---- transform stack ----

    public void Save() => saved.Push(Transform);
    public void Restore() => Transform = saved.Count > 0 ? saved.Pop() : CanvasTransform.Identity;
    public void Translate(float dx, float dy) => Transform = Transform.Translated(dx, dy);
    public void Scale(float s) => Transform = Transform.Scaled(s);
    public void Rotate(float degrees) => Transform = Transform.Rotated(degrees);
    public void Rotate(float degrees, float cx, float cy) => Transform = Transform.Rotated(degrees, cx, cy);

    // ---- pixels ----

    /// <summary>Straight-alpha colour of a pixel.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = px[i + 3];
        return a <= 0 ? Color.Clear : new Color(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
    }

    public void Clear(Color c)
    {
        for (int i = 0; i < px.Length; i += 4) { px[i] = c.r * c.a; px[i + 1] = c.g * c.a; px[i + 2] = c.b * c.a; px[i + 3] = c.a; }
    }

    // ---- vector drawing ----

    public void Fill(Shape shape, Paint paint, CompositeMode mode = CompositeMode.Over, float opacity = 1f) =>
        Rasterize(shape, paint, mode, opacity, Coverage.Fill, 0);

    /// <summary>Strokes the edge of a shape with a band <paramref name="width"/> wide, centred on the edge.</summary>
    public void Stroke(Shape shape, float width, Paint paint, CompositeMode mode = CompositeMode.Over, float opacity = 1f) =>
        Rasterize(shape, paint, mode, opacity, Coverage.Stroke, width * 0.5f);

    /// <summary>A soft halo: full inside the shape, fading to nothing <paramref name="radius"/> outside it.</summary>
    public void Glow(Shape shape, float radius, Paint paint, CompositeMode mode = CompositeMode.Add, float opacity = 1f) =>
        Rasterize(shape, paint, mode, opacity, Coverage.Glow, radius);

    /// <summary>Paints every pixel of the canvas.</summary>
    public void FillAll(Paint paint, CompositeMode mode = CompositeMode.Over, float opacity = 1f) =>
        Rasterize(Shape.Everything, paint, mode, opacity, Coverage.Fill, 0);

    private enum Coverage { Fill, Stroke, Glow }

    // Marked, with the shapes' distances and the blur, for full optimisation at the first call, though the
    // ahead-of-time image would hold them: without the mark a cold start drew its art from that code while the
    // compiler recompiled the hot parts beside it, and showed its first frame later (2.7 s against 2.3 s, median of 3).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Rasterize(Shape shape, Paint paint, CompositeMode mode, float opacity, Coverage kind, float param)
    {
        var t = Transform;
        float scale = t.Scale;
        var bounds = shape.Bounds;
        if (bounds.IsEmpty || opacity <= 0) return;
        if (kind != Coverage.Fill) bounds = bounds.Inflate(param);
        int x0 = 0, y0 = 0, x1 = Width, y1 = Height;
        if (!bounds.IsInfinite)
        {
            var pb = t.Apply(bounds);
            x0 = Math.Max(0, (int)MathF.Floor(pb.MinX) - 1); y0 = Math.Max(0, (int)MathF.Floor(pb.MinY) - 1);
            x1 = Math.Min(Width, (int)MathF.Ceiling(pb.MaxX) + 1); y1 = Math.Min(Height, (int)MathF.Ceiling(pb.MaxY) + 1);
        }
        if (x0 >= x1 || y0 >= y1) return;

        var inv = t.Inverse();
        var solid = paint as SolidPaint;
        var data = px;
        int w = Width;
        float alpha = opacity;
        for (int y = y0; y < y1; y++)
        {
            float cy = y + 0.5f;
            int row = y * w;
            int x = x0;
            while (x < x1)
            {
                float cx = x + 0.5f;
                float sx = inv.A * cx - inv.B * cy + inv.Tx;
                float sy = inv.B * cx + inv.A * cy + inv.Ty;
                float d = shape.Distance(sx, sy) * scale; // in pixels
                // how far (in pixels) coverage is from changing: outside > 0 means empty, inside > 0 full
                float outside, inside;
                switch (kind)
                {
                    case Coverage.Fill: outside = d - 0.5f; inside = -0.5f - d; break;
                    case Coverage.Stroke: { float e = MathF.Abs(d) - param * scale; outside = e - 0.5f; inside = -0.5f - e; break; }
                    default: outside = d - param * scale; inside = -d; break;
                }
                if (outside >= 0)
                {
                    // distances change by at most a pixel per pixel; skip ahead with a safety margin
                    x += 1 + (int)(outside * SkipSafety);
                    continue;
                }
                int run = inside > 0 ? 1 + (int)(inside * SkipSafety) : 1;
                for (int end = Math.Min(x1, x + run); x < end; x++)
                {
                    float cov;
                    if (inside > 0) cov = 1;
                    else if (kind == Coverage.Glow) { float g = 1 - d / (param * scale); cov = g > 0 ? g * g : 0; } // nothing beyond the radius
                    else cov = 1 + inside;
                    if (cov <= 0) continue;
                    if (cov > 1) cov = 1;
                    Color c;
                    if (solid != null) c = solid.Color;
                    else
                    {
                        float pxc = x + 0.5f;
                        c = paint.At(inv.A * pxc - inv.B * cy + inv.Tx, inv.B * pxc + inv.A * cy + inv.Ty);
                    }
                    Blend(data, (row + x) * 4, c.r, c.g, c.b, c.a * cov * alpha, mode);
                }
            }
        }
    }

    /// <summary>Fraction of the known clear distance that is skipped; below 1 because some distances are only estimates.</summary>
    private const float SkipSafety = 0.7f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Blend(float[] d, int i, float r, float g, float b, float sa, CompositeMode mode)
    {
        if (sa <= 0) return;
        if (sa > 1) sa = 1;
        float da = d[i + 3];
        switch (mode)
        {
            case CompositeMode.Over:
                {
                    float ia = 1 - sa;
                    d[i] = r * sa + d[i] * ia; d[i + 1] = g * sa + d[i + 1] * ia; d[i + 2] = b * sa + d[i + 2] * ia; d[i + 3] = sa + da * ia;
                    break;
                }
            case CompositeMode.Add:
                d[i] += r * sa; d[i + 1] += g * sa; d[i + 2] += b * sa; d[i + 3] = da + sa - da * sa;
                break;
            case CompositeMode.Atop:
                {
                    float ia = 1 - sa, k = sa * da;
                    d[i] = r * k + d[i] * ia; d[i + 1] = g * k + d[i + 1] * ia; d[i + 2] = b * k + d[i + 2] * ia;
                    break;
                }
            case CompositeMode.Behind:
                {
                    float k = sa * (1 - da);
                    d[i] += r * k; d[i + 1] += g * k; d[i + 2] += b * k; d[i + 3] = da + k;
                    break;
                }
            case CompositeMode.Erase:
                {
                    float ia = 1 - sa;
                    d[i] *= ia; d[i + 1] *= ia; d[i + 2] *= ia; d[i + 3] *= ia;
                    break;
                }
            case CompositeMode.Multiply:
                d[i] *= 1 - sa + sa * r; d[i + 1] *= 1 - sa + sa * g; d[i + 2] *= 1 - sa + sa * b;
                break;
            case CompositeMode.Screen:
                d[i] += sa * r * (da - d[i]); d[i + 1] += sa * g * (da - d[i + 1]); d[i + 2] += sa * b * (da - d[i + 2]);
                break;
        }
    }

    // ---- whole-canvas effects ----

    /// <summary>Approximately Gaussian blur of the whole canvas (three box passes), <paramref name="radius"/> in pixels.</summary>
    public void Blur(float radius)
    {
        int r = BoxRadius(radius);
        if (r > 0) BoxBlur(px, Width, Height, 4, r);
    }

    /// <summary>Draws a solid outline <paramref name="width"/> pixels wide around everything on the canvas, underneath it.</summary>
    public void Outline(float width, Color color)
    {
        var alpha = Alpha();
        var cov = Dilate(alpha, Width, Height, width);
        ComposeMask(cov, color, CompositeMode.Behind);
    }

    /// <summary>A soft halo around everything on the canvas, underneath it (or added on top with <see cref="CompositeMode.Add"/>).</summary>
    public void OuterGlow(float radius, Color color, float strength = 1f, CompositeMode mode = CompositeMode.Behind)
    {
        var alpha = Alpha();
        int r = BoxRadius(radius);
        if (r > 0) BoxBlur(alpha, Width, Height, 1, r);
        for (int i = 0; i < alpha.Length; i++) alpha[i] = MathF.Min(1, alpha[i] * strength);
        ComposeMask(alpha, color, mode);
    }

    /// <summary>A blurred, offset copy of the canvas' silhouette drawn underneath it.</summary>
    public void DropShadow(float dx, float dy, float blur, Color color)
    {
        var alpha = Alpha();
        var shifted = new float[alpha.Length];
        int ox = (int)MathF.Round(dx), oy = (int)MathF.Round(dy);
        for (int y = 0; y < Height; y++)
        {
            int sy = y - oy;
            if (sy < 0 || sy >= Height) continue;
            for (int x = 0; x < Width; x++)
            {
                int sx = x - ox;
                if (sx >= 0 && sx < Width) shifted[y * Width + x] = alpha[sy * Width + sx];
            }
        }
        int r = BoxRadius(blur);
        if (r > 0) BoxBlur(shifted, Width, Height, 1, r);
        ComposeMask(shifted, color, CompositeMode.Behind);
    }

    /// <summary>Composites another canvas with its top-left corner at (x, y) in pixels.</summary>
    public void Draw(PixelCanvas src, int x, int y, CompositeMode mode = CompositeMode.Over, float opacity = 1f)
    {
        for (int sy = Math.Max(0, -y); sy < src.Height && sy + y < Height; sy++)
            for (int sx = Math.Max(0, -x); sx < src.Width && sx + x < Width; sx++)
            {
                int si = (sy * src.Width + sx) * 4;
                float a = src.px[si + 3];
                if (a <= 1e-6f) continue;
                Blend(px, ((sy + y) * Width + sx + x) * 4, src.px[si] / a, src.px[si + 1] / a, src.px[si + 2] / a, a * opacity, mode);
            }
    }

    /// <summary>
    /// Draws a rectangle of an image with its top-left at (destX, destY) pixels, enlarged by a whole
    /// <paramref name="scale"/> (nearest pixel) and multiplied by <paramref name="tint"/>.
    /// </summary>
    public void DrawImage(ImageData image, int srcX, int srcY, int srcWidth, int srcHeight, int destX, int destY, int scale, Color tint, CompositeMode mode = CompositeMode.Over)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(scale, 1);
        var rgba = image.Rgba;
        for (int y = 0; y < srcHeight * scale; y++)
        {
            int dy = destY + y;
            if (dy < 0 || dy >= Height) continue;
            int sy = srcY + y / scale;
            for (int x = 0; x < srcWidth * scale; x++)
            {
                int dx = destX + x;
                if (dx < 0 || dx >= Width) continue;
                int si = (sy * image.Width + srcX + x / scale) * 4;
                float a = rgba[si + 3] / 255f * tint.a;
                if (a <= 0) continue;
                Blend(px, (dy * Width + dx) * 4, rgba[si] / 255f * tint.r, rgba[si + 1] / 255f * tint.g, rgba[si + 2] / 255f * tint.b, a, mode);
            }
        }
    }

    /// <summary>
    /// Straight-alpha RGBA8 pixels. Fully transparent pixels next to visible ones take their neighbours'
    /// colour, so bilinear filtering does not pull dark fringes into edges.
    /// </summary>
    public ImageData ToImage()
    {
        var img = new ImageData(Width, Height);
        var o = img.Rgba;
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = px[i + 3];
            if (a < 0.5f / 255f) continue;
            if (a > 1) a = 1;
            float inv = 1f / a;
            o[i] = ToByte(px[i] * inv); o[i + 1] = ToByte(px[i + 1] * inv); o[i + 2] = ToByte(px[i + 2] * inv); o[i + 3] = ToByte(a);
        }
        BleedColour(img, 2);
        return img;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v) => v <= 0 ? (byte)0 : v >= 1 ? (byte)255 : (byte)(v * 255f + 0.5f);

    private static void BleedColour(ImageData img, int passes)
    {
        int w = img.Width, h = img.Height;
        var o = img.Rgba;
        var known = new bool[w * h];
        for (int i = 0; i < known.Length; i++) known[i] = o[i * 4 + 3] > 0;
        var fresh = new List<int>();
        for (int pass = 0; pass < passes; pass++)
        {
            fresh.Clear();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int p = y * w + x;
                    if (known[p]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int ny = Math.Max(0, y - 1); ny <= Math.Min(h - 1, y + 1); ny++)
                        for (int nx = Math.Max(0, x - 1); nx <= Math.Min(w - 1, x + 1); nx++)
                        {
                            int q = ny * w + nx;
                            if (!known[q]) continue;
                            r += o[q * 4]; g += o[q * 4 + 1]; b += o[q * 4 + 2]; n++;
                        }
                    if (n == 0) continue;
                    o[p * 4] = (byte)(r / n); o[p * 4 + 1] = (byte)(g / n); o[p * 4 + 2] = (byte)(b / n);
                    fresh.Add(p);
                }
            if (fresh.Count == 0) break;
            foreach (var p in fresh) known[p] = true;
        }
    }

    // ---- helpers ----

    private float[] Alpha()
    {
        var a = new float[Width * Height];
        for (int i = 0; i < a.Length; i++) a[i] = MathF.Min(1, px[i * 4 + 3]);
        return a;
    }

    private void ComposeMask(float[] mask, Color color, CompositeMode mode)
    {
        for (int i = 0; i < mask.Length; i++)
            if (mask[i] > 0) Blend(px, i * 4, color.r, color.g, color.b, color.a * mask[i], mode);
    }

    /// <summary>Coverage of the alpha grown by a disc of the given radius, with an anti-aliased rim.</summary>
    private static float[] Dilate(float[] alpha, int w, int h, float radius)
    {
        int r = (int)MathF.Ceiling(radius + 0.5f);
        var offsets = new List<(int dx, int dy, float weight)>();
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                float wgt = MathF.Min(1, radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy));
                if (wgt > 0) offsets.Add((dx, dy, wgt));
            }
        offsets.Sort((p, q) => q.weight.CompareTo(p.weight));
        // a separable max filter says cheaply where anything lies within reach at all
        var rowMax = new float[alpha.Length];
        var near = new float[alpha.Length];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float m = 0;
                for (int k = Math.Max(0, x - r); k <= Math.Min(w - 1, x + r); k++) m = MathF.Max(m, alpha[y * w + k]);
                rowMax[y * w + x] = m;
            }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float m = 0;
                for (int k = Math.Max(0, y - r); k <= Math.Min(h - 1, y + r); k++) m = MathF.Max(m, rowMax[k * w + x]);
                near[y * w + x] = m;
            }
        var result = new float[alpha.Length];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int p = y * w + x;
                if (alpha[p] >= 0.999f || near[p] <= 0) continue;
                float m = 0;
                foreach (var (dx, dy, wgt) in offsets)
                {
                    if (wgt <= m) break;
                    int nx = x + dx, ny = y + dy;
                    if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                    float v = alpha[ny * w + nx] * wgt;
                    if (v > m) m = v;
                }
                result[p] = m;
            }
        return result;
    }

    private static int BoxRadius(float sigma) => sigma <= 0 ? 0 : Math.Max(1, (int)MathF.Round((MathF.Sqrt(4 * sigma * sigma + 1) - 1) / 2));

    /// <summary>Three box passes each way over interleaved channels; outside the canvas counts as transparent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxBlur(float[] data, int w, int h, int ch, int r)
    {
        var line = new float[Math.Max(w, h) + 2 * r + 2];
        var outLine = new float[Math.Max(w, h)];
        float norm = 1f / (2 * r + 1);
        for (int pass = 0; pass < 3; pass++)
        {
            for (int c = 0; c < ch; c++)
            {
                for (int y = 0; y < h; y++)
                {
                    for (int x = 0; x < w; x++) line[x + r] = data[(y * w + x) * ch + c];
                    BlurLine(line, outLine, w, r, norm);
                    for (int x = 0; x < w; x++) data[(y * w + x) * ch + c] = outLine[x];
                }
                for (int x = 0; x < w; x++)
                {
                    for (int y = 0; y < h; y++) line[y + r] = data[(y * w + x) * ch + c];
                    BlurLine(line, outLine, h, r, norm);
                    for (int y = 0; y < h; y++) data[(y * w + x) * ch + c] = outLine[y];
                }
            }
        }
    }

    private static void BlurLine(float[] line, float[] output, int n, int r, float norm)
    {
        // line holds the samples at [r, r + n) with zero margins of r on each side
        Array.Clear(line, 0, r);
        Array.Clear(line, n + r, r + 1);
        float sum = 0;
        for (int i = 0; i <= 2 * r; i++) sum += line[i];
        for (int i = 0; i < n; i++)
        {
            output[i] = sum * norm;
            sum += line[i + 2 * r + 1] - line[i];
        }
    }
}
