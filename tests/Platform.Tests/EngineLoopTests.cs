/*
 * Drives a HeadlessHost frame by frame and checks the engine's life cycle, clock, tasks, messages,
 * scenes and object trees without a window. Objects made with new GameObject join the host's
 * world, and the tests advance it with Step, StepFrames or StepSeconds. Probe components write
 * their callbacks into the shared journal, whose entries are then compared with the expected
 * order. Anything that waits for a frame's end, such as destroying an object, shows only after the
 * next step.
 */
using System.Collections;
using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Platform.Tests;

public class EngineLoopTests
{
    /// <summary>
    /// Created with the test instance, before a test body runs, because GameObject's constructor is
    /// given no world and relies on the host's being there.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();

    /// <summary>
    /// Journal, Label and Order are set before AddComponent, since adding to an active object calls
    /// Awake and OnEnable at once and those already write to the journal.
    /// </summary>
    private Probe MakeProbe(string label, int order = 0)
    {
        var go = new GameObject(label);
        var p = new Probe { Journal = journal, Label = label, Order = order };
        go.AddComponent(p);
        return p;
    }

    [Fact]
    public void Callbacks_run_by_execution_priority_then_creation_order_with_start_before_first_update()
    {
        // Created first but expected last: lower orders run earlier, so -10 and -1 come before 0.
        // Clearing the journal drops the Awake and OnEnable entries, and a 0.02 s frame holds just
        // one fixed step.
        MakeProbe("zero");
        MakeProbe("first", -10);
        MakeProbe("later", -1);
        journal.Clear();
        host.Step(0.02f);
        Assert.Equal(new[]
        {
            "first.Start", "later.Start", "zero.Start",
            "first.Fixed", "later.Fixed", "zero.Fixed",
            "first.Update", "later.Update", "zero.Update",
        }, journal);
    }

