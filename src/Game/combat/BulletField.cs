using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Mathematics;
using Mirrowisp.Platform.Physics;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Combat;

/// <summary>
/// Every bullet the pool ever made, as rows of plain arrays, and the passes over them: once per fixed step they
/// turn, move and test themselves against a grid of the colliders they may touch and the view bounds; once per
/// frame they steer, face their travel, age and arm. A <see cref="Bullet"/> is the handle of one row. Rows are never
/// removed; a returned bullet's row rests until the pool hands it out again.
/// </summary>
public sealed class BulletField : IFixedStepSystem, IFrameSystem
{
    private const float DegToRad = MathF.PI / 180f;

    private readonly ObjectPool pool;
    private GameManager? gameManager;   // none in a world without a game controller: nothing freezes
    private bool gameManagerSought;
    private World? world;               // the pool's, looked up on first use

    internal int count;               // rows made so far
    private int capacity;

    // Placement. What the fixed step reads of every bullet, one array a value, so each of its loops reads only
    // the bytes it needs (moving: position, heading, speed; touching: position, radius, layer).
    internal float[] posX, posY, dirX, dirY, speed, turn, radius;
    internal int[] layer;
    // The passes' marks of each row in one byte, so a common row is told from a rare one by a single read.
    internal byte[] flags;
    internal const byte LiveFlag = 1, FreshFlag = 2, InsideViewFlag = 4, TouchingFlag = 8, AttachedFlag = 16,
        SpinningFlag = 32, TurningFlag = 64,
        FrameWorkFlag = 128;   // may steer, or may have to face its travel again: the frame pass looks closer
    internal float[] z, angle, scaleX, scaleY, scaleZ;
    // Flight.
    internal float[] damage, splash, guidedSpeed, guidedRange;
    internal int[] penetration;
    internal string?[] targetTag;   // null: the shot hits nothing
    internal Color[] color;
    // Lifetime: one array a value, so the frame step reads four rows at a time.
    internal double[] ageCounter;     // unfrozen scaled time counted so far
    internal double[] ageDue;         // the count at which the lifetime is over (the tolerance taken off once)
    internal long[] ageFrame;         // the frame the count began in (it counts from the next one on)
    internal float[] ageLifetime;     // the pending lifetime (destroyDelay), 0 when none
    internal bool[] agePending, ageFrozenAtWait;
    // Delayed arming.
    internal double[] armElapsed;
    internal float[] armDelay;
    internal long[] armFrame;
    private readonly List<int> arming = new(64);   // rows whose delayed arming is pending
    // Picture.
    internal float[] spriteTurn;      // degrees of the sprite relative to the heading
    // Flags.
    internal bool[] live, isDestroyed, isRotating, guided, penetrateWall, dontDestroyOnInvisible, armed,
        armPending, overflowing, filed, resting;
    internal int[] generation;        // bumped on every hand-out, so a handle's caller can tell a new flight
    private readonly List<int> handedOutInPass = new(64);   // rows marked fresh: they sit out the rest of the pass
    // Contacts that began and have not ended: two inline, the rest in a shared set.
    internal Collider2D?[] touch0, touch1;
    // Bullets that move with their shooter: its transform, and the bullet's placement relative to it.
    // A row's parent is set exactly while its AttachedFlag is: read it through Carrier on the flagged rows.
    internal Transform?[] parent;
    internal float[] localX, localY, localZ, localAngle;
    // Every row below count has its template and handle from the moment it is made.
    internal BulletTemplate[] template;
    internal Bullet[] handles;

    private readonly HashSet<(int row, Collider2D collider)> overflow = new(64);
    private readonly List<Collider2D> overlapping = new(16);
    private readonly List<ColliderShape> shapes = new(256);
    private readonly ColliderGrid[] grids = new ColliderGrid[32];
    private int passStamp;
    private bool inPass;
    private float largestRadius = 0.1f;
    internal int attachedCount;

    private readonly List<BulletQuads> quadSources = new(4);
    private long quadsFilledAt = -1;
    private int quadsVersion, quadsFilledVersion = -1;

    internal BulletField(ObjectPool pool, int initialCapacity = 1024)
    {
        this.pool = pool;
        Grow(Math.Max(16, initialCapacity));
    }

    internal GameManager? GM
    {
        get
        {
            if (gameManager == null && !gameManagerSought)
            {
                gameManager = GameManager.FindGameManager();
                gameManagerSought = gameManager != null;
            }
            return gameManager;
        }
    }

    /// <summary>The hub, for what a bullet cannot do without it; throws naming the pool when the scene has none.</summary>
    internal GameManager RequireGM() => GM ?? GameManager.Of(pool);

    internal void SetGameManager(GameManager gm) { gameManager = gm; gameManagerSought = true; }

    internal bool Frozen => GM is { } gm && gm.stopTime;

    internal World World => world ??= pool.GameObject.World;
    internal ObjectPool Pool => pool;

    public int RowCount => count;

    // ---------------- rows ----------------

    [MemberNotNull(nameof(posX), nameof(posY), nameof(dirX), nameof(dirY), nameof(speed), nameof(turn), nameof(radius), nameof(layer), nameof(flags), nameof(z), nameof(angle), nameof(scaleX), nameof(scaleY), nameof(scaleZ), nameof(damage), nameof(splash), nameof(guidedSpeed), nameof(guidedRange), nameof(penetration), nameof(targetTag), nameof(color), nameof(ageCounter), nameof(ageDue), nameof(ageFrame), nameof(ageLifetime), nameof(agePending), nameof(ageFrozenAtWait), nameof(armElapsed), nameof(armDelay), nameof(armFrame), nameof(spriteTurn), nameof(live), nameof(isDestroyed), nameof(isRotating), nameof(guided), nameof(penetrateWall), nameof(dontDestroyOnInvisible), nameof(armed), nameof(armPending), nameof(overflowing), nameof(filed), nameof(resting), nameof(generation), nameof(touch0), nameof(touch1), nameof(parent), nameof(localX), nameof(localY), nameof(localZ), nameof(localAngle), nameof(template), nameof(handles))]
    private void Grow(int size)
    {
        capacity = size;
        Array.Resize(ref posX, size); Array.Resize(ref posY, size); Array.Resize(ref dirX, size); Array.Resize(ref dirY, size);
        Array.Resize(ref speed, size); Array.Resize(ref turn, size); Array.Resize(ref radius, size); Array.Resize(ref layer, size);
        Array.Resize(ref flags, size);
        Array.Resize(ref z, size); Array.Resize(ref angle, size);
        Array.Resize(ref scaleX, size); Array.Resize(ref scaleY, size); Array.Resize(ref scaleZ, size);
        Array.Resize(ref damage, size);
        Array.Resize(ref splash, size); Array.Resize(ref guidedSpeed, size); Array.Resize(ref guidedRange, size);
        Array.Resize(ref penetration, size); Array.Resize(ref targetTag, size);
        Array.Resize(ref color, size);
        Array.Resize(ref ageCounter, size); Array.Resize(ref ageDue, size); Array.Resize(ref ageFrame, size);
        Array.Resize(ref ageLifetime, size); Array.Resize(ref agePending, size); Array.Resize(ref ageFrozenAtWait, size);
        Array.Resize(ref armElapsed, size);
        Array.Resize(ref armDelay, size); Array.Resize(ref armFrame, size);
        Array.Resize(ref spriteTurn, size);
        Array.Resize(ref live, size); Array.Resize(ref isDestroyed, size); Array.Resize(ref isRotating, size);
        Array.Resize(ref guided, size); Array.Resize(ref penetrateWall, size); Array.Resize(ref dontDestroyOnInvisible, size);
        Array.Resize(ref armed, size);
        Array.Resize(ref armPending, size); Array.Resize(ref overflowing, size); Array.Resize(ref filed, size); Array.Resize(ref resting, size);
        Array.Resize(ref generation, size);
        Array.Resize(ref touch0, size); Array.Resize(ref touch1, size);
        Array.Resize(ref parent, size);
        Array.Resize(ref localX, size); Array.Resize(ref localY, size); Array.Resize(ref localZ, size); Array.Resize(ref localAngle, size);
        Array.Resize(ref template, size);
        Array.Resize(ref handles, size);
    }

