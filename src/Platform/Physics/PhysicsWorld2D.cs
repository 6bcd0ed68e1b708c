/*
 * Runs trigger physics in fixed steps of two halves. MoveAndDetect moves the bodies, copies the
 * colliders that take part into the flat shapes array, sorts them into grid cells and collects the
 * overlapping pairs. ReportContacts then compares those pairs with the step before and calls the
 * components, so it must follow MoveAndDetect once per step. The overlap queries read the same
 * snapshot and cells, and so see positions as of the last step, not the present ones. Pair search
 * and queries share one stamp table, which keeps a collider lying in several cells from being
 * tested twice.
 */
using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Mathematics;

namespace Mirrowisp.Platform.Physics;

/// <summary>
/// Trigger-only 2D physics: moves bodies, then finds overlapping collider pairs through a uniform grid rebuilt
/// every fixed step, and reports contacts that began or ended. Layers filter which pairs are tested.
/// Nothing here allocates once its buffers have grown.
/// </summary>
public sealed class PhysicsWorld2D
{
    /// <summary>
    /// With these numbers the grid covers -48 to 48 on both axes; Cell puts what lies outside into
    /// the border cells.
    /// </summary>
    private const float CellSize = 1f;
    private const int GridCells = 96;             // per axis
    private const float GridOrigin = -48f;
    private const int LargeSpan = 8;              // colliders spanning more cells than this are tested linearly

    /// <summary>
    /// One collider's state for this step, read once so that the pair tests need no transforms. The
    /// kind decides which fields count: radius for a circle; half and the axes for a box. Entries
    /// are reused from step to step, so the fields of the other kind may hold old values.
    /// </summary>
    private struct Shape
    {
        public Collider2D collider;
        public Rigidbody2D? body;     // the simulated body it moves with, or null
        public ShapeKind kind;
        public Vector2 center, half, axisX, axisY;
        public float radius;
        public float minX, minY, maxX, maxY;
        public int layer;
        public bool hasBody, large;
        public int cx0, cy0, cx1, cy1;
    }

    private readonly World world;
    private readonly List<Collider2D> colliders = new(2048);
    private readonly List<Rigidbody2D> bodies = new(2048);
    private readonly bool[,] layerCollides = new bool[32, 32];
    private int nextId = 1;

    private Shape[] shapes = new Shape[2048];
    private int shapeCount;
    /// <summary>
    /// After Snapshot, the shapes in a cell are cellItems[cellStart[cell]] up to, but not
    /// including, cellItems[cellStart[cell + 1]].
    /// </summary>
    private readonly int[] cellStart = new int[GridCells * GridCells + 2];
    private int usedLo = -1, usedHi = -1;   // the span of cells that hold colliders this step
    private int[] cellItems = new int[8192];
    private readonly List<int> large = new(16);
    private readonly List<int>[] byLayer = new List<int>[32];
    /// <summary>
    /// The mark of the last query that met each shape, by shape index. It must stay as long as
    /// shapes; a new mark for each query saves clearing it.
    /// </summary>
    private int[] stamp = new int[2048];
    private int stampValue;

    /// <summary>
    /// Set and list hold the same contacts: the set answers whether a pair is known, the list gives
    /// the order in which contacts are reported.
    /// </summary>
    private HashSet<long> pairSet = new(4096), prevPairSet = new(4096);
    private List<(Collider2D a, Collider2D b)> pairs = new(4096), prevPairs = new(4096);

    internal PhysicsWorld2D(World world)
    {
        this.world = world;
        for (int i = 0; i < 32; i++)
        {
            byLayer[i] = new List<int>(64);
            for (int j = 0; j < 32; j++) layerCollides[i, j] = true;
        }
    }

    public int ContactCount => pairs.Count;
    public int ColliderCount => colliders.Count;

    /// <summary>
    /// Both halves of the table are written because FindPairs reads it as [lower, higher] for grid
    /// pairs but in either order for large colliders. Layers must be 0 to 31. A change counts from
    /// the next step, where contacts between layers switched off are reported as ended.
    /// </summary>
    public void SetLayerCollision(int a, int b, bool collide) { layerCollides[a, b] = collide; layerCollides[b, a] = collide; }
    public bool GetLayerCollision(int a, int b) => layerCollides[a, b];

