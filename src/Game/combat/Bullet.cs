using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Mathematics;
using Mirrowisp.Platform.Physics;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Combat;

/// <summary>
/// A projectile of either side: the handle of one row of the pool's bullet arrays. Handed out by the pool and
/// configured by a shooter, it flies along its up direction, may spin its sprite, turn, or steer toward the nearest
/// target, damages what carries its target tag (directly or by splash), may pass through targets and walls, and
/// returns itself to the pool when it hits, leaves the view or its lifetime ends. Stands still while the playfield
/// is frozen. The pool's passes move and test every bullet at once; the rules of a contact, a splash, the steering
/// and the end of a flight are here.
/// </summary>
public sealed class Bullet : IActiveSlot
{
    private readonly BulletField f;
    private readonly int i;

    // Set when the row is made.
    public ObjectPool.BulletType bulletType;
    /// <summary>Secondary shooter fired where the bullet hits a target or its lifetime ends.</summary>
    public Shooter? shooter;   // null for kinds without one

    // Overlap results, reused; a nested query (a splash set off by a splash) takes the next buffer. One set per
    // thread: a replay checked on a worker plays bullets of its own.
    [ThreadStatic] private static List<List<Collider2D>>? queryBuffers;   // made by the thread's first query
    [ThreadStatic] private static int queryDepth;

    internal Bullet(BulletField field, int row)
    {
        f = field;
        i = row;
        Transform = new BulletTransform(field, row);
    }

    internal int Row => i;

    /// <summary>Its place in the pool's list of bullets in flight (-1 when not listed), so the list needs no lookup.</summary>
    int IActiveSlot.ActiveSlot { get => activeSlot; set => activeSlot = value; }
    private int activeSlot = -1;

    // ---------------- the template's settings ----------------

    public BulletTemplate Template => f.template[i];
    /// <summary>The template's name: "Type1Bullet", "Kunai1Bullet", ...</summary>
    public string Name => f.template[i].Name;
    public ObjectPool.EffectType destroyedEffect => f.template[i].DestroyedEffect;
    public Sprite? Sprite => f.template[i].Sprite;
    /// <summary>The sprite can spin by itself.</summary>
    public bool Spins => f.template[i].Spins;

    // ---------------- shot parameters, written by the firing shooter ----------------

    public string? TargetTag { get => f.targetTag[i]; set => f.targetTag[i] = value; }
    public float Damage { get => f.damage[i]; set => f.damage[i] = value; }
    public float SplashRange { get => f.splash[i]; set => f.splash[i] = value; }
    public float Speed { get => f.speed[i]; set => f.speed[i] = value; }
    /// <summary>Degrees per second about the bullet's own z axis.</summary>
    public float RotateSpeed { get => f.turn[i]; set => f.SetTurn(i, value); }
    /// <summary>Further targets the bullet may pass through after a hit.</summary>
    public int Penetration { get => f.penetration[i]; set => f.penetration[i] = value; }

    // ---------------- run-time values ----------------

    /// <summary>The sprite spins (templates that can) instead of facing the direction of travel.</summary>
    public bool isRotating { get => f.isRotating[i]; set => f.SetRotating(i, value); }
    public bool dontDestroyOnInvisible { get => f.dontDestroyOnInvisible[i]; set => f.dontDestroyOnInvisible[i] = value; }
    public Color bulletColor { get => f.color[i]; set { f.color[i] = value; f.Touched(); } }
    public bool guided { get => f.guided[i]; set => f.SetGuided(i, value); }
    /// <summary>Largest turn per frame while steering, in degrees.</summary>
    public float guidedSpeed { get => f.guidedSpeed[i]; set => f.guidedSpeed[i] = value; }
    public float guidedRange { get => f.guidedRange[i]; set => f.guidedRange[i] = value; }
    public bool penetrateWall { get => f.penetrateWall[i]; set => f.penetrateWall[i] = value; }
    public bool isDestroyed { get => f.isDestroyed[i]; set => f.isDestroyed[i] = value; }

