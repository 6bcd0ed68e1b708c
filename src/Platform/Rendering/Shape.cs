/*
 * Builds 2D regions as trees of small distance functions. The static factories on Shape create the
 * leaves, and the combining methods wrap existing shapes in new nodes without changing them. A
 * Distance call runs down the tree, each combining node merging or adjusting what its children
 * return, while Bounds gives a box around the inside. Unions and strokes with many parts use
 * CellIndex to look only at nearby ones. Curves and PathBuilder flatten curves into points, which
 * then become polygons or strokes.
 */
using System.Runtime.CompilerServices;

namespace Mirrowisp.Platform.Rendering;

/// <summary>
/// A 2D region described by a signed distance: negative inside, positive outside, about one unit per unit
/// near the edge, which is what anti-aliased coverage needs. Coordinates have y pointing down; angles are
/// in degrees, clockwise on screen, 0 pointing along +x. Boolean combinations keep the edge exact and the
/// distance approximate away from it.
/// </summary>
public abstract class Shape
{
    public abstract float Distance(float x, float y);

    /// <summary>Conservative bounds of the inside.</summary>
    public abstract BoundsF Bounds { get; }

    /// <summary>
    /// A point exactly on the edge, at distance 0, counts as inside.
    /// </summary>
    public bool Contains(float x, float y) => Distance(x, y) <= 0;

    // ---- primitives ----