    /// <summary>A new row from <paramref name="t"/>, live, at the origin with no rotation: a freshly made bullet.</summary>
    internal Bullet Create(BulletTemplate t, ObjectPool.BulletType kind)
    {
        if (count == capacity) Grow(capacity * 2);
        int i = count++;
        Shooter? secondary = null;
        if (t.Shooter != null)
        {
            // The bullet's own shooter: parked with the pool, placed where the bullet is whenever it fires.
            secondary = World.Instantiate(t.Shooter, Vector3.Zero, Quaternion.Identity, pool.BulletContainer);
            World.KeepWithScene(secondary.GameObject);   // the pool's: its row destroys it when it is not kept (ResetForRun)
        }
        // A row kept from an earlier run (see ResetForRun) keeps its handle; it is bound to the row, not the kind.
        var b = handles[i] ??= new Bullet(this, i);
        b.bulletType = kind;
        b.shooter = secondary;
        InitRow(i, t);
        return b;
    }

    /// <summary>The values of a freshly made row (every array holds its default but these), then its hand-out.</summary>
    private void InitRow(int i, BulletTemplate t)
    {
        template[i] = t;
        QuadsFor(t.SortingOrder);
        if (t.WhiteCore > 0f) QuadsFor(t.CoreSortingOrder);
        scaleX[i] = scaleY[i] = scaleZ[i] = 1f;
        color[i] = Color.White;
        guidedSpeed[i] = 20f;
        armed[i] = true;
        SetLayer(i, t.Layer);
        SetAngle(i, 0f);
        UpdateRadius(i);
        Wake(i);
    }

    /// <summary>Every array of row <paramref name="i"/> back to its default, as a grown array holds it (keep in step with <see cref="Grow"/>).</summary>
    private void ClearRow(int i)
    {
        posX[i] = posY[i] = dirX[i] = dirY[i] = speed[i] = turn[i] = radius[i] = 0f;
        layer[i] = 0;
        flags[i] = 0;
        z[i] = angle[i] = scaleX[i] = scaleY[i] = scaleZ[i] = 0f;
        damage[i] = splash[i] = guidedSpeed[i] = guidedRange[i] = 0f;
        penetration[i] = 0;
        targetTag[i] = null;
        color[i] = default;
        ageCounter[i] = ageDue[i] = 0;
        ageFrame[i] = 0;
        ageLifetime[i] = 0f;
        agePending[i] = ageFrozenAtWait[i] = false;
        armElapsed[i] = 0;
        armDelay[i] = 0f;
        armFrame[i] = 0;
        spriteTurn[i] = 0f;
        live[i] = isDestroyed[i] = isRotating[i] = guided[i] = penetrateWall[i] = dontDestroyOnInvisible[i] = armed[i] = false;
        armPending[i] = overflowing[i] = filed[i] = resting[i] = false;
        generation[i] = 0;
        touch0[i] = touch1[i] = null;
        parent[i] = null;
        localX[i] = localY[i] = localZ[i] = localAngle[i] = 0f;
    }

    /// <summary>
    /// For a new run in the same scene: the first <paramref name="keep"/> rows (those the pool made before play) are
    /// made again in place, each exactly as when it was made and then returned, so a run hands them out as it would
    /// in a new scene; the rows after them rest as spares, their handles kept for the rows made again later (no
    /// allocation) and their own shooters destroyed, as a new scene has none of them. Every pass forgets what it knew.
    /// </summary>
    internal void ResetForRun(int keep, Action<int> returnKept)
    {
        keep = Math.Min(keep, count);
        for (int i = 0; i < count; i++)
        {
            var handle = handles[i];
            if (i >= keep && handle.shooter != null)
            {
                GameObject.Destroy(handle.shooter.GameObject);
                handle.shooter = null;
            }
            ClearRow(i);
        }
        count = keep;
        arming.Clear();
        handedOutInPass.Clear();
        overflow.Clear();
        attachedCount = 0;
        largestRadius = 0.1f;
        layersUsed = 0;
        // The colliders the grids were built from belonged to the run before: build them afresh.
        builtShapes.Clear();
        builtTags.Clear();
        shapesVersion++;
        for (int i = 0; i < keep; i++)
        {
            InitRow(i, template[i]);
            returnKept(i);
        }
        quadsVersion++;
    }

    /// <summary>The row is in flight again (hand-out): contacts start afresh, set-up runs.</summary>
    internal void Wake(int i)
    {
        live[i] = true;
        generation[i]++;
        // Live, outside the view and touching nothing; it keeps only its spin, turn and shooter marks.
        flags[i] = (byte)(LiveFlag | (flags[i] & (SpinningFlag | TurningFlag | AttachedFlag | FrameWorkFlag)));
        if (inPass)
        {
            flags[i] |= FreshFlag;
            handedOutInPass.Add(i);
        }
        touch0[i] = touch1[i] = null;
        if (overflowing[i]) ClearOverflow(i);
        quadsVersion++;
        handles[i].SetUp();
    }

    /// <summary>The row rests (return to the pool): it neither moves, touches nor draws, and its lifetime stops.</summary>
    internal void Park(int i)
    {
        live[i] = false;
        agePending[i] = false;
        flags[i] &= unchecked((byte)~(LiveFlag | InsideViewFlag | TouchingFlag));
        touch0[i] = touch1[i] = null;
        if (overflowing[i]) ClearOverflow(i);
        Detach(i);
        filed[i] = true;   // under the pool's bullet container, until someone attaches it elsewhere
        posX[i] = ObjectPool.ParkingPosition.X; posY[i] = ObjectPool.ParkingPosition.Y; z[i] = ObjectPool.ParkingPosition.Z;
        quadsVersion++;
    }

    internal void ArmAfter(int i, float delay)
    {
        armed[i] = false;
        armDelay[i] = delay;
        armElapsed[i] = 0;
        armFrame[i] = World.Time.FrameCount;
        if (!armPending[i]) arming.Add(i);
        armPending[i] = true;
    }

    /// <summary>The physics layer of row <paramref name="i"/>; every layer a row ever had is noted, so its grid is ready for the scan.</summary>
    internal void SetLayer(int i, int value)
    {
        layer[i] = value;
        layersUsed |= 1u << (value & 31);
    }

    private uint layersUsed;

    /// <summary>The sprite spins when asked to and its template can.</summary>
    internal void SetRotating(int i, bool value)
    {
        isRotating[i] = value;
        SetFlag(i, SpinningFlag, value && template[i].Spins);
        if (!value) flags[i] |= FrameWorkFlag;   // a sprite that spun faces its travel again in the next frame pass
    }