    /// <summary>
    /// Ids only grow and are not handed out again, so a pair key cannot come to mean another
    /// collider; the slot lets Remove find the entry without a search.
    /// </summary>
    internal void Add(Collider2D c)
    {
        c.id = nextId++;
        c.slot = colliders.Count;
        colliders.Add(c);
    }

    /// <summary>
    /// Moves the last collider into the gap, so removal costs the same at any list size but changes
    /// the order. A collider that is not in the list is left alone, which makes a second call
    /// harmless.
    /// </summary>
    internal void Remove(Collider2D c)
    {
        int s = c.slot;
        if (s < 0 || s >= colliders.Count || colliders[s] != c) return;
        int last = colliders.Count - 1;
        colliders[s] = colliders[last];
        colliders[s].slot = s;
        colliders.RemoveAt(last);
        // Must come after the move: when c is itself the last entry, the line that updates the
        // moved collider's slot has just written s back into it.
        c.slot = -1;
    }

    /// <summary>Grows the collider and body lists and the step's tables now, if need be, for this many more.</summary>
    internal void EnsureRoom(int moreColliders, int moreBodies)
    {
        // For example, 2,000 colliders with 100 more to come exceed a table of 2,048, which then
        // grows to 4,200.
        colliders.EnsureCapacity(colliders.Count + moreColliders);
        bodies.EnsureCapacity(bodies.Count + moreBodies);
        if (shapes.Length < colliders.Count + moreColliders)
        {
            // Kept as they are: queries between steps read the last step's snapshot.
            int size = (colliders.Count + moreColliders) * 2;
            Array.Resize(ref shapes, size);
            Array.Resize(ref stamp, size);
        }
    }

    /// <summary>
    /// A body listed twice would move by its velocity twice in a step.
    /// </summary>
    internal void AddBody(Rigidbody2D b) { if (!bodies.Contains(b)) bodies.Add(b); }
    internal void RemoveBody(Rigidbody2D b) => bodies.Remove(b);

    /// <summary>
    /// Walks the whole subtree, as a collider's body may sit on any ancestor. Only the cached
    /// answer is dropped; AttachedRigidbody looks the body up again when next asked.
    /// </summary>
    internal static void OnHierarchyChanged(GameObject go)
    {
        foreach (var c in go.attachedComponents) if (c is Collider2D col) col.InvalidateBody();
        foreach (var child in go.Transform.Children) OnHierarchyChanged(child.GameObject);
    }