    public static Shape Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r);

    public static Shape Ellipse(float cx, float cy, float rx, float ry, float rotation = 0)
    {
        // Radii that are practically equal use the circle, whose distance is exact; the ellipse's
        // is only an estimate. A rotation of 0 skips the wrapper and its extra point transform per
        // query.
        Shape e = MathF.Abs(rx - ry) < 1e-4f ? new CircleShape(cx, cy, rx) : new EllipseShape(cx, cy, rx, ry);
        return rotation == 0 ? e : e.Rotate(rotation, cx, cy);
    }

    /// <summary>A rectangle centred on (cx, cy) with half extents and an optional corner radius.</summary>
    public static Shape Rect(float cx, float cy, float halfWidth, float halfHeight, float cornerRadius = 0, float rotation = 0)
    {
        // The corner radius cannot exceed the shorter half extent: half extents 10 and 4 with
        // radius 6 give 4, which makes the short sides full half circles.
        Shape s = new BoxShape(cx, cy, halfWidth, halfHeight, MathF.Min(cornerRadius, MathF.Min(halfWidth, halfHeight)));
        return rotation == 0 ? s : s.Rotate(rotation, cx, cy);
    }

    /// <summary>A rectangle from its left, top, right and bottom edges.</summary>
    public static Shape Box(float left, float top, float right, float bottom, float cornerRadius = 0) =>
        Rect((left + right) * 0.5f, (top + bottom) * 0.5f, (right - left) * 0.5f, (bottom - top) * 0.5f, cornerRadius);

    /// <summary>A thick line with round ends; the radius may change from one end to the other.</summary>
    public static Shape Capsule(float ax, float ay, float bx, float by, float radiusA, float radiusB) => new SegmentShape(ax, ay, bx, by, radiusA, radiusB);
    public static Shape Capsule(float ax, float ay, float bx, float by, float radius) => new SegmentShape(ax, ay, bx, by, radius, radius);

    /// <summary>A polygon from x,y pairs, either winding, self-intersections follow the even-odd rule.</summary>
    public static Shape Polygon(params float[] xy)
    {
        if (xy.Length < 6 || xy.Length % 2 != 0) throw new ArgumentException("a polygon needs at least three x,y pairs", nameof(xy));
        return new PolygonShape(xy);
    }

    public static Shape Polygon(IReadOnlyList<(float x, float y)> points)
    {
        // Flattens the points into a fresh array, so later changes to the caller's list do not
        // reach the shape.
        var xy = new float[points.Count * 2];
        for (int i = 0; i < points.Count; i++) { xy[2 * i] = points[i].x; xy[2 * i + 1] = points[i].y; }
        return Polygon(xy);
    }

    /// <summary>A closed smooth outline through the given x,y pairs (Catmull-Rom).</summary>
    public static Shape SmoothPolygon(params float[] xy) => Polygon(Curves.CatmullRom(Pairs(xy), closed: true, 12));

    /// <summary>
    /// Corners lie on the circle of radius r, the first at the rotation angle. As y points down,
    /// -90 is straight up; four sides then give corners at -90, 0, 90 and 180 degrees, a diamond.
    /// </summary>
    public static Shape RegularPolygon(float cx, float cy, float r, int sides, float rotation = -90)
    {
        var p = new float[sides * 2];
        for (int i = 0; i < sides; i++)
        {
            float a = (rotation + 360f * i / sides) * (MathF.PI / 180f);
            p[2 * i] = cx + r * MathF.Cos(a); p[2 * i + 1] = cy + r * MathF.Sin(a);
        }
        return new PolygonShape(p);
    }

    /// <summary>A star with its first point at <paramref name="rotation"/> (default: straight up).</summary>
    public static Shape Star(float cx, float cy, float outerRadius, float innerRadius, int points, float rotation = -90)
    {
        // A point of the star takes two corners, outer and inner, of two floats each. Five points
        // need 20 floats and corners 36 degrees apart, with even corners on the outer radius.
        var p = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float a = (rotation + 180f * i / points) * (MathF.PI / 180f);
            float r = (i & 1) == 0 ? outerRadius : innerRadius;
            p[2 * i] = cx + r * MathF.Cos(a); p[2 * i + 1] = cy + r * MathF.Sin(a);
        }
        return new PolygonShape(p);
    }

    /// <summary>A band of the given thickness along a circular arc, with round ends.</summary>
    public static Shape Arc(float cx, float cy, float radius, float startAngle, float sweep, float thickness) =>
        new ArcShape(cx, cy, radius, startAngle, sweep, thickness * 0.5f);

    /// <summary>
    /// The band straddles the circle: radius 10 and thickness 4 cover 8 to 12 from the centre.
    /// </summary>
    public static Shape Ring(float cx, float cy, float radius, float thickness) => new CircleShape(cx, cy, radius).Shell(thickness);

    /// <summary>A pie slice.</summary>
    public static Shape Pie(float cx, float cy, float radius, float startAngle, float sweep)
    {
        // Uses about one edge per 6 degrees and at least three. A sweep of 90 gives n = 15, so 16
        // arc points plus the centre make 17 pairs.
        int n = Math.Max(3, (int)MathF.Ceiling(MathF.Abs(sweep) / 6f));
        var p = new float[(n + 2) * 2];
        p[0] = cx; p[1] = cy;
        // Runs to n inclusive so that both ends of the arc are present; the polygon closes itself
        // back to the centre stored first.
        for (int i = 0; i <= n; i++)
        {
            float a = (startAngle + sweep * i / n) * (MathF.PI / 180f);
            p[2 * i + 2] = cx + radius * MathF.Cos(a); p[2 * i + 3] = cy + radius * MathF.Sin(a);
        }
        return new PolygonShape(p);
    }

    /// <summary>Everything on the side of the line through (px, py) opposite to the normal (nx, ny).</summary>
    public static Shape HalfPlane(float px, float py, float nx, float ny) => new HalfPlaneShape(px, py, nx, ny);

    /// <summary>The whole plane; useful to paint an entire canvas.</summary>
    public static Shape Everything { get; } = new EverythingShape();

    /// <summary>A stroke along a polyline, its radius going from <paramref name="startRadius"/> to <paramref name="endRadius"/>.</summary>
    public static Shape Stroke(IReadOnlyList<(float x, float y)> points, float startRadius, float endRadius) =>
        new PolylineShape(points, startRadius, endRadius);

    /// <summary>A tapered stroke along a smooth curve through the given x,y pairs.</summary>
    public static Shape SmoothStroke(float startRadius, float endRadius, params float[] xy) =>
        new PolylineShape(Curves.CatmullRom(Pairs(xy), closed: false, 12), startRadius, endRadius);

    // ---- combinations ----

    public Shape Union(Shape other) => new UnionShape(this, other);
    /// <summary>
    /// Not symmetric: this shape is kept and the other is cut out of it.
    /// </summary>
    public Shape Subtract(Shape other) => new SubtractShape(this, other);
    public Shape Intersect(Shape other) => new IntersectShape(this, other);
    /// <summary>Union that melts the two together over about <paramref name="k"/> units.</summary>
    public Shape SmoothUnion(Shape other, float k) => new SmoothUnionShape(this, other, k);
    /// <summary>Grows (or shrinks, when negative) the shape by r, rounding its corners.</summary>
    public Shape Expand(float r) => new OffsetShape(this, r);
    /// <summary>A band of the given width centred on the edge.</summary>
    public Shape Shell(float width) => new ShellShape(this, width * 0.5f);
    /// <summary>
    /// The transform is applied to the finished shape, so chained calls act in the order written:
    /// Translate then Rotate turns the moved shape.
    /// </summary>
    public Shape Transform(CanvasTransform t) => new TransformedShape(this, t);
    public Shape Translate(float dx, float dy) => Transform(CanvasTransform.Translation(dx, dy));
    public Shape Rotate(float degrees, float cx, float cy) => Transform(CanvasTransform.Identity.Rotated(degrees, cx, cy));
    public Shape Scale(float s, float cx, float cy) => Transform(CanvasTransform.Identity.Scaled(s, cx, cy));
    /// <summary>Union with its mirror image about the vertical line x = axisX.</summary>
    public Shape MirrorX(float axisX) => new MirrorShape(this, axisX);

    /// <summary>
    /// A single shape is returned as it is, without a union node around it.
    /// </summary>
    public static Shape Union(params Shape[] shapes) => shapes.Length == 1 ? shapes[0] : new UnionShape(shapes);
    public static Shape operator |(Shape a, Shape b) => a.Union(b);
    public static Shape operator &(Shape a, Shape b) => a.Intersect(b);
    public static Shape operator -(Shape a, Shape b) => a.Subtract(b);

    /// <summary>
    /// Groups flat coordinates for the curve code. An odd count is rejected, since its last x would
    /// have no y.
    /// </summary>
    private static (float x, float y)[] Pairs(float[] xy)
    {
        if (xy.Length % 2 != 0) throw new ArgumentException("coordinates come in x,y pairs", nameof(xy));
        var p = new (float, float)[xy.Length / 2];
        for (int i = 0; i < p.Length; i++) p[i] = (xy[2 * i], xy[2 * i + 1]);
        return p;
    }
}