    /// <summary>The bullet steers toward the nearest target in every frame pass.</summary>
    internal void SetGuided(int i, bool value)
    {
        guided[i] = value;
        if (value) flags[i] |= FrameWorkFlag;
    }

    /// <summary>Degrees per second the heading turns.</summary>
    internal void SetTurn(int i, float degreesPerSecond)
    {
        turn[i] = degreesPerSecond;
        SetFlag(i, TurningFlag, degreesPerSecond != 0f);
    }

    private void SetFlag(int i, byte flag, bool on)
    {
        if (on) flags[i] |= flag;
        else flags[i] &= unchecked((byte)~flag);
    }

    /// <summary>Places a bullet in the plane with its heading and that heading's direction (worked out by the caller).</summary>
    internal void Place(int i, float x, float y, float degrees, float upX, float upY)
    {
        posX[i] = x; posY[i] = y; z[i] = 0f;
        angle[i] = degrees;
        dirX[i] = upX;
        dirY[i] = upY;
        PlacementChanged(i);
    }

    internal void SetAngle(int i, float degrees)
    {
        if (degrees > 720f || degrees < -720f) degrees %= 360f;   // a bullet turning for minutes keeps its precision
        angle[i] = degrees;
        var (s, c) = MathF.SinCos(degrees * DegToRad);
        dirX[i] = -s;
        dirY[i] = c;
    }

    /// <summary>The hit circle follows the template's radius times the larger of the bullet's x and y scales.</summary>
    internal void UpdateRadius(int i)
    {
        float r = template[i].HitRadius * MathF.Max(MathF.Abs(scaleX[i]), MathF.Abs(scaleY[i]));
        radius[i] = r;
        if (r > largestRadius) largestRadius = r;
    }

    /// <summary>Marks a handed-out bullet's drawing stale (its colour or placement changed outside the passes).</summary>
    internal void Touched() => quadsVersion++;

    // ---------------- bullets that move with their shooter ----------------

    internal void Attach(int i, Transform to)
    {
        if (parent[i] == to) return;
        Detach(i);
        filed[i] = false;
        if (to == null) return;
        parent[i] = to;
        flags[i] |= AttachedFlag;
        attachedCount++;
        StoreLocal(i);
        var carrier = to.GameObject.GetComponent<AttachedBullets>() ?? to.GameObject.AddComponent<AttachedBullets>();
        carrier.bullets = this;
    }

    internal void Detach(int i)
    {
        if (parent[i] == null) return;
        parent[i] = null;
        flags[i] &= unchecked((byte)~AttachedFlag);
        attachedCount--;
    }

    /// <summary>The transform an attached row moves with (only for rows with the AttachedFlag, which always have one).</summary>
    private Transform Carrier(int i) => parent[i]!;

    private void StoreLocal(int i)
    {
        var p = Carrier(i);
        var local = p.InverseTransformPoint(new Vector3(posX[i], posY[i], z[i]));
        localX[i] = local.X; localY[i] = local.Y; localZ[i] = local.Z;
        localAngle[i] = angle[i] - p.EulerAngles.Z;
    }

    /// <summary>World placement from the placement relative to the shooter, which may have moved.</summary>
    private void FollowParent(int i)
    {
        var p = Carrier(i);
        var w = p.TransformPoint(new Vector3(localX[i], localY[i], localZ[i]));
        posX[i] = w.X; posY[i] = w.Y; z[i] = w.Z;
        SetAngle(i, p.EulerAngles.Z + localAngle[i]);
    }

    /// <summary>Called when placement is written through a handle, so the relative placement follows.</summary>
    internal void PlacementChanged(int i)
    {
        if (parent[i] != null) StoreLocal(i);
        quadsVersion++;
    }

    /// <summary>The shooter they moved with is gone: its bullets go with it, and no longer count as in flight.</summary>
    internal void ParentDestroyed(Transform p)
    {
        if (attachedCount == 0) return;
        for (int i = 0; i < count; i++)
        {
            if (parent[i] != p) continue;
            Detach(i);
            if (live[i]) handles[i].Vanish();
        }
    }

    // ---------------- the fixed step ----------------

    public void FixedStep(float deltaTime)
    {
        if (count == 0 || pool.activeBulletsList.Count == 0) return;
        var w = World;
        passStamp++;
        w.Physics.CopyShapes(shapes);
        NoteShapeChanges();
        bool frozen = Frozen;
        float spinScale = deltaTime * w.Time.TimeScale;
        inPass = true;
        try
        {
            int n = count;
            // All bullets move first, then all test what they touch, as bodies all move before contacts are found.
            if (!frozen) MoveAll(n, deltaTime, spinScale);
            else if (attachedCount > 0) FollowAll(n);
            TouchAll(n, w);
        }
        finally
        {
            inPass = false;
            var fresh = flags;
            foreach (int r in handedOutInPass) fresh[r] &= unchecked((byte)~FreshFlag);
            handedOutInPass.Clear();
        }
        quadsVersion++;
    }

    /// <summary>Compiles the row scans before their first call (see <see cref="BulletPassWarmUp"/>).</summary>
    internal static void PrepareCode() => CodeWarmUp.Prepare(typeof(BulletField), nameof(MoveCommon), nameof(TouchScan), nameof(AgeScan));

    private void MoveAll(int n, float dt, float spinScale)
    {
        // The common rows move in a loop that calls nothing (so it keeps its values in registers); it stops at each
        // rare row, which moves here with its rules. No row is handed out before the touching loop, so none is fresh.
        for (int i = MoveCommon(0, n, dt); i < n; i = MoveCommon(i + 1, n, dt))
            MoveRare(i, flags[i], dt, spinScale);
    }

    /// <summary>Moves rows from <paramref name="start"/> on until one moves with its shooter, spins or turns; returns it (or <paramref name="n"/>).</summary>
    // Plain scalar code, which the ahead-of-time image holds: optimised from its first call, recompiled hot later.
    private int MoveCommon(int start, int n, float dt)
    {
        if ((uint)n > (uint)capacity) throw new ArgumentOutOfRangeException(nameof(n));   // one check for every row array
        ref byte marks = ref MemoryMarshal.GetArrayDataReference(flags);
        ref float xs = ref MemoryMarshal.GetArrayDataReference(posX);
        ref float ys = ref MemoryMarshal.GetArrayDataReference(posY);
        ref float dxs = ref MemoryMarshal.GetArrayDataReference(dirX);
        ref float dys = ref MemoryMarshal.GetArrayDataReference(dirY);
        ref float speeds = ref MemoryMarshal.GetArrayDataReference(speed);
        const byte rare = AttachedFlag | SpinningFlag | TurningFlag;
        for (int i = start; i < n; i++)
        {
            int f = Unsafe.Add(ref marks, i);
            if ((f & LiveFlag) == 0) continue;
            if ((f & rare) != 0) return i;
            float step = Unsafe.Add(ref speeds, i) * dt;
            Unsafe.Add(ref xs, i) += Unsafe.Add(ref dxs, i) * step;
            Unsafe.Add(ref ys, i) += Unsafe.Add(ref dys, i) * step;
        }
        return n;
    }

