using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Mathematics;
using Mirrowisp.Platform.Physics;
using Mirrowisp.Platform.Rendering;
using BulletType = Mirrowisp.Game.Combat.ObjectPool.BulletType;

namespace Mirrowisp.Benchmarks;

/// <summary>
/// One frame of play (1/60 s: its fixed steps and per-frame callbacks) with a steady number of bullets in flight:
/// fifty enemies aim rings at the character, the character's gun fires fans up into them, bullets hit, flash their
/// targets, show impact effects, end by lifetime or by leaving the view, and are handed out again.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 4, iterationCount: 12)]
public class CombatFrameBenchmark
{
    public const int Enemies = 50;
    private const float FrameSeconds = 1f / 60f;

    [Params(500, 2_000, 10_000, 20_000)]
    public int Bullets { get; set; }

    // Built by Setup, which the benchmark runner calls before any measured call.
    private HeadlessHost? host;
    private BareBulletLoop? bare;
    private string? folder;   // the save record the scene reads, apart from the player's own

    private HeadlessHost Host => host ?? throw new InvalidOperationException("call Setup first");
    private BareBulletLoop Bare => bare ?? throw new InvalidOperationException("call Setup first");

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        folder = Directory.CreateTempSubdirectory("mirrowisp-combat-bench-").FullName;
        Application.PersistentDataPath = folder;
        var host = this.host = new HeadlessHost();
        var world = host.World;
        host.Audio.MaxEvents = 256;   // the headless device's event log stays small and stops growing
        MainScene.ConfigureLayers(world.Physics);

        var camera = new GameObject("Main Camera") { Tag = TagNames.MainCamera };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().OrthographicSize = MainScene.ViewHeight / 2f;
        var bounds = camera.CreateChild("View Bounds");
        bounds.Tag = TagNames.MainCamera;
        bounds.AddComponent<BoxCollider2D>().Size = new Vector2(MainScene.ViewWidth + 1.2f, MainScene.ViewHeight + 1.6f);

        var hub = new GameObject("Game Controller") { Tag = TagNames.GameController };
        hub.SetActive(false);
        var save = hub.AddComponent<SaveDataManager>();
        save.inMemoryOnly = true;   // the character reads its settings; nothing is written
        var gm = hub.AddComponent<GameManager>();
        gm.saveDataManager = save;   // the character reads its touch sensitivity there
        gm.audioManager = Audio(hub);
        gm.objectPool = CombatTemplates.CreatePool(hub, CombatArt.Placeholder(), CombatScene.Beep);
        hub.SetActive(true);

        var player = new GameObject("Player") { Tag = TagNames.Player, Layer = Layers.Player };
        player.SetActive(false);
        player.Transform.Position = new Vector3(0f, -5f, 0f);
        player.AddComponent<Rigidbody2D>().IsKinematic = true;
        player.AddComponent<CircleCollider2D>().Radius = 0.15f;
        var playerAircraft = player.AddComponent<Aircraft>();
        playerAircraft.spriteRenderer = player.AddComponent<SpriteRenderer>();
        gm.player = player.AddComponent<PlayerController>();
        player.SetActive(true);
        // In stealth, as after a hit: enemy bullets pass through, so the run never ends.
        playerAircraft.IsInvisible = true;

        var guns = new List<Shooter>();
        var enemyPositions = new Vector2[Enemies];
        for (int i = 0; i < Enemies; i++)
        {
            var at = new Vector2(-4f + (i % 10) * (8f / 9f), 1.5f + (i / 10) * 1.2f);
            enemyPositions[i] = at;
            var enemy = new GameObject("Enemy " + i) { Tag = TagNames.Enemy, Layer = Layers.Enemy };
            enemy.SetActive(false);
            enemy.Transform.Position = new Vector3(at, 0f);
            enemy.AddComponent<CircleCollider2D>().Radius = 0.35f;
            var a = enemy.AddComponent<Aircraft>();
            a.maxHP = 1e9f;   // takes every hit, never dies
            a.damageSound = CombatScene.Beep;
            a.spriteRenderer = enemy.AddComponent<SpriteRenderer>();
            var muzzle = enemy.CreateChild("Muzzle");
            muzzle.AddComponent<LookAtPlayer>();
            var gun = muzzle.AddComponent<Shooter>();
            gun.targetTag = TagNames.Player;
            gun.pattern = gun.pattern with
            {
                Bullet = i % 3 == 0 ? BulletType.Type2 : BulletType.Type1,
                SpreadBy = Shooter.SpreadType.Regular,
                Ways = 16,
                Spread = 180f - 180f / 16f,
                AngleOffset = 180f / 16f,
                Speed = 2.5f,
                Colors = Gradient.Of(Color.FromHex(0xff5a7a), Color.FromHex(0x5a7aff)),
                Sound = CombatScene.Beep,
            };
            enemy.SetActive(true);
            guns.Add(gun);
        }