internal sealed class CircleShape(float cx, float cy, float r) : Shape
{
    public override BoundsF Bounds => new(cx - r, cy - r, cx + r, cy + r);
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) { x -= cx; y -= cy; return MathF.Sqrt(x * x + y * y) - r; }
}

internal sealed class EllipseShape(float cx, float cy, float rx, float ry) : Shape
{
    /// <summary>
    /// Reciprocals are computed once because Distance would otherwise divide by them per query;
    /// both radii must be nonzero.
    /// </summary>
    private readonly float irx = 1 / rx, iry = 1 / ry, irx2 = 1 / (rx * rx), iry2 = 1 / (ry * ry), minR = MathF.Min(rx, ry);
    public override BoundsF Bounds => new(cx - rx, cy - ry, cx + rx, cy + ry);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        x -= cx; y -= cy;
        float ax = x * irx, ay = y * iry;
        // k0 is 1 on the edge, below 1 inside and above 1 outside. Dividing by k1, which reflects
        // how fast k0 changes, turns it into units. For radii 10 and 5 at offset (20, 0), k0 = 2
        // and k1 = 0.2, giving 2 * 1 / 0.2 = 10.
        float k0 = MathF.Sqrt(ax * ax + ay * ay);
        float bx = x * irx2, by = y * iry2;
        float k1 = MathF.Sqrt(bx * bx + by * by);
        // At the centre both lengths are zero and the quotient would be undefined; the depth there
        // is the smaller radius.
        if (k1 < 1e-6f) return -minR;
        return k0 * (k0 - 1f) / k1;
    }
}

internal sealed class BoxShape(float cx, float cy, float hw, float hh, float radius) : Shape
{
    public override BoundsF Bounds => new(cx - hw, cy - hh, cx + hw, cy + hh);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        // Folds the point into one quadrant and measures it against the box shrunk by the corner
        // radius; the radius is taken off again at the end.
        float qx = MathF.Abs(x - cx) - hw + radius, qy = MathF.Abs(y - cy) - hh + radius;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        // The root handles points outside the shrunk box, the min term those within it. With half
        // extents 10 and 5 and radius 2, offset (13, 0) gives 5 + 0 - 2 = 3, and the centre gives
        // 0 - 3 - 2 = -5.
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }
}

internal sealed class SegmentShape(float ax, float ay, float bx, float by, float ra, float rb) : Shape
{
    /// <summary>
    /// The floor of 1e-12 keeps the division finite when both ends coincide; h is then 0 and the
    /// shape is a circle of radius ra.
    /// </summary>
    private readonly float dx = bx - ax, dy = by - ay, invLen2 = 1f / MathF.Max((bx - ax) * (bx - ax) + (by - ay) * (by - ay), 1e-12f);
    public override BoundsF Bounds
    {
        // Uses the larger radius at both ends, so the box may be loose around the thin end.
        get { float r = MathF.Max(ra, rb); return new(MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r); }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float px = x - ax, py = y - ay;
        float h = (px * dx + py * dy) * invLen2;
        // h is the position of the nearest point along the axis, 0 at a and 1 at b. Clamping it to
        // the ends is what makes them round.
        h = h < 0 ? 0 : h > 1 ? 1 : h;
        px -= dx * h; py -= dy * h;
        // The radius is read at the same position: from 4 to 2 at h = 0.5, 3 is subtracted.
        return MathF.Sqrt(px * px + py * py) - (ra + (rb - ra) * h);
    }
}

