/*
 * Checks the physics world through a HeadlessHost: movement in fixed steps, contact begin and end,
 * layer filtering and circle queries. Mover builds a circle with a body and a recorder, StaticBox
 * a box without a body; a test places them, steps the host and then reads the recorder, the
 * contact count or the query result. Comparing whole event lists also proves that nothing was
 * reported twice.
 */
using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Physics;

namespace Mirrowisp.Platform.Tests;

/// <summary>
/// Logs trigger events as text in the order they arrive. It must sit on the collider's object or on
/// that of its body to be told of a contact; the body tests use it too.
/// </summary>
internal sealed class ContactRecorder : Component
{
    public List<string> Events = new();
    protected override void OnTriggerEnter2D(Collider2D other) => Events.Add("enter:" + other.GameObject.Name);
    protected override void OnTriggerExit2D(Collider2D other) => Events.Add("exit:" + other.GameObject.Name);
}

public class PhysicsTests
{
    private readonly HeadlessHost host = new();

    private static (GameObject go, Rigidbody2D body, ContactRecorder rec) Mover(string name, Vector2 at, float radius = 0.25f, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(at, 0);
        var body = go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().Radius = radius;
        return (go, body, go.AddComponent<ContactRecorder>());
    }

    private static GameObject StaticBox(string name, Vector2 at, Vector2 size, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>().Size = size;
        return go;
    }

    [Fact]
    public void Bodies_move_by_velocity_in_fixed_steps_and_kinematic_moves_win()
    {
        var (go, body, _) = Mover("m", Vector2.Zero);
        body.Velocity = new Vector2(1, 0);
        host.StepSeconds(1f);
        Assert.Equal(1f, go.Transform.Position.X, 2);
        body.MovePosition(new Vector2(-3, 4));
        host.Step(0.02f);
        // The move replaces the velocity for that step: with (1, 0) still set, adding both would
        // end at x = -2.98. The same velocity then has no effect while Simulated is false.
        Assert.Equal(new Vector3(-3, 4, 0), go.Transform.Position);
        body.Simulated = false;
        host.StepSeconds(0.5f);
        Assert.Equal(new Vector3(-3, 4, 0), go.Transform.Position);
    }

    [Fact]
    public void Contacts_begin_once_and_end_when_apart_or_when_simulation_stops()
    {
        var (a, body, rec) = Mover("a", new Vector2(-2, 0));
        StaticBox("wall", Vector2.Zero, new Vector2(1, 1));
        body.Velocity = new Vector2(5, 0);
        // Radius 0.25 and half width 0.5 touch while |x| is at most 0.75: at speed 5 that is from
        // about 0.25 s to 0.55 s, so this call ends inside the wall and the next one leaves it.
        host.StepSeconds(0.4f);   // passes through x = 0
        host.StepSeconds(0.6f);
        Assert.Equal(new[] { "enter:wall", "exit:wall" }, rec.Events);

        rec.Events.Clear();
        body.Velocity = Vector2.Zero;
        body.MovePosition(Vector2.Zero);
        host.Step(0.02f); host.Step(0.02f);
        // The circle stays where it is, so the exit can come only from switching the simulation
        // off.
        body.Simulated = false;
        host.Step(0.02f);
        Assert.Equal(new[] { "enter:wall", "exit:wall" }, rec.Events);
    }

    [Fact]
    public void Layers_that_do_not_collide_are_never_paired_and_statics_never_pair_with_statics()
    {
        host.World.Physics.SetLayerCollision(12, 13, false);
        var (_, _, a) = Mover("a", Vector2.Zero, layer: 12);
        var (_, _, b) = Mover("b", Vector2.Zero, layer: 13);
        var (_, _, c) = Mover("c", Vector2.Zero, layer: 0);
        StaticBox("s1", Vector2.Zero, Vector2.One);
        StaticBox("s2", Vector2.Zero, Vector2.One);
        host.Step(0.02f);
        Assert.DoesNotContain("enter:b", a.Events);
        Assert.Contains("enter:c", a.Events);
        Assert.Contains("enter:a", c.Events);
        // a-c, b-c and each mover with both statics; never a-b nor s1-s2.
        Assert.Equal(8, host.World.Physics.ContactCount);
    }

