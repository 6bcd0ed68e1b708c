/*
 * Checks the gamepad side of InputState, the replacing of axis keys and the capture of the first
 * key pressed. Apart from the dead zone, which is a static function, the tests play the part of a
 * device: they report the current state, read the result and call EndFrame before the next report.
 * Edges such as a press or a connection must show in one frame only, even when the same state is
 * reported again.
 */
using System.Numerics;
using Mirrowisp.Platform.Input;

namespace Mirrowisp.Platform.Tests;

public class PadInputTests
{
    private readonly InputState input = new();

    /// <summary>
    /// Beyond the dead zone the length becomes (length - 0.2) / (1 - 0.2), so 0.6 gives 0.5. The
    /// diagonal (0.14, 0.14) has length 0.198 and is still rest. One NaN zeroes both axes,
    /// including the good 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.19f, 0f, 0f, 0f)]         // a worn stick resting off centre reads as still
    [InlineData(0.14f, 0.14f, 0f, 0f)]      // radial: the diagonal rest position too
    [InlineData(1f, 0f, 1f, 0f)]            // the rim still reaches 1
    [InlineData(0.6f, 0f, 0.5f, 0f)]        // rescaled from the dead zone's edge
    [InlineData(0f, -0.6f, 0f, -0.5f)]
    [InlineData(1f, 1f, 0.7071f, 0.7071f)]  // beyond the rim is capped at length 1
    [InlineData(float.NaN, 0.5f, 0f, 0f)]   // a broken driver value is ignored
    public void The_stick_dead_zone_is_radial_and_rescaled(float x, float y, float ex, float ey)
    {
        var v = InputState.ApplyDeadZone(new Vector2(x, y), 0.2f);
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
    }

    [Fact]
    public void A_pad_button_press_lasts_one_frame_and_unplugging_releases_everything()
    {
        input.SetPadConnected(true, "Test pad");
        Assert.True(input.PadJustConnected);
        input.SetPadButton(PadButton.Start, true);
        input.PadAxes = new Vector2(1f, 0f);
        Assert.True(input.WasPadPressed(PadButton.Start));
        input.EndFrame();

        input.SetPadConnected(true, "Test pad");
        input.SetPadButton(PadButton.Start, true);
        Assert.False(input.PadJustConnected);
        Assert.False(input.WasPadPressed(PadButton.Start));
        Assert.True(input.IsPadHeld(PadButton.Start));
        input.EndFrame();

        input.SetPadConnected(false);
        Assert.True(input.PadDisconnected);
        Assert.False(input.IsPadHeld(PadButton.Start));
        // PadAxes was last set to full right and not reset by the test; the disconnect itself must
        // clear it.
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        Assert.Equal(string.Empty, input.PadName);
        input.EndFrame();
        input.SetPadConnected(false);
        Assert.False(input.PadDisconnected);   // reported once
    }

    [Fact]
    public void Axis_keys_can_be_replaced_and_the_old_ones_no_longer_move()
    {
        // Negative keys come first, positive keys second, so L moves to +1.
        input.SetAxisKeys("Horizontal", new[] { Key.J }, new[] { Key.L });
        input.SetKey(Key.Left, true);
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        input.SetKey(Key.L, true);
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        // Reading an unknown axis gives 0, but giving it keys is refused.
        Assert.Throws<ArgumentException>(() => input.SetAxisKeys("Mouse X", new[] { Key.J }, new[] { Key.L }));
    }

    [Fact]
    public void The_first_key_pressed_in_a_frame_is_kept_for_a_panel_waiting_for_one()
    {
        input.SetKey(Key.Q, true);
        input.SetKey(Key.F5, true);
        Assert.Equal(Key.Q, input.FirstKeyPressed);
        input.EndFrame();
        input.SetKey(Key.Q, true);   // still held: not a new press
        Assert.Null(input.FirstKeyPressed);
    }
}
