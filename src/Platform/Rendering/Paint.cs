/*
 * Supplies the colour for each point of a shape being drawn. The factories and the conversion from
 * Color build a solid, linear, radial or custom paint, and the drawing code then calls At with
 * shape coordinates. Both gradients reduce a point to one offset and leave the colour lookup to a
 * GradientRamp.
 */
namespace Mirrowisp.Platform.Rendering;

/// <summary>What a filled shape is coloured with, sampled at each pixel centre in shape coordinates.</summary>
public abstract class Paint
{
    public abstract Color At(float x, float y);

    public static implicit operator Paint(Color c) => new SolidPaint(c);

    public static Paint Solid(Color c) => new SolidPaint(c);

    /// <summary>A gradient along the line from (x0, y0) to (x1, y1); stops are (offset 0..1, colour).</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, params (float offset, Color color)[] stops) =>
        new LinearPaint(x0, y0, x1, y1, new GradientRamp(stops));

    public static Paint Linear(float x0, float y0, float x1, float y1, Color from, Color to) => Linear(x0, y0, x1, y1, (0f, from), (1f, to));

    /// <summary>A gradient from the centre (offset 0) to the radius (offset 1).</summary>
    public static Paint Radial(float cx, float cy, float radius, params (float offset, Color color)[] stops) =>
        new RadialPaint(cx, cy, radius, new GradientRamp(stops));

    public static Paint Radial(float cx, float cy, float radius, Color inner, Color outer) => Radial(cx, cy, radius, (0f, inner), (1f, outer));

    public static Paint Custom(Func<float, float, Color> colorAt) => new CustomPaint(colorAt);
}

internal sealed class SolidPaint(Color c) : Paint
{
    /// <summary>
    /// Exposed so PixelCanvas can read it without mapping the pixel back to shape coordinates.
    /// </summary>
    public readonly Color Color = c;
    public override Color At(float x, float y) => Color;
}

/// <summary>Colour stops sorted by offset, looked up with linear interpolation in straight colour.</summary>
public sealed class GradientRamp
{
    private readonly float[] offsets;
    private readonly Color[] colors;

    public GradientRamp(params (float offset, Color color)[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("a gradient needs a stop", nameof(stops));
        // OrderBy is stable, so stops sharing an offset keep their given order and can form a hard
        // edge.
        var sorted = stops.OrderBy(s => s.offset).ToArray();
        offsets = sorted.Select(s => s.offset).ToArray();
        colors = sorted.Select(s => s.color).ToArray();
    }

    public Color At(float t)
    {
        if (t <= offsets[0]) return colors[0];
        int last = offsets.Length - 1;
        if (t >= offsets[last]) return colors[last];
        // t now lies strictly between the first and last offsets, so the search ends inside the
        // array. For stops at 0, 0.5 and 1, t = 0.75 ends at i = 2 and blends halfway.
        int i = 1;
        while (offsets[i] < t) i++;
        float span = offsets[i] - offsets[i - 1];
        return Color.Lerp(colors[i - 1], colors[i], span > 0 ? (t - offsets[i - 1]) / span : 1);
    }
}

internal sealed class LinearPaint : Paint
{
    private readonly float x0, y0, dx, dy;
    private readonly GradientRamp ramp;
    public LinearPaint(float x0, float y0, float x1, float y1, GradientRamp ramp)
    {
        float l2 = (x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0);
        // Coinciding end points leave dx and dy at zero, so each point gets offset 0.
        if (l2 <= 0) l2 = 1;
        // Dividing by the squared length makes the dot product in At run from 0 to 1: from (0, 0)
        // to (10, 0), dx is 0.1 and x = 5 gives 0.5.
        this.x0 = x0; this.y0 = y0; dx = (x1 - x0) / l2; dy = (y1 - y0) / l2; this.ramp = ramp;
    }
    public override Color At(float x, float y) => ramp.At((x - x0) * dx + (y - y0) * dy);
}

internal sealed class RadialPaint(float cx, float cy, float radius, GradientRamp ramp) : Paint
{
    private readonly float inv = 1f / radius;
    public override Color At(float x, float y)
    {
        x -= cx; y -= cy;
        // Past the radius the offset exceeds 1 and the ramp holds its last colour.
        return ramp.At(MathF.Sqrt(x * x + y * y) * inv);
    }
}

internal sealed class CustomPaint(Func<float, float, Color> f) : Paint
{
    public override Color At(float x, float y) => f(x, y);
}
