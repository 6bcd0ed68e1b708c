using Mirrowisp.Platform.UI;

namespace Mirrowisp.Platform.Core;

/// <summary>One step of the world's frame: a small engine system that the world runs in its turn.</summary>
public abstract class FrameStep
{
    /// <summary>What the step does, for logs and for reading the order back.</summary>
    public abstract string Name { get; }
    /// <summary>The steps this one runs in its turn (the fixed steps' parts); none for most.</summary>
    public virtual IReadOnlyList<FrameStep> Parts => Array.Empty<FrameStep>();
    internal abstract void Run(World world);
    public override string ToString() => Name;
}

/// <summary>
/// Work the world runs in every fixed step after the bodies have moved and before contacts are reported: a pass over
/// many small things that are not bodies (projectiles kept in arrays) and test themselves against the colliders.
/// </summary>
public interface IFixedStepSystem
{
    void FixedStep(float deltaTime);
}

/// <summary>Work the world runs once a frame right after the per-frame callbacks, before the tasks resume.</summary>
public interface IFrameSystem
{
    void FrameStep(float scaledDeltaTime);
}

public sealed partial class World
{
    /// <summary>
    /// The whole frame, top to bottom. Every rule of ordering lives here: change the order only together with the
    /// tests that guard it (EngineLoopTests, FrameOrderTests).
    /// </summary>
    private static FrameStep[] BuildFrame() =>
    [
        new BeginInputTap(),         // a replay being played sets what the run's clock needs before it advances
        new AdvanceClock(),          // frame count, real and scaled time (capped, times the time scale)
        new ReadDevices(),           // the screen's size and the input device, read once
        new RouteUserInterface(),    // pointer (and focus) routing: a click is seen by this frame's callbacks
        new PostedWork(),            // what finished on other threads (files written) reports back
        new StartNewComponents(),    // before-first-frame, ascending execution order then creation order
        new FixedSteps(              // as many fixed steps as the scaled time holds; each of them:
        [
            new FixedCallbacks(),    //   fixed-step callbacks
            new MoveBodies(),        //   bodies move, overlapping pairs are found
            new FixedStepSystems(),  //   passes over what is not a body (bullets)
            new ContactCallbacks(),  //   contacts that began or ended
            new FixedStepTasks(),    //   tasks waiting for the fixed step
        ]),
        new StartNewComponents(),    // components created during the fixed steps
        new UpdateCallbacks(),       // per-frame callbacks
        new FrameSystems(),          // game systems that run once a frame
        new FrameTasks(),            // tasks waiting for the next frame, scaled or real seconds
        new DelayedCallsStep(),      // delayed named calls (scaled seconds)
        new LateCallbacks(),         // late callbacks: everything of the frame has moved
        new VisibilityStep(),        // seen or no longer seen by the main camera
        new EndOfFrame(),            // destroy what was destroyed, load the scene that was asked for
        new AudioStep(),             // the sound device streams and recycles voices
        new DrawStep(),              // the screen draws the final state of the frame
        new EndInputFrame(),         // presses last one frame
    ];

    private sealed class AdvanceClock : FrameStep
    {
        public override string Name => "advance the clock";
        internal override void Run(World w) => w.Time.BeginFrame(w.frameDelta);
    }

    private sealed class ReadDevices : FrameStep
    {
        public override string Name => "read the screen and input devices";
        internal override void Run(World w)
        {
            w.Screen?.BeginFrame(w);
            w.InputDevice?.Read(w.Input, w.ScreenWidth, w.ScreenHeight);
            // The one place a frame's input enters: a recorder notes it here, a replay writes it here.
            w.InputTap?.AfterInputRead(w);
        }
    }

    private sealed class BeginInputTap : FrameStep
    {
        public override string Name => "input tap before the clock";
        internal override void Run(World w) => w.InputTap?.BeforeClock(w);
    }

    private sealed class RouteUserInterface : FrameStep
    {
        public override string Name => "route the pointer to the widgets";
        internal override void Run(World w) => UISystem.Of(w).RouteOnce();
    }

    private sealed class PostedWork : FrameStep
    {
        public override string Name => "work posted from other threads";
        internal override void Run(World w) => w.RunPosted();
    }

