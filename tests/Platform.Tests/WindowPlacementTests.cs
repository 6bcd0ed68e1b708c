/*
 * Checks two separate things: whether a stored window rectangle can still be used on the present
 * monitors, and how key presses are told apart from Alt shortcuts. Window checks are single calls
 * that return the area to use and, through an out parameter, a reason when a stored window was
 * rejected. Key checks feed events into one InputState, where EndFrame marks the border between
 * frames.
 */
using Mirrowisp.Platform.Display;
using Mirrowisp.Platform.Input;

namespace Mirrowisp.Platform.Tests;

public class WindowPlacementTests
{
    // A landscape primary monitor and a portrait one to its right.
    private static readonly ScreenArea[] Monitors = { new(0, 0, 1920, 1080), new(1920, 0, 1080, 1920) };

    [Theory]
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960, false)]      // fits: kept
    [InlineData(2000, 100, 1000, 1800, 2000, 100, 1000, 1800, false)] // on the second monitor only
    [InlineData(-400, 100, 540, 960, -400, 100, 540, 960, false)]  // partly off the left edge: still reachable
    [InlineData(0, 0, 1, 1, 690, 60, 540, 960, true)]             // 1 × 1: the default, centred on the primary monitor
    [InlineData(0, 0, 4000, 4000, 690, 60, 540, 960, true)]       // larger than every monitor
    [InlineData(-5000, -5000, 540, 960, 690, 60, 540, 960, true)]  // off every monitor: centred, size kept
    [InlineData(1900, 1910, 540, 960, 690, 60, 540, 960, true)]    // only a strip 10 high on a monitor
    [InlineData(100, 100, 1000, 1900, 100, 100, 1000, 1900, false)] // taller than the first monitor, fits the second
    [InlineData(0, 0, 0, 0, 690, 60, 540, 960, false)]            // never placed: quietly the default
    [InlineData(int.MaxValue, int.MaxValue, 540, 960, 690, 60, 540, 960, true)] // no overflow at the int range's end
    public void A_stored_window_is_kept_when_reachable_and_replaced_when_not(int x, int y, int w, int h, int ex, int ey, int ew, int eh, bool problem)
    {
        // The size pairs are the default and the minimum. Centring on the primary monitor gives x
        // (1920 − 540) / 2 = 690 and y (1080 − 960) / 2 = 60. An all-zero rectangle gets the same
        // area but no reason.
        var area = WindowPlacement.Check(new ScreenArea(x, y, w, h), Monitors, (540, 960), (270, 480), out string? why);
        Assert.Equal(new ScreenArea(ex, ey, ew, eh), area);
        Assert.Equal(problem, why != null);
    }

    [Fact]
    public void The_default_window_shrinks_to_fit_a_small_monitor_but_never_below_the_minimum()
    {
        var small = new[] { new ScreenArea(0, 0, 1280, 720) };
        var area = WindowPlacement.Check(new ScreenArea(0, 0, 1, 1), small, (540, 960), (270, 480), out _);
        Assert.Equal(648, area.Height);   // 90 % of the monitor's height, keeping the shape
        // 648 × 540 / 960 = 364.5, which is cut to 364.
        Assert.Equal(364, area.Width);
        var tiny = new[] { new ScreenArea(0, 0, 320, 240) };
        area = WindowPlacement.Check(new ScreenArea(0, 0, 0, 0), tiny, (540, 960), (270, 480), out _);
        // 90 % of 240 would be 216 high, so the minimum wins even though 480 is taller than the
        // monitor.
        Assert.Equal((270, 480), (area.Width, area.Height));
    }

    [Fact]
    public void Without_any_monitor_reported_the_stored_window_is_used_as_it_is()
    {
        var area = WindowPlacement.Check(new ScreenArea(5, 6, 600, 900), Array.Empty<ScreenArea>(), (540, 960), (270, 480), out string? why);
        Assert.Equal(new ScreenArea(5, 6, 600, 900), area);
        Assert.Null(why);
    }
}

public class ShortcutKeyTests
{
    private readonly InputState input = new();

    [Fact]
    public void Enter_pressed_with_alt_is_a_shortcut_and_not_a_press()
    {
        input.SetKey(Key.LeftAlt, true);
        input.SetKey(Key.Enter, true);
        Assert.False(input.WasPressed(Key.Enter));
        Assert.True(input.WasPressedWithAlt(Key.Enter));
        Assert.True(input.WasPressed(Key.LeftAlt));
        // Ending the frame clears the presses but not what is held, so both keys still need
        // releasing below.
        input.EndFrame();
        input.SetKey(Key.LeftAlt, false);
        input.SetKey(Key.Enter, false);
        // Releasing and pressing again within one frame counts as a new press, now without Alt.
        input.SetKey(Key.Enter, true);
        Assert.True(input.WasPressed(Key.Enter));
        Assert.False(input.WasPressedWithAlt(Key.Enter));
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_still_counts_once_and_a_tapped_alt_makes_the_next_tap_a_shortcut()
    {
        input.TapKey(Key.F12);
        input.TapKey(Key.F12);
        Assert.True(input.WasPressed(Key.F12));
        // A tap leaves a press for the rest of the frame but no held key.
        Assert.False(input.IsHeld(Key.F12));
        Assert.Equal(Key.F12, input.FirstKeyPressed);
        input.EndFrame();
        Assert.False(input.WasPressed(Key.F12));

        input.TapKey(Key.RightAlt);
        // Alt is already up again at this point, yet its tap in the same frame still turns Enter
        // into a shortcut.
        input.TapKey(Key.Enter);
        Assert.True(input.WasPressedWithAlt(Key.Enter));
        Assert.False(input.WasPressed(Key.Enter));
    }

    [Fact]
    public void A_held_key_reported_again_as_tapped_is_not_a_second_press()
    {
        input.SetKey(Key.Space, true);
        input.EndFrame();
        input.SetKey(Key.Space, true);
        // Neither report adds a press while the key is down, and the tap does not release it
        // either.
        input.TapKey(Key.Space);
        Assert.False(input.WasPressed(Key.Space));
        Assert.True(input.IsHeld(Key.Space));
    }
}
