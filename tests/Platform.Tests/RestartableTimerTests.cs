using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Platform.Tests;

/// <summary>The timer that game code restarts all the time: counting, holding, cutting short and beginning again.</summary>
public class RestartableTimerTests
{
    private const float Frame = 0.02f;
    private readonly HeadlessHost host = new();

    /// <summary>A timer that ends once it has counted <see cref="Length"/>, noting what each step saw.</summary>
    private sealed class Ticker : Component
    {
        public float Length = 0.1f;
        public TimerClock Clock = TimerClock.Scaled;
        public Func<float, bool>? HoldWhen;             // steps that ask for the coming frame not to count
        public Action<Ticker>? AtEnd;                   // called by the step that ends a run
        public Action<Ticker>? InLateUpdate;
        public readonly List<(long Frame, float Counted)> Steps = new(64);
        public int Ends;
        public RestartableTimer Timer = null!;          // made in Awake, with the clock the test chose before

        protected override void Awake() => Timer = new RestartableTimer(this, "tick", Clock, Step);

        private TimerStep Step(float counted)
        {
            Steps.Add((GameObject.World.Time.FrameCount, counted));
            if (TimeTolerance.Reached(counted, Length))
            {
                Ends++;
                AtEnd?.Invoke(this);
                return TimerStep.End;
            }
            return HoldWhen != null && HoldWhen(counted) ? TimerStep.Hold : TimerStep.Count;
        }

        protected override void LateUpdate() => InLateUpdate?.Invoke(this);

        public void ClearNotes() { Steps.Clear(); Ends = 0; }
    }

    private static Ticker MakeTicker(TimerClock clock = TimerClock.Scaled)
    {
        var go = new GameObject("ticker");
        go.SetActive(false);
        var t = go.AddComponent<Ticker>();
        t.Clock = clock;
        go.SetActive(true);
        return t;
    }

    [Theory]
    // clock, time scale, frames of 0.02 s until a 0.1 s run ends (-1: not within 30)
    [InlineData(TimerClock.Scaled, 1f, 5)]
    [InlineData(TimerClock.Scaled, 0.5f, 10)]
    [InlineData(TimerClock.Scaled, 0f, -1)]      // a pause holds scaled time
    [InlineData(TimerClock.Unscaled, 0.5f, 5)]
    [InlineData(TimerClock.Unscaled, 0f, 5)]
    public void A_run_steps_at_once_with_nothing_counted_then_once_a_frame_on_its_clock(TimerClock clock, float timeScale, int expectedFrames)
    {
        var t = MakeTicker(clock);
        host.World.Time.TimeScale = timeScale;
        long begun = host.World.Time.FrameCount;
        t.Timer.Restart();
        Assert.Equal((begun, 0f), t.Steps[0]);
        Assert.True(t.Timer.IsRunning);
        host.StepFrames(30, Frame);
        if (expectedFrames < 0)
        {
            Assert.Equal(0, t.Ends);
            Assert.Equal(31, t.Steps.Count);
            Assert.True(t.Timer.IsRunning);
            return;
        }
        Assert.Equal(1, t.Ends);
        Assert.False(t.Timer.IsRunning);
        Assert.Equal(expectedFrames + 1, t.Steps.Count);           // one step a frame, none after the end
        Assert.Equal(begun + expectedFrames, t.Steps[^1].Frame);
        for (int i = 1; i < t.Steps.Count; i++)
            Assert.Equal(t.Steps[i - 1].Frame + 1, t.Steps[i].Frame);
    }

    [Fact]
    public void A_frame_after_a_step_that_holds_is_not_counted()
    {
        var t = MakeTicker();
        int holds = 3;
        t.HoldWhen = _ => holds-- > 0;   // the first three steps hold
        t.Timer.Restart();
        host.StepFrames(20, Frame);
        var counted = t.Steps.Select(s => s.Counted).ToArray();
        Assert.Equal(new[] { 0f, 0f, 0f, 0f }, counted[..4]);
        Assert.Equal(Frame, counted[4], 6);
        Assert.Equal(9, t.Steps.Count);                             // 3 held frames + 5 counted, after the first step
        Assert.Equal(1, t.Ends);
    }