internal sealed class PolygonShape : Shape
{
    private readonly float[] xy;
    private readonly BoundsF bounds;

    public PolygonShape(float[] xy)
    {
        // Keeps the given array rather than a copy while the bounds are computed only once, so the
        // coordinates must not change afterwards.
        this.xy = xy;
        var b = BoundsF.Empty;
        for (int i = 0; i < xy.Length; i += 2) b = b.Include((xy[i], xy[i + 1]));
        bounds = b;
    }

    public override BoundsF Bounds => bounds;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var v = xy;
        int n = v.Length;
        float best = float.MaxValue;
        // Flips for each edge that a ray towards +x crosses. Comparing both ends with > counts a
        // vertex at exactly this y for one side only, and it skips horizontal edges, whose height
        // would be a zero divisor.
        bool inside = false;
        // Starting from the last vertex makes the first pass handle the closing edge, so the
        // outline need not repeat its first point.
        float jx = v[n - 2], jy = v[n - 1];
        for (int i = 0; i < n; i += 2)
        {
            float ix = v[i], iy = v[i + 1];
            float ex = jx - ix, ey = jy - iy;
            float wx = x - ix, wy = y - iy;
            float ee = ex * ex + ey * ey;
            // Repeated points give an edge of zero length, which is treated as a single point.
            float h = ee > 0 ? (wx * ex + wy * ey) / ee : 0;
            h = h < 0 ? 0 : h > 1 ? 1 : h;
            float bx = wx - ex * h, by = wy - ey * h;
            float d = bx * bx + by * by;
            // Compares squared distances, so one square root after the loop is enough.
            if (d < best) best = d;
            // even-odd crossing test
            if ((iy > y) != (jy > y) && x < ix + (jx - ix) * (y - iy) / (jy - iy)) inside = !inside;
            jx = ix; jy = iy;
        }
        float dist = MathF.Sqrt(best);
        return inside ? -dist : dist;
    }
}

internal sealed class PolylineShape : Shape
{
    private readonly float[] xs, ys, rs;
    private readonly BoundsF bounds;
    private readonly CellIndex? index;   // only for shapes with enough parts to be worth a grid

    public PolylineShape(IReadOnlyList<(float x, float y)> points, float r0, float r1)
    {
        if (points.Count < 2) throw new ArgumentException("a stroke needs two points", nameof(points));
        int n = points.Count;
        xs = new float[n]; ys = new float[n]; rs = new float[n];
        float total = 0;
        // Length of the line from its start up to each point; the first entry stays 0.
        var acc = new float[n];
        for (int i = 1; i < n; i++)
        {
            float dx = points[i].x - points[i - 1].x, dy = points[i].y - points[i - 1].y;
            total += MathF.Sqrt(dx * dx + dy * dy); acc[i] = total;
        }
        var b = BoundsF.Empty;
        for (int i = 0; i < n; i++)
        {
            xs[i] = points[i].x; ys[i] = points[i].y;
            // The radius follows the length covered, not the point number, so uneven spacing does
            // not disturb the taper. With pieces of 10 and 30 and radii 4 to 0, the middle point
            // gets 4 - 4 * 10 / 40 = 3. If all points coincide, r0 is used throughout.
            rs[i] = r0 + (r1 - r0) * (total > 0 ? acc[i] / total : 0);
            b = b.Include((xs[i], ys[i]));
        }
        bounds = b.Inflate(MathF.Max(r0, r1));
        // Up to 12 points are simply scanned; from 13 on, the segments go into a grid.
        if (n > 12)
        {
            var segs = new BoundsF[n - 1];
            for (int i = 1; i < n; i++)
            {
                // Entry i - 1 stands for the segment from point i - 1 to point i. Segments relies
                // on this numbering when it reads a cell's list.
                float r = MathF.Max(rs[i - 1], rs[i]);
                segs[i - 1] = new BoundsF(MathF.Min(xs[i - 1], xs[i]) - r, MathF.Min(ys[i - 1], ys[i]) - r, MathF.Max(xs[i - 1], xs[i]) + r, MathF.Max(ys[i - 1], ys[i]) + r);
            }
            index = new CellIndex(segs);
        }
    }

