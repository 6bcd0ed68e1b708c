/*
 * Checks how GameObject.SetActive treats a tree of objects: each child is switched on even if a
 * callback moves one away midway, and repeated switching allocates no memory. Probes write their
 * callbacks into one shared journal, whose order the first test compares.
 */
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Platform.Tests;

public class ActivationTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();

    /// <summary>Moves another object under a new parent while it is being switched on.</summary>
    private sealed class Reparenter : Component
    {
        /// <summary>
        /// While move is null OnEnable does nothing, so adding the component disturbs no object;
        /// the test sets both fields while the tree is off.
        /// </summary>
        public Transform? move, to;
        protected override void OnEnable() { if (move != null) move.SetParent(to); }
    }

    private GameObject Child(GameObject parent, string label)
    {
        var go = parent.CreateChild(label);
        go.AddComponent(new Probe { Journal = journal, Label = label });
        return go;
    }

    [Fact]
    public void Switching_a_tree_on_reaches_every_child_even_when_a_callback_moves_one_away()
    {
        var root = new GameObject("root");
        var elsewhere = new GameObject("elsewhere");
        var a = Child(root, "a");
        var b = Child(root, "b");
        var c = Child(root, "c");
        var mover = new Reparenter();
        a.AddComponent(mover);
        root.SetActive(false);
        (mover.move, mover.to) = (b.Transform, elsewhere.Transform);
        // Drops what the setup wrote, so the journal holds only the callbacks of the switch below.
        journal.Clear();

        // Enabling a moves b out of root during the walk. b must still get its callback, and c
        // must not be skipped because its index shifted.
        root.SetActive(true);

        Assert.Equal(new[] { "a.OnEnable", "b.OnEnable", "c.OnEnable" }, journal);
        Assert.True(b.ActiveInHierarchy);
        Assert.Same(elsewhere.Transform, b.Transform.Parent);
    }

    [Fact]
    public void Switching_an_object_with_children_off_and_on_allocates_nothing()
    {
        var root = new GameObject("pooled effect");
        for (int i = 0; i < 6; i++) root.CreateChild("part " + i).CreateChild("sub part");
        // These unmeasured rounds let one-time allocations happen before the count starts.
        for (int i = 0; i < 10; i++) { root.SetActive(false); root.SetActive(true); }

        long allocated = ThreadAllocations.During(() => { for (int i = 0; i < 100; i++) { root.SetActive(false); root.SetActive(true); } });
        Assert.Equal(0, allocated);
    }
}
