namespace Mirrowisp.Platform.Core;

/// <summary>Scenes by name. A scene is a builder that creates its objects; loading happens at the end of a frame.</summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<string, Action<World>> builders = new();
    private string? pending;

    internal SceneManager(World world) { this.world = world; }

    /// <summary>The scene loaded last; null until the first load.</summary>
    public string? ActiveScene { get; private set; }
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<World> build) => builders[name] = build;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Asks for a scene; it replaces the current one at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        pending = name;
    }

    public bool HasPendingLoad => pending != null;

    internal void LoadPending()
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        LoadNow(name);
    }

    /// <summary>Replaces the current scene immediately (used by hosts at start-up).</summary>
    public void LoadNow(string name)
    {
        var prev = World.CurrentOrNull;
        World.Current = world;
        try
        {
            world.UnloadScene();
            ActiveScene = name;
            builders[name](world);
            SceneLoaded?.Invoke(name);
        }
        finally { World.Current = prev; }
    }
}

/// <summary>Static access to the current world's scenes.</summary>
public static class Scenes
{
    public static void LoadScene(string name) => World.Current.Scenes.LoadScene(name);
    public static string? ActiveScene => World.Current.Scenes.ActiveScene;
}
