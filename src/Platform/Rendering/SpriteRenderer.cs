using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Mathematics;

namespace Mirrowisp.Platform.Rendering;

public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Overlaps(Rect o) => X < o.XMax && o.X < XMax && Y < o.YMax && o.Y < YMax;
    /// <summary>True for x in [X, XMax) and y in [Y, YMax).</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;
}

/// <summary>Draws a sprite at its object's placement, tinted by <see cref="Color"/>. Lower sorting order draws first.</summary>
public sealed class SpriteRenderer : Component
{
    internal bool seenByCamera;

    /// <summary>What is drawn; none draws nothing.</summary>
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Additive blending (glows, flashes) instead of alpha blending.</summary>
    public bool Additive { get; set; }

    internal override void JoinWorld(World world) => world.AddRenderer(this);
    internal override void LeaveWorld(World world) => world.RemoveRenderer(this);

    /// <summary>Whether the main camera saw it at the last visibility check.</summary>
    public bool IsVisible => seenByCamera;

    /// <summary>Axis-aligned world bounds of the rotated sprite quad.</summary>
    public Rect WorldBounds()
    {
        var t = Transform;
        var p = t.Position;
        if (Sprite == null) return new Rect(p.X, p.Y, 0, 0);
        var s = t.LossyScale;
        float w = Sprite.WorldWidth * MathF.Abs(s.X), h = Sprite.WorldHeight * MathF.Abs(s.Y);
        var right = t.Right; var up = t.Up;
        // Pivot offset: the quad spans [-pivot, 1 - pivot] of its size on each axis.
        float lx0 = -Sprite.PivotX * w, lx1 = (1 - Sprite.PivotX) * w;
        float ly0 = -Sprite.PivotY * h, ly1 = (1 - Sprite.PivotY) * h;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        Span<float> xs = stackalloc float[] { lx0, lx1 };
        Span<float> ys = stackalloc float[] { ly0, ly1 };
        foreach (var lx in xs)
            foreach (var ly in ys)
            {
                float wx = p.X + right.X * lx + up.X * ly, wy = p.Y + right.Y * lx + up.Y * ly;
                if (wx < minX) minX = wx; if (wx > maxX) maxX = wx;
                if (wy < minY) minY = wy; if (wy > maxY) maxY = wy;
            }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}

/// <summary>A colour ramp sampled at 0..1; keys are (position, colour) sorted by position.</summary>
public sealed class Gradient
{
    private readonly (float t, Color c)[] keys;

    public Gradient(params (float t, Color c)[] keys)
    {
        if (keys == null || keys.Length == 0) keys = new[] { (0f, Color.White) };
        this.keys = keys.OrderBy(k => k.t).ToArray();
    }

    public static Gradient Solid(Color c) => new((0f, c));
    public static Gradient Of(Color from, Color to) => new((0f, from), (1f, to));

    public Color Evaluate(float t)
    {
        t = MathUtil.Clamp01(t);
        if (t <= keys[0].t) return keys[0].c;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].t)
            {
                var (t0, c0) = keys[i - 1];
                var (t1, c1) = keys[i];
                return Color.Lerp(c0, c1, t1 == t0 ? 1f : (t - t0) / (t1 - t0));
            }
        }
        return keys[^1].c;
    }
}
