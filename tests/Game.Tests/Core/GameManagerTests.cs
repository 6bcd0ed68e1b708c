/*
 * Checks GameManager on a hub assembled by hand instead of the real main scene: its state changes,
 * the time freeze, the play timer and how a finished run is folded into the save record.
 * HubFixture creates the world, wires the managers and bare widgets into the hub and runs one
 * frame, so a test begins in the Playing state. Tests then call GameManager directly, let time
 * pass through Host, and read the outcome from Save in memory or from Reload. The difficulty and
 * the data path are static, so only one fixture can be in use at a time.
 */
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Title;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Tests.Core;

/// <summary>A main-scene hub with the save record in a temporary folder, its counters, its audio and its overlay.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A fixture's helpers build in the fixture's world, which is the current one while it lives; tests call them on the fixture.")]
public sealed class HubFixture : IDisposable
{
    /// <summary>
    /// Initializers run before the constructor body, so the world exists by the time the hub and
    /// its children are created.
    /// </summary>
    public HeadlessHost Host { get; } = new();
    public GameManager Game { get; }
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "mirrowisp-tests-" + Guid.NewGuid().ToString("N"));

    public HubFixture(GameManager.Difficulty difficulty = GameManager.Difficulty.Normal)
    {
        // The folder and the data path come before the components, so the SaveDataManager added
        // below works in this fixture's own folder, which starts without a record.
        Directory.CreateDirectory(Folder);
        Application.PersistentDataPath = Folder;
        GameManager.difficulty = difficulty;
        var hub = new GameObject("hub") { Tag = TagNames.GameController };
        // Kept inactive until the references below are assigned, so no component starts with half
        // of the hub missing. SetActive(true) then brings them up together, and the step after it
        // runs their first frame.
        hub.SetActive(false);
        var save = hub.AddComponent<SaveDataManager>();
        Game = hub.AddComponent<GameManager>();
        Game.saveDataManager = save;
        Game.scoreManager = hub.AddComponent<ScoreManager>();
        Game.stageGenerator = hub.AddComponent<StageGenerator>();
        var audio = hub.CreateChild("Audio");
        Game.audioManager = audio.AddComponent<AudioManager>();
        Game.audioManager.audioSource_SE_Explosion = audio.CreateChild("SE Explosion").AddComponent<AudioSource>();
        Game.audioManager.audioSource_SE_Shot = audio.CreateChild("SE Shot").AddComponent<AudioSource>();
        Game.audioManager.audioSource_SE_Coin = audio.CreateChild("SE Coin").AddComponent<AudioSource>();
        Game.audioManager.audioSource_BGM = audio.CreateChild("BGM").AddComponent<AudioSource>();
        Game.uiManager = Overlay(hub);
        hub.SetActive(true);
        Host.Step();
    }

    public SaveData Save => Game.Require(Game.saveDataManager).saveData;

    /// <summary>The main scene's overlay with bare widgets: its fade, a panel per state, the HUD's and the result's texts and the two shared panels' widgets.</summary>
    public static UIManager Overlay(GameObject at)
    {
        var ui = at.AddComponent<UIManager>();
        ui.fade_FadeEffect = at.CreateChild("Fade").AddComponent<Fade>();
        (ui.panel_Playing, ui.panel_Paused, ui.panel_Result) = (at.CreateChild("Playing"), at.CreateChild("Paused"), at.CreateChild("Result"));
        (ui.panel_Settings, ui.panel_playTips) = (at.CreateChild("Settings"), at.CreateChild("Play Tips"));
        ui.targetHPBar = Widget<UISlider>(at, "Target HP");
        ui.scoreText = Widget<UIText>(at, "Score");
        ui.levelText = Widget<UIText>(at, "Level");
        ui.coinText = Widget<UIText>(at, "Coins");
        ui.resultText = Widget<UIText>(at, "Result Values");
        ui.allCoinText = Widget<UIText>(at, "Balance");
        ui.adBonusText = Widget<UIText>(at, "Bonus");
        ui.adBonusButton = Widget<UIButton>(at, "Ad Bonus");
        // The two shared panels are plain objects created with new, not components. Only their
        // widgets live in the scene, as direct children of the same object as the rest.
        ui.settingsUI = new SettingsUI
        {
            bgmVolSlider = Widget<UISlider>(at, "Music"), seVolSlider = Widget<UISlider>(at, "Effects"),
            touchSensivitySlider = Widget<UISlider>(at, "Sensitivity"),
            bgmVolText = Widget<UIText>(at, "Music Value"), seVolText = Widget<UIText>(at, "Effects Value"),
            touchSensivityText = Widget<UIText>(at, "Sensitivity Value"),
            japaneseButton = Widget<UIImage>(at, "Japanese"), englishButton = Widget<UIImage>(at, "English"),
        };
        ui.playTipsUI = new PlayTipsUI
        {
            previousButton = Widget<UIButton>(at, "Previous"), nextButton = Widget<UIButton>(at, "Next"),
            tipsImage = Widget<UIImage>(at, "Tip Image"), tipsText = Widget<UIText>(at, "Tip"), pageText = Widget<UIText>(at, "Page"),
        };
        return ui;
    }

    /// <summary>
    /// Gives each widget a child object of its own, because many share a type and every field must
    /// point at a separate component.
    /// </summary>
    private static T Widget<T>(GameObject at, string name) where T : Component, new() => at.CreateChild(name).AddComponent<T>();

    /// <summary>
    /// Reads the record through a second SaveDataManager, so a test sees what was saved and not
    /// merely what Game changed in its own copy.
    /// </summary>
    public SaveData Reload()
    {
        var m = new GameObject("reader").AddComponent<SaveDataManager>();
        return m.saveData;
    }

    /// <summary>
    /// Restores the static difficulty for later tests and waits for queued writes before deleting
    /// the folder they go to. A folder that can't be deleted because of an IOException is left
    /// behind rather than failing the test.
    /// </summary>
    public void Dispose()
    {
        GameManager.difficulty = GameManager.Difficulty.Normal;
        Writes.Drain();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

public class GameManagerTests
{
    /// <summary>
    /// The limit is inclusive: 10,000,000 unlocks and 9,999,999 does not. The index to check is the
    /// stage's own plus one, so Hard (1) looks at entry 2. Hell looks at entry 3, which must exist
    /// and stay false even at 50,000,000.
    /// </summary>
    [Theory]
    [InlineData(GameManager.Difficulty.Normal, 10000000, 1, true)]
    [InlineData(GameManager.Difficulty.Normal, 9999999, 1, false)]
    [InlineData(GameManager.Difficulty.Hard, 10000000, 2, true)]
    [InlineData(GameManager.Difficulty.Hell, 50000000, 3, false)]
    public void A_grade_A_score_unlocks_the_next_stage_except_on_hell(GameManager.Difficulty d, int score, int next, bool unlocked)
    {
        using var f = new HubFixture(d);
        f.Game.Require(f.Game.scoreManager).Score = score;
        f.Game.Result();
        Assert.Equal(unlocked, f.Save.unlockedStage[next]);
        Assert.Equal(unlocked, f.Reload().unlockedStage[next]);
    }

    /// <summary>
    /// Hard uses entry 1 of the stage records. Coins add up (100 + 42 = 142), while the high score
    /// and highest level change only when beaten: 500 against 500 and 7 against 9 leave both alone.
    /// </summary>
    [Fact]
    public void Result_folds_the_run_into_the_record_and_writes_it()
    {
        using var f = new HubFixture(GameManager.Difficulty.Hard);
        f.Save.coin = 100;
        f.Save.stageStatsArray[1].highScore = 500;
        f.Save.stageStatsArray[1].maxLevel = 9;
        f.Game.Require(f.Game.stageGenerator).level = 7;
        f.Game.Require(f.Game.scoreManager).Score = 500;   // equal: the record stays
        f.Game.scoreManager.Coin = 42;
        f.Game.scoreManager.PowerUp = 3;
        f.Game.Result();

        var r = f.Reload();
        Assert.Equal(142, r.coin);
        Assert.Equal(42, r.playData.collecedCoins);
        Assert.Equal(3, r.playData.collectedPowerUp);
        Assert.Equal(1, r.playData.gamePlayedTimes);
        Assert.Equal(500, r.stageStatsArray[1].highScore);
        Assert.Equal(9, r.stageStatsArray[1].maxLevel);   // 7 is not higher
        Assert.Equal(GameManager.State.Result, f.Game.state);
        // The result screen freezes the playfield through stopTime while the time scale stays at
        // 1, unlike a pause, which sets the scale to 0.
        Assert.True(f.Game.stopTime);
        Assert.Equal(1f, f.Host.World.Time.TimeScale);

        // A second result with 501 points and level 10 beats both records by one, which shows that
        // the values above stayed because of the comparison and not because they are never
        // written.
        f.Game.scoreManager.Score = 501;
        f.Game.stageGenerator.level = 10;
        f.Game.Result();
        Assert.Equal(501, f.Reload().stageStatsArray[1].highScore);
        Assert.Equal(10, f.Reload().stageStatsArray[1].maxLevel);
    }

    /// <summary>
    /// About 30 s are played and the rest spent paused, up to roughly 59.9 s. The saved time must
    /// be 59 s, so the fraction is cut off; rounding would give a full minute.
    /// </summary>
    [Fact]
    public void Play_time_counts_real_time_including_pauses_and_drops_the_fraction()
    {
        using var f = new HubFixture();
        f.Host.StepSeconds(30f, 0.1f);
        f.Game.Pause();
        f.Host.StepSeconds(59.9f - f.Game.PlayTimer, 0.1f);
        float t = f.Game.PlayTimer;
        Assert.InRange(t, 59.85f, 59.99f);
        f.Game.Result();
        Assert.Equal(new SimpleTimeSpan(0, 0, 59).ToString(), f.Reload().playData.playTime.ToString());
        f.Host.StepSeconds(5f);
        Assert.Equal(t, f.Game.PlayTimer, 3); // the timer stands still on the result screen
    }

    /// <summary>
    /// Only unpaused time counts towards the 1 s delay: 0.5 s before the pause and 0.4 s after it
    /// make 0.9 s, still too early, and another 0.2 s passes the limit. The 3 s of pause add
    /// nothing.
    /// </summary>
    [Fact]
    public void The_result_delay_is_held_by_a_pause_and_goes_on_after_resume()
    {
        using var f = new HubFixture();
        f.Game.ResultAfter(1f);
        f.Host.StepSeconds(0.5f);
        f.Game.Pause();
        f.Host.StepSeconds(3f);
        Assert.Equal(GameManager.State.Paused, f.Game.state);
        f.Game.Resume();
        f.Host.StepSeconds(0.4f);
        Assert.NotEqual(GameManager.State.Result, f.Game.state);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(GameManager.State.Result, f.Game.state);
    }

    /// <summary>
    /// No frame is stepped between the call and the check, so a zero delay has to reach the result
    /// without waiting for an update.
    /// </summary>
    [Fact]
    public void ResultAfter_zero_ends_the_run_inside_the_call()
    {
        using var f = new HubFixture();
        f.Game.ResultAfter(0f);
        Assert.Equal(GameManager.State.Result, f.Game.state);
    }

    /// <summary>
    /// The freeze has to end 1 s after the first call. At 0.5 + 0.6 = 1.1 s it is over, although
    /// the second call asked for 5 s and the time scale was 0 for the last part.
    /// </summary>
    [Fact]
    public void StopTime_is_not_extended_by_a_second_call_and_counts_real_time()
    {
        using var f = new HubFixture();
        f.Game.StopTime(1f);
        Assert.True(f.Game.stopTime);
        f.Host.StepSeconds(0.5f);
        f.Game.StopTime(5f);
        f.Host.World.Time.TimeScale = 0f;     // real time: a paused clock does not hold it
        f.Host.StepSeconds(0.6f);
        Assert.False(f.Game.stopTime);
    }

    /// <summary>
    /// The 0.5 s freeze expires while the result is showing. Its end must not clear stopTime,
    /// because the result screen needs the playfield to stand still.
    /// </summary>
    [Fact]
    public void A_freeze_that_runs_out_on_the_result_screen_leaves_the_playfield_frozen()
    {
        using var f = new HubFixture();
        f.Game.StopTime(0.5f);
        f.Game.ResultAfter(0f);
        f.Host.StepSeconds(1f);
        Assert.True(f.Game.stopTime);
    }

    /// <summary>
    /// Settings and play tips are opened from the paused state without resuming in between, and a
    /// single Resume leads from the last menu straight back to play.
    /// </summary>
    [Fact]
    public void Pause_menus_and_resume_set_state_and_time_scale()
    {
        using var f = new HubFixture();
        f.Game.Pause();
        Assert.Equal((GameManager.State.Paused, 0f), (f.Game.state, f.Host.World.Time.TimeScale));
        f.Game.OpenSettings();
        Assert.Equal((GameManager.State.Settings, 0f), (f.Game.state, f.Host.World.Time.TimeScale));
        f.Game.OpenPlayTips();
        Assert.Equal(GameManager.State.PlayTips, f.Game.state);
        f.Game.Resume();
        Assert.Equal((GameManager.State.Playing, 1f), (f.Game.state, f.Host.World.Time.TimeScale));
    }

    /// <summary>
    /// The variable s is held across the call, so the defaults must be written into the same
    /// settings object; replacing the object would leave 0.1, 0.9 and 2 here. Language is the one
    /// value that survives.
    /// </summary>
    [Fact]
    public void Default_settings_keep_the_language()
    {
        using var f = new HubFixture();
        var s = f.Save.gameSettings;
        s.bgmVolume = 0.1f; s.seVolume = 0.9f; s.touchSensivity = 2f;
        f.Game.SelectLanguage(1);
        f.Game.SetDefaultGameSettings();
        Assert.Equal((0.5f, 0.5f, 1.0f, Language.English), (s.bgmVolume, s.seVolume, s.touchSensivity, s.language));
    }

    [Fact]
    public void A_fresh_main_scene_starts_playing_at_time_scale_one_with_zero_counters()
    {
        var host = new HeadlessHost();
        host.World.Time.TimeScale = 0f;      // what a paused scene left behind
        using var f = new HubFixture();
        Assert.Equal(1f, f.Host.World.Time.TimeScale);
        Assert.Equal(60, f.Host.World.Time.TargetFrameRate);
        Assert.Equal(GameManager.State.Playing, f.Game.state);
        Assert.Equal((0, 0, 0), (f.Game.Require(f.Game.scoreManager).Score, f.Game.scoreManager.Coin, f.Game.scoreManager.PowerUp));
        Assert.False(f.Game.stopTime);
    }

    /// <summary>
    /// The new host supplies an empty world, so the lookup has no tagged object to find and must
    /// return null rather than throw.
    /// </summary>
    [Fact]
    public void FindGameManager_is_null_without_the_tagged_hub()
    {
        _ = new HeadlessHost();
        Assert.Null(GameManager.FindGameManager());
    }
}
