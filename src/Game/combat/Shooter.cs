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
/// Turns designer settings into bullet patterns. A volley (<see cref="Fire(Vector2, bool)"/>) is <see cref="line"/>
/// rows of <see cref="numOfShots"/> bullets in a fan; a burst (<see cref="Shot()"/>) is <see cref="burstTimes"/>
/// volleys <see cref="burstCycle"/> seconds apart and then a cool-down of <see cref="cycle"/> seconds, counted in
/// unfrozen fixed steps; a free burst (<see cref="ShotMultithredAt"/>) fires volleys at a point with no
/// bookkeeping. The muzzle is the object's position, the aim its up direction.
/// </summary>
public sealed class Shooter : Component
{
    public enum BulletColorType { NumOfShots = 0, BurstShot = 1, Line = 2 }
    public enum SpreadType { Random = 0, Regular = 1 }
    public enum LineAxis { Horizontal = 0, Vertical = 1 }

    // Designer settings.
    public ObjectPool.EffectType shotEffect = ObjectPool.EffectType.None;
    public ObjectPool.BulletType bulletType;
    public BulletColorType bulletColorType = BulletColorType.NumOfShots;
    public Gradient bulletColor = Gradient.Solid(Color.White);
    public Vector3 bulletScale = Vector3.One;
    public bool rotateBullet;
    public bool fixedRotationWhileBurst;
    public bool moveWithShooter;
    /// <summary>Bullet speed, units per second; also sets the arming delay.</summary>
    public float shotPower;
    /// <summary>Bullet turn, degrees per second.</summary>
    public float rotationSpeed;
    public float damage;
    public float splashDamageRange;
    /// <summary>Cool-down after a burst, in seconds.</summary>
    public float cycle;
    public SpreadType spreadType = SpreadType.Random;
    /// <summary>Bullets per row: the ways of the fan.</summary>
    public int numOfShots = 1;
    /// <summary>Every second volley has one bullet fewer per row.</summary>
    public bool lessWayOnceEveryTwice;
    /// <summary>Half-width of the fan in degrees.</summary>
    public float spreadAngle;
    public float angleOffSet;
    /// <summary>Bullet lifetime in seconds.</summary>
    public float range = 10f;
    /// <summary>Volleys per burst (1 to 99 for designers).</summary>
    public int burstTimes = 1;
    public float burstCycle;
    /// <summary>Rows per volley (1 to 10 for designers).</summary>
    public int line = 1;
    public LineAxis lineAxis = LineAxis.Horizontal;
    public float lineSpace = 0.5f;
    public int penetration;
    public bool guided;
    public float guidedRange;
    /// <summary>Degrees per frame.</summary>
    public float guidedSpeed;
    public bool penetrateWall;
    /// <summary>Fired bullets are harmless until they have flown about 0.376 units.</summary>
    public bool nagoyaAttack;
    public AudioClip shotSound;

    /// <summary>Set by the owner: "Enemy" for the player's side, "Player" for enemies.</summary>
    public string targetTag;

    // Run-time state.
    public bool IsShooting { get; set; }
    public bool CantShot { get; set; }
    private bool isTwice;
    private Color bColor = Color.White;
    private GameManager gameManager;
    private bool gameManagerSought;

    private readonly BurstRoutine burst;
    private TaskHandle burstHandle;
    private readonly List<FreeBurstRoutine> freeBursts = new(2);
    private TaskHandle timedStopHandle;
    private readonly WaitForSeconds timedStopWait = new(0f);

    public Shooter() { burst = new BurstRoutine(this); }

    /// <summary>True when the next volley is the one with a bullet fewer (with <see cref="lessWayOnceEveryTwice"/>).</summary>
    public bool IsTwice => isTwice;
    /// <summary>The current bullet colour.</summary>
    public Color CurrentColor => bColor;

    private GameManager GM
    {
        get
        {
            if (gameManager == null && !gameManagerSought) gameManager = GameManager.FindGameManager();
            return gameManager;
        }
    }

    private bool Frozen => GM != null && gameManager.stopTime;

    protected override void OnEnable() => IsShooting = false;

    protected override void Start()
    {
        gameManager ??= GameManager.FindGameManager();
        gameManagerSought = true;
        bColor = bulletColor.Evaluate(0f);
    }

    // ---------------- bursts ----------------

    /// <summary>Requests a burst from the current position; ignored while a burst, its cool-down or a timed stop runs.</summary>
    public void Shot()
    {
        if (IsShooting || CantShot) return;
        burstHandle = StartCoroutine(Shot(Transform.Position.XY(), true));
    }

    /// <summary>The burst task: volleys from <paramref name="position"/> (or the muzzle, with <paramref name="thisPosition"/>), then the cool-down.</summary>
    public IEnumerator Shot(Vector2 position, bool thisPosition)
    {
        // One routine object serves every burst; a second one is made only if asked while it still runs.
        var routine = burstHandle.IsRunning ? new BurstRoutine(this) : burst;
        return routine.Restart(position, thisPosition);
    }

