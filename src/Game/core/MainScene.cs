using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Services;
using Mirrowisp.Game.UI;
using Mirrowisp.Game.Content.Sounds;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Physics;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Core;

/// <summary>
/// Builds the main scene (the run): camera with view bounds, the hub with every manager, the backdrops of the three
/// stages. Objects are configured while inactive and then activated, so every component sees its settings in its
/// creation step.
/// </summary>
public static class MainScene
{

    /// <summary>The world's view: 9 × 16 units (orthographic size 8 on the 9:16 design shape).</summary>
    public const float ViewWidth = 9f, ViewHeight = 16f;

    /// <summary>Where the camera stands (the view's centre at the origin).</summary>
    public static readonly Vector3 CameraHome = new(0f, 0f, -10f);

    /// <summary>The main scene; a retry of the stage it was built for resets it in place (see <see cref="RunReset"/>).</summary>
    public static void Register(World world, GameContent content) =>
        world.Scenes.Register(GameScenes.Main, w => Build(w, content), RunReset.TryReset);

    /// <summary>Which kinds of colliders may touch: bullets never test against bullets.</summary>
    public static void ConfigureLayers(PhysicsWorld2D physics)
    {
        int[] ours = { Layers.Player, Layers.Enemy, Layers.PlayerBullet, Layers.EnemyBullet };
        foreach (int a in ours) foreach (int b in ours) physics.SetLayerCollision(a, b, false);
        physics.SetLayerCollision(Layers.PlayerBullet, Layers.Enemy, true);
        physics.SetLayerCollision(Layers.EnemyBullet, Layers.Player, true);
        physics.SetLayerCollision(Layers.Enemy, Layers.Player, true);
    }

    public static GameManager Build(World world, GameContent content) => Build(world, content, playfieldOnly: false);

    /// <summary>
    /// A run for playing a replay again (watched in a window or checked without one): the playfield only, as for the
    /// reel, not recorded, with a save record in memory. Sound, HUD, services and the window's keys play no part in
    /// what happens in a run, so the run is the recorded one; and with none of them, a played-back run earns nothing,
    /// reports no score and changes none of the player's files or settings, on whatever thread it plays.
    /// </summary>
    public static GameManager BuildForReplay(World world, GameContent content) => Build(world, content, playfieldOnly: true);

    /// <summary>
    /// The playfield of a run and nothing else, for the bonus reel: no sound, no HUD, no services, and a save record
    /// in memory only, so whatever happens in it never reaches the player's files.
    /// </summary>
    public static GameManager BuildForReel(World world, GameContent content) => Build(world, content, playfieldOnly: true);

