/*
 * Drives the title screen through a TitleFixture, stepping its host by frames or seconds, and
 * watches the AttractMode component on the title. A typical test opens the main menu, lets more
 * than 30 s pass, checks that the demo shows, then feeds input and checks what is left behind.
 * ReplayName tells who plays: a file name for a stored replay, null for the autopilot. Waits are
 * chosen to end just before or just after the limit, so a change to IdleSeconds means working them
 * out again.
 */
using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Replays;
using Mirrowisp.Game.Tests.Replays;
using Mirrowisp.Game.Title;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Tests.Title;

/// <summary>The title's demo: when the idle time starts it, what it plays, and that it gives the title back untouched.</summary>
public sealed class AttractModeTests : IDisposable
{
    private readonly TitleFixture f = new();

    /// <summary>
    /// IdleSeconds is static and outlives a test, so it is set to the 30 s the waits below count
    /// on, here and again in Dispose.
    /// </summary>
    public AttractModeTests() => AttractMode.IdleSeconds = 30f;

    public void Dispose()
    {
        AttractMode.IdleSeconds = 30f;
        f.Dispose();
    }

    /// <summary>
    /// Looked up at each use and throws when missing, so a title built without the component fails
    /// with a clear message.
    /// </summary>
    private AttractMode Demo => f.Title.GetComponent<AttractMode>() ?? throw new InvalidOperationException("the title has no demo");
    private InputState Input => f.Host.World.Input;
    /// <summary>
    /// The hierarchy path of the focused widget, or null when nothing has the focus. A path can be
    /// compared before and after the demo and read in a failure message.
    /// </summary>
    private string? Focused => UISystem.Of(f.Host.World).Focused?.GameObject.HierarchyPath;

    private void OpenMenu()
    {
        f.Open();
        f.Settle();
    }

    /// <summary>One kind of player activity, held over a frame and let go.</summary>
    public static TheoryData<string, Action<InputState>, Action<InputState>> Activities => new()
    {
        { "a key held", i => i.SetKey(Key.LeftShift, true), i => i.SetKey(Key.LeftShift, false) },
        { "the mouse moved", i => i.PointerPosition += new Vector2(3, 0), _ => { } },
        { "the mouse button", i => i.PrimaryButton = true, i => i.PrimaryButton = false },
        { "a pad button", i => { i.SetPadConnected(true, "pad"); i.SetPadButton(PadButton.West, true); }, i => i.SetPadButton(PadButton.West, false) },
        { "the stick", i => { i.SetPadConnected(true, "pad"); i.PadAxes = new Vector2(0f, 0.8f); }, i => i.PadAxes = Vector2.Zero },
        { "a touch", i => i.AddTouch(new Touch(0, TouchPhase.Began, new Vector2(5, 5))), i => i.ClearTouches() },
    };

    /// <summary>
    /// 20 s pass on each side of the activity. Had it not reset the count, 40 s would have gone by
    /// and the demo would show at the second check. A further 10.5 s makes 30.5 s since the
    /// activity, past the limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Activities))]
    public void Any_activity_starts_the_idle_time_over(string what, Action<InputState> act, Action<InputState> release)
    {
        OpenMenu();
        f.Host.StepSeconds(20f);
        act(Input);
        f.Host.Step();
        release(Input);
        f.Host.Step();
        // Not compared with zero, because the frames around the release may already have added a
        // little time.
        Assert.True(Demo.IdleTime < 0.1f, $"{what}: {Demo.IdleTime} s");
        f.Host.StepSeconds(20f);
        Assert.False(Demo.IsShowing, $"{what} did not start the time over");
        f.Host.StepSeconds(10.5f);
        Assert.True(Demo.IsShowing, $"no demo 30 s after {what}");
    }

    [Fact]
    public void The_demo_starts_after_30_seconds_of_real_time_on_the_main_menu_and_not_before()
    {
        OpenMenu();
        // Stops half a second short, which leaves room for time counted while the menu settled;
        // 0.6 s more brings the wait to 30.1 s.
        f.Host.StepSeconds(29.5f);
        Assert.False(Demo.IsShowing);
        f.Host.StepSeconds(0.6f);
        Assert.True(Demo.IsShowing);
        Assert.NotNull(Demo.DemoWorld);
        Assert.Contains(f.Logged, l => l.Text.StartsWith("attract: the demo starts", StringComparison.Ordinal));
    }

