/*
 * Checks how touches and keys become movement and fire requests, using a PlayerScene whose frames
 * are single steps of 0.02 s. A frame runs its fixed steps first and reads the touches afterwards,
 * so a finger's movement shows in the character's position one frame later; most drags here
 * therefore end with an extra Stationary frame. A drag moves the character by the finger's
 * displacement times the sensitivity times 0.96, clamped to the bounds in PlayerScene. The last
 * tests use a probe shooter to see whether the character asks its weapons to fire while frozen or
 * paused.
 */
using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Input;

namespace Mirrowisp.Game.Tests.Player;

public sealed class PlayerMovementTests : IDisposable
{
    private readonly PlayerScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>Touches down at <paramref name="from"/>, then holds the finger at <paramref name="to"/> for two frames.</summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        scene.Touch(TouchPhase.Began, from);
        scene.Frame();
        scene.Touch(TouchPhase.Moved, to);
        scene.Frame();
        // Without this frame the movement read at the end of the previous one would not yet have
        // been applied. The finger stays put, so nothing further is added.
        scene.Touch(TouchPhase.Stationary, to);
        scene.Frame();
    }

    [Theory]
    [InlineData(1f, 0.96f)]             // a step of 0.02 s drops 4 % of the finger's movement
    [InlineData(2f, 1.92f)]
    [InlineData(0.5f, 0.48f)]
    [InlineData(float.NaN, 0.96f)]      // a broken setting falls back to the default
    [InlineData(100f, 1.92f)]           // an edited file cannot exceed the settings' range
    public void A_drag_moves_the_finger_displacement_times_the_sensitivity(float sensitivity, float moved)
    {
        var p = scene.Spawn();
        // The setting is limited where it is used: NaN counts as 1, giving 0.96, and 100 is held
        // to 2, giving 1.92.
        scene.Settings.touchSensivity = sensitivity;
        Drag(new Vector2(-3f, 2f), new Vector2(-2f, 2f));   // one unit right, anywhere on the screen
        Assert.Equal(moved, PlayerScene.Pos(p).X, 3);
        Assert.Equal(-5f, PlayerScene.Pos(p).Y, 3);
        scene.Frame(5);                                       // the finger rests: nothing more, nothing carried over
        Assert.Equal(moved, PlayerScene.Pos(p).X, 3);
    }

    [Theory]
    [InlineData(new[] { Key.Right }, 1f, 1f, 0f)]
    [InlineData(new[] { Key.A }, 1f, -1f, 0f)]
    [InlineData(new[] { Key.W }, 2f, 0f, 1f)]
    [InlineData(new[] { Key.Right, Key.Up }, 1f, 0.70711f, 0.70711f)]   // a diagonal is as fast as a straight move
    [InlineData(new[] { Key.Left, Key.Right }, 1f, 0f, 0f)]
    public void Keys_move_twelve_units_a_second_times_the_sensitivity(Key[] keys, float sensitivity, float dx, float dy)
    {
        // Starting at the origin keeps the moves clear of the bounds: the longest, at sensitivity
        // 2, is 12 × 2 × 0.2 = 4.8 units up, below the top at 7.84.
        var p = scene.Spawn(at: new Vector2(0f, 0f));
        scene.Settings.touchSensivity = sensitivity;
        foreach (var k in keys) scene.Input.SetKey(k, true);
        scene.Frame(10);   // 0.2 s
        float distance = 12f * sensitivity * 0.2f;
        Assert.Equal(dx * distance, PlayerScene.Pos(p).X, 3);
        Assert.Equal(dy * distance, PlayerScene.Pos(p).Y, 3);
    }

    [Fact]
    public void Dragging_past_the_edge_pins_the_character_and_dragging_back_moves_it_at_once()
    {
        var p = scene.Spawn();
        scene.Touch(TouchPhase.Began, Vector2.Zero);
        scene.Frame();
        // The finger ends at (60, −36) while the character can move just 4.41 units right and 0.92
        // down, so nearly all of the drag is overshoot. The ranges are checked in each frame to
        // catch a brief step outside.
        for (int i = 1; i <= 6; i++)
        {
            scene.Touch(TouchPhase.Moved, new Vector2(10f * i, -6f * i));   // far beyond the right and bottom edges
            scene.Frame();
            Assert.InRange(PlayerScene.Pos(p).X, -0.001f, PlayerScene.Right + 0.001f);
            Assert.InRange(PlayerScene.Pos(p).Y, PlayerScene.Bottom - 0.001f, -5f);
        }
        var pinned = PlayerScene.Pos(p);
        Assert.Equal(PlayerScene.Right, pinned.X, 2);
        Assert.Equal(PlayerScene.Bottom, pinned.Y, 2);

        // 60 units of overshoot are not owed: one unit back is one unit (less the 4 %) back.
        scene.Touch(TouchPhase.Moved, new Vector2(59f, -36f));
        scene.Frame();
        // The frame above still applies the last outward movement, which the edge absorbs, and
        // then reads the step back. This frame applies that step: 1 × 0.96 to the left.
        scene.Touch(TouchPhase.Stationary, new Vector2(59f, -36f));
        scene.Frame();
        Assert.Equal(pinned.X - 0.96f, PlayerScene.Pos(p).X, 2);
    }

    [Fact]
    public void Keys_bring_a_character_outside_the_bounds_back_inside()
    {
        var p = scene.Spawn();
        // Both coordinates lie outside, and no key or touch is set, so the clamp has to work in a
        // frame without input. It must land exactly on the corner, as the comparison has no
        // tolerance.
        p.Transform.Position = new Vector3(-7f, -7.5f, 0f);
        scene.Frame();
        Assert.Equal(new Vector2(PlayerScene.Left, PlayerScene.Bottom), PlayerScene.Pos(p));
    }

    [Fact]
    public void Only_finger_zero_steers_and_a_second_finger_does_not_stop_it()
    {
        var p = scene.Spawn();
        scene.Touch(TouchPhase.Began, Vector2.Zero, finger: 1);
        scene.Frame();
        scene.Touch(TouchPhase.Moved, new Vector2(2f, 0f), finger: 1);
        scene.Frame(3);
        Assert.Equal(new Vector2(0f, -5f), PlayerScene.Pos(p));

        // Finger 0 comes second in the array, so code that took the first touch instead of looking
        // for the finger's number would fail.
        scene.Input.SetTouches(new[] { new Touch(1, TouchPhase.Moved, PlayerScene.Screen(new Vector2(3f, 0f))), new Touch(0, TouchPhase.Began, PlayerScene.Screen(Vector2.Zero)) });
        scene.Frame();
        // Finger 1 jumps by (−7, 3) while finger 0 moves one unit up; the expected result, 0 in X
        // and +0.96 in Y, holds nothing of the jump.
        scene.Input.SetTouches(new[] { new Touch(1, TouchPhase.Moved, PlayerScene.Screen(new Vector2(-4f, 3f))), new Touch(0, TouchPhase.Moved, PlayerScene.Screen(new Vector2(0f, 1f))) });
        scene.Frame();
        // Finger 1 lifts in the very frame that applies finger 0's movement, which must not end
        // the drag.
        scene.Input.SetTouches(new[] { new Touch(1, TouchPhase.Ended, PlayerScene.Screen(new Vector2(-4f, 3f))), new Touch(0, TouchPhase.Stationary, PlayerScene.Screen(new Vector2(0f, 1f))) });
        scene.Frame();
        Assert.Equal(0f, PlayerScene.Pos(p).X, 3);
        Assert.Equal(-5f + 0.96f, PlayerScene.Pos(p).Y, 3);
    }

    [Fact]
    public void Nothing_moves_in_the_touch_down_frame_and_a_new_drag_starts_where_the_finger_came_down()
    {
        var p = scene.Spawn();
        Drag(new Vector2(-2f, 0f), new Vector2(-1f, 0f));
        scene.Touch(TouchPhase.Ended, new Vector2(-1f, 0f));
        scene.Frame();
        var before = PlayerScene.Pos(p);

        // If the old finger position were kept, this touch would count as a movement of (4, 5).
        scene.Touch(TouchPhase.Began, new Vector2(3f, 5f));   // far from where the last drag ended
        scene.Frame();
        Assert.Equal(before, PlayerScene.Pos(p));
        scene.Touch(TouchPhase.Moved, new Vector2(3.5f, 5f));
        scene.Frame();
        Assert.Equal(before, PlayerScene.Pos(p));             // the move is read after this frame's steps
        scene.Touch(TouchPhase.Stationary, new Vector2(3.5f, 5f));
        scene.Frame();
        Assert.Equal(before.X + 0.48f, PlayerScene.Pos(p).X, 3);
        Assert.Equal(before.Y, PlayerScene.Pos(p).Y, 3);
    }

    [Fact]
    public void A_cancelled_touch_stops_the_drag()
    {
        var p = scene.Spawn();
        Drag(Vector2.Zero, new Vector2(1f, 0f));
        // The cancelled touch lies one unit further on, and that unit must not be applied: the
        // position stays at the 0.96 from the drag.
        scene.Touch(TouchPhase.Canceled, new Vector2(2f, 0f));
        scene.Frame(3);
        Assert.Equal(0.96f, PlayerScene.Pos(p).X, 3);
        Assert.False(p.isTouching || p.isTouchDown || p.isTouchUp);
    }

    private static Shooter Busy(PlayerController pc)
    {
        // Fires nothing and stays busy for a second: IsShooting shows that the character asked it to fire.
        var s = pc.GameObject.CreateChild("probe").AddComponent<Shooter>();
        s.pattern = s.pattern with { Burst = 0, Cooldown = 1f };
        // The special slot is used because applying weapon levels leaves those shooters' patterns
        // alone, so the probe keeps its settings.
        pc.playerShooters.shooters_special = new[] { s };
        return s;
    }

    [Fact]
    public void While_frozen_the_character_neither_moves_nor_fires_and_the_finger_counts_afterwards()
    {
        Shooter? probe = null;
        var p = scene.Spawn(PlayerScene.Character(pc => probe = Busy(pc)));
        scene.Touch(TouchPhase.Began, Vector2.Zero);
        scene.Frame();
        scene.Gm.stopTime = true;
        scene.Input.PrimaryButton = true;
        scene.Input.SetKey(Key.Up, true);
        scene.Touch(TouchPhase.Moved, new Vector2(2f, 0f));
        scene.Frame(5);
        Assert.Equal(new Vector2(0f, -5f), PlayerScene.Pos(p));
        Assert.NotNull(probe);
        Assert.False(probe.IsShooting);

        // The key is released before the freeze ends, so the finger is the sole source of movement
        // in the next frame.
        scene.Input.SetKey(Key.Up, false);
        scene.Gm.stopTime = false;
        scene.Touch(TouchPhase.Stationary, new Vector2(2f, 0f));
        scene.Frame();
        Assert.Equal(1.92f, PlayerScene.Pos(p).X, 3);        // the whole frozen movement, in one step
        Assert.True(probe.IsShooting);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(null)]       // the primary button (a held touch or the mouse)
    public void Holding_space_or_the_screen_fires_also_while_paused(Key? key)
    {
        Shooter? probe = null;
        scene.Spawn(PlayerScene.Character(pc => probe = Busy(pc)));
        // At time scale 0 the game's clock stands still, so the request to fire must come from
        // per-frame code and not from a step of game time.
        scene.Host.World.Time.TimeScale = 0f;
        if (key is Key k) scene.Input.SetKey(k, true);
        else scene.Input.PrimaryButton = true;
        scene.Frame();
        Assert.NotNull(probe);
        Assert.True(probe.IsShooting);
    }
}