    [Fact]
    public void A_restart_mid_run_begins_again_from_nothing_and_the_cut_run_never_steps_again()
    {
        var t = MakeTicker();
        t.Timer.Restart();
        host.StepFrames(3, Frame);
        Assert.Equal(3 * Frame, t.Timer.Elapsed, 6);
        long cutAt = host.World.Time.FrameCount;
        t.Timer.Restart();
        Assert.Equal((cutAt, 0f), t.Steps[^1]);
        t.ClearNotes();
        host.StepFrames(10, Frame);
        Assert.Equal(1, t.Ends);                                    // one end, five frames after the restart
        Assert.Equal(5, t.Steps.Count);                             // one run stepping, not two
        Assert.Equal(cutAt + 5, t.Steps[^1].Frame);
        Assert.Equal(0.1f, t.Steps[^1].Counted, 5);
    }

    [Fact]
    public void A_restart_in_the_frame_the_run_ended_begins_a_whole_new_run()
    {
        var t = MakeTicker();
        bool again = true;
        t.InLateUpdate = x => { if (again && x.Ends == 1) { again = false; x.Timer.Restart(); } };
        t.Timer.Restart();
        host.StepFrames(5, Frame);                                  // the run ends in this frame's task pass
        long endedIn = host.World.Time.FrameCount;
        Assert.Equal(1, t.Ends);
        Assert.True(t.Timer.IsRunning);                             // begun again by the late update of that frame
        Assert.Equal((endedIn, 0f), t.Steps[^1]);
        host.StepFrames(10, Frame);
        Assert.Equal(2, t.Ends);
        Assert.Equal(endedIn + 5, t.Steps[^1].Frame);
    }

    [Fact]
    public void A_restart_from_the_runs_own_last_step_begins_the_next_run_at_once()
    {
        var t = MakeTicker();
        int runs = 0;
        t.AtEnd = x => { if (++runs < 3) x.Timer.Restart(); };
        t.Timer.Restart();
        host.StepFrames(20, Frame);
        Assert.Equal(3, t.Ends);
        // Each end is followed at once by a new run's first step, in the same frame, with nothing counted.
        var zeros = t.Steps.Where(s => s.Counted == 0f).Select(s => s.Frame).ToArray();
        long first = zeros[0];
        Assert.Equal(new[] { first, first + 5, first + 10 }, zeros);
        Assert.Equal(18, t.Steps.Count);                            // three runs of six steps
        Assert.False(t.Timer.IsRunning);
    }

    [Fact]
    public void A_run_ends_when_its_object_is_switched_off_and_restarts_from_nothing_when_asked_again()
    {
        var t = MakeTicker();
        t.Timer.Restart();
        host.StepFrames(3, Frame);
        t.GameObject.SetActive(false);
        Assert.False(t.Timer.IsRunning);
        t.Timer.Restart();                                          // switched off: nothing begins
        Assert.False(t.Timer.IsRunning);
        host.StepFrames(3, Frame);
        t.GameObject.SetActive(true);
        t.ClearNotes();
        t.Timer.Restart();
        host.StepFrames(10, Frame);
        Assert.Equal(0f, t.Steps[0].Counted);
        Assert.Equal(6, t.Steps.Count);
        Assert.Equal(1, t.Ends);
    }

    [Fact]
    public void Restarting_allocates_nothing_once_warmed_up()
    {
        var t = MakeTicker();
        void Cycle()
        {
            t.Timer.Restart();
            host.StepFrames(2, Frame);      // cut short mid-run
            t.Timer.Restart();
            host.StepFrames(6, Frame);      // runs to its end
            t.Timer.Restart();              // begun again after it ended
            t.Timer.Stop();
            t.ClearNotes();
        }
        for (int i = 0; i < 3; i++) Cycle();
        long allocated = ThreadAllocations.During(() => { for (int i = 0; i < 50; i++) Cycle(); });
        Assert.Equal(0, allocated);
    }
}
