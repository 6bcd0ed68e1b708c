/*
 * Checks which sprites the main camera sees, how transforms change parents, and how components are
 * gathered from a hierarchy. Visibility tests place a sprite with a recorder, step the host and
 * read the recorded callbacks, since visibility is worked out during a step. Re-parenting and most
 * collecting tests need no step, because their results can be read at once. The constructor sets
 * up a host and a tagged camera for each test. The small components declared first only record
 * events or carry a label.
 */
using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Mathematics;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.Tests;

/// <summary>
/// Keeps callbacks in the order they arrive, so a test can detect repeated or missing ones as well
/// as wrong ones.
/// </summary>
internal sealed class VisibilityRecorder : Component
{
    public List<string> Events = new();
    protected override void OnBecameVisible() => Events.Add("visible");
    protected override void OnBecameInvisible() => Events.Add("invisible");
}

/// <summary>
/// A component with nothing but a label, so that a collected list can be compared as text.
/// </summary>
internal sealed class Marker : Component
{
    public string Label = "";
}

/// <summary>
/// Visibility against the main camera from the sprite's bounds, re-parenting that keeps the world placement, and
/// collecting components below a parent in hierarchy order.
/// </summary>
public class VisibilityAndHierarchyTests
{
    private readonly HeadlessHost host = new();   // 1080 × 1920: with size 8 the view is x −4.5..4.5, y −8..8
    private readonly Camera camera;

