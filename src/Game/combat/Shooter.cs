using System.Collections;
using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Mathematics;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Combat;

/// <summary>
/// Turns designer settings into bullet patterns. A volley (<see cref="Fire(Vector2, bool)"/>) is <see cref="ShotPattern.Rows"/>
/// rows of <see cref="ShotPattern.Ways"/> bullets in a fan; a burst (<see cref="Shot()"/>) is <see cref="ShotPattern.Burst"/>
/// volleys <see cref="ShotPattern.BurstGap"/> seconds apart and then a cool-down of <see cref="ShotPattern.Cooldown"/> seconds, counted in
/// unfrozen fixed steps; a free burst (<see cref="ShotMultithredAt"/>) fires volleys at a point with no
/// bookkeeping. The muzzle is the object's position, the aim its up direction.
/// </summary>
public sealed class Shooter : Component
{
    public enum BulletColorType { NumOfShots = 0, BurstShot = 1, Line = 2 }
    public enum SpreadType { Random = 0, Regular = 1 }
    public enum LineAxis { Horizontal = 0, Vertical = 1 }

    /// <summary>What it fires: its gun's sheet.</summary>
    public ShotPattern pattern = new();

    /// <summary>Set by the owner: "Enemy" for the player's side, "Player" for enemies. Until then null: its bullets hit nothing.</summary>
    public string? targetTag;

    // Run-time state.
    public bool IsShooting { get; set; }
    public bool CantShot { get; set; }
    private bool isTwice;
    private Color bColor = Color.White;
    private GameManager? gameManager;   // looked up in Start, or by the first shot that comes earlier

    // Bursts are asked for all the time (often every frame), so their tasks are reused rather than made anew.
    private readonly RepeatingRoutine bursts;
    private readonly WaitForFixedSeconds volleyGap, coolDown;
    private Vector2 burstPosition;
    private bool burstFromMuzzle;
    private readonly List<FreeBurst> freeBursts = new(2);
    private TaskHandle timedStopHandle;
    private readonly WaitForSeconds timedStopWait = new(0f);

    public Shooter()
    {
        bursts = new RepeatingRoutine(Bursts);
        Func<bool> frozen = () => Frozen;   // the freeze holds the burst clock
        volleyGap = new WaitForFixedSeconds(hold: frozen);
        coolDown = new WaitForFixedSeconds(hold: frozen);
    }

    /// <summary>True when the next volley is the one with a bullet fewer (with <see cref="ShotPattern.LessEveryOther"/>).</summary>
    public bool IsTwice => isTwice;
    /// <summary>The current bullet colour.</summary>
    public Color CurrentColor => bColor;

    private GameManager GM => gameManager ??= GameManager.Of(this);

    private bool Frozen => GM.stopTime;

    protected override void OnEnable() => IsShooting = false;

    protected override void Start()
    {
        gameManager ??= GameManager.Of(this);
        bColor = pattern.Colors.Evaluate(0f);
    }

    // ---------------- bursts ----------------

    /// <summary>Requests a burst from the current position; ignored while a burst, its cool-down or a timed stop runs.</summary>
    public void Shot()
    {
        if (IsShooting || CantShot || !GameObject.ActiveInHierarchy) return;
        StartCoroutine(Shot(Transform.Position.XY(), true));
    }

    /// <summary>The burst task: volleys from <paramref name="position"/> (or the muzzle, with <paramref name="thisPosition"/>), then the cool-down.</summary>
    public IEnumerator Shot(Vector2 position, bool thisPosition)
    {
        burstPosition = position;
        burstFromMuzzle = thisPosition;
        return bursts.NextRun();
    }

