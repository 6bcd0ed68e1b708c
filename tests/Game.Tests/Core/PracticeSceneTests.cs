/*
 * Runs practice in the real main scene and checks where it starts, what the character carries, and
 * that it leaves the save record, the leaderboard and the last replay alone. Start sets the static
 * stage and practice level, loads the scene and runs one frame; level 0 means an ordinary run.
 * Tests then drive the run through key input and compare it with an ordinary run, the stored files
 * or a replayed recording. The clock is fixed in the constructor because it seeds the run, and
 * Dispose restores it with the other static settings.
 */
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.Replays;
using Mirrowisp.Game.Services;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Input;

namespace Mirrowisp.Game.Tests.Core;

/// <summary>Practice runs in the real main scene: where they start, what they carry, and that nothing of them counts.</summary>
public sealed class PracticeSceneTests : IDisposable
{
    /// <summary>
    /// Built once and shared by all tests here, so it has to stay unchanged. One test also reads
    /// the character's starting levels from it.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(GameContent.Build);
    private readonly HeadlessHost host = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirrowisp-practice-" + Guid.NewGuid().ToString("N"));

    public PracticeSceneTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
        Log.WriteToConsole = false;
        // The run's random choices are seeded from the time of day: a fixed time makes every run of these tests the
        // same run (some seeds open with areas where eight seconds of firing meet no enemy at all).
        LocalClock.Source = () => new DateTime(2024, 5, 1, 8, 20, 0);
        GameScenes.Register(host.World, Content.Value);
    }

    /// <summary>
    /// The clock source, practice level and stage are static, so a test that left them set would
    /// turn a later ordinary run into a practice or give it a fixed seed. Queued writes finish
    /// before the folder goes.
    /// </summary>
    public void Dispose()
    {
        Log.WriteToConsole = true;
        LocalClock.Source = () => DateTime.Now;
        PracticeRun.Level = 0;
        GameManager.difficulty = GameManager.Difficulty.Normal;
        GameManager.selectedPlayer = 0;
        Writes.Drain();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Both static values must be set before the scene is loaded. The one step lets the run begin,
    /// so the returned manager already has its stage, level and player.
    /// </summary>
    private GameManager Start(GameManager.Difficulty stage, int practiceLevel)
    {
        GameManager.difficulty = stage;
        PracticeRun.Level = practiceLevel;
        host.LoadScene(GameScenes.Main);
        host.Step();
        return Assert.IsType<GameManager>(GameManager.FindGameManager());
    }

    /// <summary>
    /// Rank advances by one per level from the stage's first rank: Hard starts at 61, so level 30
    /// is rank 61 + 30 - 1 = 90. Level 30 is also the row that must open in a boss area; 31 and 61
    /// must not.
    /// </summary>
    [Theory]
    [InlineData(GameManager.Difficulty.Normal, 31, false)]
    [InlineData(GameManager.Difficulty.Hard, 30, true)]
    [InlineData(GameManager.Difficulty.Hell, 61, false)]
    public void A_practice_starts_at_its_level_as_far_ahead_in_rank_with_what_the_way_there_gives(GameManager.Difficulty stage, int level, bool boss)
    {
        var gm = Start(stage, level);
        var g = gm.Require(gm.stageGenerator);
        Assert.True(gm.IsPractice);
        Assert.Equal(level, g.level);
        Assert.Equal(StageGenerator.StartRankOf(stage) + level - 1, g.rank);
        Assert.NotNull(g.CurrentStage);
        Assert.Equal(boss, g.CurrentStage.GetComponent<BossArea>() != null);

        // The character carries the boxes of the item areas before this level on top of its own starting levels.
        var sheet = Content.Value.Characters.Characters[0].Prototype;   // the character's own levels, before any practice
        // Sums the levels over all weapon types, because the boxes are spread across them and only
        // the total can be predicted simply.
        int own = Enum.GetValues<PlayerController.ShotLevels.Type>().Sum(sheet.shotLevels.GetLevel);
        // Only item areas before the start level count. With a rate of 8, a start at level 61 has
        // passed seven of them, which gives 14 boxes.
        int boxes = PracticeLoadout.ItemAreasBefore(level, sheet.dropItemBoxRate) * PracticeLoadout.BoxesPerItemArea;
        // A box gives either a weapon level or an option unit, so adding both together must
        // account for each box exactly once, whichever it turned into.
        int carried = Enum.GetValues<PlayerController.ShotLevels.Type>().Sum(gm.Require(gm.player).shotLevels.GetLevel) + gm.player.optionLevel;
        Assert.Equal(own + sheet.optionLevel + boxes, carried);
        // The division drops the remainder, so boxes short of a full OptionEvery add no option
        // unit. This counts the units actually present on the player, not just the level number.
        Assert.Equal(sheet.optionLevel + boxes / PracticeLoadout.OptionEvery, gm.player.options.Count);

        var marks = gm.GameObject.RequireComponent<PracticeMarks>();
        Assert.True(marks.Require(marks.playingBadge).ActiveInHierarchy, "no practice badge on the HUD");
        host.StepSeconds(3f);
        Assert.Equal(GameManager.State.Playing, gm.state);
    }

    [Fact]
    public void An_ordinary_run_shows_no_practice_mark_and_starts_at_level_1()
    {
        // Level 0 switches practice off. Hard then begins at level 1 and rank 61, and the badge
        // object exists but stays hidden.
        var gm = Start(GameManager.Difficulty.Hard, 0);
        Assert.False(gm.IsPractice);
        Assert.Equal((1, 61), (gm.Require(gm.stageGenerator).level, gm.stageGenerator.rank));
        var marks = gm.GameObject.RequireComponent<PracticeMarks>();
        Assert.False(marks.Require(marks.playingBadge).ActiveInHierarchy);
    }

    /// <summary>
    /// The same play, once as an ordinary run and once as a practice from level 1 (the same start): the ordinary run
    /// earns and counts, the practice leaves the record, the leaderboard and the stage's last replay as they were.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nothing_of_a_practice_run_counts(bool practice)
    {
        // Saves a record with known values before the scene loads, so the run's own manager starts
        // from it. Its text is kept to compare the whole file later, including fields that are not
        // checked one by one.
        var before = new GameObject("writer").AddComponent<SaveDataManager>();
        before.saveData.coin = 100;
        before.saveData.unlockedStage[0] = true;
        before.saveData.unlockedCharacters[0] = true;
        before.saveData.stageStatsArray[0].highScore = 5;
        before.saveData.stageStatsArray[0].maxLevel = 40;
        Assert.True(before.Save());
        string saved = File.ReadAllText(SaveDataManager.GetSaveDataPath());

        // Practice from level 1 has the same start as an ordinary run, so any difference in what
        // is stored comes from the practice setting alone.
        var gm = Start(GameManager.Difficulty.Normal, practice ? 1 : 0);
        var body = gm.Require(gm.player).GetAircraft();
        body.IsInvisible = true;                       // no stray bullet ends the run before the test does
        host.World.Input.SetKey(Key.Space, true);
        host.StepSeconds(8f);                          // long enough to shoot down a few enemies
        host.World.Input.SetKey(Key.Space, false);
        Assert.Equal(GameManager.State.Playing, gm.state);
        // Lifted before the hit sent below, which is meant to end the run.
        body.IsInvisible = false;
        // Read while the run is still going: an ordinary run counts defeated enemies as they fall,
        // and a practice must not count them even before the result.
        int defeated = gm.Require(gm.saveDataManager).saveData.playData.enemiesDefeated;
        // Score and coins are set late so that both cases reach the result with something worth
        // recording. Without them, an unchanged record after a practice would prove little.
        gm.Require(gm.scoreManager).Score = 12_000_000;            // a grade A: an ordinary run unlocks the next stage
        gm.scoreManager.Coin += 777;
        gm.player.SendMessage("OnDamaged");
        // Long enough for the freeze and the delay that follow a hit to pass and the result to
        // appear.
        host.StepSeconds(2.5f);
        Assert.Equal(GameManager.State.Result, gm.state);

        var record = gm.saveDataManager.saveData;
        // The record is checked twice, in the running manager's memory and through a new reader,
        // since a practice could leave the file alone and still change the copy in memory.
        var file = new GameObject("reader").AddComponent<SaveDataManager>().saveData;
        var board = new LeaderboardStore(LeaderboardStore.DefaultPath(), ServiceScreens.LeaderboardIds);
        board.Load();
        var marks = gm.GameObject.RequireComponent<PracticeMarks>();
        if (practice)
        {
            Assert.Equal(0, defeated);
            Assert.Equal(saved, File.ReadAllText(SaveDataManager.GetSaveDataPath()));
            foreach (var r in new[] { record, file })
            {
                Assert.Equal(100, r.coin);
                Assert.Equal((0, 0, 0, 0), (r.playData.gamePlayedTimes, r.playData.collecedCoins, r.playData.collectedPowerUp, r.playData.enemiesDefeated));
                Assert.Equal("0h00m00s", r.playData.playTime.ToString());
                Assert.Equal((5, 40), (r.stageStatsArray[0].highScore, r.stageStatsArray[0].maxLevel));
                Assert.False(r.unlockedStage[1]);
            }
            Assert.Empty(board.Table(ServiceScreens.LeaderboardIds[0]));
            Assert.False(File.Exists(ReplayFile.LastRunPath(GameManager.Difficulty.Normal)), "a practice took the place of the last run");
            // The practice is still recorded, but under its own path and with its start level, so
            // it can be watched without replacing the last ordinary run.
            Assert.Equal(1, ReplayFile.Read(ReplayFile.PracticeRunPath(GameManager.Difficulty.Normal)).PracticeLevel);
            Assert.True(marks.Require(marks.resultNote).ActiveInHierarchy, "the result does not say it was a practice");
            var ui = gm.Require(gm.uiManager);
            Assert.False(ui.Require(ui.adBonusButton).GameObject.ActiveInHierarchy, "a practice offers the video bonus");
        }
        else
        {
            Assert.True(defeated > 0, "the play shot nothing down, so it shows nothing");
            // At least 877, not exactly: coins picked up during the eight seconds of play come on
            // top of the 100 saved and the 777 added.
            Assert.True(file.coin >= 100 + 777, $"{file.coin} coins");
            Assert.Equal(1, file.playData.gamePlayedTimes);
            Assert.True(file.playData.enemiesDefeated > 0);
            Assert.True(file.stageStatsArray[0].highScore >= 12_000_000, "the high score stayed");   // shots still land while the ninja falls
            Assert.True(file.unlockedStage[1]);
            Assert.Single(board.Table(ServiceScreens.LeaderboardIds[0]));
            Assert.Equal(0, ReplayFile.Read(ReplayFile.LastRunPath(GameManager.Difficulty.Normal)).PracticeLevel);
            Assert.False(File.Exists(ReplayFile.PracticeRunPath(GameManager.Difficulty.Normal)));
            Assert.False(marks.Require(marks.resultNote).ActiveInHierarchy);
        }
    }

    /// <summary>
    /// Left is held for the first 40 frames of every 80 and right for the other 40, so the 240
    /// frames hold three full sweeps. The steady change of input gives the playback something to
    /// part from if the run is not rebuilt exactly.
    /// </summary>
    [Fact]
    public void A_practice_recording_carries_its_start_and_plays_back_to_the_same_run()
    {
        var gm = Start(GameManager.Difficulty.Hard, 31);
        var input = host.World.Input;
        input.SetKey(Key.Space, true);
        for (int i = 0; i < 240; i++)
        {
            input.SetKey(Key.Left, i % 80 < 40);
            input.SetKey(Key.Right, i % 80 >= 40);
            host.Step();
        }
        // Closes the recording without waiting for a result, so the file holds just the frames
        // played so far and can be read on the next line.
        gm.Require(gm.replayRecorder).Finish();
        var replay = ReplayFile.Read(ReplayFile.PracticeRunPath(GameManager.Difficulty.Hard));
        Assert.Equal(31, replay.PracticeLevel);

        var verdict = ReplayCheck.Verify(replay, Content.Value);
        Assert.True(verdict.Matches, $"parted at frame {verdict.FirstParting}, level {verdict.Level} of {replay.Level}");
        Assert.True(verdict.Level >= 31);

        // Without its start level the same frames play another run.
        replay.PracticeLevel = 0;
        // The counter-check: level 31 and level 1 differ in rank and loadout, so the same keys
        // must lead elsewhere. A match here would mean that the comparison does not notice the
        // start level.
        Assert.False(ReplayCheck.Verify(replay, Content.Value).Matches);
    }
}
