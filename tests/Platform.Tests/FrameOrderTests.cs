using System.Collections;
using System.Numerics;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Display;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.Physics;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Platform.Tests;

/// <summary>
/// The rules of a frame's order that the game relies on, one test each: break the order in WorldFrame.cs and one of
/// these fails. Every step writes into one journal, so a failure shows the whole frame.
/// </summary>
public class FrameOrderTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();

    private World World => host.World;

    /// <summary>Writes every callback it gets into the journal; optional actions run inside them.</summary>
    private sealed class Step : Component
    {
        public List<string> Journal = new();
        public string Label = "c";
        /// <summary>
        /// Run after the callback's own entry, so whatever an action writes comes behind it. The
        /// tests may replace or clear these between frames, or from inside the action itself.
        /// </summary>
        public Action? OnFixed, OnUpdate, OnLate;
        private void Note(string what) => Journal.Add($"{Label}.{what}");
        protected override void Start() => Note("Start");
        protected override void FixedUpdate() { Note("Fixed"); OnFixed?.Invoke(); }
        protected override void Update() { Note("Update"); OnUpdate?.Invoke(); }
        protected override void LateUpdate() { Note("Late"); OnLate?.Invoke(); }
        protected override void OnTriggerEnter2D(Collider2D other) => Note("Contact");
        protected override void OnBecameVisible() => Note("Visible");
        protected override void OnDestroy() => Note("Destroyed");
        public void Ping() => Note("DelayedCall");
    }

    /// <summary>
    /// The function is called at each fixed step, so the entry shows the world as it is at that
    /// moment. Implementing both interfaces is why the tests cast when adding it: the cast decides
    /// which kind of system is registered.
    /// </summary>
    private sealed class JournalSystem(List<string> journal, Func<string> what) : IFixedStepSystem, IFrameSystem
    {
        public void FixedStep(float deltaTime) => journal.Add("FixedSystem " + what());
        public void FrameStep(float scaledDeltaTime) => journal.Add("FrameSystem");
    }

    /// <summary>
    /// The optional text is worked out during Draw, which lets a test record what the drawing would
    /// see.
    /// </summary>
    private sealed class JournalScreen(List<string> journal, Func<string>? what = null) : IScreen
    {
        public void BeginFrame(World world) { journal.Add("Screen.Begin"); world.ScreenWidth = 1080; world.ScreenHeight = 1920; }
        public void Draw(World world) => journal.Add("Draw " + what?.Invoke());
    }

    private sealed class JournalInput(List<string> journal) : IInputDevice
    {
        /// <summary>
        /// Set by a test between frames and handed to the engine at the next Read. It keeps its
        /// value, so a key stays held until the test changes it.
        /// </summary>
        public bool Space;
        public void Read(InputState input, int w, int h) { journal.Add("Input.Read"); input.SetKey(Key.Space, Space); }
    }

    /// <summary>
    /// Channels come from a real headless device, while one-shot sounds and updates are only noted
    /// in the journal.
    /// </summary>
    private sealed class JournalAudio(List<string> journal, Func<string> what) : IAudioDevice
    {
        private readonly HeadlessAudioDevice inner = new();
        public bool HasHardware => false;
        public IAudioChannel OpenChannel(string owner) => inner.OpenChannel(owner);
        public void PlayOneShot(AudioClip clip, float volume, string owner) => journal.Add("OneShot");
        public void Update() => journal.Add("Audio.Update " + what());
    }

    /// <summary>
    /// The object is inactive while it is put together, so adding the component does not wake it.
    /// Journal, label, actions and whatever setUp adds are thus in place before the first callback;
    /// on an active object, early callbacks would run with the defaults.
    /// </summary>
    private Step Make(string label, Action<Step>? setUp = null)
    {
        var go = new GameObject(label);
        go.SetActive(false);
        var s = go.AddComponent<Step>();
        s.Journal = journal;
        s.Label = label;
        setUp?.Invoke(s);
        go.SetActive(true);
        return s;
    }

    private void FirstFrame()
    {
        host.Step(0.02f);   // starts everything; the frame under test is the next one
        journal.Clear();
    }

    /// <summary>
    /// Finds the first occurrence only. An entry left over from an earlier frame would be found
    /// instead of the new one, which is why the journal is cleared before the frame under test.
    /// </summary>
    private int At(string entry)
    {
        int i = journal.IndexOf(entry);
        Assert.True(i >= 0, $"'{entry}' missing from: {string.Join(", ", journal)}");
        return i;
    }

    /// <summary>
    /// Compares neighbouring pairs, which is enough to fix the whole sequence. Other entries may
    /// lie between them, so a test names only those it cares about.
    /// </summary>
    private void InOrder(params string[] entries)
    {
        for (int i = 1; i < entries.Length; i++)
            Assert.True(At(entries[i - 1]) < At(entries[i]),
                $"'{entries[i - 1]}' should come before '{entries[i]}' in: {string.Join(", ", journal)}");
    }

    [Fact]
    public void The_devices_are_read_before_any_callback_so_the_first_fixed_step_sees_this_frames_keys()
    {
        var input = new JournalInput(journal);
        World.InputDevice = input;
        World.Screen = new JournalScreen(journal);
        Make("c", s => s.OnFixed = () => journal.Add(World.Input.IsHeld(Key.Space) ? "held" : "not held"));
        FirstFrame();
        // Pressed only after the first frame, so \"held\" can come from nothing but the read at
        // the start of this one.
        input.Space = true;
        host.Step(0.02f);
        InOrder("Screen.Begin", "Input.Read", "c.Fixed", "held");
    }

    [Fact]
    public void A_click_is_routed_before_the_frames_callbacks_so_they_see_it_in_the_same_frame()
    {
        bool clicked = false;
        var rect = new GameObject("button").AddComponent<UIRect>().Place(UIAnchor.TopLeft, new Vector2(100, 100), new Vector2(200, 200));
        rect.GameObject.AddComponent<UIImage>();
        rect.GameObject.AddComponent<UIButton>().AddListener(() => { clicked = true; journal.Add("Click"); });
        Make("c", s => { s.OnFixed = () => journal.Add(clicked ? "fixed sees click" : "fixed before click"); s.OnUpdate = () => journal.Add(clicked ? "update sees click" : "update before click"); });
        // A point 200 right of and 200 below the top left corner, inside the button. Pointer y
        // counts from the bottom of the 1920 high screen, hence the subtraction.
        World.Input.PointerPosition = new Vector2(200, 1920 - 200);
        World.Input.PrimaryButton = true;
        FirstFrame();
        // The button went down during the first frame; letting go in the frame under test is what
        // completes the click.
        World.Input.PrimaryButton = false;
        host.Step(0.02f);
        InOrder("Click", "c.Fixed", "fixed sees click", "c.Update", "update sees click");
    }

    [Fact]
    public void Within_a_fixed_step_callbacks_then_bodies_move_then_passes_then_contacts_then_fixed_waits()
    {
        var mover = Make("mover", s =>
        {
            s.GameObject.AddComponent<Rigidbody2D>().Velocity = new Vector2(50f, 0f);   // one unit per step
            s.GameObject.AddComponent<CircleCollider2D>().Radius = 0.3f;
        });
        var target = new GameObject("target");
        // One unit away with radii of 0.3 each, the circles start 0.4 apart and do not touch. The
        // single step moves the mover onto the target, so the contact belongs to that step.
        target.Transform.Position = new Vector3(1f, 0f, 0f);
        target.AddComponent<CircleCollider2D>().Radius = 0.3f;
        // Reads the position when the system runs: x=1 means the body has already moved, x=0 would
        // mean the system came first.
        World.AddSystem((IFixedStepSystem)new JournalSystem(journal, () => $"x={mover.Transform.Position.X:0}"));
        mover.StartCoroutine(FixedWait());
        IEnumerator FixedWait()
        {
            yield return WaitForFixedUpdate.Instance;
            journal.Add("FixedWait");
        }
        // FirstFrame is not used here, because its fixed step would already carry the mover to the
        // target.
        journal.Clear();
        host.Step(0.02f);   // exactly one fixed step: the mover reaches the target in it
        Assert.Equal(1, World.Time.FixedStepCount);
        InOrder("mover.Fixed", "FixedSystem x=1", "mover.Contact", "FixedWait");
    }

    [Fact]
    public void Components_created_during_the_fixed_steps_start_before_this_frames_update()
    {
        var maker = Make("maker");
        FirstFrame();
        // The action removes itself first, so a further fixed step would not make a second object.
        maker.OnFixed = () => { maker.OnFixed = null; Make("made"); };
        host.Step(0.02f);
        InOrder("maker.Fixed", "made.Start", "maker.Update", "made.Update");
    }

    [Fact]
    public void Update_then_frame_systems_then_tasks_then_delayed_calls_then_late_update()
    {
        var c = Make("c");
        World.AddSystem((IFrameSystem)new JournalSystem(journal, () => ""));
        FirstFrame();
        // Started between frames, so the body is already at its yield when the frame under test
        // begins, and that frame resumes it.
        c.StartCoroutine(NextFrame());
        IEnumerator NextFrame()
        {
            yield return null;
            journal.Add("Task");
        }
        // Due after 0.01 s, which the 0.02 s frame covers, so the call falls into the same frame
        // as the task.
        c.Invoke(nameof(Step.Ping), 0.01f);
        host.Step(0.02f);
        InOrder("c.Update", "FrameSystem", "Task", "c.DelayedCall", "c.Late");
    }

    [Fact]
    public void Every_update_of_a_frame_runs_before_every_late_update()
    {
        Make("a");
        Make("b");
        FirstFrame();
        host.Step(0.02f);
        InOrder("a.Update", "b.Update", "a.Late", "b.Late");
    }

    [Fact]
    public void Visibility_is_judged_after_the_late_update_so_a_late_move_is_seen_in_the_same_frame()
    {
        var cam = new GameObject("cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().OrthographicSize = 8f;
        var c = Make("c", s =>
        {
            // Starts far out of view. The callback reports a change to visible, so an object
            // already seen in the first frame would not be reported again in the second.
            s.Transform.Position = new Vector3(0f, 100f, 0f);
            s.GameObject.AddComponent<SpriteRenderer>().Sprite = TestSprites.Of("s", 50, 50);
        });
        FirstFrame();
        c.OnLate = () => c.Transform.Position = Vector3.Zero;
        host.Step(0.02f);
        InOrder("c.Late", "c.Visible");
    }

    [Fact]
    public void What_is_destroyed_is_gone_and_the_asked_for_scene_loaded_before_the_sound_and_the_drawing()
    {
        // Describes the world at the moment it is called. Sound and drawing both record it, which
        // shows what each of them finds.
        string Census() => $"{World.Objects.Count(o => o.Name == "doomed")} doomed, scene {World.Scenes.ActiveScene}";
        World.Screen = new JournalScreen(journal, Census);
        World.Audio = new JournalAudio(journal, Census);
        World.Scenes.Register("Next", w => _ = new GameObject("next"));
        var doomed = Make("doomed");
        // Kept across scene loads, so that its disappearance must come from Destroy and not from
        // the change of scene.
        GameObject.DontDestroyOnLoad(doomed.GameObject);
        FirstFrame();
        doomed.OnLate = () => { GameObject.Destroy(doomed.GameObject); World.Scenes.LoadScene("Next"); };
        host.Step(0.02f);
        InOrder("doomed.Late", "doomed.Destroyed", "Audio.Update 0 doomed, scene Next", "Draw 0 doomed, scene Next");
    }

    [Fact]
    public void A_press_is_seen_for_one_whole_frame_including_its_drawing_and_then_forgotten()
    {
        var input = new JournalInput(journal);
        World.InputDevice = input;
        // Asks about the press from within Draw, which shows whether it lasts until the end of the
        // frame.
        World.Screen = new JournalScreen(journal, () => World.Input.WasPressed(Key.Space) ? "pressed" : "not pressed");
        Make("c", s => s.OnUpdate = () => journal.Add(World.Input.WasPressed(Key.Space) ? "update pressed" : "update not pressed"));
        FirstFrame();
        input.Space = true;
        host.Step(0.02f);
        InOrder("update pressed", "Draw pressed");
        // Cleared so that the entries of the second frame are not mistaken for those of the first.
        // Space is still true, so the key stays held without a new press.
        journal.Clear();
        host.Step(0.02f);   // still held: no new press
        InOrder("update not pressed", "Draw not pressed");
    }

    // ---- a wait never finishes in the frame (or fixed step) in which it began ----

    [Fact]
    public void A_next_frame_wait_begun_in_an_update_resumes_in_the_next_frame_not_in_this_frames_task_step()
    {
        long resumedIn = -1;
        var c = Make("c");
        FirstFrame();
        c.OnUpdate = () =>
        {
            // Cleared before starting the task, otherwise the next frame would start another one
            // and overwrite the result.
            c.OnUpdate = null;
            c.StartCoroutine(Wait());
        };
        IEnumerator Wait()
        {
            yield return null;
            resumedIn = World.Time.FrameCount;
        }
        host.Step(0.02f);
        long begunIn = World.Time.FrameCount;
        // This frame's task step has passed by now; -1 shows that it left the new wait alone.
        Assert.Equal(-1, resumedIn);
        host.Step(0.02f);
        Assert.Equal(begunIn + 1, resumedIn);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.001f)]
    public void A_timed_wait_begun_in_an_update_takes_at_least_the_next_frame_even_when_this_frame_covers_it(float seconds)
    {
        long resumedIn = -1;
        var c = Make("c");
        FirstFrame();
        c.OnUpdate = () => { c.OnUpdate = null; c.StartCoroutine(Wait()); };
        IEnumerator Wait()
        {
            // Both lengths are shorter than the 0.02 s frame, so counting elapsed time alone would
            // let the wait end in the frame where it began.
            yield return new WaitForSeconds(seconds);
            resumedIn = World.Time.FrameCount;
        }
        host.Step(0.02f);
        Assert.Equal(-1, resumedIn);
        host.Step(0.02f);
        Assert.Equal(World.Time.FrameCount, resumedIn);
    }

    [Fact]
    public void A_fixed_step_wait_begun_in_a_fixed_callback_resumes_after_the_next_step_not_this_one()
    {
        var resumedAfter = new List<long>();
        var c = Make("c");
        FirstFrame();
        c.OnFixed = () => { c.OnFixed = null; c.StartCoroutine(Wait()); };
        IEnumerator Wait()
        {
            // Read inside the fixed callback, so it holds the count of the step in progress.
            // Resuming in that same step would give 0, resuming after the next gives 1.
            long begun = World.Time.FixedStepCount;
            yield return WaitForFixedUpdate.Instance;
            resumedAfter.Add(World.Time.FixedStepCount - begun);
        }
        // The steps share one frame, so the wait has to be told apart by step; a check by frame
        // would hold it back until the next frame.
        host.Step(0.06f);   // three fixed steps
        Assert.Equal(new long[] { 1 }, resumedAfter);
    }
}
