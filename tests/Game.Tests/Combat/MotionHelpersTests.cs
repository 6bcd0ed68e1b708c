/*
 * Checks the components that turn objects, and the signed-angle maths, by stepping a headless
 * world and comparing angles with values worked out by hand. The helpers build objects without
 * being handed the host, yet the host made with the test instance is what steps them. A test sets
 * the component's fields, calls Step or StepFrames, then reads the transform. Starting values are
 * taken at the first step, so fields may still be set after AddComponent. xUnit creates a new
 * instance for each case, so the two motion classes start each case with their own host.
 */
using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Mathematics;

namespace Mirrowisp.Game.Tests.Combat;

/// <summary>
/// Expected numbers rest on RotateManager's defaults wherever a test sets nothing: a cycle of 1 s,
/// clockwise turning, and a range that makes a spin run at 2 × range / cycle = 360° per second, or
/// 7.2° per fixed step. Changing a default moves these results.
/// </summary>
public class RotateManagerTests
{
    // One frame of 0.02 s is exactly one fixed step.
    private const float Step = 0.02f;
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The rotator gets no reference to this manager and has to find it for itself; the tag marks
    /// the object as the controller.
    /// </summary>
    private static GameManager MakeGameManager()
    {
        var hub = new GameObject("GameController") { Tag = TagNames.GameController };
        return hub.AddComponent<GameManager>();
    }

    /// <summary>
    /// The rotation is set after parenting, so startAngle is a world angle. Under a parent at 40°,
    /// a start of 40 leaves a local angle of 0; with the two steps swapped, the parent's 40° would
    /// be added on top.
    /// </summary>
    private static RotateManager MakeRotator(float startAngle = 0f, Transform? parent = null)
    {
        var go = new GameObject("spinner");
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Rotation = MathUtil.RotationZ(startAngle);
        return go.AddComponent<RotateManager>();
    }

    private static float WorldAngle(Component c) => c.Transform.EulerAngles.Z;

    /// <summary>The signed offset from <paramref name="baseAngle"/> after each of <paramref name="steps"/> fixed steps.</summary>
    private List<float> Offsets(RotateManager r, float baseAngle, int steps)
    {
        var offsets = new List<float>();
        for (int i = 0; i < steps; i++)
        {
            host.Step(Step);
            // DeltaAngle gives a signed difference, so a swing to the right of a base of 30° reads
            // as a negative offset and not as an angle near 360°.
            offsets.Add(MathUtil.DeltaAngle(baseAngle, WorldAngle(r)));
        }
        return offsets;
    }

    /// <summary>
    /// The Sin bounds come from sin(1) × 90 ≈ 75.73. The lower bound leaves room for a step that
    /// lands just beside the peak. PingPong reaches its full 90 on a step, so its bounds are tight.
    /// </summary>
    [Theory]
    [InlineData(RotateManager.RoundType.Sin, RotateManager.Direction.Right, 75.3f, 75.74f)]      // sin(sin(x)) peaks at sin(1) × 90
    [InlineData(RotateManager.RoundType.Sin, RotateManager.Direction.Left, 75.3f, 75.74f)]
    [InlineData(RotateManager.RoundType.PingPong, RotateManager.Direction.Right, 89.99f, 90.01f)]
    [InlineData(RotateManager.RoundType.PingPong, RotateManager.Direction.Left, 89.99f, 90.01f)]
    public void A_swing_of_range_90_peaks_at_its_amplitude_on_both_sides(RotateManager.RoundType shape,
        RotateManager.Direction direction, float peakAtLeast, float peakAtMost)
    {
        var r = MakeRotator(30f);
        r.range = 90f;
        r.roundType = shape;
        r.direction = direction;

        var offsets = Offsets(r, 30f, 200);   // 4 s: two Sin periods, two PingPong back-and-forths

        Assert.InRange(offsets.Max(), peakAtLeast, peakAtMost);
        Assert.InRange(-offsets.Min(), peakAtLeast, peakAtMost);
        float sign = direction == RotateManager.Direction.Right ? -1f : 1f;   // Right swings clockwise first
        // The first step writes the start angle itself, so offsets near zero are skipped until one
        // shows which way the swing set out.
        Assert.Equal(sign, MathF.Sign(offsets.First(o => MathF.Abs(o) > 1e-3f)));
    }

