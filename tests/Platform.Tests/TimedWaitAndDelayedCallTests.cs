/*
 * Checks when timed waits and delayed calls finish, and what happens when a delayed call throws or
 * cancels others. The tests drive a HeadlessHost by fixed frame times and read the results from
 * CallTarget, whose methods are invoked by name and note themselves in Calls. LogCapture collects
 * the errors that a failing call leaves in the log and is disposed after each test.
 */
using System.Collections;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Platform.Tests;

/// <summary>Named methods for delayed calls; each call is written into <see cref="Calls"/>.</summary>
internal sealed class CallTarget : Component
{
    public List<string> Calls = new();
    public void Ping() => Calls.Add("Ping");
    /// <summary>
    /// Notes itself before throwing, so the list shows that the call ran even though it failed.
    /// </summary>
    public void Boom() { Calls.Add("Boom"); throw new InvalidOperationException("boom"); }
    /// <summary>
    /// CancelInvoke without a name drops all of this component's pending calls, not those of other
    /// components.
    /// </summary>
    public void Quit() { Calls.Add("Quit"); CancelInvoke(); }
}

public sealed class TimedWaitAndDelayedCallTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();

    private List<string> errors => log.Errors;

    public void Dispose() => log.Dispose();

    private static IEnumerator WaitThen(object wait, Action then)
    {
        yield return wait;
        then();
    }

    [Theory]
    [InlineData(1f, 60, 60)]
    [InlineData(0.2f, 50, 10)]     // frames of 0.02 s add up to a hair less than the length
    [InlineData(2f, 30, 60)]
    [InlineData(0.5f, 100, 50)]
    [InlineData(0.075f, 60, 5)]    // four and a half frames: over in the fifth
    public void Timed_waits_and_delayed_calls_end_on_the_frame_that_reaches_their_length(float seconds, int fps, int expectedFrame)
    {
        var target = new GameObject("t").AddComponent<CallTarget>();
        // The lambdas capture the variable frame itself, so each stores the frame number current
        // when its wait ends. Zero means not finished yet.
        int frame = 0, scaled = 0, real = 0, invoked = 0;
        target.StartCoroutine(WaitThen(new WaitForSeconds(seconds), () => scaled = frame));
        target.StartCoroutine(WaitThen(new WaitForSecondsRealtime(seconds), () => real = frame));
        target.Invoke(nameof(CallTarget.Ping), seconds);
        // Three frames more than expected, so that a late finish is reported with its real frame
        // number.
        for (frame = 1; frame <= expectedFrame + 3; frame++)
        {
            host.Step(1f / fps);
            if (invoked == 0 && target.Calls.Count > 0) invoked = frame;
        }
        Assert.Equal((expectedFrame, expectedFrame, expectedFrame), (scaled, real, invoked));
    }

    [Fact]
    public void A_failing_delayed_call_is_logged_and_neither_the_other_calls_nor_the_frame_are_cut_short()
    {
        var target = new GameObject("t").AddComponent<CallTarget>();
        target.Invoke(nameof(CallTarget.Boom), 0.05f);
        target.Invoke(nameof(CallTarget.Ping), 0.05f);
        host.StepSeconds(0.05f);
        var doomed = new GameObject("doomed");
        GameObject.Destroy(doomed);
        host.Step();                       // the end of this frame still destroys
        Assert.True(doomed.IsDestroyed);
        // Runs on far past the delay, so a call repeated after the failure would appear in the
        // list.
        host.StepSeconds(0.5f);
        Assert.Equal(new[] { "Boom", "Ping" }, target.Calls);   // each exactly once
        Assert.Single(errors);
    }

    [Fact]
    public void Cancelling_inside_a_delayed_call_also_cancels_the_calls_due_in_the_same_frame()
    {
        var target = new GameObject("t").AddComponent<CallTarget>();
        var other = new GameObject("o").AddComponent<CallTarget>();
        // Quit is queued ahead of a Ping with the same delay, so it runs first and must stop both
        // that Ping and the one due at 0.3 s.
        target.Invoke(nameof(CallTarget.Quit), 0.1f);
        target.Invoke(nameof(CallTarget.Ping), 0.1f);
        target.Invoke(nameof(CallTarget.Ping), 0.3f);
        other.Invoke(nameof(CallTarget.Ping), 0.1f);
        host.StepSeconds(0.5f);
        Assert.Equal(new[] { "Quit" }, target.Calls);
        Assert.Equal(new[] { "Ping" }, other.Calls);   // another component's calls stay
    }
}