    [Fact]
    public void Many_bodies_in_a_large_view_trigger_all_begin_and_end()
    {
        var view = StaticBox("view", Vector2.Zero, new Vector2(9, 16));
        var recs = new List<ContactRecorder>();
        for (int i = 0; i < 300; i++)
        {
            // Thirty columns 0.27 apart and ten rows 1.4 apart (i / 30 is an integer division)
            // fill x -4 to 3.83 and y -7 to 5.6, inside the view. Circles of radius 0.1 do not
            // touch at that spacing, and equal velocities keep it so, which leaves the view as the
            // only contact.
            var (_, body, rec) = Mover("b" + i, new Vector2(-4 + (i % 30) * 0.27f, -7 + i / 30 * 1.4f), 0.1f, 13);
            body.Velocity = new Vector2(0, 20);
            recs.Add(rec);
        }
        host.Step(0.02f);
        Assert.All(recs, r => Assert.Equal(new[] { "enter:view" }, r.Events));
        // At speed 20 this is 30 units, enough to carry even the lowest row past the top edge at y
        // = 8.
        host.StepSeconds(1.5f);
        Assert.All(recs, r => Assert.Equal(new[] { "enter:view", "exit:view" }, r.Events));
    }

    [Fact]
    public void Overlap_circle_finds_circles_and_rotated_boxes_within_the_radius()
    {
        Mover("near", new Vector2(1, 0), 0.25f);
        Mover("far", new Vector2(5, 0), 0.25f);
        // Unturned this box would reach x = 1; turned a quarter it spans only x 2.9 .. 3.1.
        var box = StaticBox("box", new Vector2(3f, 0), new Vector2(4, 0.2f));
        box.Transform.Rotation = Mathematics.MathUtil.RotationZ(90);
        var big = StaticBox("huge", new Vector2(30, 0), new Vector2(100, 100)); // large: outside the grid walk
        host.Step(0.02f);
        var found = new List<Collider2D>();
        Physics2D.OverlapCircle(Vector2.Zero, 1.0f, found);
        // Sorted, so the test does not depend on the order of the results. "near" reaches in to x
        // = 0.75, and "huge" spans x -20 to 80 and so contains the centre.
        var names = found.Select(c => c.GameObject.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "huge", "near" }, names);
        Physics2D.OverlapCircle(Vector2.Zero, 1.5f, found);
        Assert.DoesNotContain(found, c => c.GameObject.Name == "box");
        Physics2D.OverlapCircle(Vector2.Zero, 3.0f, found);
        Assert.Contains(found, c => c.GameObject.Name == "box");
    }

    [Theory]
    [InlineData(-40f, -40f, 40f, 40f)]
    [InlineData(40f, 40f, -3f, 2f)]
    [InlineData(0f, 0f, 47.5f, 47.5f)]
    public void A_collider_that_jumps_across_the_grid_is_found_where_it_is_and_nowhere_else(float x0, float y0, float x1, float y1)
    {
        var (a, _, rec) = Mover("a", new Vector2(x0, y0));
        var (b, _, _) = Mover("b", new Vector2(x0 + 0.3f, y0));
        // Its lower edge is 4.5 above the landing point, out of reach of the query and of both
        // movers.
        StaticBox("far", new Vector2(x1, y1 + 5f), new Vector2(1f, 1f));
        host.StepFrames(2, 0.02f);
        Assert.Equal(new[] { "enter:b" }, rec.Events);

        // Both are moved between the same two steps and stay 0.3 apart, less than their radii
        // together (0.5), so the contact has no reason to end.
        a.Transform.Position = new Vector3(x1, y1, 0f);
        b.Transform.Position = new Vector3(x1 + 0.3f, y1, 0f);
        host.StepFrames(2, 0.02f);
        var found = new List<Collider2D>();
        Physics2D.OverlapCircle(new Vector2(x0, y0), 1f, found);
        Assert.Empty(found);
        Physics2D.OverlapCircle(new Vector2(x1, y1), 1f, found);
        // Exactly two: each collider is listed once, and the far box is not.
        Assert.Equal(2, found.Count);
        Assert.Equal(new[] { "enter:b" }, rec.Events);   // still touching: no new contact, none ended
    }
}