    /// <summary>Starts a free burst at <paramref name="position"/>; any number may run at once.</summary>
    public void ShotMultithredAt(Vector2 position)
    {
        if (!GameObject.ActiveInHierarchy || burstTimes < 1) return;
        if (burstTimes == 1)
        {
            // A single volley needs no task: it would run at once and end.
            Fire(position, false);
            return;
        }
        FreeBurstRoutine routine = null;
        for (int i = 0; i < freeBursts.Count; i++)
            if (!freeBursts[i].handle.IsRunning) { routine = freeBursts[i]; break; }
        if (routine == null) { routine = new FreeBurstRoutine(this); freeBursts.Add(routine); }
        routine.handle = StartCoroutine(routine.Restart(position));
    }

    /// <summary>The free-burst task itself.</summary>
    public IEnumerator ShotMultithred(Vector2 position) => new FreeBurstRoutine(this).Restart(position);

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

    /// <summary>One volley: <see cref="line"/> rows of bullets spread in a fan, coloured and configured.</summary>
    public void Fire(Vector2 position, bool useTransformPosition)
    {
        var gm = GM;
        var pool = gm?.objectPool;

        int ways;
        float halfWidth;
        if (lessWayOnceEveryTwice)
        {
            ways = isTwice ? numOfShots - 1 : numOfShots;
            halfWidth = isTwice && spreadType == SpreadType.Regular
                ? spreadAngle / numOfShots * (numOfShots - 1)
                : spreadAngle;
        }
        else
        {
            ways = numOfShots;
            halfWidth = spreadAngle;
        }
        if (ways == 1 && spreadType == SpreadType.Regular) halfWidth = 0f;

        if (pool != null && ways > 0 && line > 0)
        {
            var self = Transform;
            var aim = MathUtil.FromToRotation(Vector3.UnitY, self.Up);
            var aimEuler = MathUtil.ToEuler(aim);
            float ownZ = self.EulerAngles.Z;
            var random = GameObject.World.Random;
            int layer = BulletLayerFor(targetTag);

            for (int r = 1; r <= line; r++)
            {
                for (int i = 0; i < ways; i++)
                {
                    var basePoint = useTransformPosition ? self.Position.XY() : position;
                    var b = pool.InstantiateBullet(bulletType);
                    var p = new Vector3(basePoint, 0f);

                    float z = spreadType == SpreadType.Regular
                        ? ownZ + MathUtil.Lerp(-halfWidth, halfWidth, MathUtil.InverseLerp(0f, ways - 1, i))
                        : aimEuler.Z + random.Range(-halfWidth, halfWidth);
                    var rotation = MathUtil.Euler(aimEuler.X, aimEuler.Y, z + angleOffSet);

                    if (lineAxis == LineAxis.Vertical)
                        p += MathUtil.Rotate(rotation, Vector3.UnitY) * (lineSpace * r);
                    else
                    {
                        int h = (int)MathF.Ceiling(line * 0.5f);
                        float d = lineSpace * (r - h) - lineSpace * (line % 2 == 0 ? 0.5f : 0f);
                        p += MathUtil.Rotate(rotation, Vector3.UnitX) * d;
                    }

                    var bt = b.Transform;
                    bt.SetPositionAndRotation(p, rotation);
                    if (moveWithShooter) bt.SetParent(self, true);
                    bt.LocalScale = bulletScale;
                    if (layer >= 0) b.GameObject.Layer = layer;

                    if (bulletColorType == BulletColorType.NumOfShots)
                        bColor = bulletColor.Evaluate(MathUtil.InverseLerp(0f, ways - 1, i));
                    else if (bulletColorType == BulletColorType.Line)
                        bColor = bulletColor.Evaluate(MathUtil.InverseLerp(1f, line, r));
                    b.bulletColor = bColor;
                    if (b.spriteRenderer != null) b.spriteRenderer.Color = bColor;

                    b.isRotating = rotateBullet;
                    b.TargetTag = targetTag;
                    b.Speed = shotPower;
                    b.RotateSpeed = rotationSpeed;
                    b.Damage = damage;
                    b.SplashRange = splashDamageRange;
                    b.Penetration = penetration;
                    b.InvokeDestroyBullet(range);
                    b.penetrateWall = penetrateWall;
                    if (guided)
                    {
                        b.guided = true;
                        b.guidedRange = guidedRange;
                        b.guidedSpeed = guidedSpeed;
                    }
                    if (nagoyaAttack)
                    {
                        b.DisableBullet();
                        b.Invoke(nameof(Bullet.EnableBullet), 1f / (shotPower * 2.66f));
                    }
                }
            }
        }

        isTwice = !isTwice;
        if (shotSound != null) gm?.audioManager?.PlaySE(shotSound, AudioManager.SEType.Shot, 1f);
    }

