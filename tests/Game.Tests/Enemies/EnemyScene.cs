/*
 * Builds a headless world in which enemy and stage tests run. The constructor sets up camera,
 * player and hub, wires the hub's managers while it is inactive, then wakes both objects and,
 * unless told otherwise, steps one frame. A test then places enemies with Enemy or describes areas
 * with Area, moves time on with Frame or Seconds, and reads the counters. Difficulty, clock and
 * data path are static, so a scene must be disposed before the next one is built; Dispose puts the
 * difficulty and the clock back.
 */
using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Physics;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Tests.Enemies;

/// <summary>
/// A small main scene for enemies and stage areas: a 9 × 16 view centred on the origin, the hub with its
/// counters, pool, camera effects and stage generator, the save record in a temporary folder, and a bare
/// character at (0, −5). The local clock is pinned so the generator's seed is known. One frame is 0.02 s.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A fixture's helpers build in the fixture's world, which is the current one while it lives; tests call them on the fixture.")]
public sealed class EnemyScene : IDisposable
{
    public const float Step = 0.02f;
    private static readonly Texture Blank = new("blank", new ImageData(1, 1));
    public static readonly Sprite Square = new("square", Blank, 0, 0, 100, 100);   // 1 × 1 unit, never drawn

    public HeadlessHost Host { get; } = new();
    public GameManager Gm { get; }
    public StageGenerator Generator { get; }
    public ObjectPool Pool { get; }
    public Camera Camera { get; }
    public PlayerController Player { get; }
    /// <summary>
    /// The GUID gives each scene its own folder, so a save record left by one test cannot be read
    /// by another.
    /// </summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "mirrowisp-enemies-" + Guid.NewGuid().ToString("N"));

    public EnemyScene(GameManager.Difficulty difficulty = GameManager.Difficulty.Normal, Action<StageGenerator>? configure = null,
        int dropItemBoxRate = 8, bool start = true)
    {
        // Folder, data path, difficulty and clock are set before the first component is added, so
        // whatever reads them on waking sees the test's values.
        Directory.CreateDirectory(Folder);
        Application.PersistentDataPath = Folder;
        GameManager.difficulty = difficulty;
        LocalClock.Source = () => new DateTime(2024, 5, 1, 10, 20, 30);
        MainScene.ConfigureLayers(Host.World.Physics);

        var cam = new GameObject("Main Camera") { Tag = TagNames.MainCamera };
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = cam.AddComponent<Camera>();
        // The size is half the view's height: the view runs from y = −8 to y = 8, so an enemy
        // placed at y = 12 or 20 starts out of sight.
        Camera.OrthographicSize = 8f;

        var playerGo = new GameObject("player") { Tag = TagNames.Player, Layer = Layers.Player };
        // Inactive while its parts are added and their fields set, so that no component wakes half
        // wired. The hub below is built the same way.
        playerGo.SetActive(false);
        playerGo.Transform.Position = new Vector3(0f, -5f, 0f);
        playerGo.AddComponent<Rigidbody2D>().IsKinematic = true;
        playerGo.AddComponent<CircleCollider2D>().Radius = 0.12f;
        var playerAircraft = playerGo.AddComponent<Aircraft>();
        playerAircraft.spriteRenderer = playerGo.AddComponent<SpriteRenderer>();
        playerGo.AddComponent<Combat.MessageProbe>();
        Player = playerGo.AddComponent<PlayerController>();
        Player.dropItemBoxRate = dropItemBoxRate;

        var hub = new GameObject("Game Controller") { Tag = TagNames.GameController };
        hub.SetActive(false);
        var save = hub.AddComponent<SaveDataManager>();
        Gm = hub.AddComponent<GameManager>();
        Gm.saveDataManager = save;
        Gm.scoreManager = hub.AddComponent<ScoreManager>();
        Gm.uiManager = Core.HubFixture.Overlay(hub);
        Gm.cameraEffectManager = hub.AddComponent<CameraEffectManager>();
        var gray = cam.AddComponent<CameraEffect>();
        gray.Enabled = false;
        Gm.cameraEffectManager.grayScale = gray;
        Pool = CombatTemplates.CreatePool(hub, CombatArt.Placeholder());
        Gm.objectPool = Pool;
        Generator = hub.AddComponent<StageGenerator>();
        // Runs once the generator exists but before the hub wakes, so a test can change its
        // templates and settings ahead of start-up.
        configure?.Invoke(Generator);
        Gm.stageGenerator = Generator;
        Gm.player = Player;

        playerGo.SetActive(true);
        hub.SetActive(true);
        // With start false no frame has passed, so the test can still add stage templates before
        // the generator's first one.
        if (start) Frame();
    }

    /// <summary>
    /// Looked up in the save record on each access, so a test can write a counter here and see the
    /// next kill change it.
    /// </summary>
    public PlayData Stats => Gm.Require(Gm.saveDataManager).saveData.playData;
    public int Score => Gm.Require(Gm.scoreManager).Score;
    public int LiveBullets => Pool.activeBulletsList.Count;
    public int LiveCoins => Pool.activeCoinList.Count;

