using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.Tests;

/// <summary>Records every callback into a shared journal, tagged with its name.</summary>
internal sealed class Probe : Component
{
    /// <summary>Where the callbacks are noted; a probe without one notes nothing.</summary>
    public List<string>? Journal;
    public string Label = "probe";
    public int Order;
    public override int ExecutionOrder => Order;

    private void Note(string what) => Journal?.Add($"{Label}.{what}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void OnDisable() => Note("OnDisable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("Fixed");
    protected override void Update() => Note("Update");
    protected override void OnDestroy() => Note("OnDestroy");
    public void Ping() => Note("Ping");
}

/// <summary>A component with nothing of its own, to run tasks on.</summary>
internal sealed class Runner : Component
{
}

/// <summary>Sprites on a one-pixel texture, for tests that never draw.</summary>
internal static class TestSprites
{
    private static readonly Texture Blank = new("blank", new ImageData(1, 1));

    public static Sprite Of(string name, int width, int height) => new(name, Blank, 0, 0, width, height);
}
