using System.Collections;
using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Mathematics;
using Mirrowisp.Platform.Physics;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Combat;

/// <summary>
/// A projectile of either side. Handed out by the pool and configured by a shooter, it flies along its up
/// direction, may spin its sprite, turn, or steer toward the nearest target, damages what carries its target tag
/// (directly or by splash), may pass through targets and walls, and returns itself to the pool when it hits,
/// leaves the view or its lifetime ends. Stands still while the playfield is frozen.
/// </summary>
public sealed class Bullet : Component
{
    // Designer settings.
    public ObjectPool.EffectType destroyedEffect;
    /// <summary>On its own child object, so turning the sprite leaves the heading alone.</summary>
    public SpriteRenderer spriteRenderer;
    public RotateManager rotateManager;
    /// <summary>Secondary shooter fired where the bullet hits a target or its lifetime ends.</summary>
    public Shooter shooter;

    // Shot parameters, written by the firing shooter.
    public string TargetTag { get; set; }
    public float Damage { get; set; }
    public float SplashRange { get; set; }
    public float Speed { get; set; }
    /// <summary>Degrees per second about the bullet's own z axis.</summary>
    public float RotateSpeed { get; set; }
    /// <summary>Further targets the bullet may pass through after a hit.</summary>
    public int Penetration { get; set; }

    // Run-time fields.
    public bool isRotating;
    public bool dontDestroyOnInvisible;
    public Color bulletColor = Color.White;
    public bool guided;
    /// <summary>Largest turn per frame while steering, in degrees.</summary>
    public float guidedSpeed = 20f;
    public float guidedRange;
    public bool penetrateWall;
    public ObjectPool.BulletType bulletType;
    public bool isDestroyed;

    private Rigidbody2D body;
    private Transform thisTransform;
    private Transform spriteTransform;
    private GameManager gameManager;
    private bool gameManagerSought;
    private float destroyDelay;
    private bool bulletEnabled = true;
    private readonly LifetimeRoutine lifetime;
    // The sprite's facing is recomputed only when the bullet's rotation changed since it was last applied.
    private Quaternion facingFor;
    private bool facingValid;

    // Overlap results, reused; a nested query (a splash set off by a splash) takes the next buffer.
    private static readonly List<List<Collider2D>> queryBuffers = new();
    private static int queryDepth;

    public Bullet() { lifetime = new LifetimeRoutine(this); }

    /// <summary>Contacts count (false while a delayed-arming shot is still harmless).</summary>
    public bool IsArmed => bulletEnabled;
    /// <summary>Seconds of lifetime pending; 0 when none is.</summary>
    public float PendingLifetime => destroyDelay;

    // Found before the first frame; a contact or a lifetime that comes earlier looks it up itself.
    private GameManager GM
    {
        get
        {
            if (gameManager == null && !gameManagerSought) gameManager = GameManager.FindGameManager();
            return gameManager;
        }
    }
    private bool Frozen => GM != null && gameManager.stopTime;

    protected override void Awake()
    {
        thisTransform = Transform;
        body = GetComponent<Rigidbody2D>();
        spriteTransform = spriteRenderer != null ? spriteRenderer.Transform : null;
    }

    protected override void OnEnable() => SetUp();

    protected override void Start()
    {
        gameManager = GameManager.FindGameManager();
        gameManagerSought = true;
        thisTransform = Transform;
    }

    /// <summary>Re-initialises for a new flight; runs each time the component is enabled.</summary>
    public void SetUp()
    {
        isDestroyed = false;
        destroyDelay = 0f;
        body ??= GetComponent<Rigidbody2D>();
        if (spriteRenderer != null)
        {
            spriteRenderer.Color = bulletColor;
            spriteRenderer.Transform.Rotation = Quaternion.Identity;
        }
        facingValid = false;
    }

    public Rigidbody2D GetRigidbody() => body ??= GetComponent<Rigidbody2D>();