    /// <summary>
    /// Every burst of this shooter, one per pass of the loop: volleys <see cref="ShotPattern.BurstGap"/> apart, then the
    /// cool-down, both counted in fixed steps that are not frozen (each wait rounded up to whole steps).
    /// </summary>
    private IEnumerator Bursts()
    {
        while (true)
        {
            var position = burstPosition;
            bool thisPosition = burstFromMuzzle;
            if (!IsShooting && !CantShot)
            {
                IsShooting = true;
                var startRotation = Transform.Rotation;
                int volley = 0;
                // A burst whose shooter was stopped meanwhile ends, leaving it free.
                for (; volley < pattern.Burst && IsShooting; volley++)
                {
                    if (pattern.ColorBy == BulletColorType.BurstShot)
                        bColor = pattern.Colors.Evaluate(MathUtil.InverseLerp(0f, pattern.Burst, volley));
                    if (pattern.HoldAimInBurst) Transform.Rotation = startRotation;
                    var at = thisPosition ? Transform.Position.XY() : position;
                    Fire(at, thisPosition);
                    PlaceShotEffect(thisPosition ? Transform.Position.XY() : position);
                    yield return volleyGap.Restart(pattern.BurstGap);
                }
                if (volley == pattern.Burst)
                {
                    yield return coolDown.Restart(pattern.Cooldown);
                    IsShooting = false;
                }
            }
            yield return RepeatingRoutine.EndOfRun;
        }
    }

    /// <summary>Starts a free burst at <paramref name="position"/>; any number may run at once.</summary>
    public void ShotMultithredAt(Vector2 position)
    {
        if (!GameObject.ActiveInHierarchy || pattern.Burst < 1) return;
        if (pattern.Burst == 1)
        {
            // A single volley needs no task: it would run at once and end.
            Fire(position, false);
            return;
        }
        FreeBurst? free = null;
        for (int i = 0; i < freeBursts.Count; i++)
            if (!freeBursts[i].Handle.IsRunning) { free = freeBursts[i]; break; }
        if (free == null) { free = new FreeBurst(this); freeBursts.Add(free); }
        free.Handle = StartCoroutine(free.NextRun(position));
    }

    /// <summary>The free-burst task itself.</summary>
    public IEnumerator ShotMultithred(Vector2 position) => new FreeBurst(this).NextRun(position);

    /// <summary>One free burst at a time: volleys at its point, <see cref="ShotPattern.BurstGap"/> seconds of scaled time apart (a freeze does not hold them).</summary>
    private sealed class FreeBurst
    {
        private readonly Shooter s;
        private readonly RepeatingRoutine runs;
        private readonly WaitForSeconds gap = new(0f);
        private Vector2 position;
        public TaskHandle Handle;

        public FreeBurst(Shooter shooter)
        {
            s = shooter;
            runs = new RepeatingRoutine(Volleys);
        }

        public IEnumerator NextRun(Vector2 at)
        {
            position = at;
            return runs.NextRun();
        }

        private IEnumerator Volleys()
        {
            while (true)
            {
                var at = position;
                for (int volley = 0; volley < s.pattern.Burst; volley++)
                {
                    s.Fire(at, false);
                    if (s.pattern.BurstGap > 0f && volley + 1 < s.pattern.Burst) yield return gap.Restart(s.pattern.BurstGap);
                }
                yield return RepeatingRoutine.EndOfRun;
            }
        }
    }

    /// <summary>Ends every running burst, free burst and timed stop.</summary>
    public void StopShooter()
    {
        // Ending a pending timed stop also lifts its block; otherwise the shooter would stay blocked for good.
        if (timedStopHandle.IsRunning) CantShot = false;
        StopAllCoroutines();
        IsShooting = false;
    }

    /// <summary>As <see cref="StopShooter()"/>, then refuses bursts for <paramref name="time"/> seconds of scaled time.</summary>
    public void StopShooter(float time)
    {
        StopShooter();
        timedStopHandle = StartCoroutine(TimedStop(time));
    }

    private IEnumerator TimedStop(float time)
    {
        if (CantShot) yield break;
        CantShot = true;
        timedStopWait.Seconds = time;
        yield return timedStopWait;
        CantShot = false;
    }

    // ---------------- the volley ----------------

    /// <summary>One volley from the muzzle.</summary>
    public void Fire() => Fire(Transform.Position.XY(), true);