    public override BoundsF Bounds => bounds;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        if (index == null) return Segments(x, y, null, xs.Length - 1);
        var cell = index.Lookup(x, y);
        // No segment is listed near this point, so the distance is at least Reach, and Reach is a
        // valid lower bound.
        if (cell == null || cell.Length == 0) return index.Reach;
        // A segment missing from the cell may be closer than a listed one that lies beyond Reach,
        // so larger results are cut to Reach.
        return MathF.Min(Segments(x, y, cell, cell.Length), index.Reach);
    }

    private float Segments(float x, float y, int[]? subset, int count)
    {
        float best = float.MaxValue;
        for (int k = 0; k < count; k++)
        {
            // Segment numbers start at 0, and + 1 gives the index of the segment's end point.
            int i = subset == null ? k + 1 : subset[k] + 1;
            float ax = xs[i - 1], ay = ys[i - 1];
            float dx = xs[i] - ax, dy = ys[i] - ay;
            float px = x - ax, py = y - ay;
            float l2 = dx * dx + dy * dy;
            float h = l2 > 0 ? (px * dx + py * dy) / l2 : 0;
            h = h < 0 ? 0 : h > 1 ? 1 : h;
            px -= dx * h; py -= dy * h;
            // The radius is subtracted before comparing, because a thick segment can be closer
            // than a thin one whose centre line is nearer.
            float d = MathF.Sqrt(px * px + py * py) - (rs[i - 1] + (rs[i] - rs[i - 1]) * h);
            if (d < best) best = d;
        }
        return best;
    }
}

/// <summary>
/// A uniform grid over a set of item bounds. A cell lists the items whose bounds come within
/// <see cref="Reach"/> of it, so any item not listed is at least Reach away from every point in the cell:
/// a distance query can clamp at Reach and stay a valid (never too large) distance.
/// </summary>
internal sealed class CellIndex
{
    private readonly float x0, y0, invCell;
    private readonly int nx, ny;
    /// <summary>
    /// Stored row by row: the cell in column x and row y is at y * nx + x.
    /// </summary>
    private readonly int[][] cells;
    public float Reach { get; }

    public CellIndex(IReadOnlyList<BoundsF> items)
    {
        var all = BoundsF.Empty;
        foreach (var b in items) all = all.Union(b);
        float size = MathF.Max(all.Width, all.Height);
        // One 24th of the longer side, kept between 2 and 32: a size of 240 gives 10, and 24 gives
        // 2. It is also the cell size.
        Reach = Math.Clamp(size / 24f, 2f, 32f);
        float cell = Reach;
        // The grid starts one Reach outside the items and ends at least one beyond them. Lookup's
        // null depends on this margin.
        x0 = all.MinX - Reach; y0 = all.MinY - Reach; invCell = 1f / cell;
        nx = Math.Max(1, (int)MathF.Ceiling((all.Width + 2 * Reach) * invCell));
        ny = Math.Max(1, (int)MathF.Ceiling((all.Height + 2 * Reach) * invCell));
        var lists = new List<int>[nx * ny];
        for (int i = 0; i < items.Count; i++)
        {
            var b = items[i];
            // Widens the item's box by Reach and lists the item in the cells it touches. With the
            // items starting at 0 and Reach 10, x0 is -10, and an item from 50 to 70 lands in
            // columns 5 to 9.
            int cx0 = Math.Max(0, (int)((b.MinX - Reach - x0) * invCell)), cx1 = Math.Min(nx - 1, (int)((b.MaxX + Reach - x0) * invCell));
            int cy0 = Math.Max(0, (int)((b.MinY - Reach - y0) * invCell)), cy1 = Math.Min(ny - 1, (int)((b.MaxY + Reach - y0) * invCell));
            for (int cy = cy0; cy <= cy1; cy++)
                for (int cx = cx0; cx <= cx1; cx++)
                    (lists[cy * nx + cx] ??= new List<int>()).Add(i);
        }
        cells = new int[lists.Length][];
        // Cells without items get an empty array, so that null from Lookup can only mean outside
        // the grid.
        for (int i = 0; i < lists.Length; i++) cells[i] = lists[i]?.ToArray() ?? Array.Empty<int>();
    }

    /// <summary>The items near the point's cell, or null when the point lies outside the grid (and so beyond Reach of every item).</summary>
    public int[]? Lookup(float x, float y)
    {
        float fx = (x - x0) * invCell, fy = (y - y0) * invCell;
        // Tested before the casts, which cut towards zero and would put -0.5 into cell 0.
        if (fx < 0 || fy < 0 || fx >= nx || fy >= ny) return null;
        return cells[(int)fy * nx + (int)fx];
    }
}

internal sealed class ArcShape : Shape
{
    private readonly float cx, cy, r, half, start, sweep, ax, ay, bx, by;