    protected override void Update()
    {
        if (GameObject.World.Time.TimeScale <= 0f || Frozen) return;
        if (spriteRenderer != null) spriteRenderer.Color = bulletColor;
        if (rotateManager != null && rotateManager.Enabled != isRotating)
        {
            rotateManager.Enabled = isRotating;
            facingValid = false;
        }
        if (!isRotating) FaceTravel();
        if (guided) Steer();
    }

    private void FaceTravel()
    {
        if (spriteTransform == null) return;
        var rotation = thisTransform.Rotation;
        if (facingValid && rotation == facingFor) return;
        spriteTransform.Rotation = MathUtil.FromToRotation(Vector3.UnitY, MathUtil.Rotate(rotation, Vector3.UnitY));
        facingFor = rotation;
        facingValid = true;
    }

    private void Steer()
    {
        var here = thisTransform.Position;
        var here2 = here.XY();
        var found = RentBuffer();
        try
        {
            Physics2D.OverlapCircle(here2, guidedRange, found);
            // Nearest collider with the target tag; equal distances keep the query's order.
            Transform target = null;
            float best = float.MaxValue;
            for (int i = 0; i < found.Count; i++)
            {
                var c = found[i];
                if (!string.Equals(c.Tag, TargetTag, StringComparison.Ordinal)) continue;
                var t = c.Transform;
                float d = Vector3.DistanceSquared(here, t.Position);
                if (d < best) { best = d; target = t; }
            }
            if (target == null) return;

            var up = thisTransform.Up.XY();
            var toTarget = target.Position.XY() - here2;
            float a = MathAssistant.AngleWithSign(up, toTarget);
            if (MathF.Abs(a) <= guidedSpeed)
                thisTransform.Rotation = MathUtil.FromToRotation(Vector3.UnitY, new Vector3(toTarget, 0f));
            else
            {
                float z = thisTransform.EulerAngles.Z;
                thisTransform.Rotation = MathUtil.Euler(0f, 0f, a > 0f ? z + guidedSpeed : z - guidedSpeed);
            }
        }
        finally { ReturnBuffer(); }
    }

    protected override void FixedUpdate()
    {
        if (Frozen)
        {
            body.Velocity = Vector2.Zero;
            return;
        }
        if (RotateSpeed != 0f) thisTransform.RotateZ(RotateSpeed * GameObject.World.Time.FixedDeltaTime);
        var up = thisTransform.Up;
        body.Velocity = new Vector2(up.X * Speed, up.Y * Speed);
    }

    // ---------------- contacts ----------------

