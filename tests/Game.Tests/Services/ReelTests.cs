/*
 * Tests the bonus reel shown as a rewarded video, first by itself and then through the buttons of
 * the main scene. ReelTests puts a reel behind a video service, registers itself as the listener
 * and steps the headless host, so the service's reports land in its counter and its list.
 * MainSceneServicesTests brings a run to its result screen, then checks the leaderboard entry and
 * the coin bonus against the files on disk. Both classes point static game state at a folder of
 * their own before they build anything, and Dispose puts the difficulty and console logging back
 * and deletes the folder.
 */
using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Services;
using Mirrowisp.Game.Tests.Title;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Tests.Services;

/// <summary>The bonus reel with the real content on the headless host: a run of the autopilot in a world of its own.</summary>
public sealed class ReelTests : IDisposable, IRewardedVideoListener
{
    private readonly HeadlessHost host = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirrowisp-reel-" + Guid.NewGuid().ToString("N"));
    private readonly RewardedReel reel;
    private readonly ReelVideoService video;
    private readonly List<ShowResult> finished = new();
    private int started;

    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts with its own host, reel and
    /// empty record of events.
    /// </summary>
    public ReelTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
        Log.WriteToConsole = false;
        GameManager.difficulty = GameManager.Difficulty.Hard;
        // The record is given (not placed in the scene), so nothing is read from disk.
        reel = ServiceScreens.BuildReel(TitleFixture.SharedContent.Value, new SaveDataManager { saveData = new SaveData() }, () => 20);
        video = new ReelVideoService(reel);
        video.AddListener(this);
        video.Initialize(BuildSettings.AdsGameId);
        // The listener is in place before this first frame, and the first test expects the video
        // to be ready straight after it.
        host.Step();
    }

    public void Dispose()
    {
        GameManager.difficulty = GameManager.Difficulty.Normal;
        Log.WriteToConsole = true;
        // Queued writes are finished before the folder goes, or a late one could meet a missing
        // folder. An IOException from the delete is ignored, so a failed clean-up does not fail
        // the test.
        Writes.Drain();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    void IRewardedVideoListener.OnVideoReady(string placementId) { }
    void IRewardedVideoListener.OnVideoError(string message) { }
    void IRewardedVideoListener.OnVideoStart(string placementId) => started++;
    /// <summary>
    /// Results are kept in order, so comparing the whole list also catches one that is reported
    /// twice.
    /// </summary>
    void IRewardedVideoListener.OnVideoFinish(string placementId, ShowResult result) => finished.Add(result);

    [Fact]
    public void A_reel_plays_a_moving_run_for_15_seconds_reports_finished_once_and_is_not_ready_meanwhile()
    {
        Assert.True(video.IsReady());
        video.Show(AdsManager.Placement);
        Assert.Equal(1, started);
        Assert.False(video.IsReady());
        video.Show(AdsManager.Placement);   // a second press while it plays
        Assert.Equal(1, started);

        var run = reel.Run;
        Assert.NotNull(run);
        Assert.NotNull(reel.view);
        Assert.Same(run.World, reel.view.View);
        // The reel plays a run of its own, yet the static difficulty must still be what the
        // constructor set.
        Assert.Equal(GameManager.Difficulty.Hard, GameManager.difficulty);
        host.StepSeconds(1f);
        var player = run.Game.Require(run.Game.player);
        var from = player.Transform.Position;
        // With the second before, this makes 5 s of play; the 290 frames asked for below are 58 a
        // second.
        host.StepSeconds(4f);
        // A picture that moves: the pilot steers, the run's areas scroll in, the view world has sprites to draw.
        Assert.True(run.FramesPlayed >= 290, $"{run.FramesPlayed} frames");
        Assert.NotEqual(from, player.Transform.Position);
        // Bullets are drawn from the pool's rows, not by renderers, so both count towards what the picture shows;
        // the run on screen may be a fresh one if the pilot fell meanwhile.
        var shown = reel.Run;
        Assert.NotNull(shown);
        int sprites = shown.World.Renderers.Count(r => r.Enabled && r.GameObject.ActiveInHierarchy);
        int bullets = shown.Game.Require(shown.Game.objectPool).activeBulletsList.Count;
        Assert.True(sprites + bullets > 30, $"{sprites} sprites and {bullets} bullets on screen");
        // The run must reach the host's own UI as a drawing command for its world; a run that is
        // simulated but not shown would fail here.
        Assert.Contains(UISystem.Of(host.World).Commands.ToArray(), c => c.Kind == UIDrawKind.WorldView && c.View == shown.World);
        Assert.Empty(finished);

        // 1 + 4 + 10.1 = 15.1 s since Show, just past the 15 s of the reel.
        host.StepSeconds(10.1f);
        Assert.Equal(new[] { ShowResult.Finished }, finished);
        Assert.False(reel.IsOpen);
        Assert.Null(reel.view.View);
        Assert.True(video.IsReady());
    }

    [Fact]
    public void Escape_or_the_skip_button_reports_skipped()
    {
        video.Show(AdsManager.Placement);
        host.StepSeconds(1f);
        host.World.Input.SetKey(Key.Escape, true);
        // The key is down for one frame so the press is seen, and let go before the second
        // showing, which then starts with no key held.
        host.Step();
        host.World.Input.SetKey(Key.Escape, false);
        host.Step();
        Assert.Equal(new[] { ShowResult.Skipped }, finished);

        video.Show(AdsManager.Placement);
        host.StepSeconds(1f);
        Assert.NotNull(reel.skipButton);
        reel.skipButton.Press();
        // No frame is stepped after the button's press, so the result has to be reported within
        // the call itself.
        Assert.Equal(new[] { ShowResult.Skipped, ShowResult.Skipped }, finished);
        Assert.True(video.IsReady());
    }

    [Fact]
    public void A_reel_that_cannot_start_reports_failed_and_stays_ready()
    {
        // The exception must stay inside Show and come out as a Failed result, with no start
        // reported before it.
        reel.startRun = () => throw new InvalidOperationException("no run today");
        video.Show(AdsManager.Placement);
        Assert.Equal(new[] { ShowResult.Failed }, finished);
        Assert.Equal(0, started);
        Assert.False(reel.IsOpen);
        Assert.True(video.IsReady());
    }

    [Fact]
    public void When_the_pilot_falls_another_run_takes_over_and_the_countdown_goes_on()
    {
        video.Show(AdsManager.Placement);
        host.StepSeconds(1f);
        var first = reel.Run;
        Assert.NotNull(first);
        // Sends the damage message by name to end the first run early; the 3 s that follow leave
        // time for the fall and for the next run to take its place.
        first.Game.Require(first.Game.player).SendMessage("OnDamaged");
        host.StepSeconds(3f);
        Assert.NotSame(first, reel.Run);
        Assert.NotNull(reel.Run);
        Assert.NotNull(reel.view);
        Assert.Same(reel.Run.World, reel.view.View);
        // 15 − 1 − 3 = 11 s are left, the middle of the range. A countdown begun again with the
        // second run would still show 12 s or more and fail.
        Assert.InRange(reel.Remaining, 10.5f, 11.5f);
        Assert.False(File.Exists(SaveDataManager.GetSaveDataPath()));   // the reel's run never writes the player's save
        Assert.False(File.Exists(Path.Combine(folder, LeaderboardStore.FileName)));
    }
}

