/*
 * Maps shape coordinates to canvas pixels and tracks the axis-aligned area a drawing can touch. A
 * transform packs rotation and uniform scale into two numbers, and the steps that build on an
 * existing transform all go through Then. Applying a transform to bounds yields a box that
 * encloses the moved box. Both structs are immutable, so callers must keep the returned value.
 */
namespace Mirrowisp.Platform.Rendering;

/// <summary>
/// A similarity transform (uniform scale, rotation, translation) in canvas coordinates, y pointing down.
/// Positive angles turn clockwise on screen. Methods such as <see cref="Translated"/> apply the new step
/// first, the way a drawing context stacks its transforms.
/// </summary>
public readonly struct CanvasTransform
{
    // x' = A*x - B*y + Tx ; y' = B*x + A*y + Ty  (A = s*cos, B = s*sin)
    public readonly float A, B, Tx, Ty;

    public CanvasTransform(float a, float b, float tx, float ty) { A = a; B = b; Tx = tx; Ty = ty; }

    public static CanvasTransform Identity => new(1, 0, 0, 0);
    public static CanvasTransform Translation(float dx, float dy) => new(1, 0, dx, dy);
    public static CanvasTransform Scaling(float s) => new(s, 0, 0, 0);
    public static CanvasTransform Rotation(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        return new(MathF.Cos(r), MathF.Sin(r), 0, 0);
    }

    public float Scale => MathF.Sqrt(A * A + B * B);

    public (float x, float y) Apply(float x, float y) => (A * x - B * y + Tx, B * x + A * y + Ty);

    /// <summary>This transform applied after <paramref name="first"/>.</summary>
    public CanvasTransform Then(CanvasTransform first) =>
        new(A * first.A - B * first.B, B * first.A + A * first.B, A * first.Tx - B * first.Ty + Tx, B * first.Tx + A * first.Ty + Ty);

    public CanvasTransform Translated(float dx, float dy) => Then(Translation(dx, dy));
    public CanvasTransform Scaled(float s) => Then(Scaling(s));
    public CanvasTransform Rotated(float degrees) => Then(Rotation(degrees));
    /// <summary>
    /// Read right to left: a point moves so the pivot lies at the origin, turns, moves back, and
    /// only then passes through this transform. The pivot itself therefore stays put under the
    /// turn.
    /// </summary>
    public CanvasTransform Rotated(float degrees, float cx, float cy) => Translated(cx, cy).Rotated(degrees).Translated(-cx, -cy);
    public CanvasTransform Scaled(float s, float cx, float cy) => Translated(cx, cy).Scaled(s).Translated(-cx, -cy);

    /// <summary>
    /// Divides by the squared scale, so the scale must not be zero. With A = 2, B = 0 and Tx = 10,
    /// ia is 0.5 and the new Tx is -5: x = 3 maps to 16 and back to 8 - 5 = 3.
    /// </summary>
    public CanvasTransform Inverse()
    {
        float s2 = A * A + B * B;
        float ia = A / s2, ib = -B / s2;
        return new(ia, ib, -(ia * Tx - ib * Ty), -(ib * Tx + ia * Ty));
    }

    public BoundsF Apply(BoundsF b)
    {
        if (b.IsEmpty || b.IsInfinite) return b;
        // Without rotation a positive scale keeps minimum and maximum in order; a negative one
        // would swap them and look empty, so it takes the four-corner path below.
        if (B == 0 && A > 0) return new(A * b.MinX + Tx, A * b.MinY + Ty, A * b.MaxX + Tx, A * b.MaxY + Ty);
        var r = BoundsF.Empty;
        r = r.Include(Apply(b.MinX, b.MinY)); r = r.Include(Apply(b.MaxX, b.MinY));
        r = r.Include(Apply(b.MinX, b.MaxY)); r = r.Include(Apply(b.MaxX, b.MaxY));
        return r;
    }
}

/// <summary>Axis-aligned bounds; empty when Min exceeds Max.</summary>
public readonly struct BoundsF
{
    public readonly float MinX, MinY, MaxX, MaxY;
    public BoundsF(float minX, float minY, float maxX, float maxY) { MinX = minX; MinY = minY; MaxX = maxX; MaxY = maxY; }

    public static BoundsF Empty => new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
    public static BoundsF Infinite => new(-1e9f, -1e9f, 1e9f, 1e9f);

    /// <summary>
    /// Negated so that a NaN edge also counts as empty; a zero-width box does not.
    /// </summary>
    public bool IsEmpty => !(MinX <= MaxX && MinY <= MaxY);
    public bool IsInfinite => MaxX - MinX >= 1e9f || MaxY - MinY >= 1e9f;
    public float Width => MaxX - MinX;
    public float Height => MaxY - MinY;
    public float CenterX => (MinX + MaxX) * 0.5f;
    public float CenterY => (MinY + MaxY) * 0.5f;

    public BoundsF Include((float x, float y) p) => new(MathF.Min(MinX, p.x), MathF.Min(MinY, p.y), MathF.Max(MaxX, p.x), MathF.Max(MaxY, p.y));
    public BoundsF Union(BoundsF o) => IsEmpty ? o : o.IsEmpty ? this :
        new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));
    /// <summary>
    /// Disjoint boxes give Min above Max, which reads as empty: 0..1 with 2..3 becomes 2..1.
    /// </summary>
    public BoundsF Intersect(BoundsF o) =>
        new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));
    public BoundsF Inflate(float r) => IsEmpty || IsInfinite || r <= 0 ? this : new(MinX - r, MinY - r, MaxX + r, MaxY + r);
    public override string ToString() => $"[{MinX}, {MinY} .. {MaxX}, {MaxY}]";
}
