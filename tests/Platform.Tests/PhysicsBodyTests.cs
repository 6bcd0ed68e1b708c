/*
 * Checks which body a collider belongs to, and how contacts follow when bodies come and go. A
 * collider moves with the body on its own object or, failing that, with one above it in the
 * hierarchy; without either it is static. The circles overlap from the start, so the recorded
 * events come from changes of body and not from movement.
 */
using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Physics;

namespace Mirrowisp.Platform.Tests;

public class PhysicsBodyTests
{
    private readonly HeadlessHost host = new();

    private static GameObject Circle(string name, GameObject? parent = null)
    {
        var go = parent == null ? new GameObject(name) : parent.CreateChild(name);
        go.AddComponent<CircleCollider2D>();
        return go;
    }

    [Fact]
    public void A_body_added_or_destroyed_later_changes_what_its_colliders_touch()
    {
        var mover = Circle("mover");
        var rec = mover.AddComponent<ContactRecorder>();
        Circle("wall");
        host.Step(0.02f);
        Assert.Empty(rec.Events);                 // two statics

        var body = mover.AddComponent<Rigidbody2D>();
        host.Step(0.02f);
        Assert.Equal(new[] { "enter:wall" }, rec.Events);

        GameObject.Destroy(body);
        host.Step(0.02f);                         // gone at the end of this frame
        // Destroy takes effect only at the end of a frame, so a second step is needed to see the
        // mover as a static and end the contact.
        host.Step(0.02f);
        Assert.Equal(new[] { "enter:wall", "exit:wall" }, rec.Events);
    }

    [Fact]
    public void A_collider_whose_own_body_goes_moves_with_the_body_above_it()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.AddComponent<Rigidbody2D>();
        var child = Circle("child", parent);
        var own = child.AddComponent<Rigidbody2D>();
        var rec = child.AddComponent<ContactRecorder>();
        var wall = Circle("wall");
        wall.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Step(0.02f);
        GameObject.Destroy(own);
        host.StepFrames(3, 0.02f);
        // The pair must survive the change of body: a rebuilt contact would add an exit and a
        // second enter.
        Assert.Equal(new[] { "enter:wall" }, rec.Events);   // still touching: the parent's body carries it
    }

    [Fact]
    public void The_colliders_of_one_body_never_touch_one_another()
    {
        var root = Circle("root");
        root.AddComponent<Rigidbody2D>();
        var rec = root.AddComponent<ContactRecorder>();
        var part = Circle("part", root);
        part.AddComponent<ContactRecorder>();
        Circle("wall");
        host.Step(0.02f);
        // The body's object hears of its own circle and of the part's; the part hears only of its
        // own.
        Assert.Equal(new[] { "enter:wall", "enter:wall" }, rec.Events);   // one contact per collider of the body
        Assert.Equal(new[] { "enter:wall" }, part.RequireComponent<ContactRecorder>().Events);
        // Root with wall and part with wall; a root-part contact would make three.
        Assert.Equal(2, host.World.Physics.ContactCount);
    }
}