/// <summary>The services in the real main scene: a run on Hell that falls at level 31, its leaderboard entry and bonus.</summary>
public sealed class MainSceneServicesTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirrowisp-main-services-" + Guid.NewGuid().ToString("N"));

    public MainSceneServicesTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
        Log.WriteToConsole = false;
        // The last run is held in static state, which would otherwise carry over from a test that
        // ran before.
        LocalGameService.ForgetLastRun();
        GameScenes.Register(host.World, TitleFixture.SharedContent.Value);
    }

    public void Dispose()
    {
        GameManager.difficulty = GameManager.Difficulty.Normal;
        Log.WriteToConsole = true;
        Writes.Drain();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Sets the difficulty before the scene loads, so the run begins on Hell, then writes the level
    /// straight into the stage generator instead of playing up to it. The damage comes after that,
    /// so the run ends at 31, and the state is checked before a test goes on to use the result
    /// screen.
    /// </summary>
    private GameManager RunThatFallsAtLevel31OnHell()
    {
        GameManager.difficulty = GameManager.Difficulty.Hell;
        host.LoadScene(GameScenes.Main);
        host.StepSeconds(1f);
        var gm = Assert.IsType<GameManager>(GameManager.FindGameManager());
        gm.Require(gm.stageGenerator).level = 31;
        gm.Require(gm.player).SendMessage("OnDamaged");
        host.StepSeconds(3f);
        Assert.Equal(GameManager.State.Result, gm.state);
        return gm;
    }

    /// <summary>
    /// Finds the first button of that name whose object is active in the hierarchy. Hidden objects
    /// and namesakes without a UIButton become null and are dropped by OfType; First throws when
    /// none is left.
    /// </summary>
    private UIButton Button(string name) =>
        host.World.Objects.Select(o => o.ActiveInHierarchy && o.Name == name ? o.GetComponent<UIButton>() : null).OfType<UIButton>().First();

    /// <summary>
    /// A new manager placed on an object loads the save from disk, so this gives the stored balance
    /// and not the one the running game holds in memory.
    /// </summary>
    private static int CoinsInFile() => new GameObject("reader").AddComponent<SaveDataManager>().saveData.coin;

    [Fact]
    public void A_run_on_Hell_is_on_the_third_table_and_its_screen_shows_it_highlighted()
    {
        var gm = RunThatFallsAtLevel31OnHell();
        // A second store on the same path reads the file afresh, so the entry checked is the one
        // that was really written.
        var store = new LeaderboardStore(Path.Combine(folder, LeaderboardStore.FileName), ServiceScreens.LeaderboardIds);
        store.Load();
        var entry = Assert.Single(store.Table("Stage3"));
        Assert.Equal((gm.Require(gm.scoreManager).Score, 31), ((int)entry.score, entry.level));

        Button("Leaderboard").Press();
        host.Step();
        var screen = host.World.Find<LeaderboardScreen>();
        Assert.True(screen.IsOpen);
        // Tabs count from 0, so 2 is the third table, the one for Hell. With a single entry the
        // first row is shown highlighted and the second stays hidden, while tab 0 has no entry and
        // shows its empty text.
        Assert.Equal(2, screen.Tab);
        Assert.True(screen.rows[0].root.ActiveSelf && screen.rows[0].highlight.Enabled);
        Assert.False(screen.rows[1].root.ActiveSelf);
        screen.SelectTab(0);
        host.Step();
        Assert.NotNull(screen.emptyText);
        Assert.True(screen.emptyText.GameObject.ActiveSelf);

        host.World.Input.SetKey(Key.Escape, true);
        host.Step();
        host.World.Input.SetKey(Key.Escape, false);
        host.StepFrames(3);
        Assert.False(screen.IsOpen);
        Assert.Equal(GameManager.State.Result, gm.state);
        Assert.NotNull(GameManager.FindGameManager());   // Escape closed the screen and did nothing else
    }

    [Fact]
    public void A_finished_reel_after_level_31_grants_3000_coins_in_the_file_and_a_skipped_one_nothing()
    {
        var gm = RunThatFallsAtLevel31OnHell();
        // Read after the run has ended, so the later differences come from the reel alone.
        int balance = gm.Require(gm.saveDataManager).saveData.coin;
        var bonus = Button("Ad Bonus");
        bonus.Press();
        host.StepSeconds(2f);
        Button("Skip").Press();
        host.StepFrames(2);
        Assert.Equal(balance, CoinsInFile());
        // A skipped reel leaves the button up, which lets the same button be pressed again below.
        Assert.True(bonus.GameObject.ActiveSelf);
        Assert.False(gm.Require(gm.adsManager).AdWatched);

        bonus.Press();
        // 15.2 s is enough for the whole reel. The coins must then be in memory and in the file
        // alike, before the extra frame that lets the button disappear.
        host.StepSeconds(15.2f);
        Assert.True(gm.adsManager.AdWatched);
        Assert.Equal(balance + 3000, gm.saveDataManager.saveData.coin);
        Assert.Equal(balance + 3000, CoinsInFile());
        host.Step();
        Assert.False(bonus.GameObject.ActiveSelf);
    }
}
