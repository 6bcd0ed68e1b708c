using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Mirrowisp.Platform.Physics;

namespace Mirrowisp.Platform.Core;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform and components. Created active in the current
/// world unless built as a template prototype (detached: never receives callbacks).
/// </summary>
public sealed class GameObject
{
    private string tag = "Untagged";
    private bool activeSelf = true;
    internal bool activeInTree;
    internal bool constructing;
    internal bool pendingDestroy;
    internal bool keepOnLoad;
    internal bool instanced;     // part of an instance of a template
    internal bool partOfScene;   // made by the scene's builder (or kept with it by its owner): a reset of the scene keeps it
    internal readonly List<Component> attachedComponents = new(4);
    internal int visibilityListeners;

    public string Name { get; set; }
    public int Layer { get; set; }
    public Transform Transform { get; }
    // Null only for a template's detached prototype, which never runs a callback, and for an instance prepared ahead
    // of time until it is placed.
    private World? home;
    // While an instance is prepared outside the world: every object and component of it in the order they were made,
    // so that placing it joins them to the world in the same order as making it there would have.
    internal List<object>? buildJournal;

    /// <summary>The world the object lives in; reading it on a template's detached prototype is a wiring fault and throws.</summary>
    public World World => home ?? throw new InvalidOperationException($"'{HierarchyPath}' is a template's detached copy and belongs to no world");
    internal World? WorldOrNull => home;
    public bool IsDestroyed { get; internal set; }
    /// <summary>True for template prototypes, which belong to no world.</summary>
    public bool IsDetached => home == null;

    /// <summary>The object's tag; setting null sets "Untagged".</summary>
    [AllowNull]
    public string Tag
    {
        get => tag;
        set => tag = value ?? "Untagged";
    }

    /// <summary>Creates an empty, active object at the origin of the current world.</summary>
    public GameObject(string name) : this(name, World.CurrentOrNull) { }

    internal GameObject(string name, World? world)
    {
        Name = name;
        Transform = new Transform(this);
        home = world;
        if (world != null)
        {
            activeInTree = true;
            world.Register(this);
        }
    }

    /// <summary>An object outside any world, used for template prototypes.</summary>
    internal static GameObject CreateDetached(string name, List<object>? journal = null)
    {
        var go = new GameObject(name, null) { buildJournal = journal };
        journal?.Add(go);
        return go;
    }

    /// <summary>A prepared object joins the world it is placed in, as making it there would have registered it.</summary>
    internal void JoinWorld(World world)
    {
        home = world;
        buildJournal = null;
        visibilityListeners = 0;   // counted again as each of its components joins, as adding them did
        world.Register(this);
    }

    /// <summary>Creates a child object in the same world (or detached, inside a template prototype).</summary>
    public GameObject CreateChild(string childName, float x = 0f, float y = 0f)
    {
        var child = new GameObject(childName, home) { buildJournal = buildJournal };
        buildJournal?.Add(child);
        child.Transform.SetParent(Transform, false);
        child.Transform.LocalPosition = new Vector3(x, y, 0f);
        return child;
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInTree && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActivity();
    }

    internal bool ParentActive => Transform.Parent == null || Transform.Parent.GameObject.activeInTree;

    internal void OnParentChanged()
    {
        var parentWorld = Transform.Parent?.GameObject.home;
        if (home == null && parentWorld != null) throw new InvalidOperationException("cannot parent a detached object into a world");
        RefreshActivity();
        if (home != null) PhysicsWorld2D.OnHierarchyChanged(this);
    }

    /// <summary>Recomputes the active-in-hierarchy flag of this subtree and runs enable/disable callbacks.</summary>
    internal void RefreshActivity()
    {
        bool now = activeSelf && ParentActive && !constructing && !IsDestroyed && home != null;
        if (now == activeInTree || home == null) return;
        activeInTree = now;
        if (now)
        {
            home.OnObjectActivated(this);
            RefreshChildren();
        }
        else
        {
            RefreshChildren();
            home.OnObjectDeactivated(this);
        }
    }

    /// <summary>
    /// Refreshes the children from a snapshot (callbacks may re-parent them). The snapshot is a rented array so
    /// that pooled objects can be switched on and off every frame without garbage.
    /// </summary>
    private void RefreshChildren()
    {
        var children = Transform.Children;
        int n = children.Count;
        if (n == 0) return;
        var snapshot = System.Buffers.ArrayPool<Transform>.Shared.Rent(n);
        try
        {
            children.CopyTo(snapshot);
            for (int i = 0; i < n; i++) snapshot[i].GameObject.RefreshActivity();
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            System.Buffers.ArrayPool<Transform>.Shared.Return(snapshot);
        }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (c.IsAttached) throw new InvalidOperationException("component already attached");
        c.GameObject = this;
        attachedComponents.Add(c);
        if (c.traits.Visibility) visibilityListeners++;
        buildJournal?.Add(c);
        home?.OnComponentAdded(c);
        return c;
    }

    /// <summary>The first live component of type T, or null when the object has none.</summary>
    public T? GetComponent<T>() where T : class
    {
        var list = attachedComponents;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? result) where T : class => (result = GetComponent<T>()) != null;

    public IReadOnlyList<Component> Components => attachedComponents;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsDetached) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var f = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>All components of type T on this object and below, depth first in hierarchy order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in attachedComponents) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var f = t.GameObject.GetComponent<T>();
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Calls the parameterless method of that name on every component that has one; an inactive object receives nothing.</summary>
    public void SendMessage(string message)
    {
        if (!ActiveInHierarchy) return;
        // Index loop: a handler may add components.
        for (int i = 0; i < attachedComponents.Count; i++)
        {
            var c = attachedComponents[i];
            if (c.destroyed) continue;
            MessageTable.Find(c.GetType(), message)?.Invoke(c);
        }
    }

    // ---- world helpers ----

    public static GameObject? FindWithTag(string tag) => World.CurrentOrNull?.FindWithTag(tag);

    /// <summary>Destroys at the end of the frame; null, or an object of no world, is ignored.</summary>
    public static void Destroy(GameObject? go) => go?.home?.Destroy(go);
    public static void Destroy(Component? c) { if (c is { IsAttached: true }) c.GameObject.home?.Destroy(c); }
    public static void DontDestroyOnLoad(GameObject go) { go.TopRoot().keepOnLoad = true; }

    /// <summary>The names from the top-level object down to this one, joined by '/'.</summary>
    public string HierarchyPath
    {
        get
        {
            var parent = Transform.Parent;
            return parent == null ? Name : parent.GameObject.HierarchyPath + "/" + Name;
        }
    }

    internal GameObject TopRoot()
    {
        var t = Transform;
        while (t.Parent != null) t = t.Parent;
        return t.GameObject;
    }

    public static T Instantiate<T>(Template<T> template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
        => World.Current.Instantiate(template, position, rotation, parent);

    public static T Instantiate<T>(Template<T> template, Transform? parent) where T : Component
        => World.Current.Instantiate(template, parent);

    /// <summary>Places an instance prepared ahead of time, as <see cref="Instantiate{T}(Template{T}, Transform)"/> would make one.</summary>
    public static T Place<T>(PreparedInstance<T> prepared, Transform? parent) where T : Component
        => World.Current.Place(prepared, parent);

    public override string ToString() => $"GameObject({Name})";
}
