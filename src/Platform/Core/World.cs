using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Display;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.Physics;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.Core;

/// <summary>
/// The running game: its scene objects, clock, tasks, physics, input and audio. <see cref="Frame"/> runs one frame:
/// the steps listed, in their order, in WorldFrame.cs. A host supplies the devices (<see cref="Screen"/>,
/// <see cref="InputDevice"/>, <see cref="Audio"/>) and the length of each frame; nothing else of a frame is the host's.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] private static World? current;
    private static World? process;

    /// <summary>
    /// The world of this thread (tests), else of the process. Reading it before any world was made current is a
    /// wiring fault and throws; <see cref="CurrentOrNull"/> is for code that saves and restores it. Setting null clears
    /// this thread's world.
    /// </summary>
    [AllowNull]
    public static World Current
    {
        get => current ?? process ?? throw new InvalidOperationException("no world is current: a host (or test) must create a World and set World.Current first");
        set { current = value; process ??= value; }
    }

    /// <summary>The current world, or null before any world was made current.</summary>
    public static World? CurrentOrNull => current ?? process;

    public TimeState Time { get; } = new();
    public TaskScheduler Tasks { get; }
    public DelayedCalls Invokes { get; }
    public PhysicsWorld2D Physics { get; }
    public InputState Input { get; } = new();
    public IAudioDevice Audio { get; set; }
    /// <summary>Where the frame is drawn; none in a run without a window (the frame is then not drawn at all).</summary>
    public IScreen? Screen { get; set; }
    /// <summary>Read into <see cref="Input"/> at the start of each frame; none when the caller writes the input itself.</summary>
    public IInputDevice? InputDevice { get; set; }
    /// <summary>Writes what the window shows to a file; the host installs its own, a run without a window keeps requests waiting.</summary>
    public IScreenCapture ScreenCapture { get; set; } = new HeadlessScreenCapture();
    /// <summary>The game's window (fullscreen, focus, its place); the host installs its own.</summary>
    public IGameWindow Window { get; set; } = new HeadlessWindow();
    /// <summary>Sees (a recorder) or replaces (a replay) the input of every frame right after the devices are read.</summary>
    public IFrameInputTap? InputTap { get; set; }
    public SceneManager Scenes { get; }
    /// <summary>Instances of templates built ahead of time, so that the frame that places one builds nothing.</summary>
    public PreparedInstances Prepared { get; }
    public GlobalRandom Random { get; } = new();
    /// <summary>When set, every frame measures its steps into it (to find what makes a slow frame slow).</summary>
    public FrameProfile? Profile
    {
        get => profile;
        set
        {
            profile = value;
            profile?.Prepare(frame);
        }
    }
    private FrameProfile? profile;
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;

    private readonly FrameStep[] frame = BuildFrame();
    private float frameDelta;

    private readonly List<GameObject> objects = new(1024);
    // Only awake components are listed: a component joins when it is enabled on an active object and leaves when it
    // is disabled, deactivated or destroyed, so parked objects cost nothing per frame.
    private readonly PhaseList updatePhase = new(PhaseList.Kind.Update), fixedPhase = new(PhaseList.Kind.Fixed), latePhase = new(PhaseList.Kind.Late);
    private readonly List<Component> pendingStart = new(256);
    private readonly List<GameObject> destroyQueue = new(64);
    private readonly List<Component> componentDestroyQueue = new(16);
    private readonly List<SpriteRenderer> allRenderers = new(2048);
    // Renderers whose objects have (or had) a component that listens for visibility: the only ones checked each frame.
    private readonly List<SpriteRenderer> watchedRenderers = new(256);
    internal readonly List<Camera> cameras = new(2);
    private readonly List<QuadSource> quadSources = new(4);
    private readonly List<IFixedStepSystem> fixedStepSystems = new(4);
    private readonly List<IFrameSystem> frameSystems = new(4);
    private long nextSequence;
    private bool unloading;
    // Work finished on other threads (a file written in the background) that reports back on this world's thread.
    private readonly ConcurrentQueue<Action> posted = new();

    public World(IAudioDevice? audio = null)
    {
        Tasks = new TaskScheduler(this);
        Invokes = new DelayedCalls(this);
        Physics = new PhysicsWorld2D(this);
        Scenes = new SceneManager(this);
        Prepared = new PreparedInstances(this);
        Audio = audio ?? new HeadlessAudioDevice();
    }

    public IReadOnlyList<GameObject> Objects => objects;
    public IReadOnlyList<SpriteRenderer> Renderers => allRenderers;
    /// <summary>Sprites kept as plain values by their owners, drawn along with the renderers.</summary>
    public IReadOnlyList<QuadSource> QuadSources => quadSources;

    public void AddQuadSource(QuadSource source) { if (!quadSources.Contains(source)) quadSources.Add(source); }
    public void RemoveQuadSource(QuadSource source) => quadSources.Remove(source);

    /// <summary>The steps of every frame, in the order they run.</summary>
    public IReadOnlyList<FrameStep> FrameOrder => frame;

    /// <summary>Components that take part in the per-frame callbacks now (enabled, on active objects).</summary>
    public int AwakeUpdateCount => updatePhase.Count;

    // ---------------- the frame ----------------

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds of real time (negative counts as none).</summary>
    public void Frame(float unscaledDelta)
    {
        var prev = current;
        current = this;
        try
        {
            frameDelta = unscaledDelta;
            var profile = this.profile;
            if (profile == null)
            {
                foreach (var step in frame) step.Run(this);
                return;
            }
            profile.BeginFrame(this);
            foreach (var step in frame) profile.Run(step, this);
            profile.EndFrame(this);
        }
        finally { current = prev; }
    }

    /// <summary>
    /// Runs <paramref name="action"/> on this world's thread early in its next frame, before the components' callbacks
    /// (safe to call from any thread): how work done elsewhere, such as a file written in the background, reports back.
    /// An action that throws is logged; the others still run.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        posted.Enqueue(action);
    }

    /// <summary>Runs what was posted so far (the frame does this; a test or the end of the game may too).</summary>
    public void RunPosted()
    {
        if (posted.IsEmpty) return;   // nearly every frame
        // Only what is there now: an action that posts again runs in the next frame.
        for (int n = posted.Count; n > 0 && posted.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"a posted action failed: {e}"); }
        }
    }

    // ---------------- systems ----------------

    /// <summary>Runs <paramref name="system"/> in every fixed step from now on (once, however often it is added).</summary>
    public void AddSystem(IFixedStepSystem system) { if (!fixedStepSystems.Contains(system)) fixedStepSystems.Add(system); }
    public void RemoveSystem(IFixedStepSystem system) => fixedStepSystems.Remove(system);
    /// <summary>Runs <paramref name="system"/> once a frame from now on (once, however often it is added).</summary>
    public void AddSystem(IFrameSystem system) { if (!frameSystems.Contains(system)) frameSystems.Add(system); }
    public void RemoveSystem(IFrameSystem system) => frameSystems.Remove(system);

    internal static readonly Comparison<Component> byOrder = (a, b) =>
    {
        int o = a.ExecutionOrder.CompareTo(b.ExecutionOrder);
        return o != 0 ? o : a.sequence.CompareTo(b.sequence);
    };

    private readonly List<Component> startBatch = new(256);

    private void RunPendingStarts()
    {
        // Starting may create more components; they start in the same pass, up to a bound.
        for (int round = 0; round < 8 && pendingStart.Count > 0; round++)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            startBatch.Sort(byOrder);
            foreach (var c in startBatch)
            {
                if (c.destroyed || c.started) continue;
                if (!c.Enabled || !c.GameObject.activeInTree) continue; // starts when next enabled
                c.started = true;
                try { c.Start(); }
                catch (Exception e) { Log.Error($"Start of {c} failed: {e}"); }
            }
        }
    }

    // ---------------- objects and components ----------------

    internal void Register(GameObject go) => objects.Add(go);

    internal void OnComponentAdded(Component c)
    {
        c.sequence = nextSequence++;
        c.phaseOrder = c.ExecutionOrder;
        c.JoinWorld(this);
        if (c.traits.Visibility && c.GameObject.visibilityListeners == 1)
        {
            // The object's first listener: start watching the renderers it already has.
            foreach (var other in c.GameObject.attachedComponents)
                if (other is SpriteRenderer existing && !existing.destroyed && !watchedRenderers.Contains(existing)) watchedRenderers.Add(existing);
        }
        if (c.GameObject.activeInTree) Wake(c);
    }

    /// <summary>Creation step (once) and, when enabled, the activation step.</summary>
    private void Wake(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            try { c.Awake(); }
            catch (Exception e) { Log.Error($"Awake of {c} failed: {e}"); }
            if (c.destroyed || !c.GameObject.activeInTree) return;
        }
        if (c.Enabled) EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c.enabledCallbackDone) return;
        c.enabledCallbackDone = true;
        JoinPhases(c);
        if (!c.started) pendingStart.Add(c);
        try { c.OnEnable(); }
        catch (Exception e) { Log.Error($"OnEnable of {c} failed: {e}"); }
    }

    internal void DisableComponent(Component c)
    {
        if (!c.enabledCallbackDone) return;
        c.enabledCallbackDone = false;
        LeavePhases(c);
        try { c.OnDisable(); }
        catch (Exception e) { Log.Error($"OnDisable of {c} failed: {e}"); }
    }

    private void JoinPhases(Component c)
    {
        if (c.traits.Update && !c.updateIdle) updatePhase.Add(c);
        if (c.traits.FixedUpdate) fixedPhase.Add(c);
        if (c.traits.LateUpdate) latePhase.Add(c);
    }

    internal void UpdateIdleChanged(Component c)
    {
        if (!c.traits.Update) return;
        if (c.updateIdle) updatePhase.Remove(c);
        else updatePhase.Add(c);
    }

    private void LeavePhases(Component c)
    {
        if (c.traits.Update) updatePhase.Remove(c);
        if (c.traits.FixedUpdate) fixedPhase.Remove(c);
        if (c.traits.LateUpdate) latePhase.Remove(c);
    }

    internal void OnObjectActivated(GameObject go)
    {
        // Index loop: Awake may add components, which wake themselves.
        for (int i = 0; i < go.attachedComponents.Count; i++)
        {
            var c = go.attachedComponents[i];
            if (c.destroyed) continue;
            Wake(c);
            if (!go.activeInTree) return;
        }
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        for (int i = 0; i < go.attachedComponents.Count; i++)
        {
            var c = go.attachedComponents[i];
            if (c.destroyed) continue;
            c.StopAllCoroutines();
            if (c.awoken && c.Enabled) DisableComponent(c);
        }
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in objects)
            if (go.Tag == tag && go.ActiveInHierarchy && !go.pendingDestroy) return go;
        return null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in objects)
        {
            if (!go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---------------- templates ----------------

    public T Instantiate<T>(Template<T> template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var root = new GameObject(template.Name, this) { constructing = true };
        root.activeInTree = false;
        var main = (T)template.BuildInto(root);
        template.FinishInWorld(root);
        MarkInstanced(root);
        if (parent != null) root.Transform.SetParent(parent, false);
        root.Transform.SetPositionAndRotation(position, rotation);
        root.constructing = false;
        root.RefreshActivity();
        return main;
    }

    /// <summary>Creates an instance under <paramref name="parent"/> at the template's own local placement.</summary>
    public T Instantiate<T>(Template<T> template, Transform? parent) where T : Component
    {
        var root = new GameObject(template.Name, this) { constructing = true };
        root.activeInTree = false;
        var main = (T)template.BuildInto(root);
        template.FinishInWorld(root);
        MarkInstanced(root);
        return Activate(root, main, parent);
    }

    /// <summary>
    /// Places an instance prepared ahead of time under <paramref name="parent"/>, exactly as
    /// <see cref="Instantiate{T}(Template{T}, Transform)"/> would have made it now: its objects and components join the
    /// world in the order they were made, the template's finishing step runs, then the tree wakes. Nothing is built.
    /// </summary>
    public T Place<T>(PreparedInstance<T> prepared, Transform? parent) where T : Component
    {
        ArgumentNullException.ThrowIfNull(prepared);
        if (prepared.IsPlaced) throw new InvalidOperationException($"the prepared instance of '{prepared.Template.Name}' was placed already");
        prepared.IsPlaced = true;
        var root = prepared.Root;
        root.constructing = true;
        var journal = prepared.Journal;
        for (int i = 0; i < journal.Count; i++)
        {
            if (journal[i] is GameObject go) go.JoinWorld(this);
            else if (journal[i] is Component c)
            {
                if (c.traits.Visibility) c.GameObject.visibilityListeners++;
                OnComponentAdded(c);
            }
        }
        journal.Clear();
        root.activeInTree = false;
        prepared.Template.FinishInWorld(root);
        MarkInstanced(root);
        return Activate(root, prepared.Main, parent);
    }

    /// <summary>
    /// Grows the world's lists now, where needed, so that this many more objects and components (of which so many
    /// renderers, colliders and bodies) join without any list growing on that frame.
    /// </summary>
    internal void EnsureRoom(int moreObjects, int moreComponents, int moreRenderers, int moreColliders, int moreBodies)
    {
        objects.EnsureCapacity(objects.Count + moreObjects);
        updatePhase.EnsureRoom(updatePhase.Count + moreComponents);
        fixedPhase.EnsureRoom(fixedPhase.Count + moreComponents);
        latePhase.EnsureRoom(latePhase.Count + moreComponents);
        pendingStart.EnsureCapacity(pendingStart.Count + moreComponents);
        startBatch.EnsureCapacity(pendingStart.Count + moreComponents);
        allRenderers.EnsureCapacity(allRenderers.Count + moreRenderers);
        watchedRenderers.EnsureCapacity(watchedRenderers.Count + moreRenderers);
        Physics.EnsureRoom(moreColliders, moreBodies);
    }

    private static T Activate<T>(GameObject root, T main, Transform? parent) where T : Component
    {
        if (parent != null)
        {
            var local = root.Transform.LocalPosition;
            var localRot = root.Transform.LocalRotation;
            root.Transform.SetParent(parent, false);
            root.Transform.LocalPosition = local;
            root.Transform.LocalRotation = localRot;
        }
        root.constructing = false;
        root.RefreshActivity();
        return main;
    }

    private static void MarkInstanced(GameObject go)
    {
        go.instanced = true;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkInstanced(children[i].GameObject);
    }

    // ---------------- destruction ----------------

    internal void Destroy(GameObject go)
    {
        if (go.pendingDestroy || go.IsDestroyed) return;
        go.pendingDestroy = true;
        destroyQueue.Add(go);
    }

    internal void Destroy(Component c)
    {
        if (c.destroyed) return;
        componentDestroyQueue.Add(c);
    }

    private void FlushDestroyed()
    {
        for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyComponentNow(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        // Destroying may queue more (OnDestroy handlers); take them in the same flush.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        c.StopAllCoroutines();
        if (c.awoken && c.Enabled && c.GameObject.activeInTree) DisableComponent(c);
        if (c.awoken) { try { c.OnDestroy(); } catch (Exception e) { Log.Error($"OnDestroy of {c} failed: {e}"); } }
        c.destroyed = true;
        if (c.traits.Visibility) c.GameObject.visibilityListeners--;
        c.GameObject.attachedComponents.Remove(c);
        Forget(c);
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Deactivate the subtree first (disable callbacks, tasks stop), then destroy bottom-up.
        if (go.activeInTree)
        {
            go.activeInTree = false;
            var children = Snapshot(go.Transform.Children, out int n);
            try { for (int i = 0; i < n; i++) children[i].GameObject.RefreshActivity(); }
            finally { Release(children, n); }
            OnObjectDeactivated(go);
        }
        DestroyTree(go);
        go.Transform.SetParent(null, false);
    }

    private void DestroyTree(GameObject go)
    {
        var children = Snapshot(go.Transform.Children, out int n);
        try { for (int i = 0; i < n; i++) DestroyTree(children[i].GameObject); }
        finally { Release(children, n); }
        var components = Snapshot(go.attachedComponents, out n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = components[i];
                if (c.destroyed) continue;
                c.StopAllCoroutines();
                if (c.awoken) { try { c.OnDestroy(); } catch (Exception e) { Log.Error($"OnDestroy of {c} failed: {e}"); } }
                c.destroyed = true;
                Forget(c);
            }
        }
        finally { Release(components, n); }
        go.IsDestroyed = true;
        objects.Remove(go);
    }

    // Callbacks may change a list while it is walked: walk a copy, rented so that destroying allocates nothing.
    private static T[] Snapshot<T>(List<T> list, out int count)
    {
        count = list.Count;
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(Math.Max(count, 1));
        list.CopyTo(copy);
        return copy;
    }

    private static void Release<T>(T[] copy, int count)
    {
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }

    private void Forget(Component c)
    {
        // Normally gone already (disabled before destruction); pending starts skip destroyed entries.
        LeavePhases(c);
        c.LeaveWorld(this);
    }

    // ---------------- what the engine's own components register ----------------

    internal void AddRenderer(SpriteRenderer sr)
    {
        allRenderers.Add(sr);
        if (sr.GameObject.visibilityListeners > 0) watchedRenderers.Add(sr);
    }

    internal void RemoveRenderer(SpriteRenderer sr)
    {
        allRenderers.Remove(sr);
        watchedRenderers.Remove(sr);
    }

    /// <summary>
    /// Destroys every object not kept across loads, at once, without contact callbacks. What the disable and destroy
    /// callbacks create goes with the scene; what they destroy among the kept objects is destroyed too. The kept
    /// objects keep their delayed calls and their contacts with one another.
    /// </summary>
    internal void UnloadScene()
    {
        unloading = true;
        try
        {
            for (int round = 0; round < 8; round++)
            {
                bool any = false;
                foreach (var go in objects.ToArray())
                    if (go.Transform.Parent == null && !go.keepOnLoad && !go.IsDestroyed) { DestroyNow(go); any = true; }
                if (!any) break;
            }
            FlushDestroyed();
            Invokes.ForgetGone();
            Physics.ForgetContacts();
        }
        finally { unloading = false; }
    }

    internal bool IsUnloading => unloading;

    /// <summary>Marks every object there is now (but those kept across loads) as the scene's own: a reset keeps them.</summary>
    public void MarkSceneRoots()
    {
        foreach (var go in objects)
            if (!go.TopRoot().keepOnLoad) go.partOfScene = true;
    }

    /// <summary>
    /// Keeps <paramref name="go"/> and everything below it through resets of the scene, as if the scene had built it:
    /// for what an owner makes during play and resets itself (a pool's objects).
    /// </summary>
    public void KeepWithScene(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (go.WorldOrNull != this) throw new InvalidOperationException($"'{go.HierarchyPath}' belongs to another world");
        go.partOfScene = true;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) KeepWithScene(children[i].GameObject);
    }

    /// <summary>
    /// For a reset of the scene for a new run: destroys at once, without contact callbacks, every root made since the
    /// scene was built and every instance of a template made since (a run's characters, areas, effects, wherever they
    /// were put), as an unload would; keeps what the builder made, what owners keep with the scene, and the objects kept
    /// across loads.
    /// </summary>
    public void DestroyObjectsMadeSinceBuild()
    {
        unloading = true;
        try
        {
            for (int round = 0; round < 8; round++)
            {
                bool any = false;
                foreach (var go in objects.ToArray())
                {
                    if (go.partOfScene || go.IsDestroyed || go.pendingDestroy) continue;
                    var parent = go.Transform.Parent;
                    // A root made since, or an instance put under a kept object (a boss that rides the camera); what
                    // a kept object made below itself in its own way (a panel's rows) is its own to keep.
                    if (parent == null ? go.keepOnLoad : !go.instanced || !parent.GameObject.partOfScene) continue;
                    DestroyNow(go);
                    any = true;
                }
                if (!any) break;
            }
            FlushDestroyed();
            Invokes.ForgetGone();
            Physics.ForgetContacts();
        }
        finally { unloading = false; }
    }

    /// <summary>
    /// Gives an inactive object and everything below it a place after everything made so far, as if it had been made
    /// now: its components run after those made before (ties in every phase go by creation order) and the object lists
    /// after the others. A pool that keeps its objects through a scene reset renews them where a new scene would make them.
    /// </summary>
    public void Renew(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (go.activeInTree) throw new InvalidOperationException($"'{go.HierarchyPath}' is active: only a parked object can be renewed");
        objects.Remove(go);
        objects.Add(go);
        for (int i = 0; i < go.attachedComponents.Count; i++) go.attachedComponents[i].sequence = nextSequence++;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Renew(children[i].GameObject);
    }

    internal void QueueStart(Component c) => pendingStart.Add(c);

    // ---------------- visibility ----------------

    private void UpdateVisibility()
    {
        var cam = Camera.MainOf(this);
        if (cam == null) return;
        var view = cam.WorldViewRect();
        for (int i = 0; i < watchedRenderers.Count; i++)
        {
            var r = watchedRenderers[i];
            var go = r.GameObject;
            if (go.visibilityListeners == 0) continue;
            bool visible = r.Enabled && go.activeInTree && r.Sprite != null && r.WorldBounds().Overlaps(view);
            if (visible == r.seenByCamera) continue;
            r.seenByCamera = visible;
            // Like messages, an inactive object hears nothing; it is seen afresh once it is active again.
            if (!go.activeInTree) continue;
            for (int k = 0; k < go.attachedComponents.Count; k++)
            {
                var c = go.attachedComponents[k];
                if (c.destroyed || !c.traits.Visibility) continue;
                try { if (visible) c.OnBecameVisible(); else c.OnBecameInvisible(); }
                catch (Exception e) { Log.Error($"visibility callback of {c} failed: {e}"); }
            }
        }
    }
}