    /// <summary>
    /// The physics layer of a bullet aimed at <paramref name="tag"/>, so that whichever template a side fires,
    /// it is tested only against the other side; -1 keeps the template's layer.
    /// </summary>
    public static int BulletLayerFor(string tag)
    {
        if (string.Equals(tag, TagNames.Player, StringComparison.Ordinal)) return Layers.EnemyBullet;
        if (string.Equals(tag, TagNames.Enemy, StringComparison.Ordinal)) return Layers.PlayerBullet;
        return -1;
    }

    private void PlaceShotEffect(Vector2 at)
    {
        if (shotEffect == ObjectPool.EffectType.None) return;
        var pool = GM?.objectPool;
        if (pool == null) return;
        pool.InstantiateEffect(shotEffect).Transform.Position = new Vector3(at, 0f);
    }

    // ---------------- routines ----------------

    /// <summary>
    /// A burst: volleys <see cref="burstCycle"/> apart, then the cool-down, both counted in fixed steps that are
    /// not frozen. Reused for every burst of its shooter.
    /// </summary>
    private sealed class BurstRoutine : IEnumerator
    {
        private enum Phase { Start, BetweenVolleys, CoolDown, Done }

        private readonly Shooter s;
        private Vector2 position;
        private bool thisPosition;
        private Quaternion startRotation;
        private int volley;
        private double counter;
        private Phase phase;

        public BurstRoutine(Shooter shooter) { s = shooter; }

        public IEnumerator Restart(Vector2 at, bool fromMuzzle)
        {
            position = at;
            thisPosition = fromMuzzle;
            phase = Phase.Start;
            return this;
        }

        public object Current => phase == Phase.Done ? null : WaitForFixedUpdate.Instance;

        public bool MoveNext()
        {
            switch (phase)
            {
                case Phase.Start:
                    if (s.IsShooting || s.CantShot) return Finish(false);
                    s.IsShooting = true;
                    startRotation = s.Transform.Rotation;
                    volley = 0;
                    return NextVolley();
                case Phase.BetweenVolleys:
                    CountStep();
                    if (!Durations.Reached(counter, s.burstCycle)) return true;
                    volley++;
                    return NextVolley();
                case Phase.CoolDown:
                    CountStep();
                    if (!Durations.Reached(counter, s.cycle)) return true;
                    return Finish(true);
                default:
                    return false;
            }
        }

        private void CountStep()
        {
            if (!s.Frozen) counter += s.GameObject.World.Time.FixedDeltaTime;
        }

        private bool NextVolley()
        {
            while (volley < s.burstTimes)
            {
                if (!s.IsShooting) return Finish(false);
                if (s.bulletColorType == BulletColorType.BurstShot)
                    s.bColor = s.bulletColor.Evaluate(MathUtil.InverseLerp(0f, s.burstTimes, volley));
                if (s.fixedRotationWhileBurst) s.Transform.Rotation = startRotation;
                if (thisPosition) s.Fire(s.Transform.Position.XY(), true);
                else s.Fire(position, false);
                s.PlaceShotEffect(thisPosition ? s.Transform.Position.XY() : position);
                counter = 0;
                if (!Durations.Reached(counter, s.burstCycle))
                {
                    phase = Phase.BetweenVolleys;
                    return true;
                }
                volley++;
            }
            counter = 0;
            if (!Durations.Reached(counter, s.cycle))
            {
                phase = Phase.CoolDown;
                return true;
            }
            return Finish(true);
        }

        private bool Finish(bool clearShooting)
        {
            if (clearShooting) s.IsShooting = false;
            phase = Phase.Done;
            return false;
        }

        public void Reset() => phase = Phase.Start;
    }

    /// <summary>A free burst at a fixed point, its volleys <see cref="burstCycle"/> seconds of scaled time apart.</summary>
    private sealed class FreeBurstRoutine : IEnumerator
    {
        private readonly Shooter s;
        private readonly WaitForSeconds wait = new(0f);
        private Vector2 position;
        private int volley;
        private bool done;
        public TaskHandle handle;

        public FreeBurstRoutine(Shooter shooter) { s = shooter; }

        public IEnumerator Restart(Vector2 at)
        {
            position = at;
            volley = 0;
            done = false;
            return this;
        }

        public object Current => done ? null : wait;

        public bool MoveNext()
        {
            if (done) return false;
            while (volley < s.burstTimes)
            {
                s.Fire(position, false);
                volley++;
                if (s.burstCycle > 0f && volley < s.burstTimes)
                {
                    wait.Seconds = s.burstCycle;
                    return true;
                }
            }
            done = true;
            return false;
        }

        public void Reset() { volley = 0; done = false; }
    }
}
