/*
 * Checks transforms, rotation helpers, random numbers, the local clock and the log against values
 * worked out by hand. Vectors are compared through Near, which allows for rounding. The tests that
 * replace shared static settings put them back in a finally block, so that a failure does not
 * carry over into other tests.
 */
using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Mathematics;

namespace Mirrowisp.Platform.Tests;

public class TransformAndMathTests
{
    private readonly HeadlessHost host = new();

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Children_follow_parent_position_rotation_and_scale()
    {
        var parent = new GameObject("p");
        var child = parent.CreateChild("c", 1f, 0f);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.RotationZ(90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // The child's local (1, 0) is scaled to (2, 0), turned 90 degrees to (0, 2) and then moved
        // by the parent's (10, 0), giving (10, 2). The inverse below undoes these steps in reverse
        // order, back to (1, 0).
        Near(new Vector3(10, 2, 0), child.Transform.Position);
        Near(new Vector3(-1, 0, 0), child.Transform.Up);       // up turned a quarter counter-clockwise
        Near(new Vector3(2, 2, 1), child.Transform.LossyScale);
        Near(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(child.Transform.Position));
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_when_asked()
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(5, 5, 0);
        a.Transform.Rotation = MathUtil.RotationZ(30);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(1, 2, 0);
        b.Transform.Rotation = MathUtil.RotationZ(45);
        b.Transform.SetParent(a.Transform, keepWorld: true);
        Near(new Vector3(1, 2, 0), b.Transform.Position);
        // The world angle stays 45 under a parent turned by 30, so the local angle has to become
        // 15.
        Assert.Equal(45f, b.Transform.EulerAngles.Z, 3);
        var c = new GameObject("c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        c.Transform.SetParent(a.Transform, keepWorld: false);
        // Without keepWorld the local (1, 0) is kept and read in the parent's space: about (5.87,
        // 5.5) in the world.
        Assert.NotEqual(1f, c.Transform.Position.X);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 0, 90)]
    [InlineData(0, 0, 270)]
    [InlineData(30, 0, 0)]
    [InlineData(10, 20, 30)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        var back = MathUtil.Euler(e);
        var q = MathUtil.Euler(x, y, z);
        // Compares rotations, not angles, since different angle triples can describe the same
        // turn. The absolute value is needed because q and -q are one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{e}");
    }

    [Fact]
    public void Euler_z_turns_up_counter_clockwise_and_order_is_z_then_x_then_y()
    {
        Near(new Vector3(-1, 0, 0), MathUtil.Rotate(MathUtil.Euler(0, 0, 90), Vector3.UnitY));
        // z first, then x: up → left (z 90), then about x does not move a vector on the x axis.
        Near(new Vector3(-1, 0, 0), MathUtil.Rotate(MathUtil.Euler(90, 0, 90), Vector3.UnitY));
    }

    [Theory]
    [InlineData(0, 1, 1, 0)]
    [InlineData(0, 1, 0, -1)]   // opposite: turns about the view axis
    [InlineData(1, 0, 0.6, 0.8)]
    public void FromToRotation_turns_one_direction_onto_the_other(float fx, float fy, float tx, float ty)
    {
        var q = MathUtil.FromToRotation(new Vector3(fx, fy, 0), new Vector3(tx, ty, 0));
        Near(Vector3.Normalize(new Vector3(tx, ty, 0)), MathUtil.Rotate(q, new Vector3(fx, fy, 0)));
        // For opposite directions a half turn about any perpendicular axis would pass the check
        // above. Requiring zero x and y angles leaves only the turn about z, which keeps flat
        // things in their plane.
        var e = MathUtil.ToEuler(q);
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Y, 3);
    }

    /// <summary>
    /// 5 of 10 gives 0.5, and -5 is clamped to 0. For the range 3 to 3 the division would be by
    /// zero, and the result is 0 instead.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(3f, 3f, 7f, 0f)]
    public void InverseLerp_is_clamped_and_zero_for_an_empty_range(float a, float b, float v, float expected) =>
        Assert.Equal(expected, MathUtil.InverseLerp(a, b, v), 5);

    [Fact]
    public void Global_random_is_deterministic_per_seed_and_within_its_ranges()
    {
        var r = host.World.Random;
        r.InitState(42);
        var first = Enumerable.Range(0, 20).Select(_ => r.Range(0, 10)).ToArray();
        // The same seed must restart the sequence, so the next 20 numbers equal the first 20.
        r.InitState(42);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => r.Range(0, 10)).ToArray());
        for (int i = 0; i < 2000; i++)
        {
            // The integer range leaves out its upper bound, so Range(3, 5) gives only 3 or 4. An
            // empty range such as (7, 7) returns its lower bound.
            Assert.InRange(r.Range(3, 5), 3, 4);
            Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
            // The small allowance is for float rounding at the rim of the circle.
            Assert.True(r.InsideUnitCircle.LengthSquared() <= 1f + 1e-5f);
        }
        Assert.Equal(7, r.Range(7, 7));
    }

    [Fact]
    public void Local_clock_gives_the_second_of_the_day()
    {
        var old = LocalClock.Source;
        try
        {
            LocalClock.Source = () => new DateTime(2026, 1, 1, 13, 5, 9);
            // 46800 + 300 + 9 = 47109 seconds since midnight; the date plays no part.
            Assert.Equal(13 * 3600 + 5 * 60 + 9, LocalClock.Now.SecondOfDay);
        }
        finally { LocalClock.Source = old; }
    }

    [Fact]
    public void Log_subscribers_receive_lines_with_their_type()
    {
        var got = new List<(string, LogType)>();
        // Held in a variable so that the very same delegate can be unsubscribed afterwards.
        Action<string, string, LogType> h = (m, _, t) => got.Add((m, t));
        Log.WriteToConsole = false;
        Log.MessageReceived += h;
        try { Log.Info("hello"); Log.Warning("careful"); }
        finally { Log.MessageReceived -= h; Log.WriteToConsole = true; }
        Assert.Contains(("hello", LogType.Log), got);
        Assert.Contains(("careful", LogType.Warning), got);
    }
}
