namespace Mirrowisp.Platform.Core;

/// <summary>
/// A recipe that builds an object tree with its components and settings. Instances are made by
/// <see cref="World.Instantiate{T}(Template{T}, Transform)"/>; <see cref="Prototype"/> is a detached copy whose
/// designer values can be read (a shop reading a character's price) without running any callback.
/// </summary>
public class Template
{
    public string Name { get; }
    internal readonly Func<GameObject, Component> build;

    protected Template(string name, Func<GameObject, Component> build) { Name = name; this.build = build; }

    internal Component BuildInto(GameObject root) => build(root);
}

public sealed class Template<T> : Template where T : Component
{
    private T? prototype;

    /// <param name="build">Adds components and children to the given root and returns the root's main component.</param>
    public Template(string name, Func<GameObject, T> build) : base(name, build) { }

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
}
