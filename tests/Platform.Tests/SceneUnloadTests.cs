/*
 * Checks what survives a change of scene and what goes with the old one. The constructor loads
 * scene "A"; each test then places its objects, some marked by Kept to outlive a load, and calls
 * LoadB to switch. The tests follow delayed calls, destruction during the unload and physics
 * contacts across that switch.
 */
using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Physics;

namespace Mirrowisp.Platform.Tests;

/// <summary>On its destruction destroys <see cref="Victim"/> and leaves an object behind.</summary>
internal sealed class Leaver : Component
{
    public GameObject? Victim;
    protected override void OnDestroy()
    {
        // Both actions happen while the scene is being unloaded, which is the moment the test is
        // about.
        if (Victim != null) GameObject.Destroy(Victim);
        _ = new GameObject("left behind");
    }
}

public class SceneUnloadTests
{
    private readonly HeadlessHost host = new();

    public SceneUnloadTests()
    {
        host.World.Scenes.Register("A", w => _ = new GameObject("fromA"));
        host.World.Scenes.Register("B", w => _ = new GameObject("fromB"));
        host.LoadScene("A");
    }

    private static GameObject Kept(string name)
    {
        var go = new GameObject(name);
        GameObject.DontDestroyOnLoad(go);
        return go;
    }

    private void LoadB()
    {
        // The load is followed by one step, so callers find "B" in place when this returns.
        host.World.Scenes.LoadScene("B");
        host.Step();
    }

    [Fact]
    public void Objects_kept_across_a_load_keep_their_delayed_calls()
    {
        var kept = Kept("kept").AddComponent<CallTarget>();
        var gone = new GameObject("gone").AddComponent<CallTarget>();
        kept.Invoke(nameof(CallTarget.Ping), 0.2f);
        gone.Invoke(nameof(CallTarget.Ping), 0.2f);
        LoadB();
        // Half a second is well past the 0.2 s delay, so an empty list means that the call went
        // with its object, not that it is still waiting.
        host.StepSeconds(0.5f);
        Assert.Equal(new[] { "Ping" }, kept.Calls);
        Assert.Empty(gone.Calls);
    }

    [Fact]
    public void What_the_unloading_scene_destroys_or_creates_on_its_way_out_does_not_outlive_it()
    {
        // Marked to survive the load, so only the leaver's OnDestroy can account for its end.
        var victim = Kept("victim");
        new GameObject("leaver").AddComponent<Leaver>().Victim = victim;
        LoadB();
        Assert.True(victim.IsDestroyed);
        Assert.DoesNotContain(host.World.Objects, o => o.Name == "left behind");
        Assert.Contains(host.World.Objects, o => o.Name == "fromB");
    }

    [Fact]
    public void Kept_bodies_in_contact_do_not_begin_their_contact_again_after_a_load()
    {
        var a = Kept("a");
        a.AddComponent<Rigidbody2D>();
        a.AddComponent<CircleCollider2D>();
        var rec = a.AddComponent<ContactRecorder>();
        var b = Kept("b");
        b.AddComponent<CircleCollider2D>();
        var local = new GameObject("local");
        local.AddComponent<CircleCollider2D>();
        host.Step(0.02f);
        // All three circles sit at the origin and overlap from the first step. The events are
        // sorted because their order within a step is not under test.
        Assert.Equal(new[] { "enter:b", "enter:local" }, rec.Events.OrderBy(e => e));

        rec.Events.Clear();
        LoadB();
        host.Step(0.02f);
        Assert.Empty(rec.Events);        // neither "enter:b" again nor an exit from the unloaded object
        // Moving "b" away must still bring an exit, which shows that the contact was carried
        // through the load and not merely silenced.
        b.Transform.Position = new Vector3(5f, 0f, 0f);
        host.Step(0.02f);
        Assert.Equal(new[] { "exit:b" }, rec.Events);
    }
}