        var playerGun = player.CreateChild("Gun").AddComponent<Shooter>();
        playerGun.targetTag = TagNames.Enemy;
        playerGun.pattern = playerGun.pattern with
        {
            Bullet = BulletType.Kunai1,
            SpreadBy = Shooter.SpreadType.Regular,
            Ways = 5,
            Spread = 30f,
            Speed = 14f,
            Damage = 1f,
            Lifetime = 2f,
        };

        var load = new GameObject("Load").AddComponent<CombatLoad>();
        load.Aim(gm.objectPool, guns.ToArray(), playerGun, Bullets);

        var bare = this.bare = new BareBulletLoop(Bullets, enemyPositions, new Vector2(0f, -5f),
            new Vector2(MainScene.ViewWidth + 1.2f, MainScene.ViewHeight + 1.6f));
        for (int i = 0; i < 900; i++) bare.Frame(FrameSeconds);

        // Fill the pools and grow every buffer: a steady state, as after the first minute of a stage.
        string? firstError = null;
        Log.MessageReceived += (text, _, type) => { if (type == LogType.Error) firstError ??= text; };
        for (int i = 0; i < 900; i++) Frame();
        if (firstError != null) throw new InvalidOperationException("the combat scene failed while warming up: " + firstError);
        int flying = gm.objectPool.activeBulletsList.Count;
        if (flying < Bullets * 0.9) throw new InvalidOperationException($"only {flying} bullets in flight, not {Bullets}");
    }

    /// <summary>What the steady state holds: rows made, bullets in flight, awake objects.</summary>
    internal string Describe()
    {
        var world = Host.World;
        var pool = world.FindObjectOfType<ObjectPool>() ?? throw new InvalidOperationException("the combat scene has no object pool");
        int objects = 0, awake = 0, effects = 0;
        foreach (var o in world.Objects)
        {
            objects++;
            if (o.ActiveInHierarchy) awake++;
            if (o.ActiveInHierarchy && o.GetComponent<Effect>() != null) effects++;
        }
        return $"rows {pool.Bullets.RowCount}, in flight {pool.activeBulletsList.Count}, objects {objects}, awake {awake}, effects shown {effects}";
    }

    private static AudioManager Audio(GameObject hub)
    {
        var go = hub.CreateChild("Audio");
        var am = go.AddComponent<AudioManager>();
        am.audioSource_SE_Explosion = go.CreateChild("SE Explosion").AddComponent<AudioSource>();
        am.audioSource_SE_Shot = go.CreateChild("SE Shot").AddComponent<AudioSource>();
        am.audioSource_SE_Coin = go.CreateChild("SE Coin").AddComponent<AudioSource>();
        am.audioSource_BGM = go.CreateChild("BGM").AddComponent<AudioSource>();
        return am;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (folder != null) Directory.Delete(folder, recursive: true);
    }

    /// <summary>The same number of bullets as bare arrays: the least a frame of them can cost.</summary>
    [Benchmark(Baseline = true)]
    public void BareLoop() => Bare.Frame(FrameSeconds);

    /// <summary>One frame at full speed: the governor's slow-down is undone first, so every frame is 1/60 s of play.</summary>
    [Benchmark]
    public void Frame()
    {
        var h = Host;
        h.World.Time.TimeScale = 1f;
        h.Step(FrameSeconds);
    }
}

/// <summary>Keeps about a target number of bullets in flight: the character's fan every frame, enemy rings for the rest.</summary>
public sealed class CombatLoad : Component
{
    private sealed record Guns(ObjectPool Pool, Shooter[] Enemy, Shooter Player, int Target);

    private Guns? guns;
    private int next;

    /// <summary>What to fire and how many bullets to keep in flight; set once, right after the component is added.</summary>
    public void Aim(ObjectPool pool, Shooter[] enemyGuns, Shooter playerGun, int target) => guns = new(pool, enemyGuns, playerGun, target);

    protected override void Update()
    {
        var g = guns ?? throw new InvalidOperationException($"{nameof(CombatLoad)} on {GameObject.HierarchyPath} was never aimed");
        g.Player.Fire();
        // A bounded top-up per frame, as real shooters would give.
        for (int volleys = 0; volleys < 40 && g.Pool.activeBulletsList.Count < g.Target; volleys++)
            g.Enemy[next++ % g.Enemy.Length].Fire();
    }
}

internal static class CombatScene
{
    public static readonly AudioClip Beep = new("beep", new float[16], 1, 44100);
}
