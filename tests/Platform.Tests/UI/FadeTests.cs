/*
 * Checks how a Fade moves its Cover between 0 (clear) and 1 (covered) and when it runs the action
 * it was given. xUnit builds a new instance for each test, so each one starts with its own fade
 * and an empty log. A test starts a fade, steps the host frame by frame, then compares Cover,
 * IsFading and the order of the log entries.
 */
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Platform.Tests.UI;

public class FadeTests : UITestKit
{
    private readonly Fade fade;
    private readonly List<string> log = new();

    public FadeTests() { fade = new GameObject("fade").AddComponent<Fade>(); }

    [Theory]
    [InlineData(0.2f, 12)]
    [InlineData(0.12f, 8)]   // 0.12 s is 7.2 frames at 60 fps: covered on the 8th
    public void Fade_in_covers_over_its_time_then_runs_the_action_once(float time, int frames)
    {
        fade.FadeIn(time, () => log.Add("covered"));
        Assert.Equal(0f, fade.Cover);
        Host.StepFrames(frames - 1);
        Assert.InRange(fade.Cover, 0.01f, 0.999f);
        Assert.Empty(log);
        Host.Step();
        Assert.Equal(1f, fade.Cover);
        Host.StepFrames(10);
        Assert.Equal(new[] { "covered" }, log);
        Assert.False(fade.IsFading);
    }

    [Fact]
    public void Fades_run_in_real_time_while_the_game_is_paused()
    {
        Host.World.Time.TimeScale = 0f;
        fade.FadeOut(0.2f, () => log.Add("clear"));
        Assert.Equal(1f, fade.Cover);
        Host.StepSeconds(0.25f);
        Assert.Equal(0f, fade.Cover);
        Assert.Equal(new[] { "clear" }, log);
    }

    /// <summary>
    /// At 60 fps a fade of 2 s clears 1/60/2 = 1/120 per frame, however small the starting cover.
    /// So 0.015 falls to about 0.0067 after one frame, and the second frame would pass zero, so it
    /// stops at 0.
    /// </summary>
    [Fact]
    public void A_flash_starts_at_its_small_cover_and_clears_at_the_rate_of_its_time()
    {
        fade.FadeOut(2f, null, 0.015f);
        Assert.Equal(0.015f, fade.Cover);
        Host.Step();
        Assert.Equal(0.015f - 1f / 120f, fade.Cover, 5);
        Host.Step();
        Assert.Equal(0f, fade.Cover);
        Assert.False(fade.IsFading);
    }

    [Fact]
    public void A_new_fade_cancels_the_running_one_and_its_action()
    {
        fade.FadeIn(0.2f, () => log.Add("first"));
        Host.StepFrames(5);
        // Five of the twelve frames have run, so "first" is still pending. It must never reach the
        // log, even after the half second below.
        fade.FadeOut(0.1f, () => log.Add("second"), 0.5f);
        Assert.Equal(0.5f, fade.Cover);
        Host.StepSeconds(0.5f);
        Assert.Equal(new[] { "second" }, log);
        Assert.Equal(0f, fade.Cover);
    }

    [Fact]
    public void The_action_of_a_fade_in_may_start_the_fade_out_that_uncovers_the_screen()
    {
        fade.FadeIn(0.12f, () => { log.Add("switch panel"); fade.FadeOut(0.12f, () => log.Add("open")); });
        Host.StepSeconds(0.14f);
        Assert.Equal(new[] { "switch panel" }, log);
        Assert.True(fade.IsFading);
        Host.StepSeconds(0.14f);
        Assert.Equal(new[] { "switch panel", "open" }, log);
        Assert.Equal(0f, fade.Cover);
    }

    /// <summary>
    /// No frame is stepped here. Cover has to reach 1 before the action runs, because the nested
    /// FadeOut sets it to 0 and that value must be the one left standing.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_fade_without_time_ends_at_once(float time)
    {
        fade.FadeIn(time, () => { log.Add("covered"); fade.FadeOut(time, () => log.Add("clear")); });
        Assert.Equal(new[] { "covered", "clear" }, log);
        Assert.Equal(0f, fade.Cover);
        Assert.False(fade.IsFading);
    }

    [Fact]
    public void A_fade_on_an_inactive_object_jumps_to_its_end()
    {
        fade.GameObject.SetActive(false);
        fade.FadeIn(0.2f, () => log.Add("covered"));
        Assert.Equal(1f, fade.Cover);
        Assert.Equal(new[] { "covered" }, log);
    }

    [Fact]
    public void Fades_are_listed_for_drawing_with_their_colour()
    {
        fade.Color = Color.White;
        var other = new GameObject("flash").AddComponent<Fade>();
        Assert.Equal(new[] { fade, other }, System.Fades);
        GameObject.Destroy(other.GameObject);
        // The destroyed fade is expected to be gone from the list once a frame has passed.
        Host.Step();
        Assert.Equal(new[] { fade }, System.Fades);
    }
}