    /// <summary>A row that moves with its shooter, spins or turns: the same move with those rules around it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void MoveRare(int i, int f, float dt, float spinScale)
    {
        bool attached = (f & AttachedFlag) != 0;
        if (attached)
        {
            if (!Carrier(i).GameObject.ActiveInHierarchy) return;   // held with its inactive shooter
            FollowParent(i);
        }
        if ((f & TurningFlag) != 0) SetAngle(i, angle[i] + turn[i] * dt);
        float step = speed[i] * dt;
        posX[i] += dirX[i] * step;
        posY[i] += dirY[i] * step;
        if ((f & SpinningFlag) != 0) spriteTurn[i] += template[i].SpinSpeed * spinScale;
        if (attached) StoreLocal(i);
    }

    /// <summary>While frozen nothing moves, but bullets still follow the shooters they move with.</summary>
    private void FollowAll(int n)
    {
        for (int i = 0; i < n; i++)
        {
            if ((flags[i] & (LiveFlag | AttachedFlag)) != (LiveFlag | AttachedFlag)) continue;
            if (Carrier(i).GameObject.ActiveInHierarchy) FollowParent(i);
        }
    }

    private void TouchAll(int n, World w)
    {
        PrepareScan(w);
        // A loop that calls nothing passes over the rows with nothing to do (most of them); each row it stops at is
        // looked at here, in row order, with every rule. Rows are read again after each call out: a hit or a return
        // may make rows, and so new arrays.
        for (int i = TouchScan(0, n); i < n; i = TouchScan(i + 1, n))
        {
            int f = flags[i];
            if ((f & (FreshFlag | AttachedFlag)) != 0)
            {
                if ((f & FreshFlag) != 0) continue;   // handed out during this pass: it starts with the next one
                if (!Carrier(i).GameObject.ActiveInHierarchy) continue;
            }
            var grid = GridFor(layer[i], w);
            float x = posX[i], y = posY[i];
            bool inside = grid.InView(x, y, radius[i]);
            bool changed = inside != ((f & InsideViewFlag) != 0), touching = (f & TouchingFlag) != 0;
            if (changed || touching || grid.MayTouch(x, y)) Touch(i, grid, inside);
        }
    }

