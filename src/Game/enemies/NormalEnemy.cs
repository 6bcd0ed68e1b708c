using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Mathematics;
using Mirrowisp.Platform.Physics;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Enemies;

/// <summary>
/// The behaviour shared by every enemy and boss: moves and turns by its kind, fires the shooter set of the run's
/// rank, scales its hit points by level and difficulty, hurts the player on touch and pays out when it dies.
/// Needs a <see cref="Rigidbody2D"/> and an <see cref="Aircraft"/> on its own object.
/// </summary>
public sealed class NormalEnemy : Component
{
    public enum AI { Homing = 0, MoveDown = 1, ReturnUp = 2, ReturnDown = 3, ReturnRight = 4, ReturnLeft = 5, Static = 6, Straight = 7 }

    /// <summary>One shooter set: fired by the behaviour, on becoming visible, and once on death.</summary>
    public sealed class Shooters
    {
        public Shooter[] shooters = Array.Empty<Shooter>();
        public Shooter[] shooters_onVisible = Array.Empty<Shooter>();
        public Shooter[] shooters_shootBack = Array.Empty<Shooter>();

        public void SetTargetTag()
        {
            SetTag(shooters);
            SetTag(shooters_onVisible);
            SetTag(shooters_shootBack);
        }

        private static void SetTag(Shooter[] list)
        {
            for (int i = 0; i < list.Length; i++) list[i].targetTag = TagNames.Player;
        }
    }

    /// <summary>Players closer than this at an enemy's death suppress its shoot-back when asked to.</summary>
    public const float ShootBackSafeDistance = 5f;
    /// <summary>Counted seconds before leaving the view removes an enemy.</summary>
    public const float RemovalGrace = 0.5f;
    /// <summary>Velocities at or below this count as standing still for turning to the direction of travel.</summary>
    private const float StillSpeed = 0.001f;

    /// <summary>How it moves, fires and pays out: its kind's sheet.</summary>
    public EnemyBehaviour behaviour = new();
    public Shooters shooters_veryEasy = new();
    public Shooters shooters_easy = new();
    public Shooters shooters_normal = new();
    public Shooters shooters_hard = new();
    public Shooters shooters_veryhard = new();
    public Shooters shooters_heaven = new();
    /// <summary>The turning part of its picture, if it has one.</summary>
    public RotateManager? rotateManager;
    public Template<ItemBox>[] itemTemplates = Array.Empty<Template<ItemBox>>();

    // Run-time state.
    private Shooters? shooters;              // chosen in Start: an enemy fires nothing before its first frame
    // Found in Awake, which the engine runs when the component is added, before any other call.
    private Rigidbody2D rb2d = null!;
    private Aircraft aircraft = null!;
    private Transform thisTransform = null!;
    private GameManager? gameManager;        // found in Start, or by a message that comes before it
    private Camera? mainCamera;              // none in a world without a camera: nothing is out of view
    private PlayerController? player;
    private Vector2 moveDir;
    /// <summary>Viewport rectangle inside which the enemy may fire: a margin on the left and bottom only.</summary>
    private readonly Rect rect = new(-0.07f, -0.05f, 1.07f, 1.05f);
    private float count;
    private float counter2;

    /// <summary>The set chosen at start (none before the first frame).</summary>
    public Shooters? ChosenShooters => shooters;
    /// <summary>Counted seconds of behaviour so far.</summary>
    public float RunningTime => count;

    public Rigidbody2D GetRigidbody2D() => rb2d;

    /// <summary>The scene's hub, found on first use when a message comes before the first frame.</summary>
    private GameManager Hub => gameManager ??= GameManager.Of(this);

    protected override void Awake()
    {
        rb2d = this.RequireComponent<Rigidbody2D>();
        aircraft = this.RequireComponent<Aircraft>();
        thisTransform = Transform;
        Tag = TagNames.Untagged;
    }

    protected override void Start()
    {
        gameManager = GameManager.Of(this);
        mainCamera = Camera.Main;
        player = gameManager.Require(gameManager.player);

        if (!behaviour.FollowArea && mainCamera != null) thisTransform.SetParent(mainCamera.Transform, keepWorld: true);

        if (behaviour.Ai == AI.Static) rb2d.IsKinematic = true;
        else if (behaviour.Ai == AI.Homing)
        {
            moveDir = ToPlayer();
            LookAt(moveDir, 180f);
        }

        var generator = gameManager.Require(gameManager.stageGenerator);
        shooters = ShootersForRank(generator.rank);

        if (!behaviour.NoHPGrowth)
        {
            int level = generator.level;
            aircraft.maxHP = ScaledHitPoints(aircraft.maxHP, level, GameManager.difficulty);
            aircraft.HP = aircraft.maxHP;
        }

        shooters.SetTargetTag();
    }