    public VisibilityAndHierarchyTests()
    {
        // The host field is initialised before this body runs, so a world exists when the camera
        // is created. The tag matters: visibility is judged by the camera tagged MainCamera.
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0, 0, -10);
        camera = go.AddComponent<Camera>();
        camera.OrthographicSize = 8f;
    }

    /// <summary>A 1 × 1 unit sprite (100 px at 100 px per unit) with a recorder.</summary>
    private static (GameObject go, VisibilityRecorder rec) Watched(float x, float y, int width = 100, int height = 100)
    {
        var go = new GameObject("watched");
        go.Transform.Position = new Vector3(x, y, 0);
        // Pixels divide by 100 to give units, so 20 × 400 pixels make a sprite 0.2 wide and 4
        // tall.
        go.AddComponent<SpriteRenderer>().Sprite = TestSprites.Of("s", width, height);
        return (go, go.AddComponent<VisibilityRecorder>());
    }

    // ---------------- visibility ----------------

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(4.99f, 0f, true)]     // right edge of the sprite pokes 0.49 into the view
    [InlineData(5.0f, 0f, false)]     // its left edge lies exactly on the view's right edge: touching is not seeing
    [InlineData(-5.0f, 0f, false)]
    [InlineData(0f, 8.49f, true)]
    [InlineData(0f, 8.5f, false)]
    [InlineData(0f, -8.5f, false)]
    public void Sprite_bounds_against_the_view_decide_the_first_callback(float x, float y, bool visible)
    {
        var (go, rec) = Watched(x, y);
        host.Step();
        // A sprite that starts out of view gives no "invisible" callback, as nothing has changed.
        // At y 8.49 the lower edge is at 7.99, inside the view; at 8.5 it only touches the edge at
        // 8.
        Assert.Equal(visible ? new[] { "visible" } : Array.Empty<string>(), rec.Events);
        Assert.Equal(visible, go.RequireComponent<SpriteRenderer>().IsVisible);
    }

    [Fact]
    public void Entering_and_leaving_the_view_call_back_once_each_way()
    {
        var (go, rec) = Watched(0, 12);
        host.Step();
        go.Transform.Position = new Vector3(0, 3, 0);
        // Several frames in the same place show that the callback comes on the change and is not
        // repeated each frame.
        host.StepFrames(3);
        go.Transform.Position = new Vector3(0, -12, 0);
        host.StepFrames(3);
        Assert.Equal(new[] { "visible", "invisible" }, rec.Events);
    }

    [Fact]
    public void The_camera_moving_counts_like_the_sprite_moving()
    {
        var (_, rec) = Watched(0, 20);
        host.Step();
        // The sprite spans y 19.5..20.5. Moving the camera to 14 shifts the view from −8..8 to
        // 6..22, which takes it in.
        camera.Transform.Position = new Vector3(0, 14, -10);
        host.Step();
        Assert.Equal(new[] { "visible" }, rec.Events);
    }

    [Fact]
    public void Only_the_camera_tagged_main_decides()
    {
        // This leaves no camera tagged as main. The sprite lies within the untagged camera's view,
        // yet it is not reported as seen.
        camera.Tag = "Untagged";
        var other = new GameObject("other camera").AddComponent<Camera>();
        other.Transform.Position = new Vector3(100, 0, -10);
        var (_, rec) = Watched(0, 0);
        host.Step();
        Assert.Empty(rec.Events);
        // The tag is looked at again on a later step, so restoring it is enough to bring the
        // callback.
        camera.Tag = "MainCamera";
        host.Step();
        Assert.Equal(new[] { "visible" }, rec.Events);
    }

    [Fact]
    public void A_rotated_sprite_is_seen_by_its_turned_bounds()
    {
        // 0.2 wide and 4 tall, just right of the view (x 4.6..4.8): upright it stays out of view;
        // turned a quarter it lies across x 2.7..6.7 and reaches in.
        var (go, rec) = Watched(4.7f, 0, width: 20, height: 400);
        // The upright step comes first to prove that the turn alone, with the position unchanged,
        // brings the sprite into view.
        host.Step();
        Assert.Empty(rec.Events);
        go.Transform.Rotation = MathUtil.RotationZ(90);
        host.Step();
        Assert.Equal(new[] { "visible" }, rec.Events);
    }

    [Fact]
    public void A_sprite_without_picture_or_with_its_renderer_disabled_is_not_seen()
    {
        var (go, rec) = Watched(0, 0);
        var sr = go.RequireComponent<SpriteRenderer>();
        sr.Enabled = false;
        host.Step();
        Assert.Empty(rec.Events);
        sr.Enabled = true;
        host.Step();
        // Taking the picture away from a visible sprite counts as leaving the view, so "invisible"
        // follows. The earlier disabled step recorded nothing because the sprite had not been seen
        // yet.
        sr.Sprite = null;
        host.Step();
        Assert.Equal(new[] { "visible", "invisible" }, rec.Events);
    }

    [Fact]
    public void An_inactive_object_hears_nothing_and_is_seen_again_when_reactivated()
    {
        var (go, rec) = Watched(0, 0);
        host.Step();
        go.SetActive(false);
        host.StepFrames(2);
        // Deactivating clears IsVisible without an "invisible" callback. That cleared state is why
        // reactivation gives a second "visible" with no "invisible" between them.
        Assert.Equal(new[] { "visible" }, rec.Events);
        Assert.False(go.RequireComponent<SpriteRenderer>().IsVisible);
        go.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "visible", "visible" }, rec.Events);
    }

    [Fact]
    public void A_disabled_listener_still_hears_visibility()
    {
        var (_, rec) = Watched(0, 0);
        // Only the listener is disabled here, not the renderer; the listener's own Enabled flag
        // does not hold back visibility callbacks.
        rec.Enabled = false;
        host.Step();
        Assert.Equal(new[] { "visible" }, rec.Events);
    }

    // ---------------- re-parenting ----------------

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Reparenting_under_a_moved_turned_scaled_parent_keeps_the_world_placement_and_then_follows_it()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(2, -3, -10);
        parent.Transform.Rotation = MathUtil.RotationZ(30);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("child");
        child.Transform.Position = new Vector3(1, 4, 0);
        child.Transform.Rotation = MathUtil.RotationZ(-45);

        // Keeping the world placement means new local values: under a parent turned 30° and scaled
        // by 2, the child needs a local turn of −75° and a local scale of 0.5.
        child.Transform.SetParent(parent.Transform, keepWorld: true);

        Near(new Vector3(1, 4, 0), child.Transform.Position);
        // Angles read back in the range from 0 up to 360, so −45° appears as 315°.
        Assert.Equal(315f, child.Transform.EulerAngles.Z, 2);
        Near(Vector3.One, child.Transform.LossyScale);
        // Moving the parent afterwards shows that the child is really attached: its y goes from 4
        // to 5.
        parent.Transform.Position += new Vector3(0, 1, 0);
        Near(new Vector3(1, 5, 0), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_to_the_root_keeps_the_world_placement_and_without_keeping_keeps_the_local_one()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var child = parent.CreateChild("child", 1, 1);
        child.Transform.SetParent(null, keepWorld: true);
        Near(new Vector3(6, 1, 0), child.Transform.Position);
        // Without a parent, local and world positions are the same, so the child's local (1, 1)
        // has become (6, 1).
        Near(new Vector3(6, 1, 0), child.Transform.LocalPosition);

        // Here the local (6, 1) is kept instead, so the parent's x of 5 is added and the world x
        // jumps to 11.
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        Near(new Vector3(6, 1, 0), child.Transform.LocalPosition);
        Near(new Vector3(11, 1, 0), child.Transform.Position);
    }

    [Fact]
    public void A_transform_cannot_go_under_itself_or_its_descendants()
    {
        var a = new GameObject("a");
        var b = a.CreateChild("b");
        var c = b.CreateChild("c");
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
        // Both refused calls must leave the tree as it was: c still under b, and a still at the
        // root.
        Assert.Same(b.Transform, c.Transform.Parent);
        Assert.Null(a.Transform.Parent);
    }

    [Fact]
    public void Reparenting_moves_the_object_into_the_new_parents_activity()
    {
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var go = new GameObject("go");
        // The object's own active flag is not touched. It is inactive only through its parent, so
        // going back to the root makes it active again.
        go.Transform.SetParent(hidden.Transform);
        Assert.False(go.ActiveInHierarchy);
        go.Transform.SetParent(null);
        Assert.True(go.ActiveInHierarchy);
    }

    // ---------------- collecting below a parent ----------------

    private static GameObject Marked(string label, GameObject? parent = null)
    {
        var go = parent == null ? new GameObject(label) : parent.CreateChild(label);
        go.AddComponent<Marker>().Label = label;
        return go;
    }

    private static string Labels(IEnumerable<Marker> markers) => string.Join(",", markers.Select(m => m.Label));

    [Fact]
    public void Components_below_a_parent_come_depth_first_in_hierarchy_order()
    {
        var root = Marked("root");
        var a = Marked("a", root);
        Marked("a1", a);
        var a2 = Marked("a2", a);
        Marked("a2x", a2);
        Marked("b", root);
        // "plain" carries no marker, which shows that the search goes on through objects that have
        // nothing to collect.
        root.CreateChild("plain").CreateChild("deep").AddComponent<Marker>().Label = "deep";
        // Added last, yet listed right after "a": an object's own components come before those of
        // its children, whatever the order of creation.
        a.AddComponent<Marker>().Label = "a-second";

        Assert.Equal("root,a,a-second,a1,a2,a2x,b,deep", Labels(root.GetComponentsInChildren<Marker>()));
        Assert.Equal("a2,a2x", Labels(a2.GetComponentsInChildren<Marker>()));
    }

    [Fact]
    public void Inactive_branches_are_skipped_unless_asked_and_disabled_components_are_included()
    {
        var root = Marked("root");
        var off = Marked("off", root);
        Marked("under-off", off);
        var on = Marked("on", root);
        on.RequireComponent<Marker>().Enabled = false;
        // Only "off" is switched off, but "under-off" drops out with it, since the whole branch is
        // inactive. "on" merely has a disabled component and stays in the result.
        off.SetActive(false);

        Assert.Equal("root,on", Labels(root.GetComponentsInChildren<Marker>()));
        Assert.Equal("root,off,under-off,on", Labels(root.GetComponentsInChildren<Marker>(includeInactive: true)));
    }

    [Fact]
    public void Collecting_into_a_list_appends_and_forgets_destroyed_objects_after_the_frame()
    {
        var root = Marked("root");
        var a = Marked("a", root);
        Marked("b", root);
        // The entry already in the list belongs to no object below root; it must survive, as
        // collecting appends and does not clear.
        var list = new List<Marker> { new Marker { Label = "kept" } };
        root.CollectInChildren(list);
        Assert.Equal("kept,root,a,b", Labels(list));

        GameObject.Destroy(a);
        // The step lets the destruction take effect before collecting again. The list is then
        // cleared by hand, or the old entries would remain in front.
        host.Step();
        list.Clear();
        root.CollectInChildren(list);
        Assert.Equal("root,b", Labels(list));
    }

    [Fact]
    public void Reparented_objects_are_collected_at_their_new_place()
    {
        var first = Marked("first");
        var second = Marked("second");
        var moved = Marked("moved", first);
        moved.Transform.SetParent(second.Transform, keepWorld: true);
        Assert.Equal("first", Labels(first.GetComponentsInChildren<Marker>()));
        Assert.Equal("second,moved", Labels(second.GetComponentsInChildren<Marker>()));
    }
}
