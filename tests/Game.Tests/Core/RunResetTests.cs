using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.Replays;
using Mirrowisp.Game.Tests.Title;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Game.Tests.Core;

/// <summary>
/// A retry resets the built main scene instead of building it again: the next run must be the run a newly built
/// scene would play, frame by frame, whatever the run before left behind; and retries must not pile anything up.
/// </summary>
public sealed class RunResetTests : IDisposable
{
    private static GameContent Content => TitleFixture.SharedContent.Value;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirrowisp-reset-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = new();

    private List<string> errors => log.Errors;

    public RunResetTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
    }

    public void Dispose()
    {
        log.Dispose();
        GameManager.difficulty = GameManager.Difficulty.Normal;
        GameManager.selectedPlayer = 0;
        LocalClock.Source = () => DateTime.Now;
        Writes.Drain();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static HeadlessHost NewGame()
    {
        var host = new HeadlessHost();
        World.Current = host.World;
        GameScenes.Register(host.World, Content);
        return host;
    }

    private static GameManager Hub(HeadlessHost host) => Assert.IsType<GameManager>(host.World.FindWithTag(TagNames.GameController)?.GetComponent<GameManager>());

    private static float DeltaOf(int frame) => frame % 97 == 13 ? 1f / 45f : 1f / 60f;

    /// <summary>
    /// A digest of everything of a run that play depends on, much finer than a replay's hash: counters, rank and
    /// level, random state, clock, freeze, the character, its options, every enemy's place and hit points, every
    /// bullet in flight by row, and every coin.
    /// </summary>
    private static ulong Digest(World w, GameManager gm)
    {
        ulong h = 14695981039346656037UL;
        void Mix(double v) { h ^= (ulong)BitConverter.DoubleToInt64Bits(v); h *= 0x100000001B3UL; h ^= h >> 29; }
        var (r0, r1) = w.Random.State;
        Mix(r0); Mix(r1);
        Mix(RunStateHash.Of(w, gm));
        var scores = gm.Require(gm.scoreManager);
        Mix(scores.Score); Mix(scores.Coin); Mix(scores.PowerUp);
        var g = gm.Require(gm.stageGenerator);
        Mix(g.level); Mix(g.rank); Mix(g.seed);
        Mix(w.Time.TimeScale); Mix(w.Time.TargetFrameRate); Mix(w.Time.FixedStepBudget);
        Mix(gm.stopTime ? 1 : 0); Mix((int)gm.state); Mix(gm.PlayTimer);
        if (gm.player is { Exists: true } p)
        {
            Mix(p.Transform.Position.X); Mix(p.Transform.Position.Y); Mix(p.IsDying ? 1 : 0);
            foreach (var o in p.options) if (o.Exists) { Mix(o.Transform.Position.X); Mix(o.Transform.Position.Y); }
        }
        foreach (var e in g.RemainingEnemies)
            if (e.Exists) { Mix(e.Transform.Position.X); Mix(e.Transform.Position.Y); Mix(e.HP); }
        var pool = gm.Require(gm.objectPool);
        foreach (var b in pool.activeBulletsList)
        {
            Mix(b.ToString().GetHashCode(StringComparison.Ordinal));   // kind and row
            var at = b.Transform.Position;
            Mix(at.X); Mix(at.Y); Mix(b.Transform.EulerAngles.Z); Mix(b.Speed); Mix(b.Damage);
        }
        foreach (var c in pool.activeCoinList) { Mix(c.Transform.Position.X); Mix(c.Transform.Position.Y); Mix(c.fallSpeed); }
        Mix(w.Camera().X); Mix(w.Camera().Y);
        return h;
    }

    /// <summary>The pilot plays <paramref name="frames"/> frames of a newly built scene; the run's replay and the digest after each frame.</summary>
    private static (Replay Replay, List<ulong> Digests) RecordInNewScene(GameManager.Difficulty stage, int frames)
    {
        var previous = World.CurrentOrNull;
        try
        {
            var host = NewGame();
            GameManager.difficulty = stage;
            host.World.Scenes.LoadNow(GameScenes.Main);
            var gm = Hub(host);
            var pilot = new AutoPilot(host.World, gm) { DecisionInterval = 5, ReactionFrames = 9 };
            var digests = new List<ulong>();
            for (int i = 0; i < frames && gm.state != GameManager.State.Result; i++)
            {
                pilot.Steer();
                host.Step(DeltaOf(i));
                digests.Add(Digest(host.World, gm));
            }
            gm.Require(gm.replayRecorder).Finish();
            return (ReplayFile.Read(Assert.IsType<string>(gm.replayRecorder.WaitUntilWritten())), digests);
        }
        finally { World.Current = previous; }
    }

    /// <summary>Plays <paramref name="replay"/> in the scene of <paramref name="host"/> just reset, as a replay plays it; the digest after each frame.</summary>
    private static List<ulong> PlayAfterReset(HeadlessHost host, Replay replay)
    {
        var w = host.World;
        // What the recorded run started from, set where the retry happens (the end of a frame).
        w.Random.State = (replay.Random0, replay.Random1);
        w.Time.FixedDeltaTime = replay.FixedDeltaTime;
        w.Time.FixedStepBudget = replay.FixedStepBudget;
        var before = Hub(host);
        w.Scenes.LoadNow(GameScenes.Main);
        var gm = Hub(host);
        Assert.Same(before, gm);   // reset in place, not built again
        var generator = gm.Require(gm.stageGenerator);
        generator.seed = replay.Seed;
        generator.seedGiven = true;
        var player = new ReplayPlayer(replay, gm);
        w.InputTap = player;
        var digests = new List<ulong>();
        for (int i = 0; i < replay.FrameCount && !player.Done; i++)
        {
            host.Step(player.NextDelta);
            digests.Add(Digest(w, gm));
        }
        LastParting = player.FirstParting;
        return digests;
    }

    private static int LastParting;

    private static void AssertSameRun(List<ulong> expected, List<ulong> actual)
    {
        Assert.Equal(-1, LastParting);   // the replay's own hashes agree too
        Assert.Equal(expected.Count, actual.Count);
        int parted = -1;
        for (int i = 0; i < expected.Count && parted < 0; i++) if (expected[i] != actual[i]) parted = i;
        Assert.True(parted < 0, $"the run after the reset parted from the new scene's at frame {parted} of {expected.Count}");
    }

    [Fact]
    public void A_run_after_a_reset_cut_short_mid_boss_with_bullets_options_a_freeze_and_a_shake_is_the_new_scene_s_run_frame_by_frame()
    {
        LocalClock.Source = () => new DateTime(2024, 1, 1, 10, 20, 30);
        var (replay, fresh) = RecordInNewScene(GameManager.Difficulty.Hell, 1500);
        Assert.True(fresh.Count > 600, "the reference run ended too soon to say much");

        var host = NewGame();
        GameManager.difficulty = GameManager.Difficulty.Hell;
        LocalClock.Source = () => new DateTime(2024, 1, 1, 3, 4, 5);   // another seed for the run before
        host.World.Scenes.Register(GameScenes.Main, w =>
        {
            var built = MainScene.Build(w, Content);
            built.Require(built.stageGenerator).level = StageGenerator.BossEvery - 1;   // the first area is a boss's
        }, RunReset.TryReset);
        host.World.Scenes.LoadNow(GameScenes.Main);
        var gm = Hub(host);
        var pilot = new AutoPilot(host.World, gm) { DecisionInterval = 5, ReactionFrames = 9 };
        var pool = gm.Require(gm.objectPool);
        for (int i = 0; i < 60 * 20 && pool.activeBulletsList.Count < 150; i++) { pilot.Steer(); host.Step(DeltaOf(i)); }
        var player = gm.Require(gm.player);
        player.AddOption();
        player.AddOption();
        for (int i = 0; i < 30; i++) { pilot.Steer(); host.Step(1f / 60f); }
        Assert.True(pool.activeBulletsList.Count > 50, $"only {pool.activeBulletsList.Count} bullets in flight at the cut");
        Assert.True(StageGenerator.IsBossLevel(gm.Require(gm.stageGenerator).level));
        Assert.NotNull(gm.Require(gm.stageGenerator).CurrentStage);
        gm.StopTime(5f);
        gm.Require(gm.cameraEffectManager).ShakeCamera(2f, 3f);
        host.Step(1f / 60f);
        Assert.True(gm.stopTime);
        Assert.Equal(2, player.options.Count);

        // A retry: the stage's recorded run, played in the reset scene.
        host.World.Scenes.Register(GameScenes.Main, w => MainScene.Build(w, Content), RunReset.TryReset);
        AssertSameRun(fresh, PlayAfterReset(host, replay));
        // And once more, after a second reset of a scene that has played that run.
        AssertSameRun(fresh, PlayAfterReset(host, replay));
        Assert.Empty(errors);
    }

    [Fact]
    public void A_run_of_another_stage_builds_the_scene_again_and_another_character_needs_no_build()
    {
        var host = NewGame();
        GameManager.difficulty = GameManager.Difficulty.Hell;
        host.World.Scenes.LoadNow(GameScenes.Main);
        host.StepSeconds(1f);
        var hell = Hub(host);

        // Another character: the scene is reset and makes that character.
        GameManager.selectedPlayer = 1;
        host.World.Scenes.LoadNow(GameScenes.Main);
        host.Step();
        Assert.Same(hell, Hub(host));
        Assert.Equal(1, hell.CharacterId);

        // Another stage: its bullets, backdrop and music are not this scene's, so it is built again.
        GameManager.difficulty = GameManager.Difficulty.Normal;
        host.World.Scenes.LoadNow(GameScenes.Main);
        host.Step();
        var normal = Hub(host);
        Assert.NotSame(hell, normal);
        Assert.Equal(GameManager.Difficulty.Normal, normal.BuiltFor);
        Assert.Equal(StageGenerator.StartRankOf(GameManager.Difficulty.Normal), normal.Require(normal.stageGenerator).rank);
        Assert.Empty(errors);
    }

    [Fact]
    public void Retries_through_the_game_s_own_restart_keep_the_scene_and_pile_nothing_up()
    {
        // The same seed every run, so each run needs what the one before needed: what a reset keeps must then stay as it is.
        LocalClock.Source = () => new DateTime(2024, 1, 1, 12, 0, 7);
        var host = NewGame();
        GameManager.difficulty = GameManager.Difficulty.Hell;
        host.World.Scenes.LoadNow(GameScenes.Main);
        var gm = Hub(host);
        var kept = new List<(int Objects, int Rows, int Renderers, int Colliders, int Awake)>();
        host.World.Scenes.SceneReset += _ => kept.Add((host.World.Objects.Count, gm.Require(gm.objectPool).Bullets.RowCount,
            host.World.Renderers.Count, host.World.Physics.ColliderCount, host.World.AwakeUpdateCount));
        int left = 0;
        for (int run = 0; run < 6; run++)
        {
            var pilot = new AutoPilot(host.World, gm) { DecisionInterval = 5, ReactionFrames = 9 };
            for (int i = 0; i < 60 * 6 && gm.state == GameManager.State.Playing; i++) { pilot.Steer(); host.Step(1f / 60f); }
            // Retry from the pause menu (the run is left) or from the result.
            if (gm.state == GameManager.State.Playing) { gm.Pause(); left++; }
            gm.Restart();
            for (int i = 0; i < 30; i++) host.Step(1f / 60f);
            Assert.Same(gm, Hub(host));
            Assert.Equal(run + 1, kept.Count);
            Assert.Equal(GameManager.State.Playing, gm.state);
            Assert.False(gm.stopTime);
            Assert.Equal(0, gm.Require(gm.scoreManager).Coin);
            Assert.Equal(StageGenerator.StartRankOf(GameManager.Difficulty.Hell), gm.Require(gm.stageGenerator).rank);
            Assert.True(gm.player is { Exists: true });
            Assert.NotNull(gm.Require(gm.stageGenerator).CurrentStage);
        }
        Assert.True(left > 0, "every run ended before the cut: no retry from the pause menu was tried");
        // Each run left or ended wrote its replay; the ended ones were counted as played.
        Assert.True(File.Exists(ReplayFile.LastRunPath(GameManager.Difficulty.Hell)));
        Assert.Equal(6 - left, gm.Require(gm.saveDataManager).saveData.playData.gamePlayedTimes);
        // After the first retry the scene holds at each reset what it held at the one before: nothing grows.
        Assert.All(kept.Skip(2), c => Assert.Equal(kept[1], c));
        Assert.Empty(errors);
    }
}

internal static class CameraLookup
{
    public static System.Numerics.Vector3 Camera(this World w) => w.FindWithTag(TagNames.MainCamera) is { } cam ? cam.Transform.Position : default;
}