    private static GameManager Build(World world, GameContent content, bool playfieldOnly)
    {
        // A playfield alone has no result to save or report.
        if (!playfieldOnly) ResultWarmUp.Start(world);
        BulletPassWarmUp.Start();
        ConfigureLayers(world.Physics);
        // What the run starts from is noted before anything of the scene can draw a random number.
        var random = world.Random.State;
        float budget = world.Time.FixedStepBudget, fixedDelta = world.Time.FixedDeltaTime;

        // Camera and the trigger that bounds the view (bullets leaving it go back to the pool).
        var camGo = SceneParts.Inactive("Main Camera");
        camGo.Tag = TagNames.MainCamera;
        camGo.Transform.Position = CameraHome;
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = ViewHeight / 2f;
        cam.BackgroundColor = Color.FromHex(0x10131a);
        var fitter = camGo.AddComponent<ScreenSizeFitter>();
        fitter.screenRatioType = ScreenSizeFitter.ScreenRatioType.Fixed;
        fitter.baseSize = new Vector2(1080, 1920);
        var gray = camGo.AddComponent<CameraEffect>();
        gray.Enabled = false;
        var bounds = camGo.CreateChild("View Bounds");
        bounds.Tag = TagNames.MainCamera;
        bounds.AddComponent<BoxCollider2D>().Size = new Vector2(ViewWidth + 1.2f, ViewHeight + 1.6f);

        // The hub and its managers.
        var hub = SceneParts.Inactive("Game Controller");
        hub.Tag = TagNames.GameController;
        var save = hub.AddComponent<SaveDataManager>();
        save.inMemoryOnly = playfieldOnly;
        var gm = hub.AddComponent<GameManager>();
        gm.BuiltFor = GameManager.difficulty;
        if (!playfieldOnly)
        {
            gm.practiceLevel = PracticeRun.Level;
            gm.replayRecorder = hub.AddComponent<Replays.ReplayRecorder>();
            gm.replayRecorder.NoteStart(random, budget, fixedDelta);
        }
        gm.saveDataManager = save;
        gm.scoreManager = hub.AddComponent<ScoreManager>();
        if (!playfieldOnly)
        {
            gm.audioManager = SceneParts.Audio(hub, new[] { content.Music(SoundNames.Stage0), content.Music(SoundNames.Stage1), content.Music(SoundNames.Stage2) });
            gm.audioManager.bossBGM_1 = content.Music(SoundNames.Boss);
            gm.audioManager.PrepareMusic();
        }
        gm.cameraEffectManager = hub.AddComponent<CameraEffectManager>();
        gm.cameraEffectManager.grayScale = gray;
        gm.cameraEffectManager.backgrounds = BuildBackdrops(content);
        if (!playfieldOnly)
        {
            gm.uiManager = hub.AddComponent<UIManager>();
            hub.AddComponent<DesktopShortcuts>();
            // Not in a second world: it has no window of its own and must not move the game's (nor rebind its keys).
            SceneParts.DesktopControls(hub, save);
        }
        ConnectContent(hub, gm, content);
        if (!playfieldOnly)
        {
            MainHud.Build(hub, gm, content);
            // After the HUD, so their screens draw over it.
            ServiceScreens.AddToMain(hub, gm, content);
        }

        camGo.SetActive(true);
        hub.SetActive(true);
        // The notes belong to the window's own scene: a second world would count their time again.
        if (!playfieldOnly) PlayerNoticeView.Build();
        // What a reset for the next run keeps: everything made so far.
        world.MarkSceneRoots();
        return gm;
    }

    /// <summary>The pool with the combat templates, the characters, and the stage generator with its areas.</summary>
    private static void ConnectContent(GameObject hub, GameManager gm, GameContent content)
    {
        var pool = hub.CreateChild("Object Pool").AddComponent<ObjectPool>();
        // The enemy bullets of the stage being played are edged for its backdrop.
        CombatTemplates.ApplyTo(pool, content.CombatFor((int)GameManager.difficulty), content.Sound(SoundNames.Coin));
        pool.effectsMadeAhead = CombatTemplates.EffectsMadeAhead();
        gm.objectPool = pool;

        gm.playerTemplates = content.Characters.Characters;

        var generator = hub.CreateChild("Stage Generator").AddComponent<StageGenerator>();
        content.Stages.ApplyTo(generator);
        gm.stageGenerator = generator;
    }

    /// <summary>Each stage's backdrop: a seamless tile and its overlays, each as two pieces that loop.</summary>
    private static CameraEffectManager.Background[] BuildBackdrops(GameContent content)
    {
        var list = new List<CameraEffectManager.Background>();
        var backdrops = content.Art.Backdrops;
        for (int i = 0; i < backdrops.Length; i++)
        {
            var b = backdrops[i];
            var root = new GameObject("Backdrop " + b.Name);
            SceneParts.BackdropLoop(root, "Tile", b.Tile, speed: 0.8f, order: -100);
            for (int k = 0; k < b.Overlays.Count; k++) SceneParts.BackdropLoop(root, "Overlay " + k, b.Overlays[k], speed: 1.6f + 1.1f * k, order: -90 + k);
            root.SetActive(false);
            list.Add(new CameraEffectManager.Background { backgroundColor = b.ClearColor, backgroundObject = root });
        }
        return list.ToArray();
    }

}