    protected override void OnTriggerEnter2D(Collider2D other) => HitBullet(other);

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (dontDestroyOnInvisible) return;
        if (string.Equals(other.Tag, TagNames.MainCamera, StringComparison.Ordinal)) DestroyBullet();
    }

    /// <summary>Handles a contact that began with <paramref name="collision"/>.</summary>
    public void HitBullet(Collider2D collision)
    {
        // A bullet already returned this step (the other contacts of the same step still arrive) hits nothing more.
        if (!bulletEnabled || isDestroyed) return;
        string tag = collision.Tag;
        if (string.Equals(tag, TagNames.MainCamera, StringComparison.Ordinal)) return;

        if (string.Equals(tag, TargetTag, StringComparison.Ordinal))
        {
            var aircraft = string.Equals(tag, TagNames.Player, StringComparison.Ordinal)
                ? GM?.player?.GetAircraft()
                : collision.GameObject.GetComponent<Aircraft>();
            if (aircraft == null || aircraft.IsInvisible) return;
            if (shooter != null) shooter.ShotMultithredAt(thisTransform.Position.XY());
            if (SplashRange > 0f) Explosion();
            else aircraft.Damage(Damage, false);
            if (Penetration != 0)
            {
                guided = false;
                Penetration--;
            }
            else
            {
                InstantiateEffect();
                DestroyBullet();
            }
        }
        else if (string.Equals(tag, TagNames.Wall, StringComparison.Ordinal) && !penetrateWall)
        {
            InstantiateEffect();
            DestroyBullet();
        }
    }

    /// <summary>Full damage to every target-tagged collider within the splash radius, once per collider.</summary>
    public void Explosion()
    {
        var found = RentBuffer();
        try
        {
            Physics2D.OverlapCircle(thisTransform.Position.XY(), SplashRange, found);
            for (int i = 0; i < found.Count; i++)
            {
                var c = found[i];
                if (!string.Equals(c.Tag, TargetTag, StringComparison.Ordinal)) continue;
                var aircraft = c.GameObject.GetComponent<Aircraft>();
                if (aircraft == null || aircraft.IsInvisible) continue;
                aircraft.Damage(Damage, false);
            }
        }
        finally { ReturnBuffer(); }
    }

    private static List<Collider2D> RentBuffer()
    {
        if (queryDepth == queryBuffers.Count) queryBuffers.Add(new List<Collider2D>(64));
        return queryBuffers[queryDepth++];
    }

    private static void ReturnBuffer() => queryBuffers[--queryDepth].Clear();

    // ---------------- lifetime and return ----------------

    /// <summary>Ends the flight after <paramref name="delay"/> seconds of unfrozen scaled time (ignored while one is pending).</summary>
    public void InvokeDestroyBullet(float delay)
    {
        if (destroyDelay > 0f) return;
        destroyDelay = delay;
        StartCoroutine(lifetime.Restart());
    }

    private void EndOfLifetime()
    {
        destroyDelay = 0f;
        if (shooter != null) shooter.ShotMultithredAt(thisTransform.Position.XY());
        if (SplashRange > 0f) Explosion();
        DestroyBullet();
    }

    /// <summary>Shows the impact effect at the bullet's position.</summary>
    public void InstantiateEffect()
    {
        if (destroyedEffect == ObjectPool.EffectType.None) return;
        var pool = GM?.objectPool;
        if (pool == null) return;
        var e = pool.InstantiateEffect(destroyedEffect);
        e.Transform.Position = thisTransform.Position;
    }

    /// <summary>Returns the bullet to the pool, once per flight.</summary>
    public void DestroyBullet()
    {
        if (isDestroyed) return;
        isDestroyed = true;
        StopAllCoroutines();
        var pool = GM?.objectPool;
        if (pool != null) pool.DestroyBullet(this, bulletType);
        else
        {
            // No pool in this scene: park it the same way so it stops flying and touching.
            if (body != null) body.Simulated = false;
            Enabled = false;
        }
    }

    public void EnableBullet() => bulletEnabled = true;
    public void DisableBullet() => bulletEnabled = false;

    /// <summary>Fires the secondary shooter at <paramref name="position"/>.</summary>
    public void ShotShooter(Vector2 position)
    {
        if (shooter != null) shooter.ShotMultithredAt(position);
    }

    protected override void OnDestroy()
    {
        // Destroyed with a parent it was attached to: it no longer flies, so it must not count as in flight.
        if (!isDestroyed) GM?.objectPool?.ForgetBullet(this);
    }

    /// <summary>
    /// The lifetime task, one per bullet and restarted for every flight: counts scaled frame time, skipping
    /// frames whose wait began during a freeze, then ends the flight.
    /// </summary>
    private sealed class LifetimeRoutine : IEnumerator
    {
        private readonly Bullet bullet;
        private double counter;
        private bool frozenAtWait;
        private int state;

        public LifetimeRoutine(Bullet bullet) { this.bullet = bullet; }

        public IEnumerator Restart() { state = 0; return this; }

        public object Current => null;

        public bool MoveNext()
        {
            if (state == 0) { counter = 0; state = 1; }
            else if (state == 1)
            {
                if (!frozenAtWait) counter += bullet.GameObject.World.Time.FrameDeltaTime;
            }
            else return false;

            if (!Durations.Reached(counter, bullet.destroyDelay))
            {
                frozenAtWait = bullet.Frozen;
                return true;
            }
            state = 2;
            bullet.EndOfLifetime();
            return false;
        }

        public void Reset() => state = 0;
    }
}

/// <summary>Comparisons of counted time against a duration.</summary>
internal static class Durations
{
    // The engine's tolerance: float steps add up a hair short of round durations.
    public static bool Reached(double counter, float duration) => TimeTolerance.Reached(counter, duration);
}