    /// <summary>Handed out and not yet returned to the pool.</summary>
    public bool Enabled => f.live[i];
    /// <summary>Contacts count (false while a delayed-arming shot is still harmless).</summary>
    public bool IsArmed => f.armed[i];
    /// <summary>Seconds of lifetime pending; 0 when none is.</summary>
    public float PendingLifetime => f.ageLifetime[i];
    /// <summary>The physics layer whose collision settings choose what the bullet may touch.</summary>
    public int Layer { get => f.layer[i]; set => f.SetLayer(i, value); }
    /// <summary>Radius of the hit circle in world units.</summary>
    public float HitRadius => f.radius[i];
    /// <summary>The velocity it flies with in the next fixed step (none while the playfield is frozen).</summary>
    public Vector2 Velocity => !f.live[i] || f.Frozen ? Vector2.Zero : new Vector2(f.dirX[i], f.dirY[i]) * f.speed[i];
    /// <summary>The sprite's turn in world degrees (its heading plus any spin).</summary>
    public float SpriteAngle => MathUtil.Wrap360(f.angle[i] + f.spriteTurn[i]);

    /// <summary>Where the bullet is and how it is turned and scaled.</summary>
    public BulletTransform Transform { get; }

    // ---------------- set-up ----------------

    /// <summary>Re-initialises for a new flight; runs on every hand-out.</summary>
    public void SetUp()
    {
        f.isDestroyed[i] = false;
        f.ageLifetime[i] = 0f;
        f.agePending[i] = false;
        // The sprite starts upright relative to the bullet; the colour is read from bulletColor whenever it is drawn.
        f.spriteTurn[i] = 0f;
    }

    // ---------------- steering (every frame, from the pool's pass) ----------------

    internal void Steer()
    {
        var here2 = new Vector2(f.posX[i], f.posY[i]);
        var found = RentBuffer();
        try
        {
            Physics2D.OverlapCircle(here2, f.guidedRange[i], found);
            // Nearest collider with the target tag; equal distances keep the query's order.
            Platform.Core.Transform? target = null;
            float best = float.MaxValue;
            var here = new Vector3(here2, f.z[i]);
            string? tag = f.targetTag[i];
            for (int k = 0; k < found.Count; k++)
            {
                var c = found[k];
                if (!string.Equals(c.Tag, tag, StringComparison.Ordinal)) continue;
                var t = c.Transform;
                float d = Vector3.DistanceSquared(here, t.Position);
                if (d < best) { best = d; target = t; }
            }
            if (target == null) return;

            var up = new Vector2(f.dirX[i], f.dirY[i]);
            var toTarget = target.Position.XY() - here2;
            float a = MathAssistant.AngleWithSign(up, toTarget);
            if (MathF.Abs(a) <= f.guidedSpeed[i])
                f.SetAngle(i, MathF.Atan2(-toTarget.X, toTarget.Y) * (180f / MathF.PI));
            else
            {
                float z = MathUtil.Wrap360(f.angle[i]);
                f.SetAngle(i, a > 0f ? z + f.guidedSpeed[i] : z - f.guidedSpeed[i]);
            }
            f.PlacementChanged(i);
        }
        finally { ReturnBuffer(found); }
    }

    // ---------------- contacts ----------------

    /// <summary>Handles a contact that began with <paramref name="collision"/>.</summary>
    public void HitBullet(Collider2D collision)
    {
        // A bullet already returned this step hits nothing more.
        if (!f.armed[i] || f.isDestroyed[i]) return;
        string tag = collision.Tag;
        if (string.Equals(tag, TagNames.MainCamera, StringComparison.Ordinal)) return;

        if (string.Equals(tag, f.targetTag[i], StringComparison.Ordinal))
        {
            var aircraft = string.Equals(tag, TagNames.Player, StringComparison.Ordinal)
                ? PlayerAircraft()
                : collision.GameObject.GetComponent<Aircraft>();
            if (aircraft == null || aircraft.IsInvisible) return;
            if (shooter != null) ShotShooter(new Vector2(f.posX[i], f.posY[i]));
            if (f.splash[i] > 0f) Explosion();
            else aircraft.Damage(f.damage[i], false);
            if (f.penetration[i] != 0)
            {
                f.guided[i] = false;
                f.penetration[i]--;
            }
            else
            {
                InstantiateEffect();
                DestroyBullet();
            }
        }
        else if (string.Equals(tag, TagNames.Wall, StringComparison.Ordinal) && !f.penetrateWall[i])
        {
            InstantiateEffect();
            DestroyBullet();
        }
    }