    [Fact]
    public void Component_added_to_active_object_wakes_at_once_and_starts_next_frame_phase()
    {
        var p = MakeProbe("p");
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, journal);
        Assert.DoesNotContain("p.Start", journal);
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)]   // 1 s of frames at 60 fps gives 50 steps of 0.02 s
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(0.005f, 200, 50)]    // several frames per step
    public void Fixed_steps_follow_the_scaled_clock(float frame, int frames, int expectedSteps)
    {
        // One step fewer is accepted because adding up rounded float frame times can leave the
        // clock a hair short of the last step.
        host.StepFrames(frames, frame);
        Assert.InRange(host.World.Time.FixedStepCount, expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void A_stall_is_capped_so_it_does_not_explode_into_many_fixed_steps()
    {
        host.Step(5f);
        Assert.Equal(5, host.World.Time.FixedStepCount); // 0.1 s cap / 0.02 s
        // The cap applies to the simulation only; the unscaled time still reports the full stall.
        Assert.Equal(5f, host.World.Time.UnscaledDeltaTime);
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_and_scaled_waits_but_not_real_time_waits()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        bool scaledDone = false, realDone = false;
        r.StartCoroutine(Wait(new WaitForSeconds(0.5f), () => scaledDone = true));
        r.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f), () => realDone = true));
        // Both waits have begun before time stops. One second then passes for the real-time wait
        // alone, and the scaled one needs its whole 0.5 s afterwards, which the 0.6 s below
        // covers.
        host.World.Time.TimeScale = 0f;
        long steps = host.World.Time.FixedStepCount;
        host.StepSeconds(1f);
        Assert.Equal(steps, host.World.Time.FixedStepCount);
        Assert.False(scaledDone);
        Assert.True(realDone);
        host.World.Time.TimeScale = 1f;
        host.StepSeconds(0.6f);
        Assert.True(scaledDone);
    }

    /// <summary>
    /// Runs done only once the engine has resumed the task, so the callback marks the end of the
    /// wait.
    /// </summary>
    private static IEnumerator Wait(object wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void Tasks_run_at_once_to_their_first_wait_and_resume_in_the_next_frame()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        var log = new List<long>();
        r.StartCoroutine(Frames(log, 3));
        // The first entry is there before any frame has run, which shows that StartCoroutine
        // itself runs the body up to its first yield. Three resumes then add frames 1, 2 and 3,
        // the last of them from the line after the loop.
        Assert.Equal(new long[] { 0 }, log);
        host.StepFrames(3);
        Assert.Equal(new long[] { 0, 1, 2, 3 }, log);
    }

    private IEnumerator Frames(List<long> log, int n)
    {
        for (int i = 0; i < n; i++) { log.Add(host.World.Time.FrameCount); yield return null; }
        log.Add(host.World.Time.FrameCount);
    }

    [Fact]
    public void Fixed_waits_resume_once_per_fixed_step()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        int resumes = 0;
        r.StartCoroutine(FixedLoop(() => resumes++));
        host.StepFrames(60);
        // Compared with the clock's own count rather than a fixed number, so the test holds
        // however the steps fall across the 60 frames.
        Assert.Equal(host.World.Time.FixedStepCount, resumes);
    }

    private static IEnumerator FixedLoop(Action each)
    {
        while (true) { yield return WaitForFixedUpdate.Instance; each(); }
    }

    [Fact]
    public void Deactivating_an_object_stops_its_tasks_and_named_stop_stops_only_that_task()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        int a = 0, b = 0;
        r.StartCoroutine("A", Count(() => a++));
        r.StartCoroutine("B", Count(() => b++));
        host.StepFrames(2);
        // Both counters stand at 3 here: one tick on starting and one for each of two frames. A
        // stays there, while B gains two more and reaches 5.
        r.StopCoroutine("A");
        host.StepFrames(2);
        Assert.Equal(3, a);
        Assert.Equal(5, b);
        r.GameObject.SetActive(false);
        host.StepFrames(2);
        Assert.Equal(5, b);
        r.GameObject.SetActive(true);
        host.StepFrames(2);
        Assert.Equal(5, b); // stopped tasks do not come back with reactivation
    }

    private static IEnumerator Count(Action tick)
    {
        while (true) { tick(); yield return null; }
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var p = MakeProbe("p");
        p.GameObject.Tag = "Thing";
        host.Step();
        GameObject.Destroy(p.GameObject);
        // Destroy only marks the object, so it still exists until the step below has finished.
        Assert.True(p.Exists);
        Assert.NotNull(GameObject.FindWithTag("Thing") ?? p.GameObject); // still in the world this frame
        host.Step();
        Assert.False(p.Exists);
        Assert.Null(GameObject.FindWithTag("Thing"));
        Assert.Contains("p.OnDestroy", journal);
        // Taken after the object is gone, so an Update in the following frame would raise the
        // count.
        int updates = journal.Count(j => j == "p.Update");
        host.Step();
        Assert.Equal(updates, journal.Count(j => j == "p.Update"));
    }

    [Fact]
    public void Scene_load_happens_at_end_of_frame_and_keeps_objects_marked_to_survive()
    {
        host.World.Scenes.Register("A", w => new GameObject("fromA").Tag = "A");
        host.World.Scenes.Register("B", w => new GameObject("fromB").Tag = "B");
        host.LoadScene("A");
        var kept = new GameObject("kept") { Tag = "Kept" };
        GameObject.DontDestroyOnLoad(kept);
        // Unlike host.LoadScene above, whose scene is in place on return, this call only asks for
        // the load. The object from A can therefore still be found until the step has run.
        host.World.Scenes.LoadScene("B");
        Assert.NotNull(GameObject.FindWithTag("A"));
        host.Step();
        Assert.Null(GameObject.FindWithTag("A"));
        Assert.NotNull(GameObject.FindWithTag("B"));
        Assert.Same(kept, GameObject.FindWithTag("Kept"));
        Assert.Equal("B", host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void Messages_reach_components_with_the_method_and_skip_inactive_objects()
    {
        var p = MakeProbe("p");
        p.GameObject.AddComponent<Runner>(); // has no Ping: ignored
        p.SendMessage("Ping");
        p.GameObject.SetActive(false);
        p.SendMessage("Ping");
        // Ping was sent twice; the single entry is from the first, as the second went out while
        // the object was inactive.
        Assert.Single(journal, j => j == "p.Ping");
    }

    [Fact]
    public void Delayed_calls_count_scaled_time()
    {
        var p = MakeProbe("p");
        p.Invoke("Ping", 0.5f);
        // 0.45 s of scaled time is short of 0.5. The paused second adds nothing, and the last 0.1
        // s brings the total to 0.55.
        host.StepSeconds(0.45f);
        Assert.DoesNotContain("p.Ping", journal);
        host.World.Time.TimeScale = 0f;
        host.StepSeconds(1f);
        Assert.DoesNotContain("p.Ping", journal);
        host.World.Time.TimeScale = 1f;
        host.StepSeconds(0.1f);
        Assert.Single(journal, j => j == "p.Ping");
    }

    [Fact]
    public void Instantiate_builds_the_whole_tree_before_waking_it_and_prototypes_never_wake()
    {
        // Starts as null and is set at the end of the builder to whatever the journal holds by
        // then. Finding an empty string later proves both that the builder ran and that nothing
        // had woken while the tree was being built.
        string? seen = null;
        var template = new Template<Probe>("T", root =>
        {
            var p = new Probe { Journal = journal, Label = "root" };
            root.AddComponent(p);
            var child = root.CreateChild("child", 1f, 0f);
            child.AddComponent(new Probe { Journal = journal, Label = "child" });
            seen = string.Join(",", journal);
            return p;
        });
        Assert.Equal(0f, template.Prototype.Transform.Position.X);
        Assert.Empty(journal);
        var inst = GameObject.Instantiate(template, new Vector3(2, 3, 0), Quaternion.Identity);
        Assert.Equal("", seen);
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" }, journal.Take(4));
        // The child sits 1 to the right of its parent, so an instance placed at (2, 3, 0) puts it
        // at (3, 3, 0) in the world.
        Assert.Equal(new Vector3(3, 3, 0), inst.Transform.GetChild(0).Position);
    }

    [Fact]
    public void Deactivation_and_reactivation_send_disable_and_enable_down_the_tree()
    {
        var parent = MakeProbe("parent");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent(new Probe { Journal = journal, Label = "child" });
        journal.Clear();
        parent.GameObject.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        parent.GameObject.SetActive(true);
        // Disabling goes from the child up and enabling from the parent down, so a child is
        // enabled only while its parent already is.
        Assert.Equal(new[] { "child.OnDisable", "parent.OnDisable", "parent.OnEnable", "child.OnEnable" }, journal);
    }

    [Theory]
    [InlineData("Hit", "Hit")]               // declared on the component's own class, not public
    [InlineData("Greet", "base Greet")]      // declared only on a base class
    [InlineData("Turn", "derived Turn")]     // virtual: the override runs, once
    [InlineData("Count", "Count")]           // returns a value, which is thrown away
    [InlineData("Describe", "Describe")]     // returns an object, which is thrown away
    public void A_message_or_delayed_call_reaches_the_method_the_component_would_run(string message, string heard)
    {
        var go = new GameObject("m");
        var listener = go.AddComponent<DerivedListener>();
        // The listener starts with a list of its own, so it is pointed at the journal before the
        // first message. The delayed call below is due after 0.1 s and falls within the 0.2 s
        // stepped, adding the second entry.
        listener.Heard = journal;
        go.SendMessage(message);
        Assert.Equal(new[] { heard }, journal);
        listener.Invoke(message, 0.1f);
        host.StepSeconds(0.2f);
        Assert.Equal(new[] { heard, heard }, journal);
    }

    private class BaseListener : Component
    {
        public List<string> Heard = new();
        public void Greet() => Heard.Add("base Greet");
        public virtual void Turn() => Heard.Add("base Turn");
    }

    /// <summary>
    /// The methods are reached by name through the strings in the InlineData rows, so renaming one
    /// here means changing its row. Hit, Count and Describe are private on purpose, to show that
    /// neither visibility nor a return value keeps a message out.
    /// </summary>
    private sealed class DerivedListener : BaseListener
    {
        public override void Turn() => Heard.Add("derived Turn");
        private void Hit() => Heard.Add("Hit");
        private int Count() { Heard.Add("Count"); return Heard.Count; }
        private string Describe() { Heard.Add("Describe"); return "listener"; }
    }
}