    [Fact]
    public void A_ping_pong_swing_goes_out_back_and_home_in_two_cycles()
    {
        // A cycle of 0.4 s is 20 steps, and the swing reaches its 60° after half a cycle, moving
        // 6° per step. Since offsets[0] belongs to time zero, offsets[10] is the left peak at 0.2
        // s and offsets[30] the right peak at 0.6 s.
        var r = MakeRotator(10f);
        r.range = 60f;
        r.cycle = 0.4f;                       // a twentieth of a cycle per step
        r.roundType = RotateManager.RoundType.PingPong;
        r.direction = RotateManager.Direction.Left;
        var offsets = Offsets(r, 10f, 41);
        Assert.Equal(0f, offsets[0], 2);      // the first step writes the start angle
        Assert.Equal(60f, offsets[10], 2);
        Assert.Equal(0f, offsets[20], 2);
        Assert.Equal(-60f, offsets[30], 2);
        Assert.Equal(0f, offsets[40], 2);     // home after 2 × cycle
    }

    [Fact]
    public void A_local_swing_writes_the_local_rotation_starting_from_the_world_angle()
    {
        var parent = new GameObject("parent");
        parent.Transform.Rotation = MathUtil.RotationZ(40f);
        var r = MakeRotator(40f, parent.Transform);          // local 0, world 40
        r.useLocalRotation = true;
        r.roundType = RotateManager.RoundType.PingPong;
        host.Step(Step);
        // The first step writes an offset of zero from the starting world angle, 40, but into the
        // local rotation. The parent's 40° then comes on top, which gives the 80 in the world.
        Assert.Equal(40f, r.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(80f, WorldAngle(r), 3);
    }

    /// <summary>
    /// Each case runs 1 + 9 = 10 fixed steps. A 0.04 s frame at half time scale still holds one
    /// 0.02 s step, so the halved result comes from the turn per step, 3.6° instead of 7.2°.
    /// </summary>
    [Theory]
    [InlineData(RotateManager.Direction.Right, 1f, 0.02f, -72f)]   // 360° per second, clockwise
    [InlineData(RotateManager.Direction.Left, 1f, 0.02f, 72f)]
    [InlineData(RotateManager.Direction.Left, 0.5f, 0.04f, 36f)]   // the same steps at half speed turn half as far
    public void A_spin_turns_range_twice_per_cycle_times_the_time_scale(RotateManager.Direction direction, float timeScale,
        float frame, float expected)
    {
        var r = MakeRotator();
        r.goAround = true;
        r.direction = direction;
        host.World.Time.TimeScale = timeScale;
        host.Step(frame);
        r.range = 1000f;                           // the speed was fixed before the first frame
        host.StepFrames(9, frame);

        Assert.Equal(10, host.World.Time.FixedStepCount);
        Assert.Equal(expected, MathUtil.DeltaAngle(0f, WorldAngle(r)), 3);
    }

    [Fact]
    public void Fixed_keeps_the_starting_world_rotation_while_the_parent_turns_whatever_else_is_set()
    {
        var parent = new GameObject("parent");
        var r = MakeRotator(25f, parent.Transform);
        // Fixed has to win over the spin, the swing shape and the local flag set below, each of
        // which would otherwise move the object.
        r.direction = RotateManager.Direction.Fixed;
        r.goAround = true;
        r.roundType = RotateManager.RoundType.PingPong;
        r.useLocalRotation = true;
        host.Step(Step);                                     // the start rotation is taken before the first frame
        for (int i = 1; i <= 20; i++)
        {
            // The parent turns before the step, carrying the child with it, so the component must
            // put the world angle back within that same step.
            parent.Transform.Rotation = MathUtil.RotationZ(17f * i);
            host.Step(Step);
            Assert.Equal(25f, WorldAngle(r), 3);
        }
    }

    [Fact]
    public void The_freeze_flag_stops_the_swing_and_its_clock()
    {
        var gm = MakeGameManager();
        var r = MakeRotator();
        r.roundType = RotateManager.RoundType.PingPong;
        r.range = 90f;
        host.StepFrames(5, Step);
        float before = WorldAngle(r);

        gm.stopTime = true;
        host.StepFrames(10, Step);
        // Compared without a tolerance: ten frozen steps must not move the angle at all. Had the
        // clock run on, the final check would see 0.38 s and −68.4° instead of −32.4°.
        Assert.Equal(before, WorldAngle(r));

        gm.stopTime = false;
        host.StepFrames(5, Step);
        // Ten counted steps: t2 = 0.18, so the offset is -90 × 2 × 0.18, as if the freeze never happened.
        Assert.Equal(-32.4f, MathUtil.DeltaAngle(0f, WorldAngle(r)), 2);
    }

    [Fact]
    public void Without_a_game_controller_it_runs_unconditionally()
    {
        var r = MakeRotator();
        r.goAround = true;
        host.StepFrames(5, Step);
        // Five steps of 7.2°, negative because the direction is left at its default.
        Assert.Equal(-36f, MathUtil.DeltaAngle(0f, WorldAngle(r)), 3);
    }
}

/// <summary>
/// Aiming is read from Transform.Up, which should equal the unit vector from the turret to the
/// player. For a turret at the origin and a player at (3, 4) that is (3, 4) / 5 = (0.6, 0.8).
/// </summary>
public class LookAtPlayerTests
{
    private const float Step = 0.02f;
    private readonly HeadlessHost host = new();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The turret is not handed the player; the scene links the two through the player field of the
    /// tagged manager.
    /// </summary>
    private static (LookAtPlayer looker, PlayerController player) Scene(Vector3 playerAt)
    {
        var hub = new GameObject("GameController") { Tag = TagNames.GameController };
        var gm = hub.AddComponent<GameManager>();
        var playerObject = new GameObject("player") { Tag = TagNames.Player };
        playerObject.Transform.Position = playerAt;
        playerObject.AddComponent<Aircraft>();
        gm.player = playerObject.AddComponent<PlayerController>();
        var looker = new GameObject("turret").AddComponent<LookAtPlayer>();
        return (looker, gm.player);
    }