    /// <summary>
    /// The first live row from <paramref name="start"/> on that has something to do in the touching pass (it entered
    /// or left the view, touches something or is in a cell that holds a collider), or that this loop cannot judge
    /// (fresh, moving with its shooter, of a layer whose view or colliders are not plain boxes, or whose grid is not
    /// built yet); <paramref name="n"/> when none is.
    /// </summary>
    // Compiled at full optimisation from the start: it runs once a step, so the tiers that learn from calls would
    // leave it half-optimised for the first seconds of play. The ahead-of-time image cannot hold it (it leaves code
    // with 256-bit vectors to the machine it runs on), so BulletPassWarmUp compiles it while the scene is built.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int TouchScan(int start, int n)
    {
        // Every row array has the field's capacity, so one check of n stands for all of them: the loops read
        // through references without a bounds test per array.
        if ((uint)n > (uint)capacity) throw new ArgumentOutOfRangeException(nameof(n));
        ref byte marks = ref MemoryMarshal.GetArrayDataReference(flags);
        ref float xs = ref MemoryMarshal.GetArrayDataReference(posX);
        ref float ys = ref MemoryMarshal.GetArrayDataReference(posY);
        ref float radii = ref MemoryMarshal.GetArrayDataReference(radius);
        ref int layers = ref MemoryMarshal.GetArrayDataReference(layer);
        ref LayerBox boxes = ref MemoryMarshal.GetArrayDataReference(layerBoxes);
        int stamp = passStamp;
        int i = start;
        if (vectorLayerA >= 0 && Avx2.IsSupported)
        {
            // Eight rows at a time: which of them are common (in the view, touching nothing before, centre still in
            // the view's box, away from every cell of their layer's colliders). A block of only such rows is passed;
            // otherwise its rows are looked at one by one below. Same comparisons as the row test, so the same rows.
            ref var a = ref layerBoxes[vectorLayerA];
            ref var bb = ref layerBoxes[vectorLayerB];
            var kindMask = Vector256.Create((int)CommonKindMask);
            var kindWanted = Vector256.Create((int)(LiveFlag | InsideViewFlag));
            var minX = Vector256.Create(a.ViewMinX); var maxX = Vector256.Create(a.ViewMaxX);
            var minY = Vector256.Create(a.ViewMinY); var maxY = Vector256.Create(a.ViewMaxY);
            var aX0 = Vector256.Create(a.NearMinX); var aX1 = Vector256.Create(a.NearMaxX);
            var aY0 = Vector256.Create(a.NearMinY); var aY1 = Vector256.Create(a.NearMaxY);
            var bX0 = Vector256.Create(bb.NearMinX); var bX1 = Vector256.Create(bb.NearMaxX);
            var bY0 = Vector256.Create(bb.NearMinY); var bY1 = Vector256.Create(bb.NearMaxY);
            var layerA = Vector256.Create(vectorLayerA); var layerB = Vector256.Create(vectorLayerB);
            var low5 = Vector256.Create(31);
            for (; i + 8 <= n; i += 8)
            {
                var f = Avx2.ConvertToVector256Int32(Vector128.CreateScalarUnsafe(Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref marks, i))).AsByte());
                var x = Vector256.LoadUnsafe(ref xs, (nuint)i);
                var y = Vector256.LoadUnsafe(ref ys, (nuint)i);
                var r = Vector256.LoadUnsafe(ref radii, (nuint)i);
                var l = Vector256.LoadUnsafe(ref layers, (nuint)i) & low5;
                var common = Vector256.Equals(f & kindMask, kindWanted).AsSingle()
                    & Vector256.GreaterThanOrEqual(x, minX) & Vector256.LessThanOrEqual(x, maxX)
                    & Vector256.GreaterThanOrEqual(y, minY) & Vector256.LessThanOrEqual(y, maxY)
                    & Vector256.GreaterThan(r * r, Vector256<float>.Zero);
                var nearA = Vector256.GreaterThanOrEqual(x, aX0) & Vector256.LessThan(x, aX1)
                    & Vector256.GreaterThanOrEqual(y, aY0) & Vector256.LessThan(y, aY1);
                var nearB = Vector256.GreaterThanOrEqual(x, bX0) & Vector256.LessThan(x, bX1)
                    & Vector256.GreaterThanOrEqual(y, bY0) & Vector256.LessThan(y, bY1);
                var away = Vector256.AndNot(Vector256.Equals(l, layerA).AsSingle(), nearA)
                    | Vector256.AndNot(Vector256.Equals(l, layerB).AsSingle(), nearB);
                uint passed = (common & away).ExtractMostSignificantBits();
                if (passed == 0xFF) continue;
                for (int k = 0; k < 8; k++)
                {
                    if ((passed & (1u << k)) != 0) continue;
                    int row = i + k;
                    if (RowHasWork(row, Unsafe.Add(ref marks, row), ref Unsafe.Add(ref boxes, Unsafe.Add(ref layers, row) & 31),
                        Unsafe.Add(ref xs, row), Unsafe.Add(ref ys, row), Unsafe.Add(ref radii, row), stamp)) return row;
                }
            }
        }
        for (; i < n; i++)
        {
            if (RowHasWork(i, Unsafe.Add(ref marks, i), ref Unsafe.Add(ref boxes, Unsafe.Add(ref layers, i) & 31),
                Unsafe.Add(ref xs, i), Unsafe.Add(ref ys, i), Unsafe.Add(ref radii, i), stamp)) return i;
        }
        return n;
    }

    private const byte CommonKindMask = LiveFlag | FreshFlag | AttachedFlag | InsideViewFlag | TouchingFlag;

    /// <summary>The scan's test of one row: true when the touching pass has to look at it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool RowHasWork(int i, int f, ref LayerBox b, float x, float y, float r, int stamp)
    {
        // The common row first, in few instructions: in the view and touching nothing before, its centre still in
        // the view's box (so it still overlaps the view) and well away from every cell that holds a collider.
        if ((f & CommonKindMask) == (LiveFlag | InsideViewFlag) && b.Stamp == stamp
            && x >= b.ViewMinX && x <= b.ViewMaxX && y >= b.ViewMinY && y <= b.ViewMaxY && r * r > 0f
            && !((x >= b.NearMinX) & (x < b.NearMaxX) & (y >= b.NearMinY) & (y < b.NearMaxY)))
            return false;
        if ((f & LiveFlag) == 0) return false;
        if ((f & (FreshFlag | AttachedFlag)) != 0) return true;
        if (b.Stamp != stamp) return true;
        // The distance from the view's box, as the grid's own test reckons it (plain comparisons: MathF.Max is
        // slower, as it orders NaN and signed zeros).
        float dx = x < b.ViewMinX ? b.ViewMinX - x : x > b.ViewMaxX ? x - b.ViewMaxX : 0f;
        float dy = y < b.ViewMinY ? b.ViewMinY - y : y > b.ViewMaxY ? y - b.ViewMaxY : 0f;
        bool inside = dx * dx + dy * dy < r * r;
        bool changed = inside != ((f & InsideViewFlag) != 0), touching = (f & TouchingFlag) != 0;
        if (changed | touching) return true;
        float fx = x - b.OriginX, fy = y - b.OriginY;
        if (!((fx >= 0f) & (fy >= 0f) & (fx < b.Width) & (fy < b.Height))) return false;
        int cell = (int)fy * b.Columns + (int)fx;
        var cells = b.CellStart;
        return cells[cell + 1] > cells[cell];
    }

    // The two layers whose rows the eight-row scan judges (-1: none this pass).
    private int vectorLayerA = -1, vectorLayerB = -1;

    /// <summary>
    /// Builds the grid of every layer bullets have (the same grids a row-by-row pass would build as it met them:
    /// from this step's colliders, grown by a radius no row exceeds) and picks the two that the eight-row scan judges.
    /// </summary>
    private void PrepareScan(World w)
    {
        vectorLayerA = vectorLayerB = -1;
        for (uint used = layersUsed; used != 0; used &= used - 1)
        {
            int l = BitOperations.TrailingZeroCount(used);
            GridFor(l, w);
            ref var b = ref layerBoxes[l];
            if (b.Stamp != passStamp) continue;
            if (vectorLayerA < 0) vectorLayerA = l;
            else if (vectorLayerB < 0 && SameView(ref layerBoxes[vectorLayerA], ref b)) vectorLayerB = l;
        }
        if (vectorLayerA >= 0 && vectorLayerB < 0) vectorLayerB = vectorLayerA;
    }

    private static bool SameView(ref LayerBox a, ref LayerBox b) =>
        a.ViewMinX == b.ViewMinX && a.ViewMaxX == b.ViewMaxX && a.ViewMinY == b.ViewMinY && a.ViewMaxY == b.ViewMaxY;

    /// <summary>What the touching scan needs of one layer's grid, side by side; valid in the pass whose stamp it carries.</summary>
    private struct LayerBox
    {
        public int Stamp;
        public float ViewMinX, ViewMinY, ViewMaxX, ViewMaxY;
        public float OriginX, OriginY, Width, Height;
        public float NearMinX, NearMinY, NearMaxX, NearMaxY;   // the cells with a margin of one: outside it nothing touches
        public int Columns;
        public int[] CellStart;
    }

    private readonly LayerBox[] layerBoxes = new LayerBox[32];

    /// <summary>Row <paramref name="i"/> left or entered the view, or may touch colliders: the rules of both.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Touch(int i, ColliderGrid grid, bool inside)
    {
        // Leaving the view ends a flight before anything else of the step, as a contact end is told first.
        if (inside != ((flags[i] & InsideViewFlag) != 0))
        {
            SetFlag(i, InsideViewFlag, inside);
            if (!inside && !dontDestroyOnInvisible[i])
            {
                handles[i].DestroyBullet();
                return;
            }
        }
        if (touch0[i] != null || grid.MayTouch(posX[i], posY[i])) TouchColliders(i, grid, new Vector2(posX[i], posY[i]), radius[i]);
    }

    /// <summary>The colliders row <paramref name="i"/> overlaps now, against those it overlapped before: new ones are hits.</summary>
    private void TouchColliders(int i, ColliderGrid grid, Vector2 at, float r)
    {
        overlapping.Clear();
        grid.Overlapping(at, r, overlapping);
        if (overlapping.Count == 0 && touch0[i] == null) return;

        int flight = generation[i];
        var b = handles[i];
        for (int k = 0; k < overlapping.Count; k++)
        {
            var c = overlapping[k];
            if (WasTouching(i, c)) continue;
            if (!c.Exists || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;   // gone earlier in this pass
            b.HitBullet(c);
            if (!live[i] || generation[i] != flight) return;   // returned: its contacts went with it
        }
        touch0[i] = overlapping.Count > 0 ? overlapping[0] : null;
        touch1[i] = overlapping.Count > 1 ? overlapping[1] : null;
        SetFlag(i, TouchingFlag, touch0[i] != null);
        if (overflowing[i]) ClearOverflow(i);
        if (overlapping.Count > 2)
        {
            overflowing[i] = true;
            for (int k = 2; k < overlapping.Count; k++) overflow.Add((i, overlapping[k]));
        }
    }
    private bool WasTouching(int i, Collider2D c) =>
        ReferenceEquals(touch0[i], c) || ReferenceEquals(touch1[i], c) || (overflowing[i] && overflow.Contains((i, c)));

    private readonly List<(int, Collider2D)> overflowScratch = new(16);

    private void ClearOverflow(int i)
    {
        overflowing[i] = false;
        overflowScratch.Clear();
        foreach (var entry in overflow) if (entry.row == i) overflowScratch.Add(entry);
        foreach (var entry in overflowScratch) overflow.Remove(entry);
    }

    // The colliders as the grids were last built from them: a grid is built again only when they (or the bullets'
    // largest radius, or the layer's mask) changed, so a step in which nothing that bullets touch moved builds nothing.
    private readonly List<ColliderShape> builtShapes = new(256);
    private readonly List<string> builtTags = new(256);
    private int shapesVersion;

    private void NoteShapeChanges()
    {
        bool same = shapes.Count == builtShapes.Count;
        for (int k = 0; same && k < shapes.Count; k++)
            same = ColliderGrid.SameShape(shapes[k], builtShapes[k]) && ReferenceEquals(shapes[k].Collider.Tag, builtTags[k]);
        if (same) return;
        shapesVersion++;
        builtShapes.Clear();
        builtTags.Clear();
        foreach (var shape in shapes)
        {
            builtShapes.Add(shape);
            builtTags.Add(shape.Collider.Tag);
        }
    }

    private ColliderGrid GridFor(int bulletLayer, World w)
    {
        int l = bulletLayer & 31;
        var grid = grids[l] ??= new ColliderGrid();
        if (grid.stamp != passStamp)
        {
            uint mask = w.Physics.CollisionMask(l);
            if (grid.version != shapesVersion || grid.mask != mask || grid.grow != largestRadius)
                grid.Build(shapes, mask, largestRadius, passStamp);
            grid.stamp = passStamp;
            grid.version = shapesVersion;
            // The scan judges this layer's rows by itself only when its view is one unturned box and no collider is
            // tested by every bullet; otherwise each row comes here.
            ref var b = ref layerBoxes[l];
            b.Stamp = grid.ViewIsRect && !grid.HasLarge ? passStamp : passStamp - 1;
            grid.Describe(ref b.ViewMinX, ref b.ViewMinY, ref b.ViewMaxX, ref b.ViewMaxY,
                ref b.OriginX, ref b.OriginY, ref b.Width, ref b.Height, ref b.Columns, ref b.CellStart);
            b.NearMinX = grid.NearMinX; b.NearMinY = grid.NearMinY; b.NearMaxX = grid.NearMaxX; b.NearMaxY = grid.NearMaxY;
        }
        return grid;
    }

    // ---------------- the frame ----------------

    public void FrameStep(float scaledDeltaTime)
    {
        if (count == 0) return;
        var time = World.Time;
        long frame = time.FrameCount;
        bool frozen = Frozen;
        bool still = time.TimeScale <= 0f || frozen;
        int n = count;
        // A delayed arming runs on even if the bullet went back to the pool meanwhile.
        for (int k = arming.Count - 1; k >= 0; k--)
        {
            int r = arming[k];
            if (armFrame[r] >= frame) continue;
            armElapsed[r] += scaledDeltaTime;
            if (!TimeTolerance.Reached(armElapsed[r], armDelay[r])) continue;
            armPending[r] = false;
            armed[r] = true;
            arming[k] = arming[^1];
            arming.RemoveAt(arming.Count - 1);
        }
        AgeAll(n, scaledDeltaTime, frame, frozen, still);
        quadsVersion++;
    }

    /// <summary>Every flying row in order: the rare rules (shooter, facing, steering), then its lifetime.</summary>
    private void AgeAll(int n, float dt, long frame, bool frozen, bool still)
    {
        for (int i = AgeScan(0, n, dt, frame, frozen); i < n; i = AgeScan(i + 1, n, dt, frame, frozen))
        {
            int f = flags[i];
            if ((f & (AttachedFlag | FrameWorkFlag)) != 0) FrameRare(i, f, still);
            if (agePending[i] && ageFrame[i] < frame)
            {
                if (!ageFrozenAtWait[i]) ageCounter[i] += dt;
                if (Durations.Reached(ageCounter[i], ageLifetime[i]))
                {
                    handles[i].EndOfLifetime();
                    frozen = Frozen;   // its splash may have hit the character, which freezes the playfield
                    continue;
                }
                ageFrozenAtWait[i] = frozen;
            }
        }
    }

    /// <summary>
    /// Ages rows from <paramref name="start"/> on in a loop that calls nothing, until one has rare rules to follow
    /// or its lifetime ends in this frame: that row is returned untouched (or <paramref name="n"/> when none is).
    /// </summary>
    // At full optimisation from the start and compiled while the scene is built, as TouchScan is.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int AgeScan(int start, int n, float dt, long frame, bool frozen)
    {
        if ((uint)n > (uint)capacity) throw new ArgumentOutOfRangeException(nameof(n));   // one check for every row array
        ref byte marks = ref MemoryMarshal.GetArrayDataReference(flags);
        ref double counters = ref MemoryMarshal.GetArrayDataReference(ageCounter);
        ref double dues = ref MemoryMarshal.GetArrayDataReference(ageDue);
        ref long frames = ref MemoryMarshal.GetArrayDataReference(ageFrame);
        ref byte pending = ref Unsafe.As<bool, byte>(ref MemoryMarshal.GetArrayDataReference(agePending));
        ref byte held = ref Unsafe.As<bool, byte>(ref MemoryMarshal.GetArrayDataReference(ageFrozenAtWait));
        byte frozenNow = frozen ? (byte)1 : (byte)0;
        int i = start;
        if (Avx2.IsSupported)
        {
            // Four rows at a time: when none of them has rare rules or ends its lifetime now, their counts move on
            // together (the same sums as one by one); otherwise they are taken one by one below.
            var live = Vector256.Create((long)LiveFlag);
            var rare = Vector256.Create((long)(AttachedFlag | FrameWorkFlag));
            var now = Vector256.Create(frame);
            var step = Vector256.Create((double)dt);
            for (; i + 4 <= n; i += 4)
            {
                var f = Avx2.ConvertToVector256Int64(Vector128.CreateScalarUnsafe(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref marks, i))).AsByte());
                var p = Avx2.ConvertToVector256Int64(Vector128.CreateScalarUnsafe(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref pending, i))).AsByte());
                var h = Avx2.ConvertToVector256Int64(Vector128.CreateScalarUnsafe(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref held, i))).AsByte());
                var isLive = ~Vector256.Equals(f & live, Vector256<long>.Zero);
                var isRare = isLive & ~Vector256.Equals(f & rare, Vector256<long>.Zero);
                var counting = isLive & ~Vector256.Equals(p, Vector256<long>.Zero)
                    & Vector256.GreaterThan(now, Vector256.LoadUnsafe(ref frames, (nuint)i));
                var c = Vector256.LoadUnsafe(ref counters, (nuint)i);
                var counted = Vector256.ConditionalSelect(Vector256.Equals(h, Vector256<long>.Zero).AsDouble(), c + step, c);
                var ends = counting.AsDouble() & Vector256.GreaterThanOrEqual(counted, Vector256.LoadUnsafe(ref dues, (nuint)i));
                if (((isRare.AsDouble() | ends).ExtractMostSignificantBits()) != 0) break;
                Vector256.ConditionalSelect(counting.AsDouble(), counted, c).StoreUnsafe(ref counters, (nuint)i);
                uint counts = counting.ExtractMostSignificantBits();
                for (int k = 0; k < 4; k++)
                    if ((counts & (1u << k)) != 0) Unsafe.Add(ref held, i + k) = frozenNow;
            }
        }
        for (; i < n; i++)
        {
            int f = Unsafe.Add(ref marks, i);
            if ((f & LiveFlag) == 0) continue;
            if ((f & (AttachedFlag | FrameWorkFlag)) != 0) return i;
            if (Unsafe.Add(ref pending, i) == 0 || Unsafe.Add(ref frames, i) >= frame) continue;
            ref double c = ref Unsafe.Add(ref counters, i);
            double counted = Unsafe.Add(ref held, i) != 0 ? c : c + dt;
            if (counted >= Unsafe.Add(ref dues, i)) return i;
            c = counted;
            Unsafe.Add(ref held, i) = frozenNow;
        }
        return n;
    }

    /// <summary>A row that moves with its shooter, steers, or spun and now faces its travel.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void FrameRare(int i, int f, bool still)
    {
        if ((f & AttachedFlag) != 0 && Carrier(i).GameObject.ActiveInHierarchy) FollowParent(i);
        if ((f & FrameWorkFlag) == 0 || still) return;
        if (spriteTurn[i] != 0f && !isRotating[i]) spriteTurn[i] = 0f;   // faces its travel
        if (guided[i]) handles[i].Steer();
        else flags[i] &= unchecked((byte)~FrameWorkFlag);   // nothing left to look at until it steers or spins again
    }

    // ---------------- drawing ----------------

    /// <summary>The quad source that draws bullets of sorting order <paramref name="order"/>, made and registered on first use.</summary>
    internal BulletQuads QuadsFor(int order)
    {
        foreach (var q in quadSources) if (q.SortingOrder == order) return q;
        var source = new BulletQuads(this) { SortingOrder = order };
        quadSources.Add(source);
        if (registered) World.AddQuadSource(source);
        return source;
    }

    private bool registered;

    internal void Register()
    {
        var w = World;
        w.AddSystem((IFixedStepSystem)this);
        w.AddSystem((IFrameSystem)this);
        foreach (var q in quadSources) w.AddQuadSource(q);
        registered = true;
    }

    internal void Unregister()
    {
        var w = World;
        w.RemoveSystem((IFixedStepSystem)this);
        w.RemoveSystem((IFrameSystem)this);
        foreach (var q in quadSources) w.RemoveQuadSource(q);
        registered = false;
    }

    /// <summary>Writes every flying bullet into the quad list of its sorting order (and its white core into the core's).</summary>
    internal void FillQuads()
    {
        long frame = World.Time.FrameCount;
        if (quadsFilledAt == frame && quadsFilledVersion == quadsVersion) return;
        quadsFilledAt = frame;
        quadsFilledVersion = quadsVersion;
        foreach (var q in quadSources) q.count = 0;
        BulletQuads? last = null, lastCore = null;
        int lastOrder = int.MinValue, lastCoreOrder = int.MinValue;
        for (int i = 0; i < count; i++)
        {
            if (!live[i]) continue;
            if (parent[i] is { } carrier && !carrier.GameObject.ActiveInHierarchy) continue;
            var t = template[i];
            if (t.SortingOrder != lastOrder || last == null) { last = QuadsFor(t.SortingOrder); lastOrder = t.SortingOrder; }
            float radians = (angle[i] + spriteTurn[i]) * DegToRad;
            ref var q = ref last.Next();
            q.Sprite = t.Sprite;
            q.X = posX[i]; q.Y = posY[i];
            q.Radians = radians;
            q.ScaleX = scaleX[i]; q.ScaleY = scaleY[i];
            q.Color = color[i];
            if (t.WhiteCore > 0f)
            {
                if (t.CoreSortingOrder != lastCoreOrder || lastCore == null) { lastCore = QuadsFor(t.CoreSortingOrder); lastCoreOrder = t.CoreSortingOrder; }
                ref var core = ref lastCore.Next();
                core.Sprite = t.Sprite;
                core.X = posX[i]; core.Y = posY[i];
                core.Radians = radians;
                core.ScaleX = scaleX[i] * t.WhiteCore; core.ScaleY = scaleY[i] * t.WhiteCore;
                core.Color = Color.White;
            }
        }
    }

    /// <summary>The bullets of one sorting order, as quads for the renderer.</summary>
    internal sealed class BulletQuads : QuadSource
    {
        private readonly BulletField owner;
        private SpriteQuad[] quads = new SpriteQuad[1024];
        internal int count;

        public BulletQuads(BulletField owner) { this.owner = owner; }

        internal ref SpriteQuad Next()
        {
            if (count == quads.Length) Array.Resize(ref quads, quads.Length * 2);
            return ref quads[count++];
        }

        public override ReadOnlySpan<SpriteQuad> Quads
        {
            get
            {
                owner.FillQuads();
                return new ReadOnlySpan<SpriteQuad>(quads, 0, count);
            }
        }
    }
}