    private sealed class StartNewComponents : FrameStep
    {
        public override string Name => "start new components";
        internal override void Run(World w) => w.RunPendingStarts();
    }

    private sealed class FixedSteps(FrameStep[] parts) : FrameStep
    {
        public override string Name => "fixed steps";
        public override IReadOnlyList<FrameStep> Parts => parts;
        internal override void Run(World w)
        {
            var time = w.Time;
            while (time.TakeFixedStep())
            {
                time.InFixedStep = true;
                try
                {
                    var profile = w.Profile;
                    foreach (var part in parts)
                    {
                        if (profile == null) part.Run(w);
                        else profile.Run(part, w);
                    }
                }
                finally { time.InFixedStep = false; }
            }
        }
    }

    private sealed class FixedCallbacks : FrameStep
    {
        public override string Name => "fixed-step callbacks";
        internal override void Run(World w) => w.fixedPhase.Run(w.Profile);
    }

    private sealed class MoveBodies : FrameStep
    {
        public override string Name => "move bodies and find overlaps";
        internal override void Run(World w) => w.Physics.MoveAndDetect(w.Time.FixedDeltaTime);
    }

    private sealed class FixedStepSystems : FrameStep
    {
        public override string Name => "fixed-step systems";
        internal override void Run(World w)
        {
            var systems = w.fixedStepSystems;
            float step = w.Time.FixedDeltaTime;
            // Index loop: a system may remove itself (its owner destroyed by what it did).
            for (int i = 0; i < systems.Count; i++)
            {
                var system = systems[i];
                try { system.FixedStep(step); }
                catch (Exception e) { Log.Error($"fixed step of {system} failed: {e}"); }
            }
        }
    }

    private sealed class ContactCallbacks : FrameStep
    {
        public override string Name => "contact callbacks";
        internal override void Run(World w) => w.Physics.ReportContacts();
    }

    private sealed class FixedStepTasks : FrameStep
    {
        public override string Name => "tasks waiting for the fixed step";
        internal override void Run(World w) => w.Tasks.RunFixed();
    }

    private sealed class UpdateCallbacks : FrameStep
    {
        public override string Name => "per-frame callbacks";
        internal override void Run(World w) => w.updatePhase.Run(w.Profile);
    }

    private sealed class FrameSystems : FrameStep
    {
        public override string Name => "frame systems";
        internal override void Run(World w)
        {
            var systems = w.frameSystems;
            float scaled = w.Time.FrameDeltaTime;
            for (int i = 0; i < systems.Count; i++)
            {
                var system = systems[i];
                try { system.FrameStep(scaled); }
                catch (Exception e) { Log.Error($"frame step of {system} failed: {e}"); }
            }
        }
    }

    private sealed class FrameTasks : FrameStep
    {
        public override string Name => "tasks waiting for the frame or for seconds";
        internal override void Run(World w) => w.Tasks.RunFrame(w.Time.FrameDeltaTime, w.Time.UnscaledDeltaTime);
    }

    private sealed class DelayedCallsStep : FrameStep
    {
        public override string Name => "delayed calls";
        internal override void Run(World w) => w.Invokes.Run(w.Time.FrameDeltaTime);
    }

    private sealed class LateCallbacks : FrameStep
    {
        public override string Name => "late callbacks";
        internal override void Run(World w) => w.latePhase.Run(w.Profile);
    }

    private sealed class VisibilityStep : FrameStep
    {
        public override string Name => "visibility against the main camera";
        internal override void Run(World w) => w.UpdateVisibility();
    }

    private sealed class EndOfFrame : FrameStep
    {
        public override string Name => "destroy what was destroyed, load the asked-for scene";
        internal override void Run(World w)
        {
            w.FlushDestroyed();
            w.Scenes.LoadPending();
        }
    }

    private sealed class AudioStep : FrameStep
    {
        public override string Name => "update the sound device";
        internal override void Run(World w) => w.Audio?.Update();
    }

    private sealed class DrawStep : FrameStep
    {
        public override string Name => "draw";
        internal override void Run(World w) => w.Screen?.Draw(w);
    }

    private sealed class EndInputFrame : FrameStep
    {
        public override string Name => "end the input frame";
        internal override void Run(World w) => w.Input.EndFrame();
    }
}
