namespace Mirrowisp.Platform.Core;

/// <summary>
/// A recipe that builds an object tree with its components and settings. Instances are made by
/// <see cref="World.Instantiate{T}(Template{T}, Transform)"/>; <see cref="Prototype"/> is a detached copy whose
/// designer values can be read (a shop reading a character's price) without running any callback.
/// </summary>
public abstract class Template
{
    public string Name { get; }
    internal readonly Func<GameObject, Component> build;
    internal readonly Action<GameObject>? finish;

    protected Template(string name, Func<GameObject, Component> build, Action<GameObject>? finish)
    {
        Name = name;
        this.build = build;
        this.finish = finish;
    }

    internal Component BuildInto(GameObject root) => build(root);

    /// <summary>An instance built ahead of time (a <see cref="PreparedInstance{T}"/> of the template's type).</summary>
    internal abstract object PrepareInstance();

    /// <summary>The part of the recipe that runs in the world when the instance is made (a prototype does without it).</summary>
    internal void FinishInWorld(GameObject root) => finish?.Invoke(root);
}

public sealed class Template<T> : Template where T : Component
{
    private T? prototype;

    /// <param name="build">Adds components and children to the given root and returns the root's main component.</param>
    /// <param name="finish">
    /// What must happen in the world at the moment an instance is made, after <paramref name="build"/>: drawing random
    /// numbers, making instances of other templates. <paramref name="build"/> itself may then run ahead of time, in
    /// <see cref="Prepare"/>, without changing what a run does.
    /// </param>
    public Template(string name, Func<GameObject, T> build, Action<GameObject>? finish = null) : base(name, build, finish) { }

    public T Prototype
    {
        get
        {
            if (prototype != null) return prototype;
            var root = GameObject.CreateDetached(Name);
            prototype = (T)BuildInto(root);
            return prototype;
        }
    }

    /// <summary>
    /// Builds an instance now, outside any world: nothing of it registers, counts or runs until it is placed with
    /// <see cref="World.Place{T}(PreparedInstance{T}, Transform)"/>, which then does exactly what making it there
    /// would have (same order of creation, same callbacks, the <c>finish</c> step at that moment) but builds nothing.
    /// </summary>
    public PreparedInstance<T> Prepare()
    {
        var journal = new List<object>(64);
        var root = GameObject.CreateDetached(Name, journal);
        var main = (T)BuildInto(root);
        return new PreparedInstance<T>(this, root, main, journal);
    }

    internal override object PrepareInstance() => Prepare();
}

internal interface IPreparedInstance
{
    RoomNeeded Room { get; }
}

/// <summary>An instance of a template built ahead of time, waiting to be placed in a world (once).</summary>
public sealed class PreparedInstance<T> : IPreparedInstance where T : Component
{
    internal PreparedInstance(Template<T> template, GameObject root, T main, List<object> journal)
    {
        Template = template;
        Root = root;
        Main = main;
        Journal = journal;
    }

    public Template<T> Template { get; }
    internal GameObject Root { get; }
    internal T Main { get; }
    /// <summary>Every object and component of the instance in the order they were made.</summary>
    internal List<object> Journal { get; }
    public bool IsPlaced { get; internal set; }

    /// <summary>What the instance adds to a world's lists when it is placed.</summary>
    RoomNeeded IPreparedInstance.Room
    {
        get
        {
            var room = new RoomNeeded();
            foreach (var entry in Journal)
            {
                if (entry is GameObject) { room.Objects++; continue; }
                room.Components++;
                if (entry is Rendering.SpriteRenderer) room.Renderers++;
                else if (entry is Physics.Collider2D) room.Colliders++;
                else if (entry is Physics.Rigidbody2D) room.Bodies++;
            }
            return room;
        }
    }
}

/// <summary>Entries an instance adds to a world's lists: objects, components, and of those renderers, colliders and bodies.</summary>
internal struct RoomNeeded
{
    public int Objects, Components, Renderers, Colliders, Bodies;

    public static RoomNeeded Max(RoomNeeded a, RoomNeeded b) => new()
    {
        Objects = Math.Max(a.Objects, b.Objects), Components = Math.Max(a.Components, b.Components),
        Renderers = Math.Max(a.Renderers, b.Renderers), Colliders = Math.Max(a.Colliders, b.Colliders), Bodies = Math.Max(a.Bodies, b.Bodies),
    };
}
