using System.Collections;
using System.Reflection;
using Mirrowisp.Platform.Physics;

namespace Mirrowisp.Platform.Core;

/// <summary>
/// Behaviour attached to a scene object. Override the lifecycle callbacks you need; the world calls only
/// the ones a type overrides. Callbacks run on the main thread in the order documented on <see cref="World"/>.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal bool awoken, started, destroyed, enabledCallbackDone;
    internal bool updateIdle;   // enabled, but out of the per-frame phase until it has work again
    internal long sequence;
    internal int phaseOrder;   // the execution order when added: the phase lists are sorted by it
    internal List<TaskRecord>? tasks;
    internal readonly ComponentTraits traits;

    protected Component() { traits = ComponentTraits.Of(GetType()); }

    private GameObject? owner;

    /// <summary>The object this component is attached to; every callback runs attached. Reading it before
    /// <see cref="GameObject.AddComponent(Component)"/> is a wiring fault and throws.</summary>
    public GameObject GameObject
    {
        get => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
        internal set => owner = value;
    }

    internal bool IsAttached => owner != null;
    public Transform Transform => GameObject.Transform;
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public string Name => GameObject.Name;

    /// <summary>Lower runs earlier in every phase; ties run in creation order.</summary>
    public virtual int ExecutionOrder => 0;

    /// <summary>True until the component or its object has been destroyed (at the end of a frame).</summary>
    public bool Exists => !destroyed && !GameObject.IsDestroyed;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && GameObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!awoken || destroyed || !GameObject.ActiveInHierarchy) return;
            if (value) GameObject.WorldOrNull?.EnableComponent(this);
            else GameObject.WorldOrNull?.DisableComponent(this);
        }
    }

    /// <summary>
    /// Leaves (<paramref name="idle"/> true) or rejoins the per-frame callbacks while staying enabled, so a component
    /// with nothing to do per frame (a finished animation) costs nothing. Rejoining keeps the phase's order; one that
    /// rejoins while the phase runs waits for the next frame, as a newly enabled one does.
    /// </summary>
    protected void SetUpdateIdle(bool idle)
    {
        if (updateIdle == idle) return;
        updateIdle = idle;
        if (enabledCallbackDone && !destroyed) GameObject.World?.UpdateIdleChanged(this);
    }

    /// <summary>
    /// As if just made, for a scene reset for a new run: the component's step before its first frame runs again
    /// before the next frame's callbacks (in execution order, then creation order, as a new scene's would), or, on
    /// an inactive object or while disabled, when it is next enabled. Until then it takes no part in the callbacks.
    /// </summary>
    protected void StartAgain()
    {
        if (!started || destroyed) return;
        started = false;
        if (enabledCallbackDone) GameObject.World.QueueStart(this);
    }

    /// <summary>Added to a world: an engine component registers with the system that serves it (physics, drawing).</summary>
    internal virtual void JoinWorld(World world) { }
    /// <summary>Destroyed: leaves the system it joined.</summary>
    internal virtual void LeaveWorld(World world) { }

    // Lifecycle callbacks.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }

    // Component lookups.
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // Resumable tasks.
    /// <summary>Runs the task at once up to its first wait. Does nothing on an inactive object.</summary>
    public TaskHandle StartCoroutine(IEnumerator routine) => StartCoroutine(null, routine);

    /// <summary>Makes room for this many tasks of the component now, so starting its first ones later allocates nothing.</summary>
    protected internal void ReserveTasks(int count)
    {
        tasks ??= new List<TaskRecord>(count);
        if (tasks.Capacity < count) tasks.Capacity = count;
    }

    /// <summary>Starts a task that can later be stopped by <paramref name="name"/>.</summary>
    public TaskHandle StartCoroutine(string? name, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var world = GameObject.WorldOrNull;
        if (world == null || destroyed || !GameObject.ActiveInHierarchy) return default;
        return world.Tasks.Start(this, name, routine);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance call beside StopCoroutine(string), so a component stops its tasks the same way by handle or by name.")]
    public void StopCoroutine(TaskHandle handle) => handle.Stop();

    public void StopCoroutine(string name)
    {
        if (tasks == null) return;
        for (int i = tasks.Count - 1; i >= 0; i--)
            if (tasks[i].name == name) tasks[i].Kill();
    }

    public void StopAllCoroutines()
    {
        if (tasks == null) return;
        for (int i = tasks.Count - 1; i >= 0; i--) tasks[i].Kill();
    }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after a delay of scaled time.</summary>
    public void Invoke(string methodName, float delay)
    {
        var call = MessageTable.Find(GetType(), methodName)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        GameObject.WorldOrNull?.Invokes.Schedule(this, call, delay);
    }

    public void CancelInvoke() => GameObject.WorldOrNull?.Invokes.Cancel(this);

    public void SendMessage(string message) => GameObject.SendMessage(message);

    public override string ToString() => $"{GetType().Name} on {owner?.Name}";
}

