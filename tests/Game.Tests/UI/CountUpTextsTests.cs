using Mirrowisp.Game.UI;

namespace Mirrowisp.Game.Tests.UI;

public class CountUpTextsTests
{
    [Theory]
    [InlineData(1000, 1599, 9)]                     // the usual count, ending on a remainder
    [InlineData(0, 1000, 1)]                        // longer than one plan: planned again part by part
    [InlineData(7, 7, 60)]                          // nothing left to count
    [InlineData(2147483640, 2147483647, 4)]         // the last step would pass the largest number
    public void Each_value_of_a_count_reads_as_its_number_and_the_count_ends_on_the_target(int from, int target, int step)
    {
        var texts = new CountUpTexts();
        int value = from;
        for (int frames = 0; frames < 10_000; frames++)
        {
            Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), texts.TextOf(value, target, step));
            if (value == target) return;
            value = (int)Math.Min(target, (long)value + step);
        }
        Assert.Fail("the count did not end");
    }

    [Fact]
    public void A_changed_target_or_step_and_a_value_past_the_target_read_as_themselves()
    {
        var texts = new CountUpTexts();
        Assert.Equal("100", texts.TextOf(100, 200, 10));
        Assert.Equal("110", texts.TextOf(110, 3200, 60));    // a bonus came: new target, new step
        Assert.Equal("170", texts.TextOf(170, 3200, 60));
        Assert.Equal("500", texts.TextOf(500, 300, 60));     // the target was lowered below what is shown
        Assert.Equal("-5", texts.TextOf(-5, 0, 0));          // a step below 1 counts by 1
        Assert.Equal("-4", texts.TextOf(-4, 0, 0));
    }
}
