/*
 * Checks how raw input becomes axes, presses and touches, and how a letterboxed camera converts
 * between viewport, screen and world points. The axis tests drive an InputState directly and call
 * EndFrame themselves to close a frame. The touch tests write to the input of a host's world and
 * read it back through the static Input class, leaving the end of the frame to host.Step. The
 * camera tests share one window and camera, set up in the constructor, from which their expected
 * numbers follow.
 */
using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.Rendering;
using StaticInput = Mirrowisp.Platform.Input.Input;

namespace Mirrowisp.Platform.Tests;

public class InputAxesTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so keys held in one row are
    /// not still held in the next.
    /// </summary>
    private readonly InputState input = new();

    [Theory]
    [InlineData("Horizontal", new Key[0], 0f)]
    [InlineData("Horizontal", new[] { Key.Left }, -1f)]
    [InlineData("Horizontal", new[] { Key.A }, -1f)]
    [InlineData("Horizontal", new[] { Key.Right }, 1f)]
    [InlineData("Horizontal", new[] { Key.D }, 1f)]
    [InlineData("Horizontal", new[] { Key.Left, Key.Right }, 0f)]
    [InlineData("Horizontal", new[] { Key.A, Key.D }, 0f)]
    [InlineData("Horizontal", new[] { Key.Left, Key.A }, -1f)]      // two keys of one side do not add up
    [InlineData("Horizontal", new[] { Key.Up, Key.W }, 0f)]         // the other axis' keys are not read
    [InlineData("Vertical", new[] { Key.Down }, -1f)]
    [InlineData("Vertical", new[] { Key.S }, -1f)]
    [InlineData("Vertical", new[] { Key.Up }, 1f)]
    [InlineData("Vertical", new[] { Key.W }, 1f)]
    [InlineData("Vertical", new[] { Key.W, Key.S }, 0f)]
    [InlineData("Vertical", new[] { Key.Left, Key.D }, 0f)]
    public void Keys_give_minus_one_zero_or_one_and_opposite_keys_cancel(string axis, Key[] held, float expected)
    {
        foreach (var k in held) input.SetKey(k, true);
        Assert.Equal(expected, input.GetAxisRaw(axis));
    }

    /// <summary>
    /// Only the sign survives, and each axis is judged alone: (-0.5, 0.6) gives (-1, 1), while in
    /// (0.1, -1) the small x reads 0 although y is at full deflection. By these rows 0.3 still
    /// counts as rest and 0.5 as a push.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0f, 1f, 0f)]
    [InlineData(-0.5f, 0.6f, -1f, 1f)]
    [InlineData(0.2f, -0.3f, 0f, 0f)]     // inside the dead zone
    [InlineData(0.1f, -1f, 0f, -1f)]
    public void A_pad_gives_the_sign_of_its_axes(float x, float y, float horizontal, float vertical)
    {
        input.PadAxes = new Vector2(x, y);
        Assert.Equal(horizontal, input.GetAxisRaw("Horizontal"));
        Assert.Equal(vertical, input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Released_keys_stop_and_unknown_axes_read_zero()
    {
        input.SetKey(Key.Right, true);
        input.SetKey(Key.Right, false);
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        input.SetKey(Key.Up, true);
        // An unknown name reads 0 instead of throwing, even while a key of a known axis is held.
        Assert.Equal(0f, input.GetAxisRaw("Mouse X"));
    }

    [Fact]
    public void A_key_press_lasts_one_frame_while_holding_lasts()
    {
        input.SetKey(Key.Space, true);
        Assert.True(input.WasPressed(Key.Space));
        input.SetKey(Key.Space, true);      // still held: no new press
        // EndFrame clears the press but leaves the key held; only SetKey with false ends the hold.
        input.EndFrame();
        Assert.False(input.WasPressed(Key.Space));
        Assert.True(input.IsHeld(Key.Space));
    }

    [Fact]
    public void Primary_button_edges_last_one_frame()
    {
        // Assigning the level is enough: the down and up edges come from its change, and EndFrame
        // clears them.
        input.PrimaryButton = true;
        Assert.True(input.PrimaryButtonDown);
        input.EndFrame();
        Assert.False(input.PrimaryButtonDown);
        Assert.True(input.PrimaryButton);
        input.PrimaryButton = false;
        Assert.True(input.PrimaryButtonUp);
        input.EndFrame();
        Assert.False(input.PrimaryButtonUp);
    }
}

public class TouchInputTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void Touches_keep_their_order_finger_ids_phases_and_positions()
    {
        var s = host.World.Input;
        s.SetTouches(new[]
        {
            new Touch(1, TouchPhase.Stationary, new Vector2(10, 20)),
            new Touch(0, TouchPhase.Moved, new Vector2(500, 900)),
        });
        Assert.Equal(2, StaticInput.TouchCount);
        // The index is the place in the list, not the finger id: the first touch given has id 1.
        Assert.Equal(1, StaticInput.GetTouch(0).FingerId);
        Assert.Equal(new Touch(0, TouchPhase.Moved, new Vector2(500, 900)), StaticInput.GetTouch(1));

        s.AddTouch(new Touch(2, TouchPhase.Began, Vector2.Zero));
        Assert.Equal(3, StaticInput.TouchCount);
        s.ClearTouches();
        Assert.Equal(0, StaticInput.TouchCount);
    }

    [Fact]
    public void Static_input_reads_the_world_of_the_host()
    {
        var s = host.World.Input;
        s.PrimaryButton = true;
        s.SetKey(Key.Space, true);
        s.SetKey(Key.A, true);
        Assert.True(StaticInput.GetMouseButton(0));
        Assert.False(StaticInput.GetMouseButton(1));
        Assert.True(StaticInput.GetKey(Key.Space));
        Assert.True(StaticInput.GetKeyDown(Key.Space));
        Assert.Equal(-1f, StaticInput.GetAxisRaw("Horizontal"));
        host.Step();                         // the host ends the frame: the press is over, the hold is not
        Assert.False(StaticInput.GetKeyDown(Key.Space));
        Assert.True(StaticInput.GetKey(Key.Space));
    }
}