    [Fact]
    public void Up_points_at_the_player_and_follows_it_at_once()
    {
        var (looker, player) = Scene(new Vector3(3f, 4f, 0f));
        host.Step(Step);
        Near(new Vector3(0.6f, 0.8f, 0f), looker.Transform.Up);

        player.Transform.Position = new Vector3(0f, -2f, 0f);     // straight below: a half turn
        host.Step(Step);
        Near(new Vector3(0f, -1f, 0f), looker.Transform.Up);
    }

    [Fact]
    public void A_deactivated_player_is_still_aimed_at()
    {
        var (looker, player) = Scene(new Vector3(3f, 4f, 0f));
        host.Step(Step);
        player.GameObject.SetActive(false);
        // Moving the turret directly below the player changes the expected heading to straight up.
        // Without the move, a turret that had stopped aiming would pass as well.
        looker.Transform.Position = new Vector3(3f, 0f, 0f);
        host.Step(Step);
        Near(new Vector3(0f, 1f, 0f), looker.Transform.Up);
    }

    [Fact]
    public void Once_the_player_is_destroyed_the_rotation_stays()
    {
        var (looker, player) = Scene(new Vector3(3f, 4f, 0f));
        host.Step(Step);
        GameObject.Destroy(player.GameObject);
        host.Step(Step);
        // From here an aim at the old player position would be about (0.96, 0.29), so an unchanged
        // (0.6, 0.8) shows that the turning has stopped.
        looker.Transform.Position = new Vector3(-10f, 0f, 0f);
        host.StepFrames(3, Step);
        Near(new Vector3(0.6f, 0.8f, 0f), looker.Transform.Up);
    }

    [Fact]
    public void Without_a_game_controller_nothing_turns()
    {
        var looker = new GameObject("turret").AddComponent<LookAtPlayer>();
        looker.Transform.Rotation = MathUtil.RotationZ(30f);
        host.StepFrames(3, Step);
        Assert.Equal(30f, looker.Transform.EulerAngles.Z, 3);
    }
}

public class MathAssistantTests
{
    /// <summary>
    /// The sign follows the cross product: from (1, 0) to (-1, -1) it is -1, so the 135° between
    /// them counts as clockwise, -135. Opposite vectors have a cross product of zero and no sign of
    /// their own, which is why they need cases here.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 1f, 1f, 0f, -90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]     // opposite vectors: +180, never -180
    [InlineData(0f, -3f, 0f, 2f, 180f)]
    [InlineData(2f, 2f, 5f, 5f, 0f)]
    [InlineData(1f, 0f, -1f, -1f, -135f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)]        // no length, no angle
    public void AngleWithSign_is_positive_counter_clockwise(float fx, float fy, float tx, float ty, float expected)
    {
        Assert.Equal(expected, MathAssistant.AngleWithSign(new Vector2(fx, fy), new Vector2(tx, ty)), 3);
    }

    [Fact]
    public void Cross2D_is_the_z_of_the_cross_product()
    {
        // 2 × 3 − 0 × 0 = 6, and swapping the arguments flips the sign. Small whole numbers are
        // exact in floats, so no tolerance is needed.
        Assert.Equal(6f, MathAssistant.Cross2D(new Vector2(2f, 0f), new Vector2(0f, 3f)));
        Assert.Equal(-6f, MathAssistant.Cross2D(new Vector2(0f, 3f), new Vector2(2f, 0f)));
    }
}