/// <summary>
/// The colliders one bullet layer may touch in this fixed step, in a uniform grid whose cells list every collider
/// that reaches into them (grown by the largest bullet radius, so a bullet tests only its own cell), plus the view
/// bounds, which bullets test by arithmetic.
/// </summary>
internal sealed class ColliderGrid
{
    private const float CellSize = 1f;   // the queries below take cells of one unit for granted
    private const int MaxCells = 96;          // per axis
    private const int LargeSpan = 12;         // colliders wider than this many cells are tested by every bullet

    internal int stamp = -1;
    internal int version = -1;        // the version of the colliders it was built from
    internal uint mask;
    internal float grow;
    private ColliderShape[] items = new ColliderShape[64];
    private int itemCount;
    private readonly List<ColliderShape> view = new(2);
    private readonly List<int> large = new(8);
    private int[] cellStart = new int[1];
    private int[] cellItems = new int[256];
    private float originX, originY;
    private int width, height;
    private bool viewIsRect, hasLarge;
    private float viewMinX, viewMinY, viewMaxX, viewMaxY;
    private float nearMinX, nearMinY, nearMaxX, nearMaxY;

    /// <summary>The view is one unturned box, from <see cref="ViewMinX"/> to <see cref="ViewMaxY"/>.</summary>
    public bool ViewIsRect => viewIsRect;
    public float ViewMinX => viewMinX;
    public float ViewMaxX => viewMaxX;
    public float ViewMinY => viewMinY;
    public float ViewMaxY => viewMaxY;
    /// <summary>Some collider is tested by every bullet, wherever it is.</summary>
    public bool HasLarge => hasLarge;
    /// <summary>A box a cell wider than the grid's cells: outside it <see cref="MayTouch"/> is false (unless <see cref="HasLarge"/>).</summary>
    public float NearMinX => nearMinX;
    public float NearMaxX => nearMaxX;
    public float NearMinY => nearMinY;
    public float NearMaxY => nearMaxY;

