using System.Security.Cryptography;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Replays;
using Mirrowisp.Game.Services;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.UI;
using Mirrowisp.Testing;

namespace Mirrowisp.Game.Tests.Persistence;

/// <summary>
/// The end of a run writes its files on the background writer: the frame of the result only queues them, they land in
/// the order queued, and what the disk said reaches the player on a later frame.
/// </summary>
public sealed class BackgroundSavingTests : IDisposable
{
    private static readonly Lazy<GameContent> Content = new(GameContent.Build);
    private readonly HeadlessHost host = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirrowisp-background-" + Guid.NewGuid().ToString("N"));
    // A frame that waited for the held writer would say so in a warning.
    private readonly LogCapture log = new();

    public BackgroundSavingTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
        SaveDataManager.ForgetSession();
        LocalGameService.ForgetLastRun();
        PlayerNotices.Clear();
        GameScenes.Register(host.World, Content.Value);
    }

    public void Dispose()
    {
        log.Dispose();
        GameManager.difficulty = GameManager.Difficulty.Normal;
        PlayerNotices.Clear();
        Writes.Drain();
        SaveDataManager.ForgetSession();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>Every file under the data folder with a digest of its contents.</summary>
    private Dictionary<string, string> Files() =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

    [Fact]
    public void The_result_frame_writes_nothing_and_the_save_the_replay_and_the_leaderboard_land_afterwards()
    {
        GameManager.difficulty = GameManager.Difficulty.Hell;
        host.LoadScene(GameScenes.Main);
        var gm = Assert.IsType<GameManager>(GameManager.FindGameManager());
        host.StepSeconds(1f);
        Writes.Drain();
        var before = Files();
        var watch = host.World.Objects.Single(o => o.GetComponent<ResultWatchButton>() != null).RequireComponent<UIButton>();
        var leaderboard = (LocalGameService)gm.Require(gm.leaderBoardManager).Require(gm.leaderBoardManager.service);

        using (BackgroundWriter.Shared.Hold())
        {
            gm.Require(gm.player).SendMessage("OnDamaged");
            for (int i = 0; i < 60 * 5 && gm.state != GameManager.State.Result; i++) host.Step();
            Assert.Equal(GameManager.State.Result, gm.state);
            host.StepFrames(30);   // the result screen goes on while the disk has not answered
            Assert.Equal(before, Files());
            Assert.True(BackgroundWriter.Shared.Pending >= 3, $"{BackgroundWriter.Shared.Pending} writes queued");
            // What the screens show comes from memory: the new entry is on its table, its replay not yet written.
            var entry = Assert.Single(leaderboard.Store.Table("Stage3"));
            Assert.Null(entry.replay);
            Assert.Null(gm.Require(gm.replayRecorder).WrittenPath);
            Assert.False(watch.Interactable);
            Assert.Empty(log.WarningsAndErrors);
        }
        Writes.Drain();
        host.Step();
        host.Step();

        int score = gm.Require(gm.scoreManager).Score;
        var saved = SaveDataJson.Read(File.ReadAllBytes(SaveDataManager.GetSaveDataPath()), new List<string>());
        Assert.Equal(1, saved.playData.gamePlayedTimes);
        Assert.Equal(score, saved.stageStatsArray[2].highScore);
        string last = ReplayFile.LastRunPath(GameManager.Difficulty.Hell);
        Assert.Equal(last, gm.replayRecorder.WrittenPath);
        Assert.Equal(score, ReplayFile.Read(last).Score);
        Assert.True(watch.Interactable);
        var kept = Assert.Single(leaderboard.Store.Table("Stage3"));
        Assert.Equal(File.ReadAllBytes(last), File.ReadAllBytes(Assert.IsType<string>(LeaderboardReplays.PathOf(kept.replay))));
        var reread = new LeaderboardStore(LeaderboardStore.DefaultPath(), ServiceScreens.LeaderboardIds);
        reread.Load();
        Assert.Equal(kept.replay, Assert.Single(reread.Table("Stage3")).replay);
    }

    [Fact]
    public void A_retry_from_the_pause_menu_keeps_the_run_left_without_writing_in_its_frame()
    {
        host.LoadScene(GameScenes.Main);
        var gm = Assert.IsType<GameManager>(GameManager.FindGameManager());
        host.StepSeconds(2f);
        Writes.Drain();
        var before = Files();
        using (BackgroundWriter.Shared.Hold())
        {
            gm.Pause();
            host.Step();
            gm.Restart();
            host.StepSeconds(0.5f);   // the fade, then the reset
            Assert.Equal(GameManager.State.Playing, gm.state);
            Assert.True(gm.Require(gm.replayRecorder).FrameCount < 60);   // recording the new run
            host.StepSeconds(1f);
            Assert.Equal(before, Files());
            Assert.Empty(log.WarningsAndErrors);
        }
        Writes.Drain();
        var left = ReplayFile.Read(ReplayFile.LastRunPath(GameManager.Difficulty.Normal));
        Assert.False(left.Ended);
        Assert.True(left.FrameCount >= 120, $"{left.FrameCount} frames kept");
    }

    [Fact]
    public void Saves_land_in_the_order_queued_and_each_answer_comes_on_a_later_frame_in_that_order()
    {
        host.LoadScene(GameScenes.Main);
        var gm = Assert.IsType<GameManager>(GameManager.FindGameManager());
        var saves = gm.Require(gm.saveDataManager);
        host.Step();
        Writes.Drain();
        var answers = new List<(int, bool)>();
        using (BackgroundWriter.Shared.Hold())
        {
            for (int coins = 1; coins <= 5; coins++)
            {
                int c = coins;
                saves.saveData.coin = coins;
                saves.SaveInBackground(written => answers.Add((c, written)));
            }
            saves.saveData.coin = 99;   // changed after the last save was queued: not in any of them
        }
        Writes.Drain();
        Assert.Empty(answers);
        host.Step();
        Assert.Equal(Enumerable.Range(1, 5).Select(c => (c, true)), answers);
        Assert.Equal(5, SaveDataJson.Read(File.ReadAllBytes(SaveDataManager.GetSaveDataPath()), new List<string>()).coin);
        // A scene built next reads what the last queued save wrote, even while the writer still has work.
        saves.saveData.coin = 7;
        saves.SaveInBackground();
        Assert.Equal(7, new GameObject("next scene's save").AddComponent<SaveDataManager>().saveData.coin);
        Assert.Empty(log.WarningsAndErrors);
    }

    [Fact]
    public void A_result_that_cannot_be_saved_tells_the_player_on_a_later_frame_and_keeps_the_progress_for_the_next_scene()
    {
        host.LoadScene(GameScenes.Main);
        var gm = Assert.IsType<GameManager>(GameManager.FindGameManager());
        host.StepSeconds(1f);
        Writes.Drain();
        string blocker = Path.Combine(folder, "blocked");
        File.WriteAllText(blocker, "a file where the folder should be");
        Application.PersistentDataPath = Path.Combine(blocker, "Mirrowisp");
        var saves = gm.Require(gm.saveDataManager);
        using (BackgroundWriter.Shared.Hold())
        {
            gm.Result();
            host.Step();
            Assert.Empty(PlayerNotices.Active);
        }
        Writes.Drain();
        host.Step();
        var notes = PlayerNotices.Active.Select(n => n.English).ToArray();
        Assert.Contains(notes, n => n.StartsWith("Could not save: the file cannot be written", StringComparison.Ordinal));
        Assert.Equal(1, new GameObject("next scene's save").AddComponent<SaveDataManager>().saveData.playData.gamePlayedTimes);
        Assert.Equal(1, saves.saveData.playData.gamePlayedTimes);
        Assert.Null(gm.Require(gm.replayRecorder).WrittenPath);   // no WATCH for a replay the disk refused
    }

    [Fact]
    public void Closing_the_game_right_after_the_result_waits_for_its_files()
    {
        GameManager.difficulty = GameManager.Difficulty.Hell;
        host.LoadScene(GameScenes.Main);
        var gm = Assert.IsType<GameManager>(GameManager.FindGameManager());
        host.StepSeconds(1f);
        // A slow disk: the result's files wait behind this for a while.
        BackgroundWriter.Shared.Enqueue(() => Thread.Sleep(300));
        gm.Result();
        Application.RaiseClosing();   // what the window's host does as it closes
        Assert.Equal(0, BackgroundWriter.Shared.Pending);
        Assert.Equal(1, SaveDataJson.Read(File.ReadAllBytes(SaveDataManager.GetSaveDataPath()), new List<string>()).playData.gamePlayedTimes);
        Assert.Equal(gm.Require(gm.scoreManager).Score, ReplayFile.Read(ReplayFile.LastRunPath(GameManager.Difficulty.Hell)).Score);
        Assert.Contains("\"Stage3\":[{", File.ReadAllText(LeaderboardStore.DefaultPath()));
        Assert.Empty(log.WarningsAndErrors);
    }

    [Fact]
    public void The_warm_up_of_the_result_finds_all_it_compiles_and_writes_no_file()
    {
        ResultWarmUp.Run(host.World);
        Writes.Settle(host.World);
        Assert.Empty(log.WarningsAndErrors);   // a method it names and no longer finds is a warning
        Assert.Empty(Files());
    }
}