    /// <summary>
    /// Forgets, without callbacks, the contacts of colliders that were destroyed (an unloaded scene's). Contacts
    /// between the colliders that remain stay known, so they neither begin a second time nor end unseen.
    /// </summary>
    internal void ForgetContacts()
    {
        // Call this between whole steps: with the previous pairs gone, a ReportContacts before the
        // next MoveAndDetect would announce the remaining pairs as new.
        prevPairSet.Clear(); prevPairs.Clear();
        int w = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            var (a, b) = pairs[i];
            // The pair leaves the set here and the list by not being copied down. Both must agree,
            // since FindPairs turns them into the previous step's contacts.
            if (a.destroyed || b.destroyed) { pairSet.Remove(Key(a, b)); continue; }
            pairs[w++] = pairs[i];
        }
        if (w < pairs.Count) pairs.RemoveRange(w, pairs.Count - w);
    }

    /// <summary>
    /// The smaller id goes into the upper 32 bits, so both orders give one key: ids 7 and 3 make (3
    /// &lt;&lt; 32) | 7 either way.
    /// </summary>
    private static long Key(Collider2D a, Collider2D b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    // ---------------- the step ----------------

    /// <summary>The first half of a step: move the bodies and find the overlapping pairs; nothing is told yet.</summary>
    internal void MoveAndDetect(float dt)
    {
        // The order matters: the snapshot must see the bodies where they are after the move, and
        // the pairs are found from the snapshot alone.
        MoveBodies(dt);
        Snapshot();
        FindPairs();
    }

    private void MoveBodies(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            // The request is dropped rather than kept, so a body switched on again does not jump
            // to an old target.
            if (!b.Simulated || b.destroyed) { b.hasMoveTarget = false; continue; }
            var t = b.Transform;
            // A move request replaces the velocity for this one step and is used up by it; z stays
            // as it was in both cases.
            if (b.hasMoveTarget)
            {
                b.hasMoveTarget = false;
                var p = t.Position;
                t.Position = new Vector3(b.moveTarget.X, b.moveTarget.Y, p.Z);
            }
            else if (b.Velocity != Vector2.Zero)
            {
                var p = t.Position;
                t.Position = new Vector3(p.X + b.Velocity.X * dt, p.Y + b.Velocity.Y * dt, p.Z);
            }
        }
    }

    /// <summary>
    /// Decides whether a collider enters the step and which body it counts with. A body that is
    /// switched off by Simulated takes its colliders out altogether, while one that is destroyed,
    /// disabled or inactive is ignored: the collider stays in as a shape without a body.
    /// </summary>
    private static bool Participates(Collider2D c, out Rigidbody2D? body)
    {
        body = null;
        if (c.destroyed || !c.Enabled || !c.GameObject.activeInTree) return false;
        var b = c.AttachedRigidbody;
        if (b != null && !b.destroyed && b.Enabled && b.GameObject.activeInTree)
        {
            if (!b.Simulated) return false;
            body = b;
        }
        return true;
    }

    /// <summary>
    /// Fills shapes, then builds the grid in three passes: count the shapes in each cell, sum the
    /// counts into start positions, and write the shape indices there.
    /// </summary>
    private void Snapshot()
    {
        // Nothing is copied over, as this step refills the shapes; fresh stamps of 0 match no
        // query, whose marks start at 1.
        if (shapes.Length < colliders.Count) { shapes = new Shape[colliders.Count * 2]; stamp = new int[shapes.Length]; }
        for (int l = 0; l < 32; l++) byLayer[l].Clear();
        large.Clear();
        shapeCount = 0;
        // Only the span of cells used last step holds counts: clearing and summing that span, not all 9,216 cells,
        // keeps a step with a hundred colliders cheap.
        if (usedLo >= 0) Array.Clear(cellStart, usedLo, usedHi - usedLo + 2);
        int lo = int.MaxValue, hi = -1;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Participates(c, out var body)) continue;
            ref var s = ref shapes[shapeCount];
            s.collider = c;
            s.body = body;
            s.kind = c.Kind;
            s.hasBody = body != null;
            // Keeps the layer within the 32 entries of byLayer and layerCollides.
            s.layer = c.GameObject.Layer & 31;
            s.center = c.WorldCenter;
            if (c is CircleCollider2D cc)
            {
                s.radius = cc.WorldRadius;
                s.minX = s.center.X - s.radius; s.maxX = s.center.X + s.radius;
                s.minY = s.center.Y - s.radius; s.maxY = s.center.Y + s.radius;
            }
            else
            {
                var bc = (BoxCollider2D)c;
                var sc = c.Transform.LossyScale;
                // The absolute value keeps the half size positive when the object is mirrored by a
                // negative scale.
                s.half = new Vector2(MathF.Abs(bc.Size.X * sc.X) * 0.5f, MathF.Abs(bc.Size.Y * sc.Y) * 0.5f);
                var right = c.Transform.Right;
                s.axisX = MathUtil.NormalizedOrZero(new Vector2(right.X, right.Y));
                // An object turned so that its right axis points along z has no direction left in
                // the plane; the box is then treated as unrotated.
                if (s.axisX == Vector2.Zero) s.axisX = Vector2.UnitX;
                s.axisY = new Vector2(-s.axisX.Y, s.axisX.X);
                // Half the width of the upright rectangle around the turned box. A 2×1 box turned
                // by 90° has axisX (0, 1) and axisY (-1, 0), so ex is 0.5 and ey is 1.
                float ex = MathF.Abs(s.axisX.X) * s.half.X + MathF.Abs(s.axisY.X) * s.half.Y;
                float ey = MathF.Abs(s.axisX.Y) * s.half.X + MathF.Abs(s.axisY.Y) * s.half.Y;
                s.minX = s.center.X - ex; s.maxX = s.center.X + ex;
                s.minY = s.center.Y - ey; s.maxY = s.center.Y + ey;
            }
            s.cx0 = Cell(s.minX); s.cx1 = Cell(s.maxX);
            s.cy0 = Cell(s.minY); s.cy1 = Cell(s.maxY);
            // This compares the difference of the indices: a collider over 9 cells on an axis
            // stays in the grid, one over 10 is large.
            s.large = s.cx1 - s.cx0 > LargeSpan || s.cy1 - s.cy0 > LargeSpan;
            if (s.large) large.Add(shapeCount);
            else
            {
                // Counts go one place too high, at cell + 1, so that the sum below turns them into
                // start positions.
                for (int y = s.cy0; y <= s.cy1; y++)
                    for (int x = s.cx0; x <= s.cx1; x++) cellStart[y * GridCells + x + 1]++;
                lo = Math.Min(lo, s.cy0 * GridCells + s.cx0);
                hi = Math.Max(hi, s.cy1 * GridCells + s.cx1);
            }
            byLayer[s.layer].Add(shapeCount);
            shapeCount++;
        }
        // No shape is in the grid; the counts were cleared above, so every cell reads as empty.
        if (hi < 0) { usedLo = usedHi = -1; return; }
        usedLo = lo; usedHi = hi;
        // Cells outside [lo, hi] stay 0 (empty); cellStart[hi + 1] ends the last used cell.
        for (int i = lo + 1; i <= hi + 1; i++) cellStart[i] += cellStart[i - 1];
        // Example: cell 5 holds two shapes and cell 6 one. The counts 2 and 1 at places 6 and 7
        // sum to 2 and 3, so cell 5 starts at 0, cell 6 at 2, and the total is 3.
        int total = cellStart[hi + 1];
        if (cellItems.Length < total) cellItems = new int[total * 2];
        // Fill using a moving cursor per cell (cellStart shifted back afterwards).
        for (int i = 0; i < shapeCount; i++)
        {
            ref var s = ref shapes[i];
            if (s.large) continue;
            for (int y = s.cy0; y <= s.cy1; y++)
                for (int x = s.cx0; x <= s.cx1; x++) cellItems[cellStart[y * GridCells + x]++] = i;
        }
        // Filling has moved each start to the end of its cell, which is the next cell's start, so
        // a shift by one restores them. It runs downwards so that no value is overwritten before
        // it is copied.
        for (int i = hi + 1; i > lo; i--) cellStart[i] = cellStart[i - 1];
        cellStart[lo] = 0;
    }

    /// <summary>
    /// For example, -48 gives cell 0, 0.5 gives 48 and 60 is held at 95. Shapes beyond the edge are
    /// still found, because queries are clamped in the same way; they only crowd the border cells.
    /// </summary>
    private static int Cell(float v)
    {
        int c = (int)MathF.Floor((v - GridOrigin) / CellSize);
        return c < 0 ? 0 : c >= GridCells ? GridCells - 1 : c;
    }

    private void FindPairs()
    {
        (prevPairSet, pairSet) = (pairSet, prevPairSet);
        (prevPairs, pairs) = (pairs, prevPairs);
        // After the swap these are the buffers of two steps ago; clearing them keeps their
        // capacity for reuse.
        pairSet.Clear();
        pairs.Clear();

        // Grid pairs: for each pair of colliding layers, the smaller layer drives the queries.
        for (int la = 0; la < 32; la++)
        {
            var A = byLayer[la];
            if (A.Count == 0) continue;
            // Starting at la visits each pair of layers once.
            for (int lb = la; lb < 32; lb++)
            {
                if (!layerCollides[la, lb]) continue;
                var B = byLayer[lb];
                if (B.Count == 0) continue;
                if (la == lb) { foreach (int i in A) QueryCells(i, lb, sameLayer: true); continue; }
                // With 3 shapes on one layer and 500 on the other, this makes 3 queries instead of
                // 500.
                var driver = A.Count <= B.Count ? A : B;
                int other = A.Count <= B.Count ? lb : la;
                foreach (int i in driver) QueryCells(i, other, sameLayer: false);
            }
        }
        // Large colliders against everything they may touch.
        foreach (int li in large)
        {
            ref var L = ref shapes[li];
            for (int j = 0; j < shapeCount; j++)
            {
                if (j == li) continue;
                ref var o = ref shapes[j];
                if (o.large && j < li) continue; // large-large once
                if (!layerCollides[L.layer, o.layer]) continue;
                TryPair(li, j);
            }
        }
    }

    /// <summary>
    /// Tests one shape against those of another layer in the cells it covers. Within one layer both
    /// shapes of a pair run a query, so only the one with the lower index tests it.
    /// </summary>
    private void QueryCells(int i, int otherLayer, bool sameLayer)
    {
        ref var s = ref shapes[i];
        if (s.large) return;
        int mark = ++stampValue;
        for (int y = s.cy0; y <= s.cy1; y++)
            for (int x = s.cx0; x <= s.cx1; x++)
            {
                int cell = y * GridCells + x;
                for (int k = cellStart[cell], end = cellStart[cell + 1]; k < end; k++)
                {
                    int j = cellItems[k];
                    if (j == i || stamp[j] == mark) continue;
                    stamp[j] = mark;
                    ref var o = ref shapes[j];
                    if (o.layer != otherLayer) continue;
                    if (sameLayer && j < i) continue;
                    TryPair(i, j);
                }
            }
    }

    /// <summary>
    /// Runs the cheap rejections first, then the exact test. Two shapes without a simulated body
    /// never make a contact.
    /// </summary>
    private void TryPair(int i, int j)
    {
        ref var a = ref shapes[i];
        ref var b = ref shapes[j];
        if (!a.hasBody && !b.hasBody) return;
        if (a.hasBody && a.body == b.body) return;   // the parts of one body never touch one another
        if (a.maxX < b.minX || b.maxX < a.minX || a.maxY < b.minY || b.maxY < a.minY) return;
        if (!Overlap(ref a, ref b)) return;
        var ca = a.collider; var cb = b.collider;
        if (ca.GameObject == cb.GameObject) return;
        long key = ca.id < cb.id ? ((long)ca.id << 32) | (uint)cb.id : ((long)cb.id << 32) | (uint)ca.id;
        // The smaller id is stored first; ReportContacts relies on this when it builds its keys
        // without comparing ids.
        if (pairSet.Add(key)) pairs.Add(ca.id < cb.id ? (ca, cb) : (cb, ca));
    }

    private static bool Overlap(ref Shape a, ref Shape b)
    {
        if (a.kind == ShapeKind.Circle && b.kind == ShapeKind.Circle)
        {
            float r = a.radius + b.radius;
            // Compares squares to avoid a root. Touching is not overlap: radii of 0.5 with centres
            // exactly 1 apart give 1 < 1, which is false.
            return Vector2.DistanceSquared(a.center, b.center) < r * r;
        }
        if (a.kind == ShapeKind.Circle) return CircleBox(a.center, a.radius, ref b);
        if (b.kind == ShapeKind.Circle) return CircleBox(b.center, b.radius, ref a);
        return BoxBox(ref a, ref b);
    }

    /// <summary>
    /// Finds the point of the box nearest to the circle's centre by clamping the offset along the
    /// box's own axes. For half sizes (1, 0.5) at the origin and a circle at (1.3, 0.9), that point
    /// is (1, 0.5), 0.5 away, so a radius of 0.6 overlaps.
    /// </summary>
    private static bool CircleBox(Vector2 c, float r, ref Shape box)
    {
        var d = c - box.center;
        float lx = MathUtil.Clamp(Vector2.Dot(d, box.axisX), -box.half.X, box.half.X);
        float ly = MathUtil.Clamp(Vector2.Dot(d, box.axisY), -box.half.Y, box.half.Y);
        var closest = box.center + box.axisX * lx + box.axisY * ly;
        return Vector2.DistanceSquared(c, closest) < r * r;
    }

    /// <summary>
    /// Two rectangles are apart exactly when one of their four edge directions separates them, so
    /// they overlap if none does.
    /// </summary>
    private static bool BoxBox(ref Shape a, ref Shape b)
    {
        var d = b.center - a.center;
        return Separated(a.axisX, ref a, ref b, d) || Separated(a.axisY, ref a, ref b, d)
            || Separated(b.axisX, ref a, ref b, d) || Separated(b.axisY, ref a, ref b, d) ? false : true;
    }

    private static bool Separated(Vector2 axis, ref Shape a, ref Shape b, Vector2 d)
    {
        float ra = MathF.Abs(Vector2.Dot(a.axisX, axis)) * a.half.X + MathF.Abs(Vector2.Dot(a.axisY, axis)) * a.half.Y;
        float rb = MathF.Abs(Vector2.Dot(b.axisX, axis)) * b.half.X + MathF.Abs(Vector2.Dot(b.axisY, axis)) * b.half.Y;
        // Compares the distance of the centres along the axis with the sum of the two half
        // extents; equality counts as apart, so boxes that only touch make no contact.
        return MathF.Abs(Vector2.Dot(d, axis)) >= ra + rb;
    }

    /// <summary>The second half of a step: contacts that began or ended since the last one.</summary>
    internal void ReportContacts()
    {
        if (world.IsUnloading) return;
        for (int i = 0; i < prevPairs.Count; i++)
        {
            var (a, b) = prevPairs[i];
            long key = ((long)a.id << 32) | (uint)b.id;
            if (pairSet.Contains(key)) continue;
            Dispatch(a, b, begin: false);
            Dispatch(b, a, begin: false);
        }
        for (int i = 0; i < pairs.Count; i++)
        {
            var (a, b) = pairs[i];
            long key = ((long)a.id << 32) | (uint)b.id;
            if (prevPairSet.Contains(key)) continue;
            Dispatch(a, b, begin: true);
            Dispatch(b, a, begin: true);
        }
    }

    /// <summary>Tells the components of <paramref name="self"/>'s object (and of its body's object) about <paramref name="other"/>.</summary>
    private static void Dispatch(Collider2D self, Collider2D other, bool begin)
    {
        var go = self.GameObject;
        if (go.IsDestroyed) return;
        DispatchTo(go, other, begin);
        var body = self.AttachedRigidbody;
        // The body's object is left out when it is the collider's own, which would otherwise be
        // told twice.
        if (body != null && body.GameObject != go && !body.GameObject.IsDestroyed) DispatchTo(body.GameObject, other, begin);
    }

    private static void DispatchTo(GameObject go, Collider2D other, bool begin)
    {
        var list = go.attachedComponents;
        // Goes by index and reads Count each time, since a callback may add components, which
        // would break a foreach.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            try
            {
                if (begin) { if (c.traits.TriggerEnter) c.OnTriggerEnter2D(other); }
                else if (c.traits.TriggerExit) c.OnTriggerExit2D(other);
            }
            catch (Exception e) { Log.Error($"contact callback of {c} failed: {e}"); }
        }
    }

    // ---------------- queries ----------------

    /// <summary>Bit <c>b</c> is set when layer <paramref name="layer"/> touches layer <c>b</c>.</summary>
    public uint CollisionMask(int layer)
    {
        uint mask = 0;
        for (int b = 0; b < 32; b++) if (layerCollides[layer & 31, b]) mask |= 1u << b;
        return mask;
    }

    /// <summary>
    /// Copies the shapes of every collider that took part in the last fixed step into <paramref name="into"/>
    /// (cleared first), so a caller with its own many small probes can test them without a body each.
    /// </summary>
    public int CopyShapes(List<ColliderShape> into)
    {
        // Unlike OverlapCircle, this does not check whether a collider was destroyed or
        // deactivated since the step.
        into.Clear();
        for (int i = 0; i < shapeCount; i++)
        {
            ref var s = ref shapes[i];
            into.Add(new ColliderShape(s.collider, s.kind, s.center, s.radius, s.half, s.axisX, s.axisY,
                s.minX, s.minY, s.maxX, s.maxY, s.layer));
        }
        return into.Count;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with every collider overlapping the circle, as of the last fixed step.
    /// </summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results)
    {
        results.Clear();
        var probe = new Shape { kind = ShapeKind.Circle, center = center, radius = radius };
        int x0 = Cell(center.X - radius), x1 = Cell(center.X + radius);
        int y0 = Cell(center.Y - radius), y1 = Cell(center.Y + radius);
        int mark = ++stampValue;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = y * GridCells + x;
                // Cells outside the used span come out empty: below it both ends are 0, and just
                // above it the start is the total while the end is 0, so the loop does not run.
                for (int k = cellStart[cell], end = cellStart[cell + 1]; k < end; k++)
                {
                    int j = cellItems[k];
                    if (stamp[j] == mark) continue;
                    stamp[j] = mark;
                    if (Hit(ref probe, j)) results.Add(shapes[j].collider);
                }
            }
        foreach (int j in large) if (Hit(ref probe, j)) results.Add(shapes[j].collider);
        return results.Count;
    }

    /// <summary>
    /// The position is the last step's, but whether the collider still exists and is active is
    /// checked now. No layer is considered, so callers filter the results themselves.
    /// </summary>
    private bool Hit(ref Shape probe, int j)
    {
        ref var s = ref shapes[j];
        var c = s.collider;
        if (c.destroyed || !c.GameObject.activeInTree) return false;
        return Overlap(ref probe, ref s);
    }
}

