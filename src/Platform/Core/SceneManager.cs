namespace Mirrowisp.Platform.Core;

/// <summary>Scenes by name. A scene is a builder that creates its objects; loading happens at the end of a frame.</summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<string, Action<World>> builders = new();
    private readonly Dictionary<string, Func<World, bool>> resets = new();
    private string? pending;

    internal SceneManager(World world) { this.world = world; }

    /// <summary>The scene loaded last; null until the first load.</summary>
    public string? ActiveScene { get; private set; }
    public event Action<string>? SceneLoaded;
    /// <summary>The scene asked for was the one shown, and was reset in place instead of built again.</summary>
    public event Action<string>? SceneReset;

    /// <summary>Registers the builder of <paramref name="name"/>; asking for that scene again builds it anew.</summary>
    public void Register(string name, Action<World> build)
    {
        builders[name] = build;
        resets.Remove(name);
    }

    /// <summary>
    /// Registers the builder of <paramref name="name"/> and how the built scene is reset for another go: asking for
    /// the scene while it is the one shown calls <paramref name="reset"/> instead of building it again; a reset that
    /// answers false (it cannot give what a new build would) falls back to the build.
    /// </summary>
    public void Register(string name, Action<World> build, Func<World, bool> reset)
    {
        builders[name] = build;
        resets[name] = reset;
    }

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
            if (ActiveScene == name && resets.TryGetValue(name, out var reset) && reset(world))
            {
                SceneReset?.Invoke(name);
                return;
            }
            world.UnloadScene();
            ActiveScene = name;
            builders[name](world);
            world.MarkSceneRoots();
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
