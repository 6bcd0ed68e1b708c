/*
 * Drives the game's main scene through a headless window, keyboard and pad, and checks what a
 * desktop player's actions do to the run, the window and the save. A test usually calls StartRun
 * on its DesktopScene, changes input or window state, steps the host so that the game can react,
 * and then reads the GameManager, the notices or the save file. A save that the start has to find
 * is written before StartRun. The test of free screenshot names needs no run and calls
 * ScreenshotKey directly.
 */
using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Display;
using Mirrowisp.Platform.Input;

namespace Mirrowisp.Game.Tests.Desktop;

/// <summary>What a desktop player does to a run: the window, the pad, the focus key, the screenshot key.</summary>
public sealed class DesktopControlsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test and each data row, so every case gets
    /// its own host and save folder.
    /// </summary>
    private readonly DesktopScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Interruption { LostFocus, Minimised, PadUnplugged }

    [Theory]
    [InlineData(Interruption.LostFocus)]
    [InlineData(Interruption.Minimised)]
    [InlineData(Interruption.PadUnplugged)]
    public void An_interruption_pauses_the_run_and_nothing_resumes_it_by_itself(Interruption what)
    {
        var gm = s.StartRun();
        // Connected in all three cases and left in for ten frames, so that unplugging is a real
        // change from connected to disconnected.
        s.Input.SetPadConnected(true, "test pad");
        s.Host.StepFrames(10);
        Assert.Equal(GameManager.State.Playing, gm.state);

        switch (what)
        {
            case Interruption.LostFocus: s.Window.HasFocus = false; break;
            case Interruption.Minimised: s.Window.IsMinimized = true; break;
            case Interruption.PadUnplugged: s.Input.SetPadConnected(false); break;
        }
        s.Host.Step();
        Assert.Equal(GameManager.State.Paused, gm.state);
        Assert.Equal(0f, Time.TimeScale);
        if (what == Interruption.PadUnplugged) Assert.Contains("The controller was disconnected", s.NoticeTexts());

        // The desktop gives everything back; the run stays paused until the player resumes it.
        s.Window.HasFocus = true;
        s.Window.IsMinimized = false;
        s.Input.SetPadConnected(true, "test pad");
        // Thirty frames give a wrong automatic resume time to show before the state is read again.
        s.Host.StepFrames(30);
        Assert.Equal(GameManager.State.Paused, gm.state);
        s.Tap(Key.Escape);
        Assert.Equal(GameManager.State.Playing, gm.state);
    }

    [Fact]
    public void The_pads_start_button_pauses_and_resumes_and_a_pad_plugged_in_mid_run_steers()
    {
        var gm = s.StartRun();
        s.Host.StepFrames(10);
        s.TapPad(PadButton.Start);
        Assert.Equal(GameManager.State.Paused, gm.state);
        s.TapPad(PadButton.Start);
        Assert.Equal(GameManager.State.Playing, gm.state);

        // Plugged in now (there was none at the start of the run): its stick moves the character.
        float x = gm.Require(gm.player).Transform.Position.X;
        // The pad and its stick are set before each of the 20 steps, so the test does not depend
        // on their outlasting a step.
        for (int i = 0; i < 20; i++)
        {
            s.Input.SetPadConnected(true, "late pad");
            s.Input.PadAxes = new Vector2(1f, 0f);
            s.Host.Step();
        }
        Assert.True(gm.player.Transform.Position.X > x + 1f, "the stick of a pad plugged in mid-run did not move the character");
    }

    [Fact]
    public void The_focus_key_shows_the_hit_point_brighter_with_a_ring_while_held()
    {
        var gm = s.StartRun();
        var p = gm.Require(gm.player);
        Assert.NotNull(p.focusRingSprite);
        Assert.False(p.focusRingSprite.Enabled);
        Assert.NotNull(p.hitPointSprite);
        // Read before the key goes down: the held colour is compared with it, and after the
        // release the colour must equal it exactly.
        var calm = p.hitPointSprite.Color;

        s.Input.SetKey(Key.LeftShift, true);
        s.Host.Step();
        Assert.True(p.IsFocusing);
        Assert.True(p.focusRingSprite.Enabled);
        // Either more alpha or more green counts as brighter, so a point that is already opaque
        // can still pass by its colour.
        Assert.True(p.hitPointSprite.Color.a > calm.a || p.hitPointSprite.Color.g > calm.g);
        Assert.True(p.hitPointSprite.Transform.LocalScale.X > 0.32f);

        s.Input.SetKey(Key.LeftShift, false);
        s.Host.Step();
        Assert.False(p.focusRingSprite.Enabled);
        Assert.Equal(calm, p.hitPointSprite.Color);
    }

    /// <summary>
    /// The first row presses no focus key and pins the full speed; the others focus with either
    /// Shift or the pad's left shoulder button.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(Key.LeftShift, null)]
    [InlineData(Key.RightShift, null)]
    [InlineData(null, PadButton.LeftShoulder)]
    public void Focusing_halves_the_key_speed_in_every_direction(Key? key, PadButton? pad)
    {
        var gm = s.StartRun();
        var p = gm.Require(gm.player);
        p.Transform.Position = new Vector3(0f, 0f, 0f);
        // One step passes before the start is read, so whatever it does to the position set by
        // hand is not measured as movement.
        s.Host.Step();
        var start = p.Transform.Position;
        // The distance is checked against the fixed steps that really ran, because ten host steps
        // need not be ten fixed steps.
        long steps = s.Host.World.Time.FixedStepCount;
        for (int i = 0; i < 10; i++)
        {
            s.Input.SetKey(Key.Right, true);
            s.Input.SetKey(Key.Up, true);
            if (key is { } k) s.Input.SetKey(k, true);
            if (pad is { } b) { s.Input.SetPadConnected(true, "pad"); s.Input.SetPadButton(b, true); }
            s.Host.Step();
        }
        var moved = p.Transform.Position - start;
        float seconds = (s.Host.World.Time.FixedStepCount - steps) * s.Host.World.Time.FixedDeltaTime;
        float speed = 12f * (key != null || pad != null ? PlayerController.FocusSpeedFactor : 1f);
        // The length of the whole move is compared, so two keys together must not be faster than
        // one. At full speed 0.1 seconds gives 1.2 units along the diagonal, about 0.849 on each
        // axis.
        Assert.Equal(speed * seconds, new Vector2(moved.X, moved.Y).Length(), 3);
        Assert.Equal(moved.X, moved.Y, 3);   // the diagonal stays a diagonal
    }

    [Fact]
    public void F11_and_alt_enter_switch_fullscreen_and_the_window_is_kept_in_the_save()
    {
        var gm = s.StartRun();
        s.Tap(Key.F11);
        Assert.True(s.Window.IsFullscreen);
        // Alt stays down through both frames of Tap, the press and the release of Enter, and is
        // let go only afterwards.
        s.Input.SetKey(Key.LeftAlt, true);
        s.Tap(Key.Enter);
        s.Input.SetKey(Key.LeftAlt, false);
        Assert.False(s.Window.IsFullscreen);
        Assert.Equal(GameManager.State.Playing, gm.state);   // the Enter of Alt+Enter is not a press of its own

        // Set while the window is out of fullscreen, before F11 switches back: the save must hold
        // both the fullscreen flag and the area to return to.
        s.Window.WindowedArea = new ScreenArea(100, 200, 600, 1000);
        s.Tap(Key.F11);
        gm.Require(gm.saveDataManager).Save();
        var back = SaveDataJson.Read(File.ReadAllBytes(s.SavePath), new List<string>());
        Assert.True(back.gameSettings.window.fullscreen);
        Assert.Equal((100, 200, 600, 1000), (back.gameSettings.window.x, back.gameSettings.window.y, back.gameSettings.window.width, back.gameSettings.window.height));
    }

    /// <summary>
    /// The flag used says whether the stored area must come back unchanged, and noted whether a
    /// notice about the window must appear. The last row has neither: it falls back without a word.
    /// </summary>
    [Theory]
    [InlineData(100, 200, 600, 1000, true, false)]       // a good place: used as it is
    [InlineData(0, 0, 1, 1, false, true)]                // 1 × 1
    [InlineData(0, 0, 50000, 90000, false, true)]        // larger than any monitor
    [InlineData(-90000, -90000, 540, 960, false, true)]  // off every monitor
    [InlineData(0, 0, 0, 0, false, false)]               // never placed: the default, quietly
    public void The_stored_window_comes_back_at_the_next_start_or_falls_back_with_a_note(int x, int y, int w, int h, bool used, bool noted)
    {
        // Puts the window and an unknown member into the object that ends with language, whose
        // closing brace is part of the text replaced. If language were no longer last there or not
        // 0, Replace would change nothing and no window would be stored.
        File.WriteAllText(s.SavePath, SaveDataJson.WriteText(new SaveData()).Replace("\"language\":0}",
            $"\"language\":0,\"window\":{{\"x\":{x},\"y\":{y},\"width\":{w},\"height\":{h},\"fullscreen\":true}},\"unknown\":{{\"a\":1}}}}"));
        // Differs from every stored area, so the first row passes only if the stored one was
        // really applied.
        s.Window.WindowedArea = new ScreenArea(7, 7, 300, 500);
        var gm = s.StartRun();
        // Each row stores fullscreen as true, so the flag must survive even when the area beside
        // it is refused.
        Assert.True(s.Window.IsFullscreen);
        var area = s.Window.WindowedArea;
        if (used) Assert.Equal(new ScreenArea(x, y, w, h), area);
        else
        {
            Assert.True(area.Width >= 270 && area.Height >= 480 && area.Width <= 1920 && area.Height <= 1080, $"{area}");
            // The overlap is as wide and as high as the window only if the whole window lies on
            // the first monitor; one hanging over an edge gives a smaller number.
            var (ow, oh) = area.Overlap(s.Window.Monitors[0]);
            Assert.True(ow == area.Width && oh == area.Height, $"the fallback window {area} is not on the monitor");
        }
        Assert.Equal(noted, s.NoticeTexts().Any(t => t.Contains("window")));
        Assert.Null(gm.Require(gm.saveDataManager).DamagedCopyPath);   // impossible sizes are not damage: the rest of the record is as read
    }

    [Fact]
    public void Closing_the_window_saves_a_changed_window_and_leaves_an_unchanged_one_alone()
    {
        s.StartRun();
        s.Host.Step();
        // Raising the event does not stop the host, so the test can go on and close a second time
        // below.
        Application.RaiseClosing();
        Assert.False(File.Exists(s.SavePath));   // nothing changed since the file was read (there was none)

        s.Window.WindowedArea = new ScreenArea(40, 60, 500, 900);
        s.Host.Step();
        Application.RaiseClosing();
        var back = SaveDataJson.Read(File.ReadAllBytes(s.SavePath), new List<string>());
        Assert.Equal(500, back.gameSettings.window.width);
        Assert.Equal(60, back.gameSettings.window.y);
    }

    [Fact]
    public void A_window_shrunk_to_one_pixel_is_not_kept_as_the_window_size()
    {
        var gm = s.StartRun();
        s.Window.WindowedArea = new ScreenArea(40, 60, 500, 900);
        s.Host.Step();
        // The window and the world's screen size shrink together. The width of 500 seen in the
        // step before must still be in the record after five frames.
        s.Window.WindowedArea = new ScreenArea(40, 60, 1, 1);
        s.Host.World.ScreenWidth = 1;
        s.Host.World.ScreenHeight = 1;
        s.Host.StepFrames(5);
        Assert.Equal(500, gm.Require(gm.saveDataManager).saveData.gameSettings.window.width);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void The_screenshot_key_asks_for_a_dated_file_that_never_replaces_an_older_one_and_says_where_it_went()
    {
        s.StartRun();
        s.Tap(Key.F12);
        s.Tap(Key.F12);   // within the same second, before the first file exists
        // The captures stay pending until CompleteAll, so looking for existing files alone could
        // not keep the two names apart. Should the clock reach the next second between the
        // presses, the names differ by their time.
        Assert.Equal(2, s.Capture.Requests.Count);
        var first = s.Capture.Requests[0];
        Assert.Matches(@"Screenshots[/\\]Mirrowisp-\d{8}-\d{6}(-\d+)?\.png$", first);
        Assert.NotEqual(first, s.Capture.Requests[1]);
        s.Capture.CompleteAll(true);
        Assert.Contains(s.NoticeTexts(), t => t == "Screenshot saved: " + Path.GetFileName(s.Capture.Requests[1]));

        s.Tap(Key.F12);
        s.Capture.CompleteAll(false);
        Assert.Contains("The screenshot could not be saved", s.NoticeTexts());
    }

    [Fact]
    public void Free_screenshot_names_count_up_past_files_that_exist()
    {
        var folder = Path.Combine(s.Folder, ScreenshotKey.FolderName);
        Directory.CreateDirectory(folder);
        var now = new DateTime(2026, 12, 24, 21, 5, 9);
        // The name without a number is the first of its second, so with it and -2 taken the next
        // free one is -3.
        File.WriteAllText(Path.Combine(folder, "Mirrowisp-20261224-210509.png"), "");
        File.WriteAllText(Path.Combine(folder, "Mirrowisp-20261224-210509-2.png"), "");
        Assert.Equal(Path.Combine(folder, "Mirrowisp-20261224-210509-3.png"), ScreenshotKey.FreeName(folder, now));
    }
}