public class CameraConversionTests
{
    private readonly HeadlessHost host;
    private readonly Camera camera;

    // A 1200 x 1920 window showing a 1080 x 1920 viewport centred between two 60-pixel bars.
    public CameraConversionTests()
    {
        host = new HeadlessHost(1200, 1920);
        // Camera.Main finds the camera by this tag, so the tag is part of the setup and not just a
        // label.
        var go = new GameObject("camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(1f, 2f, -10f);
        camera = go.AddComponent<Camera>();
        // Half the height of the view in world units: 8 gives 16 units of height, and 16 * 1080 /
        // 1920 = 9 units of width.
        camera.OrthographicSize = 8f;
        camera.ViewportRect = new Rect(0.05f, 0f, 0.9f, 1f);
    }

    [Fact]
    public void The_letterboxed_view_keeps_the_viewport_aspect()
    {
        Assert.Same(camera, Camera.Main);
        Assert.Equal(1080f, camera.PixelWidth, 3);
        Assert.Equal(1920f, camera.PixelHeight, 3);
        Assert.Equal(4.5f, camera.HalfWidth, 4);
        // Lower left corner, then size. The camera stands at (1, 2), so the corner is (1 - 4.5, 2
        // - 8) = (-3.5, -6).
        Assert.Equal(new Rect(-3.5f, -6f, 9f, 16f), camera.WorldViewRect());
    }

    /// <summary>
    /// World is the view's lower left corner plus the fraction times its size: (0.01, 0.13) gives
    /// -3.5 + 0.09 = -3.41 and -6 + 2.08 = -3.92. Fractions outside 0..1 are not clamped, so y =
    /// -0.05 lands 0.8 below the view.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -3.5f, -6f)]
    [InlineData(0.5f, 0.5f, 1f, 2f)]
    [InlineData(1f, 1f, 5.5f, 10f)]
    [InlineData(0.01f, 0.13f, -3.41f, -3.92f)]
    [InlineData(0.99f, 0.99f, 5.41f, 9.84f)]
    [InlineData(0f, -0.05f, -3.5f, -6.8f)]
    public void Viewport_and_world_points_convert_both_ways(float vx, float vy, float wx, float wy)
    {
        var world = camera.ViewportToWorldPoint(new Vector3(vx, vy, 0f));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        var back = camera.WorldToViewportPoint(new Vector3(wx, wy, 0f));
        Assert.Equal(vx, back.X, 4);
        Assert.Equal(vy, back.Y, 4);
    }

    /// <summary>
    /// The left bar is taken off before scaling: x = 60 is the view's left edge, and x = 0 gives
    /// -3.5 - 60 * 9 / 1080 = -4. Points on a bar extrapolate and are not clamped to the view.
    /// </summary>
    [Theory]
    [InlineData(600f, 960f, 1f, 2f)]        // the window centre is the view centre
    [InlineData(60f, 0f, -3.5f, -6f)]       // the lower left of the viewport, not of the window
    [InlineData(1140f, 1920f, 5.5f, 10f)]
    [InlineData(0f, 960f, -4f, 2f)]         // on the left bar: outside the view
    public void Screen_pixels_map_through_the_viewport(float sx, float sy, float wx, float wy)
    {
        var world = camera.ScreenToWorldPoint(new Vector3(sx, sy, 0f));
        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
        var screen = camera.WorldToScreenPoint(new Vector3(wx, wy, 0f));
        // Fewer decimals than for the world point, because a world unit is 120 pixels and rounding
        // errors grow by that factor.
        Assert.Equal(sx, screen.X, 2);
        Assert.Equal(sy, screen.Y, 2);
    }

    [Fact]
    public void A_moved_camera_moves_the_conversions_with_it()
    {
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var world = camera.ScreenToWorldPoint(new Vector3(600f, 960f, 0f));
        Assert.Equal(Vector2.Zero, new Vector2(world.X, world.Y));
        // Equal moves on screen give equal moves in the world: what a relative drag relies on.
        var a = camera.ScreenToWorldPoint(new Vector3(300f, 400f, 0f));
        var b = camera.ScreenToWorldPoint(new Vector3(420f, 520f, 0f));
        // Both come to 1 unit for 120 pixels, so the scale is the same across and up.
        Assert.Equal(120f * 9f / 1080f, b.X - a.X, 4);
        Assert.Equal(120f * 16f / 1920f, b.Y - a.Y, 4);
    }

    [Fact]
    public void Only_an_enabled_camera_tagged_main_camera_is_the_main_camera()
    {
        camera.GameObject.Tag = "Untagged";
        Assert.Null(Camera.Main);
        // The tag is put back first, so that the second null can only come from the disabled
        // camera.
        camera.GameObject.Tag = "MainCamera";
        camera.Enabled = false;
        Assert.Null(Camera.Main);
    }
}