/// <summary>Which callbacks a component type overrides, looked up once per type.</summary>
internal sealed class ComponentTraits
{
    private static readonly Dictionary<Type, ComponentTraits> cache = new();
    public bool Update, FixedUpdate, LateUpdate, Start, TriggerEnter, TriggerExit, Visibility;

    public static ComponentTraits Of(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var c)) return c;
            c = new ComponentTraits
            {
                Update = Overrides(t, nameof(Component.Update)),
                FixedUpdate = Overrides(t, nameof(Component.FixedUpdate)),
                LateUpdate = Overrides(t, nameof(Component.LateUpdate)),
                Start = Overrides(t, nameof(Component.Start)),
                TriggerEnter = Overrides(t, nameof(Component.OnTriggerEnter2D)),
                TriggerExit = Overrides(t, nameof(Component.OnTriggerExit2D)),
                Visibility = Overrides(t, nameof(Component.OnBecameVisible)) || Overrides(t, nameof(Component.OnBecameInvisible)),
            };
            cache[t] = c;
            return c;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
        {
            var m = cur.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}

/// <summary>Named parameterless methods resolved to delegates once per type, for messages and delayed calls.</summary>
internal static class MessageTable
{
    private static readonly Dictionary<(Type, string), Action<Component>?> cache = new();

    /// <summary>The method as a delegate; null when the type has no parameterless method of that name.</summary>
    public static Action<Component>? Find(Type type, string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue((type, name), out var d)) return d;
            d = Build(type, name);
            cache[(type, name)] = d;
            return d;
        }
    }

    private static Action<Component>? Build(Type type, string name)
    {
        for (var cur = type; cur != null && cur != typeof(object); cur = cur.BaseType)
        {
            var m = cur.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m == null) continue;
            // A delegate straight to the method, made by the runtime: no code is generated, so the first message of a
            // kind (an enemy's first hit) no longer compiles an expression tree in its frame (25 methods, some 5 ms).
            if (m.ReturnType == typeof(void))
                return BindOpen.MakeGenericMethod(cur).CreateDelegate<Func<MethodInfo, Action<Component>>>()(m);
            return Compiled(cur, m);
        }
        return null;
    }

    private static readonly MethodInfo BindOpen =
        typeof(MessageTable).GetMethod(nameof(Bind), BindingFlags.NonPublic | BindingFlags.Static)
        ?? throw new MissingMethodException(nameof(MessageTable), nameof(Bind));

    /// <summary>The method of <typeparamref name="T"/> as a call on any component (virtual methods are dispatched as declared).</summary>
    private static Action<Component> Bind<T>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)(object)c);
    }

    /// <summary>A method that returns a value (thrown away): compiled, as no plain delegate type fits every return type.</summary>
    private static Action<Component> Compiled(Type declaring, MethodInfo m)
    {
        var p = System.Linq.Expressions.Expression.Parameter(typeof(Component), "c");
        var call = System.Linq.Expressions.Expression.Call(System.Linq.Expressions.Expression.Convert(p, declaring), m);
        return System.Linq.Expressions.Expression.Lambda<Action<Component>>(call, p).Compile();
    }
}