    public ArcShape(float cx, float cy, float r, float startDeg, float sweepDeg, float half)
    {
        // A negative sweep is turned into the same arc run forwards: start 90 with sweep -60
        // becomes start 30 with sweep 60. The angle test in Distance needs a sweep that is not
        // negative.
        if (sweepDeg < 0) { startDeg += sweepDeg; sweepDeg = -sweepDeg; }
        this.cx = cx; this.cy = cy; this.r = r; this.half = half;
        start = startDeg * (MathF.PI / 180f); sweep = MathF.Min(sweepDeg, 360f) * (MathF.PI / 180f);
        // The two end points of the centre line, kept for queries outside the sweep.
        ax = cx + r * MathF.Cos(start); ay = cy + r * MathF.Sin(start);
        bx = cx + r * MathF.Cos(start + sweep); by = cy + r * MathF.Sin(start + sweep);
    }

    /// <summary>
    /// Covers the full circle whatever the sweep, so it can be much larger than a short arc.
    /// </summary>
    public override BoundsF Bounds => new(cx - r - half, cy - r - half, cx + r + half, cy + r + half);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float px = x - cx, py = y - cy;
        float a = MathF.Atan2(py, px) - start;
        // Brings the angle from the start into one turn from 0. With a start of 350 degrees, a
        // point at 10 degrees gives -340, which becomes 20.
        a -= MathF.Floor(a / (2 * MathF.PI)) * (2 * MathF.PI);
        // Within the sweep the nearest point of the centre line lies at the same angle; elsewhere
        // it is one of the two ends, which gives the round caps.
        if (a <= sweep) return MathF.Abs(MathF.Sqrt(px * px + py * py) - r) - half;
        float dax = x - ax, day = y - ay, dbx = x - bx, dby = y - by;
        return MathF.Sqrt(MathF.Min(dax * dax + day * day, dbx * dbx + dby * dby)) - half;
    }
}

internal sealed class HalfPlaneShape : Shape
{
    private readonly float px, py, nx, ny;
    public HalfPlaneShape(float px, float py, float nx, float ny)
    {
        // Scaling the normal to length 1 makes the result a distance in units: (3, 4) becomes
        // (0.6, 0.8). The normal must not be zero.
        float l = MathF.Sqrt(nx * nx + ny * ny);
        this.px = px; this.py = py; this.nx = nx / l; this.ny = ny / l;
    }
    public override BoundsF Bounds => BoundsF.Infinite;
    public override float Distance(float x, float y) => (x - px) * nx + (y - py) * ny;
}

internal sealed class EverythingShape : Shape
{
    public override BoundsF Bounds => BoundsF.Infinite;
    /// <summary>
    /// Deep inside at any point, so other shapes decide the result: subtracting a shape from this
    /// leaves the negated distance of that shape.
    /// </summary>
    public override float Distance(float x, float y) => -1e6f;
}

internal sealed class UnionShape : Shape
{
    private readonly Shape[] parts;
    private readonly BoundsF bounds;
    private readonly CellIndex? index;   // only for shapes with enough parts to be worth a grid

    public UnionShape(params Shape[] parts)
    {
        // Keeps the array itself, while bounds and grid are built once from the parts as they are
        // now, so its entries must not be replaced later.
        this.parts = parts;
        var b = BoundsF.Empty;
        var each = new BoundsF[parts.Length];
        bool finite = true;
        for (int i = 0; i < parts.Length; i++)
        {
            each[i] = parts[i].Bounds;
            // A part without finite bounds, such as a half plane, cannot be placed in a grid; one
            // of them makes the union scan all its parts.
            finite &= !each[i].IsInfinite;
            b = b.Union(each[i]);
        }
        bounds = b;
        if (parts.Length > 6 && finite) index = new CellIndex(each);
    }

    public override BoundsF Bounds => bounds;

    public override float Distance(float x, float y)
    {
        float d = float.MaxValue;
        if (index == null)
        {
            foreach (var p in parts) d = MathF.Min(d, p.Distance(x, y));
            return d;
        }
        // A cell lists every part within Reach of it, so a nearer hit is exact. Farther away the true distance is
        // needed too: glows and wide strokes read distances well beyond Reach.
        var cell = index.Lookup(x, y);
        if (cell != null)
        {
            foreach (int i in cell) d = MathF.Min(d, parts[i].Distance(x, y));
            if (d < index.Reach) return d;
        }
        // Reached when the point is off the grid or nothing was found within Reach. Parts already
        // measured are measured again, which cannot change the minimum.
        foreach (var p in parts) d = MathF.Min(d, p.Distance(x, y));
        return d;
    }
}

internal sealed class SubtractShape(Shape a, Shape b) : Shape
{
    /// <summary>
    /// Cutting away never adds area, so the first shape's bounds still hold, though they may be
    /// loose.
    /// </summary>
    public override BoundsF Bounds => a.Bounds;
    /// <summary>
    /// Negating b turns it inside out, and the larger value demands being inside both. With a = -5
    /// and b = -2 the result is 2: the point lies in the cut.
    /// </summary>
    public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));
}