/// <summary>Where one collider was in the last fixed step, and a circle test against it.</summary>
public readonly struct ColliderShape
{
    /// <summary>
    /// A copy of the step's values that later steps do not change. Radius has meaning for circles
    /// only; Half and the axes for boxes only.
    /// </summary>
    public readonly Collider2D Collider;
    public readonly ShapeKind Kind;
    public readonly Vector2 Center, Half, AxisX, AxisY;
    public readonly float Radius;
    public readonly float MinX, MinY, MaxX, MaxY;
    public readonly int Layer;

    internal ColliderShape(Collider2D collider, ShapeKind kind, Vector2 center, float radius, Vector2 half, Vector2 axisX,
        Vector2 axisY, float minX, float minY, float maxX, float maxY, int layer)
    {
        Collider = collider; Kind = kind; Center = center; Radius = radius; Half = half; AxisX = axisX; AxisY = axisY;
        MinX = minX; MinY = minY; MaxX = maxX; MaxY = maxY; Layer = layer;
    }

    /// <summary>True when the circle overlaps the shape (touching edges do not count, as between colliders).</summary>
    public bool OverlapsCircle(Vector2 c, float r)
    {
        if (Kind == ShapeKind.Circle)
        {
            float reach = Radius + r;
            return Vector2.DistanceSquared(c, Center) < reach * reach;
        }
        // The same nearest-point test as CircleBox, on the copied values; a centre inside the box
        // has distance 0 and overlaps for any radius but 0.
        var d = c - Center;
        float lx = MathUtil.Clamp(Vector2.Dot(d, AxisX), -Half.X, Half.X);
        float ly = MathUtil.Clamp(Vector2.Dot(d, AxisY), -Half.Y, Half.Y);
        var closest = Center + AxisX * lx + AxisY * ly;
        return Vector2.DistanceSquared(c, closest) < r * r;
    }
}

/// <summary>Static access to the current world's physics.</summary>
public static class Physics2D
{
    public static int OverlapCircle(Vector2 center, float radius, List<Collider2D> results) =>
        World.Current.Physics.OverlapCircle(center, radius, results);

    public static void SetLayerCollision(int a, int b, bool collide) => World.Current.Physics.SetLayerCollision(a, b, collide);
}