    [Fact]
    public void Counting_the_idle_time_allocates_nothing()
    {
        OpenMenu();
        var ui = UISystem.Of(f.Host.World);
        for (int i = 0; i < 300; i++) { f.Host.Step(); ui.Refresh(); }   // every buffer grown, everything compiled
        long allocated = ThreadAllocations.During(() => { for (int i = 0; i < 300; i++) { f.Host.Step(); ui.Refresh(); } });
        // Shows that the measured frames did the work in question: the count was running, above 9
        // s after 600 frames, and the demo had not started, which would allocate. Without this, a
        // counter that stood still would pass with zero bytes.
        Assert.True(Demo.IdleTime > 9f && !Demo.IsShowing);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Time_does_not_count_on_another_panel_or_under_a_dialog()
    {
        OpenMenu();
        f.Title.OpenStageSelect();
        // Each 40 s wait is longer than the limit, so a count that went on behind the other panel
        // or the dialog would have brought up the demo.
        f.Host.StepSeconds(40f);
        Assert.False(Demo.IsShowing);
        f.Title.OpenMainManu();
        f.Settle();
        f.QuitQuestion.Ask("?", "?", () => { });
        f.Host.StepSeconds(40f);
        Assert.False(Demo.IsShowing);
        f.QuitQuestion.Close();
        f.Host.StepSeconds(30.2f);
        Assert.True(Demo.IsShowing);
    }

    /// <summary>A press that ends the demo: (what, press, let go).</summary>
    public static TheoryData<string, Action<InputState>, Action<InputState>> Presses => new()
    {
        { "Enter", i => i.SetKey(Key.Enter, true), i => i.SetKey(Key.Enter, false) },
        { "Space", i => i.SetKey(Key.Space, true), i => i.SetKey(Key.Space, false) },
        { "Escape", i => i.SetKey(Key.Escape, true), i => i.SetKey(Key.Escape, false) },
        { "Down", i => i.SetKey(Key.Down, true), i => i.SetKey(Key.Down, false) },
        { "the pad's A", i => { i.SetPadConnected(true, "pad"); i.SetPadButton(PadButton.South, true); }, i => i.SetPadButton(PadButton.South, false) },
        { "a click on the start button", i => i.PrimaryButton = true, i => i.PrimaryButton = false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_ends_the_demo_and_gives_the_title_back_as_it_was_without_acting_on_it(string what, Action<InputState> press, Action<InputState> release)
    {
        OpenMenu();
        // The focus on a button other than the first, the pointer over the start button (where a click would land).
        Input.SetKey(Key.Down, true); f.Host.Step(); Input.SetKey(Key.Down, false); f.Host.Step();
        // The second Down brings the focus to Shop. From there a leaked Enter or Space would open
        // the shop, and a leaked Down would move the focus on.
        Input.SetKey(Key.Down, true); f.Host.Step(); Input.SetKey(Key.Down, false); f.Host.Step();
        string? before = Focused;
        Assert.EndsWith("Main Menu/Shop", before);
        var start = TitleFixture.ButtonIn(f.PanelOf(TitleManager.State.MainManu), "Start").Rect.LayoutRect;
        Input.PointerPosition = ScreenPoint(start.Center);
        // Moving the pointer is activity too, so it gets a frame of its own before the wait; the
        // 30.5 s then count from here.
        f.Host.Step();
        f.Host.StepSeconds(30.5f);
        Assert.True(Demo.IsShowing);
        f.Host.StepSeconds(2f);   // the demo plays a while

        press(Input);
        f.Host.Step();
        release(Input);
        // Half a second gives an action set off by the press time to show itself before the
        // checks.
        f.Host.StepSeconds(0.5f);
        Assert.False(Demo.IsShowing, what);
        // Each check catches another way for the press to leak through: a changed or changing
        // panel, Escape asking to quit, a click on Start loading the game, Down moving the focus.
        Assert.Equal(TitleManager.State.MainManu, f.Title.state);
        Assert.False(f.Title.IsBusy, $"{what} also opened a panel");
        Assert.False(f.QuitQuestion.IsOpen, $"{what} also asked to quit");
        Assert.Equal(0, f.MainLoads);
        Assert.Equal(before, Focused);
        Assert.Contains(f.Logged, l => l.Text == "attract: the demo ends");
    }

    /// <summary>The reference-screen point as a position of the host's screen (pixels from the lower left).</summary>
    private Vector2 ScreenPoint(Vector2 reference)
    {
        return UISystem.Of(f.Host.World).Mapping.ToScreen(reference);
    }

    [Fact]
    public void With_no_stored_replay_the_autopilot_plays_and_the_save_stays_as_it_was()
    {
        f.WriteSave(s => s.coin = 777);
        string savePath = Mirrowisp.Game.Persistence.SaveDataManager.GetSaveDataPath();
        byte[] saved = File.ReadAllBytes(savePath);
        OpenMenu();
        // Opening the title can itself change the save data. Writing that out first makes the
        // bytes read next a fair base, so a later difference can only come from the demo.
        f.Saves.Save();   // what the first title start unlocks, written before the demo
        saved = File.ReadAllBytes(savePath);
        f.Host.StepSeconds(30.5f);
        Assert.True(Demo.IsShowing);
        Assert.Null(Demo.ReplayName);
        var world = Assert.IsType<Mirrowisp.Platform.Core.World>(Demo.DemoWorld);
        long frames = world.Time.FrameCount;
        f.Host.StepSeconds(3f);
        // A showing demo could still be frozen, so its own world has to advance by more than 100
        // frames in the 3 s.
        Assert.True(world.Time.FrameCount > frames + 100, "the autopilot's run stands still");
        Input.SetKey(Key.Z, true);
        f.Host.Step();
        Input.SetKey(Key.Z, false);
        f.Host.Step();
        Assert.False(Demo.IsShowing);
        // The file is compared byte for byte, and the save in memory is checked as well: the coins
        // are unchanged and the demo's run is not counted as a game played.
        Assert.Equal(saved, File.ReadAllBytes(savePath));
        Assert.Equal(777, f.Save.coin);
        Assert.Equal(0, f.Save.playData.gamePlayedTimes);
    }

    [Fact]
    public void A_stored_replay_plays_a_damaged_or_scoreless_one_is_passed_over_and_left_alone_and_one_that_parts_gives_way_to_the_autopilot()
    {
        var recorded = ReplayPlaybackTests.Record(GameManager.Difficulty.Normal, 0, 900);
        string good = ReplayFile.LastRunPath(GameManager.Difficulty.Normal);
        // Another file that sorts first: not a replay at all.
        string damaged = Path.Combine(ReplayFile.Folder, "a-damaged" + ReplayFile.Extension);
        File.WriteAllBytes(damaged, "not a replay"u8.ToArray());
        // And a whole replay of a run that scored nothing: nothing to watch.
        var idle = ReplayFile.Read(good);
        // This copy was read back from the file, so setting its score to zero leaves both the good
        // file and the recorded object as they were.
        idle.Score = 0;
        File.WriteAllBytes(Path.Combine(ReplayFile.Folder, "b-scoreless" + ReplayFile.Extension), ReplayFile.Encode(idle));
        GameManager.difficulty = GameManager.Difficulty.Normal;
        GameManager.selectedPlayer = 0;

        OpenMenu();
        f.Host.StepSeconds(30.5f);
        Assert.True(Demo.IsShowing);
        Assert.Equal(Path.GetFileName(good), Demo.ReplayName);
        // Passing over a file must not delete or rewrite it.
        Assert.Equal("not a replay", File.ReadAllText(damaged));
        f.Host.StepSeconds(5f);
        Assert.Equal(Path.GetFileName(good), Demo.ReplayName);   // it plays as recorded
        Input.SetKey(Key.Enter, true); f.Host.Step(); Input.SetKey(Key.Enter, false); f.Host.Step();
        Assert.False(Demo.IsShowing);

        // The same run with its input changed early on: it parts from its recording, so the autopilot takes over.
        for (int i = 30; i < 200; i++) recorded.Frames[i].Buttons = ReplayFrame.PackButtons(-1, 1, false, false);
        // Replaces the good file. Only the buttons of frames 30 to 199 differ; all else is still
        // what the first run recorded, so playing it back leads to a different run.
        File.WriteAllBytes(good, ReplayFile.Encode(recorded));
        f.Host.StepSeconds(30.5f);
        Assert.True(Demo.IsShowing);
        f.Host.StepSeconds(5f);
        Assert.True(Demo.IsShowing);
        // The demo stayed up while its player changed: the name goes to null when the autopilot
        // takes over.
        Assert.Null(Demo.ReplayName);
        Assert.Contains(f.Logged, l => l.Text.Contains("parts from its recording", StringComparison.Ordinal));
    }
}
