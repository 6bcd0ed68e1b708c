/*
 * Checks what a scene does when it is loaded again while it is shown. The constructor registers
 * "Run" with a build and a reset callback and loads it, so each test begins with one build and no
 * resets. The reset clears away what was made since the build and has both built components start
 * again; when it returns false, the scene is built anew. The components write to one shared
 * journal, whose order shows which callbacks ran and when.
 */
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Platform.Tests;

/// <summary>A component that starts again for each run of a reset scene.</summary>
internal class Restarter : Component
{
    public List<string> Journal = new();
    public string Label = "r";
    protected override void Start() => Journal.Add(Label + ".Start");
    protected override void Update() => Journal.Add(Label + ".Update");
    public void ResetForRun() => StartAgain();
}

/// <summary>One that runs before the others in every phase (its order is fixed when it is added).</summary>
internal sealed class EarlyRestarter : Restarter
{
    public override int ExecutionOrder => -5;
}

/// <summary>A scene asked for again while it is shown is reset in place when it can be, and built again when it cannot.</summary>
public class SceneResetTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();
    private int builds, resets;
    private bool resettable = true;
    private Restarter late = null!, early = null!;   // made by the scene's build, which runs in the constructor
    private readonly Template<Runner> made = new("made", root => root.AddComponent<Runner>());

    public SceneResetTests()
    {
        World.Current = host.World;
        host.World.Scenes.Register("Run", w =>
        {
            builds++;
            journal.Clear();
            // Made before the early one on purpose: creation order then contradicts execution
            // order, and a journal with "early" first can only come from ExecutionOrder.
            late = new GameObject("late").AddComponent<Restarter>();
            late.Journal = journal; late.Label = "late";
            early = new GameObject("early").AddComponent<EarlyRestarter>();
            early.Journal = journal; early.Label = "early";
            _ = new GameObject("holder").CreateChild("built child");
        }, w =>
        {
            // Returning false before touching anything hands the load over to the build callback.
            if (!resettable) return false;
            resets++;
            w.DestroyObjectsMadeSinceBuild();
            late.ResetForRun();
            early.ResetForRun();
            return true;
        });
        host.LoadScene("Run");
    }

    /// <summary>
    /// Single throws when no live object, or more than one, has the name, so a duplicate left by a
    /// reset would show up here.
    /// </summary>
    private GameObject Find(string name) => host.World.Objects.Single(o => o.Name == name && !o.IsDestroyed);

    [Fact]
    public void A_reset_runs_start_again_in_execution_order_before_the_next_frame_s_callbacks_and_keeps_what_the_scene_built()
    {
        // Lets the first Start calls happen now, so that the Start entries seen after the reset
        // can only come from StartAgain.
        host.Step();
        var holder = Find("holder");
        var madeRoot = new GameObject("made root");
        var instance = host.World.Instantiate(made, holder.Transform);      // an instance put under a built object
        var ownRow = holder.CreateChild("row made in play");                // what a built object made below itself
        var kept = new GameObject("kept by its owner");
        host.World.KeepWithScene(kept);
        journal.Clear();

        host.World.Scenes.LoadNow("Run");
        Assert.Equal((1, 1), (builds, resets));
        // Made roots and template instances go, even an instance placed under a built object. A
        // child that a built object made below itself stays, and so does a root handed to
        // KeepWithScene.
        Assert.True(madeRoot.IsDestroyed);
        Assert.False(instance.Exists);
        Assert.False(ownRow.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.False(Find("built child").IsDestroyed);
        host.Step();
        Assert.Equal(new[] { "early.Start", "late.Start", "early.Update", "late.Update" }, journal);
    }

    [Fact]
    public void A_reset_that_cannot_give_the_scene_falls_back_to_building_it_and_a_plain_registration_always_builds()
    {
        resettable = false;
        host.World.Scenes.LoadNow("Run");
        Assert.Equal((2, 0), (builds, resets));
        resettable = true;
        // Registering the same name again replaces both callbacks. With no reset left, the load
        // builds although resettable is true again.
        host.World.Scenes.Register("Run", w => builds++);
        host.World.Scenes.LoadNow("Run");
        Assert.Equal((3, 0), (builds, resets));
    }

    [Fact]
    public void A_renewed_parked_object_runs_after_everything_made_before_it_as_if_made_now()
    {
        var parked = new GameObject("parked").AddComponent<Restarter>();
        parked.Journal = journal; parked.Label = "parked";
        // Switched off before any frame has run, so its Start is still owed when it comes back.
        parked.GameObject.SetActive(false);
        var newer = new GameObject("newer").AddComponent<Restarter>();
        newer.Journal = journal; newer.Label = "newer";
        host.Step();
        host.World.Renew(parked.GameObject);
        parked.GameObject.SetActive(true);
        journal.Clear();
        host.Step();
        // "newer" had its Start in the earlier step, so only "parked" starts here. Its Update
        // comes last although it was made before "newer", because Renew moved it to the end of the
        // order.
        Assert.Equal(new[] { "parked.Start", "early.Update", "late.Update", "newer.Update", "parked.Update" }, journal);
        Assert.Same(parked.GameObject, host.World.Objects[^1]);
        Assert.Throws<InvalidOperationException>(() => host.World.Renew(newer.GameObject));
    }
}