    public void Build(List<ColliderShape> all, uint mask, float bulletRadius, int passStamp)
    {
        stamp = passStamp;
        this.mask = mask;
        grow = bulletRadius;
        view.Clear();
        large.Clear();
        itemCount = 0;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < all.Count; k++)
        {
            var s = all[k];
            if ((mask & (1u << (s.Layer & 31))) == 0) continue;
            if (string.Equals(s.Collider.Tag, TagNames.MainCamera, StringComparison.Ordinal)) { view.Add(s); continue; }
            if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
            items[itemCount++] = s;
            float w = s.MaxX - s.MinX, h = s.MaxY - s.MinY;
            if (w > LargeSpan * CellSize || h > LargeSpan * CellSize) continue;
            minX = MathF.Min(minX, s.MinX); minY = MathF.Min(minY, s.MinY);
            maxX = MathF.Max(maxX, s.MaxX); maxY = MathF.Max(maxY, s.MaxY);
        }
        viewIsRect = view.Count == 1 && view[0].Kind == ShapeKind.Box && view[0].AxisX == Vector2.UnitX;
        if (viewIsRect)
        {
            var v = view[0];
            viewMinX = v.Center.X - v.Half.X; viewMaxX = v.Center.X + v.Half.X;
            viewMinY = v.Center.Y - v.Half.Y; viewMaxY = v.Center.Y + v.Half.Y;
        }
        if (minX > maxX)
        {
            width = height = 0;
            for (int k = 0; k < itemCount; k++) large.Add(k);
            hasLarge = large.Count > 0;
            nearMinX = nearMinY = float.PositiveInfinity;   // no cell: nothing is near
            nearMaxX = nearMaxY = float.NegativeInfinity;
            return;
        }
        originX = MathF.Floor(minX - grow);
        originY = MathF.Floor(minY - grow);
        width = Math.Clamp((int)MathF.Ceiling((maxX + grow - originX) / CellSize), 1, MaxCells);
        height = Math.Clamp((int)MathF.Ceiling((maxY + grow - originY) / CellSize), 1, MaxCells);
        int cells = width * height;
        if (cellStart.Length < cells + 1) cellStart = new int[cells + 1];
        Array.Clear(cellStart, 0, cells + 1);
        for (int k = 0; k < itemCount; k++)
        {
            ref var s = ref items[k];
            if (!Span(ref s, out int x0, out int y0, out int x1, out int y1)) { large.Add(k); continue; }
            for (int cy = y0; cy <= y1; cy++)
                for (int cx = x0; cx <= x1; cx++) cellStart[cy * width + cx + 1]++;
        }
        for (int c = 1; c <= cells; c++) cellStart[c] += cellStart[c - 1];
        if (cellItems.Length < cellStart[cells])
        {
            if (cellStart[cells] > ManyCellEntries) TellManyCellEntries(cellStart[cells], cells);
            cellItems = new int[cellStart[cells] * 2];
        }
        for (int k = 0; k < itemCount; k++)
        {
            ref var s = ref items[k];
            if (!Span(ref s, out int x0, out int y0, out int x1, out int y1)) continue;
            for (int cy = y0; cy <= y1; cy++)
                for (int cx = x0; cx <= x1; cx++) cellItems[cellStart[cy * width + cx]++] = k;
        }
        for (int c = cells; c > 0; c--) cellStart[c] = cellStart[c - 1];
        cellStart[0] = 0;
        hasLarge = large.Count > 0;
        // A cell of margin on every side, so rounding never makes the box narrower than the cells.
        nearMinX = originX - CellSize; nearMaxX = originX + (width + 1) * CellSize;
        nearMinY = originY - CellSize; nearMaxY = originY + (height + 1) * CellSize;
    }

    // The busiest Hell frames measured list about a hundred entries (the list starts at 256); one run in a window once
    // needed some 65,000, which only a grid whose every cell lists every collider gives (a growth radius of tens of
    // units, or hundreds of colliders). Said once per grid, with what it held, so the next time tells why.
    private const int ManyCellEntries = 16_384;
    private bool manyCellEntriesTold;

    private void TellManyCellEntries(int entries, int cells)
    {
        if (manyCellEntriesTold) return;
        manyCellEntriesTold = true;
        float widest = 0f;
        for (int k = 0; k < itemCount; k++) widest = MathF.Max(widest, MathF.Max(items[k].MaxX - items[k].MinX, items[k].MaxY - items[k].MinY));
        Log.Warning($"bullets: a collider grid needs {entries} cell entries ({width} x {height} cells, {cells} in all, {itemCount} colliders, " +
                    $"the widest {widest:0.00} units, grown by a bullet radius of {grow:0.00}, layer mask {mask:X8})");
    }

    /// <summary>The same collider with the same shape, place and layer.</summary>
    public static bool SameShape(in ColliderShape a, in ColliderShape b) =>
        ReferenceEquals(a.Collider, b.Collider) && a.Kind == b.Kind && a.Layer == b.Layer
        && a.MinX == b.MinX && a.MinY == b.MinY && a.MaxX == b.MaxX && a.MaxY == b.MaxY
        && a.Center == b.Center && a.Radius == b.Radius && a.Half == b.Half && a.AxisX == b.AxisX && a.AxisY == b.AxisY;

    /// <summary>The view's box and the cells' placement, for a scan that tests them itself.</summary>
    public void Describe(ref float viewLeft, ref float viewBottom, ref float viewRight, ref float viewTop,
        ref float left, ref float bottom, ref float columnsWide, ref float rowsHigh, ref int columns, ref int[] starts)
    {
        viewLeft = viewMinX; viewBottom = viewMinY; viewRight = viewMaxX; viewTop = viewMaxY;
        left = originX; bottom = originY; columnsWide = width; rowsHigh = height;
        columns = width;
        starts = cellStart;
    }

    /// <summary>The cells a collider reaches into, grown by the bullet radius; false for the large ones.</summary>
    private bool Span(ref ColliderShape s, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        float w = s.MaxX - s.MinX, h = s.MaxY - s.MinY;
        if (w > LargeSpan * CellSize || h > LargeSpan * CellSize) return false;
        x0 = Math.Clamp((int)((s.MinX - grow - originX) / CellSize), 0, width - 1);
        x1 = Math.Clamp((int)((s.MaxX + grow - originX) / CellSize), 0, width - 1);
        y0 = Math.Clamp((int)((s.MinY - grow - originY) / CellSize), 0, height - 1);
        y1 = Math.Clamp((int)((s.MaxY + grow - originY) / CellSize), 0, height - 1);
        return true;
    }

    /// <summary>True when the circle overlaps any of the view bounds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool InView(float x, float y, float r)
    {
        if (viewIsRect)
        {
            // One unturned box, the usual case: the distance from the rectangle by arithmetic (plain comparisons:
            // MathF.Max is slower, as it orders NaN and signed zeros).
            float dx = x < viewMinX ? viewMinX - x : x > viewMaxX ? x - viewMaxX : 0f;
            float dy = y < viewMinY ? viewMinY - y : y > viewMaxY ? y - viewMaxY : 0f;
            return dx * dx + dy * dy < r * r;
        }
        return InAnyView(x, y, r);
    }

    private bool InAnyView(float x, float y, float r)
    {
        var at = new Vector2(x, y);
        for (int k = 0; k < view.Count; k++) if (view[k].OverlapsCircle(at, r)) return true;
        return false;
    }

    /// <summary>
    /// False when the point is well outside the grid's cells (and no collider is large), so <see cref="MayTouch"/> is
    /// false too; decided without branches.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Near(float x, float y) =>
        hasLarge | ((x >= nearMinX) & (x < nearMaxX) & (y >= nearMinY) & (y < nearMaxY));

    /// <summary>False when no collider reaches into the cell of the point: nothing to test.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool MayTouch(float x, float y)
    {
        if (hasLarge) return true;
        float fx = x - originX, fy = y - originY;   // cells of one unit
        if (!(fx >= 0f && fy >= 0f && fx < width && fy < height)) return false;
        int cell = (int)fy * width + (int)fx;
        return cellStart[cell + 1] > cellStart[cell];
    }

    /// <summary>Adds the colliders the circle overlaps, in a fixed order (cell order, then the large ones).</summary>
    public void Overlapping(Vector2 at, float r, List<Collider2D> into)
    {
        float fx = at.X - originX, fy = at.Y - originY;
        if (fx >= 0f && fy >= 0f && fx < width && fy < height)
        {
            int cell = (int)fy * width + (int)fx;
            for (int k = cellStart[cell], end = cellStart[cell + 1]; k < end; k++)
            {
                ref var s = ref items[cellItems[k]];
                if (at.X + r <= s.MinX || at.X - r >= s.MaxX || at.Y + r <= s.MinY || at.Y - r >= s.MaxY) continue;
                if (s.OverlapsCircle(at, r)) into.Add(s.Collider);
            }
        }
        for (int k = 0; k < large.Count; k++)
        {
            ref var s = ref items[large[k]];
            if (s.OverlapsCircle(at, r)) into.Add(s.Collider);
        }
    }
}

/// <summary>On a shooter whose bullets move with it: when it is destroyed, they go too.</summary>
internal sealed class AttachedBullets : Component
{
    internal BulletField? bullets;   // given by the field right after adding it

    protected override void OnDestroy() => bullets?.ParentDestroyed(Transform);
}