    /// <summary>One volley: <see cref="ShotPattern.Rows"/> rows of bullets spread in a fan, coloured and configured.</summary>
    public void Fire(Vector2 position, bool useTransformPosition)
    {
        var gm = GM;
        var pool = gm.Require(gm.objectPool);

        int ways;
        float halfWidth;
        if (pattern.LessEveryOther)
        {
            ways = isTwice ? pattern.Ways - 1 : pattern.Ways;
            halfWidth = isTwice && pattern.SpreadBy == SpreadType.Regular
                ? pattern.Spread / pattern.Ways * (pattern.Ways - 1)
                : pattern.Spread;
        }
        else
        {
            ways = pattern.Ways;
            halfWidth = pattern.Spread;
        }
        if (ways == 1 && pattern.SpreadBy == SpreadType.Regular) halfWidth = 0f;

        if (ways > 0 && pattern.Rows > 0)
        {
            var self = Transform;
            var aim = MathUtil.FromToRotation(Vector3.UnitY, self.Up);
            var aimEuler = MathUtil.ToEuler(aim);
            // A shooter turned in the plane only (every one in play) has its bullets' headings worked out as angles;
            // any other turn goes through the rotations.
            if (aimEuler.X == 0f && aimEuler.Y == 0f) FirePlanar(pool, position, useTransformPosition, ways, halfWidth, aimEuler.Z);
            else FireTurned(pool, position, useTransformPosition, ways, halfWidth, aimEuler);
        }

        isTwice = !isTwice;
        if (pattern.Sound != null) gm.PlaySE(pattern.Sound, AudioManager.SEType.Shot, 1f);
    }

    /// <summary>The volley of a shooter turned in the plane: each bullet's heading is its angle in the fan, one sine and cosine each.</summary>
    private void FirePlanar(ObjectPool pool, Vector2 position, bool useTransformPosition, int ways, float halfWidth, float aimZ)
    {
        var pattern = this.pattern;   // one sheet for the whole volley
        var self = Transform;
        var field = pool.Bullets;
        float ownZ = self.EulerAngles.Z;
        var random = GameObject.World.Random;
        int layer = BulletLayerFor(targetTag);
        var basePoint = useTransformPosition ? self.Position.XY() : position;
        var wayColors = pattern.ColorBy == BulletColorType.NumOfShots ? FanColors(ways) : null;
        int h = (int)MathF.Ceiling(pattern.Rows * 0.5f);
        float evenShift = pattern.RowSpace * (pattern.Rows % 2 == 0 ? 0.5f : 0f);

        for (int r = 1; r <= pattern.Rows; r++)
        {
            if (pattern.ColorBy == BulletColorType.Line) bColor = pattern.Colors.Evaluate(MathUtil.InverseLerp(1f, pattern.Rows, r));
            for (int i = 0; i < ways; i++)
            {
                var b = pool.InstantiateBullet(pattern.Bullet);
                float z = pattern.SpreadBy == SpreadType.Regular
                    ? ownZ + MathUtil.Lerp(-halfWidth, halfWidth, MathUtil.InverseLerp(0f, ways - 1, i))
                    : aimZ + random.Range(-halfWidth, halfWidth);
                float heading = HalfTurnRange(z + pattern.AngleOffset);
                var (sin, cos) = MathF.SinCos(heading * (MathF.PI / 180f));
                // Up is (-sin, cos) and right (cos, sin): rows stand along the heading or across it.
                float d = pattern.RowAxis == LineAxis.Vertical ? pattern.RowSpace * r : pattern.RowSpace * (r - h) - evenShift;
                float px = basePoint.X, py = basePoint.Y;
                if (pattern.RowAxis == LineAxis.Vertical) { px += -sin * d; py += cos * d; }
                else { px += cos * d; py += sin * d; }
                field.Place(b.Row, px, py, heading, -sin, cos);

                var bt = b.Transform;
                if (pattern.MoveWithShooter) bt.SetParent(self);
                bt.LocalScale = pattern.BulletScale;
                if (layer >= 0) b.Layer = layer;

                if (wayColors != null) bColor = wayColors[i];
                b.bulletColor = bColor;
                Configure(b);
            }
        }
    }