internal sealed class IntersectShape(Shape a, Shape b) : Shape
{
    private readonly BoundsF bounds = a.Bounds.Intersect(b.Bounds);
    public override BoundsF Bounds => bounds;
    /// <summary>
    /// Inside only where both distances are negative: -3 and 1 give 1, outside.
    /// </summary>
    public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));
}

internal sealed class SmoothUnionShape(Shape a, Shape b, float k) : Shape
{
    /// <summary>
    /// The blend lowers the distance by at most k / 4, reached where both distances are equal, so
    /// the bounds grow by that much.
    /// </summary>
    private readonly BoundsF bounds = a.Bounds.Union(b.Bounds).Inflate(k * 0.25f);
    public override BoundsF Bounds => bounds;
    public override float Distance(float x, float y)
    {
        float da = a.Distance(x, y), db = b.Distance(x, y);
        // h is 1 where both distances are equal and falls to 0 once they differ by k, so k must be
        // positive. With k = 8 and distances 1 and 5, h is 0.5 and the result 1 - 0.5 = 0.5; with
        // 1 and 1 it is -1, inside the joint.
        float h = MathF.Max(k - MathF.Abs(da - db), 0) / k;
        return MathF.Min(da, db) - h * h * k * 0.25f;
    }
}

internal sealed class OffsetShape(Shape inner, float r) : Shape
{
    public override BoundsF Bounds => inner.Bounds.Inflate(r);
    /// <summary>
    /// Moves the edge outwards: with r = 3 a point 5 away is now 2 away.
    /// </summary>
    public override float Distance(float x, float y) => inner.Distance(x, y) - r;
}

internal sealed class ShellShape(Shape inner, float half) : Shape
{
    public override BoundsF Bounds => inner.Bounds.Inflate(half);
    /// <summary>
    /// The absolute value treats both sides of the edge alike: with half = 2, a point 1 inside or
    /// outside gives -1.
    /// </summary>
    public override float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - half;
}

internal sealed class MirrorShape(Shape inner, float axis) : Shape
{
    /// <summary>
    /// Mirroring swaps left and right, so the old MaxX yields the new MinX. About axis 50, a box
    /// from 60 to 80 becomes 20 to 40, and the union spans 20 to 80.
    /// </summary>
    private readonly BoundsF bounds = inner.Bounds.Union(new BoundsF(2 * axis - inner.Bounds.MaxX, inner.Bounds.MinY, 2 * axis - inner.Bounds.MinX, inner.Bounds.MaxY));
    public override BoundsF Bounds => bounds;
    /// <summary>
    /// Reflects the query point instead of the shape, at the price of two inner queries.
    /// </summary>
    public override float Distance(float x, float y) => MathF.Min(inner.Distance(x, y), inner.Distance(2 * axis - x, y));
}

internal sealed class TransformedShape : Shape
{
    private readonly Shape inner;
    private readonly CanvasTransform inverse;
    private readonly float scale;
    private readonly BoundsF bounds;

    public TransformedShape(Shape inner, CanvasTransform t)
    {
        // The inverse is computed once here, because queries move the point back into the inner
        // shape's space. The bounds go the other way, through t itself.
        this.inner = inner; inverse = t.Inverse(); scale = t.Scale; bounds = t.Apply(inner.Bounds);
    }

    public override BoundsF Bounds => bounds;
    public override float Distance(float x, float y)
    {
        var (ix, iy) = inverse.Apply(x, y);
        // The inner distance is in inner units; at scale 2, a distance of 3 there is 6 here.
        return inner.Distance(ix, iy) * scale;
    }
}