    /// <summary>The number of rank bands, each with a shooter set of its own.</summary>
    public const int Bands = 6;

    /// <summary>
    /// Gives every band its shooter set, from band 0 (ranks below 31) to band 5 (151 and up), asking for them in
    /// that order: the one place a sheet's bands become the component's sets.
    /// </summary>
    public void SetShooterBands(Func<int, Shooters> forBand)
    {
        ArgumentNullException.ThrowIfNull(forBand);
        shooters_veryEasy = forBand(0);
        shooters_easy = forBand(1);
        shooters_normal = forBand(2);
        shooters_hard = forBand(3);
        shooters_veryhard = forBand(4);
        shooters_heaven = forBand(5);
    }

    /// <summary>The set for a rank: bands below 31, 31–60, 61–90, 91–120, 121–150 and 151 up.</summary>
    public Shooters ShootersForRank(int rank) =>
        rank >= 151 ? shooters_heaven
        : rank >= 121 ? shooters_veryhard
        : rank >= 91 ? shooters_hard
        : rank >= 61 ? shooters_normal
        : rank >= 31 ? shooters_easy
        : shooters_veryEasy;

    /// <summary>Hit points grow by half again every 25 levels; the harder stages take a little off.</summary>
    public static float ScaledHitPoints(float baseHP, int level, GameManager.Difficulty difficulty)
    {
        float hp = baseHP * (1f + level / 50f);
        if (difficulty == GameManager.Difficulty.Hell) hp *= 0.8f;
        else if (difficulty == GameManager.Difficulty.Hard) hp *= 0.9f;
        return hp;
    }

    protected override void Update()
    {
        if (gameManager != null && gameManager.stopTime)
        {
            Move(Vector2.Zero);
            return;
        }

        if (behaviour.LookMoveDir && rb2d.Velocity.Length() > StillSpeed) LookAt(rb2d.Velocity, behaviour.RotationSpeed);
        else if (behaviour.LookPlayer) LookAt(ToPlayer(), behaviour.RotationSpeed);

        Behave();

        float dt = Time.DeltaTime;
        count += dt;
        counter2 += dt;
    }

    private static readonly Vector2 Up = new(0f, 1f), Down = new(0f, -1f), Right = new(1f, 0f), Left = new(-1f, 0f);

    private void Behave()
    {
        bool movePhase = count < behaviour.MoveTime;
        bool waitPhase = !movePhase && count < behaviour.MoveTime + behaviour.WaitTime;
        switch (behaviour.Ai)
        {
            case AI.Homing:
                if (waitPhase) Move(Vector2.Zero); else Move(Forward());
                break;
            case AI.MoveDown:
                Move(waitPhase ? Vector2.Zero : Down);
                Shot();
                break;
            case AI.ReturnUp:
            case AI.ReturnDown:
            case AI.ReturnRight:
            case AI.ReturnLeft:
                if (movePhase) Move(Down);
                else if (waitPhase)
                {
                    if (behaviour.Ai == AI.ReturnUp || behaviour.Ai == AI.ReturnDown) Wait(Down); else Move(Vector2.Zero);
                    Shot();
                }
                else Move(behaviour.Ai switch { AI.ReturnUp => Up, AI.ReturnDown => Down, AI.ReturnRight => Right, _ => Left });
                break;
            case AI.Static:
                if (waitPhase) Shot();
                break;
            case AI.Straight:
                if (waitPhase) Wait(Forward()); else Move(Forward());
                Shot();
                break;
        }
    }

    private Vector2 Forward() => thisTransform.Up.XY();

    private Vector2 ToPlayer()
    {
        if (player == null) return Vector2.Zero;
        var d = player.Transform.Position - thisTransform.Position;
        return new Vector2(d.X, d.Y);
    }

    public void Move(Vector2 v) => rb2d.Velocity = v * behaviour.Speed;

    public void Wait(Vector2 v) => rb2d.Velocity = v * behaviour.SpeedWaiting;

