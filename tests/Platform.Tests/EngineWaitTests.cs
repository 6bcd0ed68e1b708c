/*
 * Checks how long the engine's waits last and how RepeatingRoutine reuses a task body. The tests
 * start iterators on a Runner, step the headless host and compare the frame or fixed step at which
 * a body resumed with the one where it began. Counter supplies the body for the repeating tests
 * and counts starts and ends separately, so a run that was cut short shows as a difference between
 * the two.
 */
using System.Collections;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Platform.Tests;

/// <summary>The waits the engine offers game code, and the repeating routine that reuses a task body.</summary>
public class EngineWaitTests
{
    private readonly HeadlessHost host = new();
    private World World => host.World;

    private static Runner MakeRunner() => new GameObject("r").AddComponent<Runner>();

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void A_frames_wait_resumes_after_that_many_frames_and_never_in_the_frame_it_began(int frames, int expected)
    {
        var r = MakeRunner();
        // -1 stands for not resumed yet, so a wait that never ends cannot pass by chance. The five
        // frames stepped below outlast the longest wait of three.
        long begun = World.Time.FrameCount, resumed = -1;
        r.StartCoroutine(Wait());
        IEnumerator Wait()
        {
            yield return new WaitForFrames(frames);
            resumed = World.Time.FrameCount;
        }
        host.StepFrames(5);
        Assert.Equal(begun + expected, resumed);
    }

    [Theory]
    // length, steps held at the start, steps until it resumes (0.02 s steps)
    [InlineData(0.1f, 0, 5)]
    [InlineData(0.1f, 3, 8)]     // held steps are not counted
    [InlineData(0.03f, 0, 2)]    // rounded up to whole steps
    [InlineData(0f, 0, 0)]       // nothing to count: it goes on at once
    [InlineData(0.000001f, 0, 0)]
    public void A_fixed_seconds_wait_counts_the_steps_that_are_not_held(float length, int heldSteps, int expectedSteps)
    {
        var r = MakeRunner();
        int stepsSeen = 0;
        long started = World.Time.FixedStepCount, resumedAfter = -1;
        var wait = new WaitForFixedSeconds(length, () => stepsSeen < heldSteps);
        r.StartCoroutine(Wait());
        IEnumerator Wait()
        {
            yield return wait;
            resumedAfter = World.Time.FixedStepCount - started;
        }
        // Started after the wait, so at step n the hold test still sees n - 1. With three steps
        // held, steps 1 to 3 do not count and 4 to 8 do: 0.1 / 0.02 = 5 steps, resuming after the
        // 8th.
        r.StartCoroutine(CountSteps());
        IEnumerator CountSteps()
        {
            while (true) { yield return WaitForFixedUpdate.Instance; stepsSeen++; }
        }
        host.StepFrames(30, 0.02f);
        Assert.Equal(expectedSteps, resumedAfter);
    }

    private sealed class Counter
    {
        public int Runs, Ends;
        /// <summary>
        /// One wait object serves both yields of every run, so the body allocates nothing while it
        /// goes round.
        /// </summary>
        public readonly WaitForFrames Gap = new(1);

        public IEnumerator Body()
        {
            while (true)
            {
                Runs++;
                yield return Gap;
                yield return Gap;
                Ends++;
                // Yields a marker instead of returning. An iterator that has returned cannot start
                // over, whereas this one goes on to the top of the loop when it is run again.
                yield return RepeatingRoutine.EndOfRun;
            }
        }
    }

    [Fact]
    public void A_repeating_routine_runs_its_body_again_from_the_top_without_garbage()
    {
        var r = MakeRunner();
        var counter = new Counter();
        var routine = new RepeatingRoutine(counter.Body);
        var first = routine.NextRun();
        var handle = r.StartCoroutine(first);
        host.StepFrames(3);
        Assert.False(handle.IsRunning);
        Assert.Equal((1, 1), (counter.Runs, counter.Ends));

        // The first run stays outside the measurement because it creates the body. The ten
        // measured runs must reuse that same object and bring both counts to 11.
        long allocated = ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                var next = routine.NextRun();
                Assert.Same(first, next);
                r.StartCoroutine(next);
                host.StepFrames(3);
            }
        });
        Assert.Equal((11, 11), (counter.Runs, counter.Ends));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_run_cut_short_is_not_resumed_the_next_run_starts_a_fresh_body_at_the_top()
    {
        var r = MakeRunner();
        var counter = new Counter();
        var routine = new RepeatingRoutine(counter.Body);
        var cut = routine.NextRun();
        var handle = r.StartCoroutine(cut);
        host.Step();                 // between its two waits
        handle.Stop();
        var next = routine.NextRun();
        // The cut body stands at its first wait, and resuming it would carry on from there, so a
        // different object must be handed out.
        Assert.NotSame(cut, next);
        r.StartCoroutine(next);
        host.StepFrames(3);
        Assert.Equal((2, 1), (counter.Runs, counter.Ends));   // the cut run never ended; the fresh one did
    }

    [Fact]
    public void A_run_asked_for_while_the_last_still_goes_runs_beside_it()
    {
        var r = MakeRunner();
        var counter = new Counter();
        var routine = new RepeatingRoutine(counter.Body);
        var a = r.StartCoroutine(routine.NextRun());
        // The first run has not reached its end, so this one needs a body of its own. Both add to
        // the same counter, which gives two starts and two ends.
        var b = r.StartCoroutine(routine.NextRun());
        Assert.True(a.IsRunning && b.IsRunning);
        host.StepFrames(3);
        Assert.Equal((2, 2), (counter.Runs, counter.Ends));
    }
}