/// <summary>Outline-building helpers: Bezier flattening, Catmull-Rom splines and a path builder.</summary>
public static class Curves
{
    /// <summary>Points along a Catmull-Rom spline through <paramref name="p"/>.</summary>
    public static List<(float x, float y)> CatmullRom(IReadOnlyList<(float x, float y)> p, bool closed, int stepsPerSegment)
    {
        var result = new List<(float, float)>();
        int n = p.Count;
        // With fewer than three points there is no curve to shape, and they are returned as given.
        if (n < 3) { result.AddRange(p); return result; }
        // A closed curve has one more segment, from the last point back to the first.
        int segments = closed ? n : n - 1;
        for (int s = 0; s < segments; s++)
        {
            // Outer neighbours set the direction at the segment's ends. Closed curves wrap around,
            // with + n keeping the index from going negative at s = 0; open ones repeat their end
            // point.
            var p0 = closed ? p[(s - 1 + n) % n] : p[Math.Max(s - 1, 0)];
            var p1 = p[s % n];
            var p2 = p[(s + 1) % n];
            var p3 = closed ? p[(s + 2) % n] : p[Math.Min(s + 2, n - 1)];
            // about one point per 5 units of chord, within the caller's budget
            float chord = MathF.Sqrt((p2.x - p1.x) * (p2.x - p1.x) + (p2.y - p1.y) * (p2.y - p1.y));
            // A chord of 30 gives 6 steps, one of 4 gives 2. The caller's budget must be at least
            // 2, or Clamp throws.
            int steps = Math.Clamp((int)(chord / 5f), 2, stepsPerSegment);
            // Starts at p1 and stops short of p2, which the next segment adds, so joints do not
            // appear twice.
            for (int i = 0; i < steps; i++)
            {
                float t = (float)i / steps, t2 = t * t, t3 = t2 * t;
                float x = 0.5f * (2 * p1.x + (-p0.x + p2.x) * t + (2 * p0.x - 5 * p1.x + 4 * p2.x - p3.x) * t2 + (-p0.x + 3 * p1.x - 3 * p2.x + p3.x) * t3);
                float y = 0.5f * (2 * p1.y + (-p0.y + p2.y) * t + (2 * p0.y - 5 * p1.y + 4 * p2.y - p3.y) * t2 + (-p0.y + 3 * p1.y - 3 * p2.y + p3.y) * t3);
                result.Add((x, y));
            }
        }
        // An open curve has no following segment to supply its final point.
        if (!closed) result.Add(p[n - 1]);
        return result;
    }
}

/// <summary>Builds an outline from lines and Bezier curves, then turns it into a polygon shape.</summary>
public sealed class PathBuilder
{
    private readonly List<(float x, float y)> points = new();
    /// <summary>
    /// End of the path so far, from which the next curve starts. Begin with MoveTo: the curve
    /// methods do not add their starting point.
    /// </summary>
    private float lastX, lastY;

    public IReadOnlyList<(float x, float y)> Points => points;

    /// <summary>
    /// Does not begin a separate outline: the new point is joined to the one before, exactly as
    /// with LineTo.
    /// </summary>
    public PathBuilder MoveTo(float x, float y) { points.Add((x, y)); lastX = x; lastY = y; return this; }
    public PathBuilder LineTo(float x, float y) => MoveTo(x, y);

    public PathBuilder QuadTo(float cx, float cy, float x, float y)
    {
        int n = Steps(lastX, lastY, cx, cy, x, y);
        float sx = lastX, sy = lastY;
        // Starts at 1 because the curve's first point is already in the list; at i = n it lands on
        // (x, y).
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n, u = 1 - t;
            points.Add((u * u * sx + 2 * u * t * cx + t * t * x, u * u * sy + 2 * u * t * cy + t * t * y));
        }
        lastX = x; lastY = y;
        return this;
    }

    public PathBuilder CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        // Adds half the estimate of the second part to that of the first, which gives between 6
        // and 60 steps. Controls (0, 30) and (30, 30) from (0, 0) to (30, 0) give 24 + 20 / 2 =
        // 34.
        int n = Steps(lastX, lastY, c1x, c1y, x, y) + Steps(c1x, c1y, c2x, c2y, x, y) / 2;
        float sx = lastX, sy = lastY;
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n, u = 1 - t;
            float a = u * u * u, b = 3 * u * u * t, c = 3 * u * t * t, d = t * t * t;
            points.Add((a * sx + b * c1x + c * c2x + d * x, a * sy + b * c1y + c * c2y + d * y));
        }
        lastX = x; lastY = y;
        return this;
    }

    /// <summary>
    /// The polygon joins the last point to the first, so no closing LineTo is needed, but fewer
    /// than three points throw. The points are copied, so the builder can be extended afterwards.
    /// </summary>
    public Shape ToShape() => Shape.Polygon(points);
    /// <summary>
    /// The stroke stays open between last and first point and needs at least two points.
    /// </summary>
    public Shape ToStroke(float startRadius, float endRadius) => Shape.Stroke(points, startRadius, endRadius);

    private static int Steps(float x0, float y0, float x1, float y1, float x2, float y2)
    {
        // The path over the control point is never shorter than the quadratic curve itself, so it
        // serves as a cheap upper estimate of its length.
        float l = MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0)) + MathF.Sqrt((x2 - x1) * (x2 - x1) + (y2 - y1) * (y2 - y1));
        // About one step per 3 units, from 4 to 40: a length of 60 gives 20.
        return Math.Clamp((int)(l / 3f), 4, 40);
    }
}
