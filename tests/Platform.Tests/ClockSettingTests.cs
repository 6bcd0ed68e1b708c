using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Platform.Tests;

public class ClockSettingTests
{
    [Theory]
    [InlineData(0f, 0.0001f)]          // a step of nothing would never end the frame
    [InlineData(-1f, 0.0001f)]
    [InlineData(float.NaN, 0.02f)]     // not a length: the setting stays
    [InlineData(0.01f, 0.01f)]
    public void The_fixed_step_keeps_a_length_that_lets_the_frame_end(float set, float expected)
    {
        var host = new HeadlessHost();
        host.World.Time.FixedDeltaTime = set;
        Assert.Equal(expected, host.World.Time.FixedDeltaTime);
        host.Step(0.01f);
        Assert.InRange(host.World.Time.FixedStepCount, 0, 101);
    }
}