    /// <summary>
    /// Step is passed on explicitly, so frame counts turn into time directly: Frame(60) is 1.2 s.
    /// </summary>
    public void Frame(int frames = 1) => Host.StepFrames(frames, Step);
    public void Seconds(float seconds) => Host.StepSeconds(seconds, Step);

    /// <summary>A world point of the main camera's viewport.</summary>
    public Vector2 AtViewport(float x, float y) => Camera.ViewportToWorldPoint(new Vector3(x, y, 0f)).XYOnly();

    /// <summary>
    /// An enemy built the way templates build them: body, 1 × 1 sprite, collider, aircraft, behaviour and one
    /// gun per set (slow orbs, one per burst, long cool-down). <paramref name="behaviour"/> changes the bare
    /// component's behaviour, <paramref name="configure"/> the rest; both run before it wakes.
    /// </summary>
    public NormalEnemy Enemy(Vector2 at, NormalEnemy.AI ai = NormalEnemy.AI.Static, Func<EnemyBehaviour, EnemyBehaviour>? behaviour = null,
        float hp = 10f, GameObject? parent = null, float heading = 0f, Action<NormalEnemy>? configure = null)
    {
        var go = parent == null ? new GameObject("enemy") : parent.CreateChild("enemy");
        go.SetActive(false);
        go.Layer = Layers.Enemy;
        go.Transform.Position = new Vector3(at, 0f);
        // Half a turn points Up at the bottom of the view; a positive heading turns the enemy
        // counter-clockwise from there.
        go.Transform.Rotation = Platform.Mathematics.MathUtil.RotationZ(180f + heading);
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().Radius = 0.4f;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Square;
        var aircraft = go.AddComponent<Aircraft>();
        aircraft.maxHP = hp;
        aircraft.spriteRenderer = sr;
        var enemy = go.AddComponent<NormalEnemy>();
        // The callback receives a behaviour that already holds the chosen Ai, so a "with"
        // expression changes only the fields it names.
        enemy.behaviour = new EnemyBehaviour { Ai = ai };
        if (behaviour != null) enemy.behaviour = behaviour(enemy.behaviour);
        // Each set's guns carry the band in their names, which is how a test tells which set the
        // rank has picked.
        enemy.shooters_veryEasy = Set(go, "veryEasy");
        enemy.shooters_easy = Set(go, "easy");
        enemy.shooters_normal = Set(go, "normal");
        enemy.shooters_hard = Set(go, "hard");
        enemy.shooters_veryhard = Set(go, "veryhard");
        enemy.shooters_heaven = Set(go, "heaven");
        // Runs last before waking, so it can replace anything built above, the gun sets included.
        configure?.Invoke(enemy);
        go.SetActive(true);
        return enemy;
    }

    private static NormalEnemy.Shooters Set(GameObject owner, string band) => new()
    {
        shooters = new[] { Gun(owner, band + " loop") },
        shooters_onVisible = new[] { Gun(owner, band + " visible") },
        shooters_shootBack = new[] { Gun(owner, band + " back") },
    };

    public static Shooter Gun(GameObject owner, string name)
    {
        var s = owner.CreateChild(name).AddComponent<Shooter>();
        // The 10 s cool-down outlasts the few seconds these tests run, so a gun fires at most one
        // volley and the number of live bullets tells how many guns have fired.
        s.pattern = s.pattern with
        {
            Bullet = ObjectPool.BulletType.Type1,
            Speed = 0.5f,
            Damage = 1f,
            Cooldown = 10f,
            SpreadBy = Shooter.SpreadType.Regular,
        };
        return s;
    }

    /// <summary>Kills an enemy the way a bullet would.</summary>
    public static void Kill(NormalEnemy enemy)
    {
        // One point above the current hit points is lethal however far they have grown with the
        // level.
        var a = enemy.RequireComponent<Aircraft>();
        a.Damage(a.HP + 1f, false);
    }

    /// <summary>An area template whose formation is built by <paramref name="formation"/> under its enemies parent.</summary>
    public Template<Stage> Area(string name, Action<EnemyScene, GameObject> formation, float speed = 0f) => new(name, root =>
    {
        // Runs when the template is built, not when Area is called. The formation is handed the
        // scene and the parent, so it can call Enemy with that parent.
        var stage = root.AddComponent<Stage>();
        stage.speed = speed;
        var enemies = root.CreateChild("Enemies");
        stage.enemiesParent = enemies.Transform;
        formation?.Invoke(this, enemies);
        return stage;
    });

    public void Dispose()
    {
        GameManager.difficulty = GameManager.Difficulty.Normal;
        LocalClock.Source = () => DateTime.Now;
        Writes.Drain();
        // A folder that cannot be deleted is left behind rather than failing a test that has
        // already finished.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

internal static class VectorExtensions
{
    /// <summary>
    /// Drops z, so that positions can be compared by their distance in the plane of play.
    /// </summary>
    public static Vector2 XYOnly(this Vector3 v) => new(v.X, v.Y);
}