    /// <summary>An angle in degrees brought into (-180, 180], the range a heading read back from a rotation has.</summary>
    private static float HalfTurnRange(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees <= -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>The colour of each way of a fan of <paramref name="ways"/>, read from the gradient once for as long as both stay.</summary>
    private Color[] FanColors(int ways)
    {
        if (fanColors != null && fanColors.Length == ways && ReferenceEquals(fanGradient, pattern.Colors)) return fanColors;
        if (fanColors == null || fanColors.Length != ways) fanColors = new Color[ways];
        fanGradient = pattern.Colors;
        for (int i = 0; i < ways; i++) fanColors[i] = pattern.Colors.Evaluate(MathUtil.InverseLerp(0f, ways - 1, i));
        return fanColors;
    }

    // Made by the first fan coloured by way.
    private Color[]? fanColors;
    private Gradient? fanGradient;

    /// <summary>The volley of a shooter turned out of the plane: each bullet placed through its rotation.</summary>
    private void FireTurned(ObjectPool pool, Vector2 position, bool useTransformPosition, int ways, float halfWidth, Vector3 aimEuler)
    {
        var pattern = this.pattern;   // one sheet for the whole volley
        var self = Transform;
        float ownZ = self.EulerAngles.Z;
        var random = GameObject.World.Random;
        int layer = BulletLayerFor(targetTag);

        for (int r = 1; r <= pattern.Rows; r++)
        {
            for (int i = 0; i < ways; i++)
            {
                var basePoint = useTransformPosition ? self.Position.XY() : position;
                var b = pool.InstantiateBullet(pattern.Bullet);
                var p = new Vector3(basePoint, 0f);

                float z = pattern.SpreadBy == SpreadType.Regular
                    ? ownZ + MathUtil.Lerp(-halfWidth, halfWidth, MathUtil.InverseLerp(0f, ways - 1, i))
                    : aimEuler.Z + random.Range(-halfWidth, halfWidth);
                var rotation = MathUtil.Euler(aimEuler.X, aimEuler.Y, z + pattern.AngleOffset);

                if (pattern.RowAxis == LineAxis.Vertical)
                    p += MathUtil.Rotate(rotation, Vector3.UnitY) * (pattern.RowSpace * r);
                else
                {
                    int h = (int)MathF.Ceiling(pattern.Rows * 0.5f);
                    float d = pattern.RowSpace * (r - h) - pattern.RowSpace * (pattern.Rows % 2 == 0 ? 0.5f : 0f);
                    p += MathUtil.Rotate(rotation, Vector3.UnitX) * d;
                }

                var bt = b.Transform;
                bt.SetPositionAndRotation(p, rotation);
                if (pattern.MoveWithShooter) bt.SetParent(self);
                bt.LocalScale = pattern.BulletScale;
                if (layer >= 0) b.Layer = layer;

                if (pattern.ColorBy == BulletColorType.NumOfShots)
                    bColor = pattern.Colors.Evaluate(MathUtil.InverseLerp(0f, ways - 1, i));
                else if (pattern.ColorBy == BulletColorType.Line)
                    bColor = pattern.Colors.Evaluate(MathUtil.InverseLerp(1f, pattern.Rows, r));
                b.bulletColor = bColor;
                Configure(b);
            }
        }
    }

    /// <summary>The shot's settings on a bullet just placed.</summary>
    private void Configure(Bullet b)
    {
        b.isRotating = pattern.RotateBullet;
        b.TargetTag = targetTag;
        b.Speed = pattern.Speed;
        b.RotateSpeed = pattern.Curve;
        b.Damage = pattern.Damage;
        b.SplashRange = pattern.SplashRange;
        b.Penetration = pattern.Penetration;
        b.InvokeDestroyBullet(pattern.Lifetime);
        b.penetrateWall = pattern.PenetrateWall;
        if (pattern.Guided)
        {
            b.guided = true;
            b.guidedRange = pattern.GuidedRange;
            b.guidedSpeed = pattern.GuidedSpeed;
        }
        if (pattern.Harmless) b.ArmAfter(1f / (pattern.Speed * 2.66f));
    }

    /// <summary>
    /// The physics layer of a bullet aimed at <paramref name="tag"/>, so that whichever template a side fires,
    /// it is tested only against the other side; -1 keeps the template's layer.
    /// </summary>
    public static int BulletLayerFor(string? tag)
    {
        if (string.Equals(tag, TagNames.Player, StringComparison.Ordinal)) return Layers.EnemyBullet;
        if (string.Equals(tag, TagNames.Enemy, StringComparison.Ordinal)) return Layers.PlayerBullet;
        return -1;
    }

    private void PlaceShotEffect(Vector2 at)
    {
        if (pattern.ShotEffect == ObjectPool.EffectType.None) return;
        var gm = GM;
        gm.Require(gm.objectPool).InstantiateEffect(pattern.ShotEffect).Transform.Position = new Vector3(at, 0f);
    }
}
