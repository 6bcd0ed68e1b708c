using System.Collections;

namespace Mirrowisp.Platform.Core;

/// <summary>Which time a <see cref="RestartableTimer"/> counts.</summary>
public enum TimerClock
{
    /// <summary>Scaled frame time: it slows with the time scale and stands still while the scale is 0 (a pause).</summary>
    Scaled,
    /// <summary>Real frame time, whatever the time scale.</summary>
    Unscaled,
}

/// <summary>What a timer's step asks of the frame to come.</summary>
public enum TimerStep
{
    /// <summary>Count the next frame's time, then step again.</summary>
    Count,
    /// <summary>Step again next frame without counting its time (the timer waits for something).</summary>
    Hold,
    /// <summary>The run is over: its task ends here.</summary>
    End,
}

/// <summary>
/// A timed task that can be cut short and started again from the top any number of times without garbage, for work
/// that restarts all the time (a pooled coin's ramp begins anew on every reuse, often before the last one ended).
/// A run counts time on its <see cref="Clock"/> and calls the step once per frame with the seconds counted so far:
/// at once when the run begins (with 0), then after the per-frame callbacks of each following frame, like a task
/// waiting for the next frame. The step says whether the coming frame counts and when the run ends; comparing the
/// count with a length is the step's choice (<see cref="TimeTolerance"/> is the engine's).
/// </summary>
public sealed class RestartableTimer
{
    private readonly Component owner;
    private readonly string? taskName;
    private readonly Func<float, TimerStep> step;
    private readonly Run run;
    private TaskHandle handle;

    /// <param name="owner">Runs the timer's task: stopping its tasks or switching its object off ends a run.</param>
    /// <param name="taskName">The task's name, so the owner can also stop it by name; may be null.</param>
    /// <param name="clock">The time counted.</param>
    /// <param name="step">Called once per frame of a run with the seconds counted so far.</param>
    public RestartableTimer(Component owner, string? taskName, TimerClock clock, Func<float, TimerStep> step)
    {
        this.owner = owner ?? throw new ArgumentNullException(nameof(owner));
        this.step = step ?? throw new ArgumentNullException(nameof(step));
        this.taskName = taskName;
        Clock = clock;
        run = new Run(this);
        // Made with its owner (a template's instance may be built ahead of time): no run, the first included, allocates.
        owner.ReserveTasks(1);
    }

    public TimerClock Clock { get; }

    /// <summary>Seconds counted by the current run (or by the last one, once it is over).</summary>
    public float Elapsed => run.elapsed;

    /// <summary>A run is going: begun, not ended by its step, not stopped, its object not switched off.</summary>
    public bool IsRunning => handle.IsRunning;

    /// <summary>
    /// Ends the run that is going, if any, and begins a new one from 0, whose first step runs at once. Also safe from
    /// inside the step. Like any task, nothing begins while the owner's object is switched off.
    /// </summary>
    public void Restart()
    {
        handle.Stop();
        run.Begin();
        handle = owner.StartCoroutine(taskName, run);
    }

    /// <summary>Ends the run that is going, if any; its step is not called again.</summary>
    public void Stop() => handle.Stop();

    /// <summary>
    /// The one task body of every run. A run cut short leaves it parked in a task that is dead and never stepped
    /// again, so the next run can take it from the top (a compiler-made iterator could not be taken back there).
    /// </summary>
    private sealed class Run(RestartableTimer timer) : IEnumerator
    {
        public float elapsed;
        private bool begun;
        private TimerStep asked;
        private int generation;

        public void Begin()
        {
            generation++;
            begun = false;
            elapsed = 0f;
        }

        public object? Current => null;   // the next frame

        public bool MoveNext()
        {
            if (!begun) begun = true;
            else if (asked == TimerStep.Count)
            {
                var time = timer.owner.GameObject.World.Time;
                elapsed += timer.Clock == TimerClock.Scaled ? time.FrameDeltaTime : time.UnscaledDeltaTime;
            }
            int mine = generation;
            var next = timer.step(elapsed);
            // The step restarted the timer: the new run has taken its first step already, and this task was stopped.
            if (mine != generation) return false;
            asked = next;
            return next != TimerStep.End;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
