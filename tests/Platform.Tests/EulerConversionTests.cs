/*
 * Checks the conversion between quaternions and Euler angles near a quarter turn about x, where y
 * and z begin to describe the same turn. One test compares the angles themselves, the other only
 * the rotation they produce.
 */
using System.Numerics;
using Mirrowisp.Platform.Mathematics;

namespace Mirrowisp.Platform.Tests;

public class EulerConversionTests
{
    [Theory]
    [InlineData(89.8f, 30f, 10f)]
    [InlineData(89.95f, -120f, 40f)]
    [InlineData(-89.8f, 20f, 200f)]
    [InlineData(60f, 250f, 300f)]
    public void Angles_close_to_a_quarter_turn_about_x_read_back_as_they_were_set(float x, float y, float z)
    {
        // DeltaAngle compares round the circle, so 250 and -110 count as equal. Y and z get a
        // looser tolerance than x because they are the ill-conditioned pair here.
        var e = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        Assert.Equal(0f, MathUtil.DeltaAngle(x, e.X), 3);
        Assert.Equal(0f, MathUtil.DeltaAngle(y, e.Y), 1);
        Assert.Equal(0f, MathUtil.DeltaAngle(z, e.Z), 1);
    }

    [Theory]
    [InlineData(90f, 10f, 20f)]       // exactly a quarter turn: y and z are one angle, which y takes
    [InlineData(-90f, 35f, -50f)]
    [InlineData(89.99f, 5f, 70f)]
    [InlineData(90.2f, 100f, 10f)]
    public void Every_rotation_survives_the_round_trip_through_euler_angles(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        // Compares where the axes end up, since different angles can describe one rotation.
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            Assert.True(Vector3.Distance(MathUtil.Rotate(q, axis), MathUtil.Rotate(back, axis)) < 5e-4f,
                $"{axis}: {MathUtil.Rotate(q, axis)} became {MathUtil.Rotate(back, axis)}");
    }
}