    /// <summary>
    /// The character's hit points: whichever of its colliders a bullet touched, the hit goes to the character the hub
    /// knows (which stays, switched off, after its death).
    /// </summary>
    private Aircraft PlayerAircraft()
    {
        var gm = f.RequireGM();
        return gm.Require(gm.player).GetAircraft();
    }

    /// <summary>Full damage to every target-tagged collider within the splash radius, once per collider.</summary>
    public void Explosion()
    {
        var found = RentBuffer();
        try
        {
            Physics2D.OverlapCircle(new Vector2(f.posX[i], f.posY[i]), f.splash[i], found);
            string? tag = f.targetTag[i];
            float damage = f.damage[i];
            for (int k = 0; k < found.Count; k++)
            {
                var c = found[k];
                if (!string.Equals(c.Tag, tag, StringComparison.Ordinal)) continue;
                var aircraft = c.GameObject.GetComponent<Aircraft>();
                if (aircraft == null || aircraft.IsInvisible) continue;
                aircraft.Damage(damage, false);
            }
        }
        finally { ReturnBuffer(found); }
    }

    private static List<Collider2D> RentBuffer()
    {
        queryBuffers ??= new List<List<Collider2D>>();
        if (queryDepth == queryBuffers.Count) queryBuffers.Add(new List<Collider2D>(64));
        return queryBuffers[queryDepth++];
    }

    private static void ReturnBuffer(List<Collider2D> rented)
    {
        rented.Clear();   // the innermost buffer in use: queries nest
        queryDepth--;
    }

    // ---------------- lifetime and return ----------------

    /// <summary>Ends the flight after <paramref name="delay"/> seconds of unfrozen scaled time (ignored while one is pending).</summary>
    public void InvokeDestroyBullet(float delay)
    {
        if (f.ageLifetime[i] > 0f) return;
        f.ageLifetime[i] = delay;
        f.ageDue[i] = Durations.Due(delay);
        f.ageCounter[i] = 0;
        if (Durations.Reached(0, delay))
        {
            EndOfLifetime();
            return;
        }
        // Counted from the next frame on; a frame whose wait began during a freeze does not count.
        f.agePending[i] = true;
        f.ageFrame[i] = f.World.Time.FrameCount;
        f.ageFrozenAtWait[i] = f.Frozen;
    }

    internal void EndOfLifetime()
    {
        f.agePending[i] = false;
        f.ageLifetime[i] = 0f;
        if (shooter != null) ShotShooter(new Vector2(f.posX[i], f.posY[i]));
        if (f.splash[i] > 0f) Explosion();
        DestroyBullet();
    }

    /// <summary>Shows the impact effect at the bullet's position.</summary>
    public void InstantiateEffect()
    {
        var kind = f.template[i].DestroyedEffect;
        if (kind == ObjectPool.EffectType.None) return;
        var e = f.Pool.InstantiateEffect(kind);
        e.Transform.Position = new Vector3(f.posX[i], f.posY[i], f.z[i]);
    }

    /// <summary>Returns the bullet to the pool, once per flight.</summary>
    public void DestroyBullet()
    {
        if (f.isDestroyed[i]) return;
        f.isDestroyed[i] = true;
        f.agePending[i] = false;
        f.Pool.DestroyBullet(this, bulletType);
    }