    /// <summary>Turns toward <paramref name="dir"/> by at most <paramref name="step"/> degrees, snapping when within it.</summary>
    public void LookAt(Vector2 dir, float step)
    {
        // No direction (the player right on top of the enemy) gives nothing to turn to.
        if (dir.LengthSquared() < 1e-12f) return;
        var t = thisTransform;
        float a = MathAssistant.AngleWithSign(t.Up.XY(), dir);
        if (MathF.Abs(a) <= step)
        {
            t.Rotation = MathUtil.FromToRotation(Vector3.UnitY, new Vector3(dir, 0f));
        }
        else
        {
            float z = t.EulerAngles.Z + (a > 0f ? step : -step) * Time.TimeScale;
            t.Rotation = MathUtil.RotationZ(z);
        }
    }

    /// <summary>Fires the behaviour shooters, unless asked to stay quiet outside the firing rectangle.</summary>
    public void Shot()
    {
        if (shooters == null) return;
        if (behaviour.QuietOutOfView && !InFiringRect()) return;
        var list = shooters.shooters;
        for (int i = 0; i < list.Length; i++) list[i].Shot();
    }

    /// <summary>Slack for the round trip between world and viewport units, so a point on an edge stays on it.</summary>
    private const float EdgeSlack = 1e-5f;

    private bool InFiringRect()
    {
        if (mainCamera == null) return true;
        var vp = mainCamera.WorldToViewportPoint(thisTransform.Position);
        return vp.X >= rect.X - EdgeSlack && vp.X < rect.XMax - EdgeSlack
            && vp.Y >= rect.Y - EdgeSlack && vp.Y < rect.YMax - EdgeSlack;
    }

    public void DropCoins()
    {
        if (behaviour.Coins <= 0) return;
        var gm = Hub;
        var pool = gm.Require(gm.objectPool);
        var p = Transform.Position;
        for (int i = 0; i < behaviour.Coins; i++)
        {
            var offset = RandomGen.InsideUnitCircle * behaviour.CoinRange;
            var coin = pool.InstantiateCoin(ObjectPool.CoinType.S);
            if (coin != null) coin.Transform.Position = new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z);
        }
    }

    // ---------------- messages and engine callbacks ----------------

    public void OnDamaged()
    {
        Hub.target = aircraft;
    }

    public void OnDied()
    {
        var gm = Hub;
        player ??= gm.Require(gm.player);
        var position = Transform.Position;

        if (shooters != null && (!behaviour.QuietNearPlayer || DistanceToPlayer(position) >= ShootBackSafeDistance))
        {
            var back = shooters.shooters_shootBack;
            for (int i = 0; i < back.Length; i++) back[i].Shot();
        }

        if (behaviour.Bomb)
        {
            gm.Require(gm.objectPool).DestroyAllBullets(TagNames.Player, true);
            gm.uiManager?.Flash();   // the bonus reel's run has no HUD to flash
            gm.Require(gm.cameraEffectManager).ShakeCamera(1f, 0.75f);
        }

        if (itemTemplates != null && itemTemplates.Length > 0)
        {
            var template = itemTemplates[RandomGen.Range(0, itemTemplates.Length)];
            GameObject.Instantiate(template, position, Quaternion.Identity);
        }

        DropCoins();

        gm.Require(gm.scoreManager).AddScore(behaviour.Score);

        // A practice run counts for nothing.
        if (!gm.IsPractice) gm.Require(gm.saveDataManager).saveData.playData.CountDefeat(behaviour.IsBoss);
    }

    private float DistanceToPlayer(Vector3 position)
    {
        if (player == null || !player.Exists) return float.PositiveInfinity;
        var p = player.Transform.Position;
        return Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(position.X, position.Y));
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (behaviour.DontTouch || other.GameObject.Tag != TagNames.Player) return;
        other.GameObject.RequireComponent<Aircraft>().Damage(1f, false);
    }

    protected override void OnBecameVisible()
    {
        Tag = TagNames.Enemy;
        if (shooters == null) return;
        var list = shooters.shooters_onVisible;
        for (int i = 0; i < list.Length; i++) list[i].Shot();
    }

    protected override void OnBecameInvisible()
    {
        if (!behaviour.StayUntilKilled && counter2 >= RemovalGrace) GameObject.Destroy(GameObject);
    }
}
