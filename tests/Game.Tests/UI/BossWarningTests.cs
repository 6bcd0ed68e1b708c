/*
 * Runs the real main scene on a headless host and checks what BossWarning does when a boss area
 * comes up: banner, alarm and music, also under a pause and after the run has ended. The
 * constructor loads the scene and steps one frame, then looks up the GameManager and its
 * BossWarning. Tests swap areas through NextArea and read the banner, the music source and the
 * audio events the host recorded. Log output, difficulty and the data path are process-wide
 * settings, so they are set before the scene loads, and Dispose puts the first two back.
 */
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Content.Sounds;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Tests.UI;

/// <summary>A boss's entrance in the real main scene: the banner, the alarm and the change of music.</summary>
public sealed class BossWarningTests : IDisposable
{
    /// <summary>
    /// Built on first use and shared by the tests of this class, which xUnit runs on a new instance
    /// for each case.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(GameContent.Build);
    private readonly HeadlessHost host = new();
    /// <summary>
    /// The GUID gives each instance a folder of its own, so no test starts from a save file another
    /// one left.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirrowisp-boss-" + Guid.NewGuid().ToString("N"));
    private readonly GameManager gm;
    private readonly BossWarning warning;

    public BossWarningTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
        Log.WriteToConsole = false;
        GameManager.difficulty = GameManager.Difficulty.Hard;
        GameScenes.Register(host.World, Content.Value);
        host.LoadScene(GameScenes.Main);
        host.Step();
        gm = Assert.IsType<GameManager>(GameManager.FindGameManager());
        // Nothing may end the run while the areas are swapped under it.
        gm.Require(gm.player).Tag = TagNames.Untagged;
        warning = gm.RequireComponent<BossWarning>();
    }

    public void Dispose()
    {
        Log.WriteToConsole = true;
        GameManager.difficulty = GameManager.Difficulty.Normal;
        // Pending writes are drained before the delete, so none lands in a folder that is going
        // away. An IOException from the delete is swallowed: a folder left in the temp directory
        // must not fail a test that passed.
        Writes.Drain();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private AudioSource Music
    {
        get
        {
            var audio = gm.Require(gm.audioManager);
            return audio.Require(audio.audioSource_BGM);
        }
    }
    private string? MusicClip => Music.Clip?.Name;
    private bool MusicPlaying => Music.IsPlaying;
    /// <summary>
    /// Counts over the recorded events, so this is a running total and not the alarms sounding now.
    /// That is why it still reads 1 after a boss area has been left.
    /// </summary>
    private int AlarmsPlayed => host.Audio.Events.Count(e => e.Kind == "oneshot" && e.Clip == SoundNames.BossWarning);

    /// <summary>Clears the current area so the generator places the next one, which is a boss area when the level before it is 29.</summary>
    private void NextArea(int levelBefore)
    {
        // The generator moves on by one when it places an area: 29 leads to level 30, a boss area,
        // and 30 leads on to an ordinary stage.
        gm.Require(gm.stageGenerator).level = levelBefore;
        // Works on a copy, since destroying enemies may change the collection being walked.
        foreach (var enemy in gm.stageGenerator.RemainingEnemies.ToList()) GameObject.Destroy(enemy.GameObject);
        // Two frames cover the removal, the new area and the banner; callers read IsShowing as
        // soon as this returns.
        host.Step();
        host.Step();
    }

    private void SetLanguage(Language language) => gm.Require(gm.saveDataManager).saveData.gameSettings.language = language;

    [Theory]
    [InlineData(Language.Japanese, "警告")]
    [InlineData(Language.English, "WARNING")]
    public void A_boss_area_raises_the_banner_with_its_name_sounds_the_alarm_and_plays_the_boss_track(Language language, string header)
    {
        SetLanguage(language);
        Assert.Equal(SoundNames.Stage1, MusicClip);
        NextArea(29);
        Assert.Equal(30, gm.Require(gm.stageGenerator).level);
        Assert.NotNull(gm.stageGenerator.CurrentStage);
        var boss = gm.stageGenerator.CurrentStage.GetComponent<BossArea>();
        Assert.NotNull(boss);

        Assert.True(warning.IsShowing);
        Assert.True(warning.Require(warning.banner).ActiveInHierarchy);
        host.Step();
        Assert.Equal(header, warning.Require(warning.headerText).Text);
        string name = warning.Require(warning.nameCaption).RequireComponent<UIText>().Text;
        // The expected name comes from the area that was placed, so the test holds whichever boss
        // it is. The next check keeps two empty names from counting as a match.
        Assert.Equal(language == Language.English ? boss.bossName_english : boss.bossName, name);
        Assert.False(string.IsNullOrEmpty(name));
        Assert.Equal(1, AlarmsPlayed);
        Assert.Equal(SoundNames.Boss, MusicClip);
        Assert.True(MusicPlaying);

        // Only drawn: play goes on at full speed, nothing is frozen and nothing of it takes the pointer.
        Assert.Equal(1f, host.World.Time.TimeScale);
        Assert.False(gm.stopTime);
        Assert.All(warning.Require(warning.banner).GetComponentsInChildren<UIGraphic>(), g => Assert.False(g.BlocksPointer, g.GameObject.Name));
    }

    [Fact]
    public void The_banner_is_gone_before_any_boss_opens_fire_and_the_stage_track_returns_after_the_boss_area()
    {
        // Compares every boss with the banner's own showTime, so a longer banner or an earlier
        // arrival fails here with that boss's name.
        foreach (var sheet in Bosses.All(Content.Value.Art))
            Assert.True(sheet.ArrivalTime > warning.showTime, $"{sheet.Name} starts firing {sheet.ArrivalTime:0.0} s in, under the banner");

        NextArea(29);
        // The extra 0.1 s keeps the check off the exact frame on which the banner ends.
        host.StepSeconds(warning.showTime + 0.1f);
        Assert.False(warning.IsShowing);
        Assert.False(warning.Require(warning.banner).ActiveSelf);
        Assert.Equal(SoundNames.Boss, MusicClip);

        NextArea(30);
        var generator = gm.Require(gm.stageGenerator);
        Assert.NotNull(generator.CurrentStage);
        Assert.Null(generator.CurrentStage.GetComponent<BossArea>());
        Assert.Equal(SoundNames.Stage1, MusicClip);
        Assert.True(MusicPlaying);
        Assert.False(warning.IsShowing);
        Assert.Equal(1, AlarmsPlayed);
    }

    [Fact]
    public void A_boss_that_arrives_during_a_pause_is_announced_when_play_resumes()
    {
        // Pausing comes first, so the area changes during the pause. The banner, the alarm and the
        // new clip must all wait for Resume.
        gm.Pause();
        NextArea(29);
        host.StepSeconds(1f);
        Assert.False(warning.IsShowing);
        Assert.Equal(0, AlarmsPlayed);
        Assert.Equal(SoundNames.Stage1, MusicClip);
        Assert.False(MusicPlaying);   // still paused: nothing starts behind the pause panel

        gm.Resume();
        host.Step();
        Assert.True(warning.IsShowing);
        Assert.Equal(1, AlarmsPlayed);
        Assert.Equal(SoundNames.Boss, MusicClip);

        // The banner's clock holds in a pause too.
        host.StepSeconds(1f);
        gm.Pause();
        // One second of play and ten of pause: only the played second may count against showTime.
        host.StepSeconds(10f);
        Assert.True(warning.IsShowing);
    }

    [Fact]
    public void The_banner_allocates_nothing_while_it_shows()
    {
        NextArea(29);
        host.StepSeconds(0.5f);   // the banner's texts are laid out, everything is compiled
        Assert.True(warning.IsShowing);
        // Whole frames of the main scene while the boss enters under the banner.
        long during = ThreadAllocations.During(() => host.StepFrames(60));
        // Checked before and after the measurement, so all 60 frames are known to lie under the
        // banner.
        Assert.True(warning.IsShowing);
        Assert.Equal(0, during);
    }

    [Fact]
    public void After_the_character_falls_the_music_is_left_to_its_fade()
    {
        // The message is found by its name in a string, so renaming the handler would show up only
        // when this test runs.
        gm.Require(gm.player).SendMessage("OnDamaged");
        host.StepSeconds(0.8f);            // the freeze, then the death and its fade
        // Makes sure the fade is already under way when the boss area arrives; otherwise the
        // checks below would not test the clash between the two.
        Assert.True(gm.Require(gm.audioManager).IsStoppingBGM);
        NextArea(29);
        host.StepSeconds(2f);
        Assert.Equal(GameManager.State.Result, gm.state);
        Assert.Equal(SoundNames.Stage1, MusicClip);
        Assert.False(MusicPlaying);
        Assert.Equal(0, AlarmsPlayed);
    }
}