    /// <summary>Gone with the shooter it moved with: no longer in flight, without effect, splash or secondary shot.</summary>
    internal void Vanish()
    {
        f.isDestroyed[i] = true;
        f.agePending[i] = false;
        f.Pool.DestroyBullet(this, bulletType);
    }

    public void EnableBullet() => f.armed[i] = true;
    public void DisableBullet() => f.armed[i] = false;

    /// <summary>Makes the bullet harmless now and arms it after <paramref name="delay"/> seconds of scaled time.</summary>
    internal void ArmAfter(float delay)
    {
        f.ArmAfter(i, delay);
    }

    /// <summary>Fires the secondary shooter at <paramref name="position"/>, aimed along the bullet's heading.</summary>
    public void ShotShooter(Vector2 position)
    {
        if (shooter == null) return;
        // The shooter rides on the bullet: it stands where the bullet is and faces where it flies.
        shooter.Transform.SetPositionAndRotation(new Vector3(f.posX[i], f.posY[i], f.z[i]), MathUtil.RotationZ(f.angle[i]));
        shooter.ShotMultithredAt(position);
    }

    public override string ToString() => $"{Name} #{i}";
}

/// <summary>The placement of one bullet (position, heading, scale, and the shooter it moves with, if any).</summary>
public sealed class BulletTransform
{
    private readonly BulletField f;
    private readonly int i;

    internal BulletTransform(BulletField field, int row) { f = field; i = row; }

    public Vector3 Position
    {
        get => new(f.posX[i], f.posY[i], f.z[i]);
        set { f.posX[i] = value.X; f.posY[i] = value.Y; f.z[i] = value.Z; f.PlacementChanged(i); }
    }

    /// <summary>A turn about the view axis only, as every bullet flies in the plane.</summary>
    public Quaternion Rotation
    {
        get => MathUtil.RotationZ(f.angle[i]);
        set { f.SetAngle(i, HeadingOf(value)); f.PlacementChanged(i); }
    }

    public Vector3 EulerAngles => new(0f, 0f, MathUtil.Wrap360(f.angle[i]));
    public Vector3 Up => new(f.dirX[i], f.dirY[i], 0f);

    public Vector3 LocalScale
    {
        get => new(f.scaleX[i], f.scaleY[i], f.scaleZ[i]);
        set { f.scaleX[i] = value.X; f.scaleY[i] = value.Y; f.scaleZ[i] = value.Z; f.UpdateRadius(i); f.Touched(); }
    }

    /// <summary>
    /// The shooter the bullet moves with; else the pool's bullet container once it has been returned (which stays
    /// at the pool's origin, so it changes nothing); null for a new bullet.
    /// </summary>
    public Transform? Parent => f.parent[i] ?? (f.filed[i] ? f.Pool.BulletContainer : null);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        f.posX[i] = position.X; f.posY[i] = position.Y; f.z[i] = position.Z;
        f.SetAngle(i, HeadingOf(rotation));
        f.PlacementChanged(i);
    }

    /// <summary>Moves with <paramref name="parent"/> from now on, keeping the world placement (null: on its own again).</summary>
    public void SetParent(Transform parent)
    {
        if (parent == f.Pool.BulletContainer) { f.Detach(i); f.filed[i] = true; return; }
        f.Attach(i, parent);
    }

    /// <summary>The heading in degrees (counter-clockwise from up) of the rotation's up direction.</summary>
    private static float HeadingOf(Quaternion q)
    {
        var up = MathUtil.Rotate(q, Vector3.UnitY);
        return MathF.Atan2(-up.X, up.Y) * (180f / MathF.PI);
    }
}

/// <summary>Comparisons of counted time against a duration.</summary>
internal static class Durations
{
    // The engine's tolerance: float steps add up a hair short of round durations.
    public static bool Reached(double counter, float duration) => TimeTolerance.Reached(counter, duration);

    /// <summary>The count from which <see cref="Reached"/> holds for <paramref name="duration"/>.</summary>
    public static double Due(float duration) => TimeTolerance.Due(duration);
}
