using System.Collections;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Platform.Tests;

/// <summary>Records every callback into a shared journal, tagged with its name.</summary>
public class Probe : Component
{
    public List<string> Journal;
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

public class Runner : Component
{
    public IEnumerator Routine(Func<IEnumerator> f) => f();
}
