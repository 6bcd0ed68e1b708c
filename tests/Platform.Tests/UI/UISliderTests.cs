/*
 * Checks how a UI slider limits, rounds and announces its value. The base class builds its
 * headless host before this constructor runs, so the slider is created with a host in place. xUnit
 * constructs the class anew for each case, so ranges and listeners do not leak between cases.
 */
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Platform.Tests.UI;

public class UISliderTests : UITestKit
{
    private readonly UISlider slider;

    public UISliderTests() { slider = new GameObject("s").AddComponent<UISlider>(); }

    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, -3f, 0f)]
    [InlineData(0f, 1f, 3f, 1f)]
    [InlineData(0.5f, 2f, 0f, 0.5f)]
    [InlineData(0f, 100f, float.NaN, 0f)]
    public void Values_are_clamped_to_the_range(float min, float max, float set, float expected)
    {
        // The range goes in first because the value is clamped against it: with 0.5..2, setting 0
        // reads back 0.5. NaN ends at the minimum.
        slider.MinValue = min; slider.MaxValue = max;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Lowering_the_maximum_pulls_the_value_down_and_tells_the_listeners()
    {
        slider.MaxValue = 500; slider.Value = 400;
        var heard = new List<float>();
        // Listening starts after the set-up, so only the pull from 400 down to 300 is heard.
        slider.OnValueChanged.AddListener(heard.Add);
        slider.MaxValue = 300;
        slider.Value = 300;   // unchanged: not heard again
        Assert.Equal(new[] { 300f }, heard);
    }

    [Theory]
    [InlineData(0f, 10f, 3.4f, 3f, 0.3f)]
    [InlineData(0f, 10f, 3.6f, 4f, 0.4f)]
    public void Whole_numbers_round_and_the_normalized_value_follows(float min, float max, float set, float expected, float normalized)
    {
        slider.WholeNumbers = true;
        slider.MinValue = min; slider.MaxValue = max;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
        // The fraction comes from the rounded value: 3.4 becomes 3, giving 3 / 10 = 0.3 and not
        // 0.34.
        Assert.Equal(normalized, slider.NormalizedValue, 4);
    }

    [Fact]
    public void Setting_without_notice_is_silent_and_an_empty_range_reads_as_empty()
    {
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        slider.SetValueWithoutNotify(0.7f);
        Assert.Equal(0.7f, slider.Value);
        Assert.Empty(heard);
        slider.MaxValue = 0f;
        Assert.Equal(0f, slider.NormalizedValue);
    }
}
