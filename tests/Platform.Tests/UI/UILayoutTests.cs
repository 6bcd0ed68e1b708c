/*
 * Checks the layout arithmetic of the UI: where rectangles, rows and scrolled content end up on
 * the 1080 × 1920 reference screen, and how that screen is fitted into the window. A test places
 * rectangles, calls System.Refresh, and only then reads LayoutRect, since the refresh computes it.
 * Coordinates start at the top left with y growing downwards. UIScreenMapping.Fit is also tested
 * on its own, without any objects.
 */
using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Platform.Tests.UI;

public class UILayoutTests : UITestKit
{
    /// <summary>
    /// The rectangle's corner is anchor point + position - pivot × size. For the centred row that
    /// is 540 - 50 = 490 and 960 - 25 = 935. From the bottom right a negative position moves
    /// inwards: 1080 - 10 - 100 = 970 and 1920 - 10 - 50 = 1860.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchor, position, size, pivot -> rectangle inside a 1080 × 1920 screen
        { UIAnchor.TopLeft, new(10, 20), new(100, 50), UIAnchor.TopLeft, new Rect(10, 20, 100, 50) },
        { UIAnchor.Center, Vector2.Zero, new(100, 50), UIAnchor.Center, new Rect(490, 935, 100, 50) },
        { UIAnchor.BottomRight, new(-10, -10), new(100, 50), UIAnchor.BottomRight, new Rect(970, 1860, 100, 50) },
        { UIAnchor.Top, new(0, 40), new(200, 80), UIAnchor.Top, new Rect(440, 40, 200, 80) },
        // pivot differing from the anchor: the pivot lands on the anchor point
        { UIAnchor.TopLeft, Vector2.Zero, new(100, 50), UIAnchor.Center, new Rect(-50, -25, 100, 50) },
    };

    [Theory, MemberData(nameof(Placements))]
    public void A_rectangle_puts_its_pivot_on_the_anchor_point_plus_its_position(Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot, Rect expected)
    {
        var r = new GameObject("r").AddComponent<UIRect>().Place(anchor, position, size, pivot);
        System.Refresh();
        Assert.Equal(expected, r.LayoutRect);
    }

    /// <summary>
    /// Margins are given as left, top, right, bottom. In the second row the width is 1080 - 40 - 40
    /// = 1000 and the height 1920 - 100 - 200 = 1620.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 1080, 1920)]
    [InlineData(40, 100, 40, 200, 40, 100, 1000, 1620)]
    public void Stretching_fills_the_parent_less_its_margins(float l, float t, float r, float b, float x, float y, float w, float h)
    {
        var rect = new GameObject("panel").AddComponent<UIRect>().Stretch(l, t, r, b);
        System.Refresh();
        Assert.Equal(new Rect(x, y, w, h), rect.LayoutRect);
    }

    [Fact]
    public void Children_lay_out_inside_the_nearest_rectangle_above_them_even_through_plain_objects()
    {
        var panel = Box("panel", new(100, 200), new(400, 300));
        var plain = panel.GameObject.CreateChild("group");      // no rectangle of its own
        var child = plain.CreateChild("label").AddComponent<UIRect>().Place(UIAnchor.BottomRight, new(-10, -10), new(50, 20));
        System.Refresh();
        // The panel's bottom right corner is (500, 500), so the child starts at 500 - 10 - 50 =
        // 440 and 500 - 10 - 20 = 470. The plain object between them shifts nothing.
        Assert.Equal(new Rect(440, 470, 50, 20), child.LayoutRect);
    }

    /// <summary>
    /// The pivot stays at the screen centre (540, 960) while the panel doubles to 400 × 200, which
    /// puts its corner at (340, 860). The child's offset of 10 and size of 20 double as well,
    /// giving 340 + 20 = 360 and a size of 40.
    /// </summary>
    [Fact]
    public void Scale_grows_a_rectangle_about_its_pivot_and_carries_into_its_children()
    {
        var panel = new GameObject("panel").AddComponent<UIRect>().Place(UIAnchor.Center, Vector2.Zero, new(200, 100), UIAnchor.Center);
        panel.Scale = 2f;
        var child = panel.GameObject.CreateChild("c").AddComponent<UIRect>().Place(UIAnchor.TopLeft, new(10, 10), new(20, 20));
        System.Refresh();
        Assert.Equal(new Rect(340, 860, 400, 200), panel.LayoutRect);
        Assert.Equal(new Rect(360, 880, 40, 40), child.LayoutRect);
        Assert.Equal(2f, child.LayoutScale);
    }

    /// <summary>
    /// The layout overrides the children's own x, so the 999 of "a" is ignored and it starts at the
    /// left padding, 5. The hidden child takes neither width nor spacing: "b" starts at 5 + 100 +
    /// 10 = 115, and the content, given a width of 0, becomes 115 + 50 + 7 = 172.
    /// </summary>
    [Fact]
    public void Horizontal_layout_lines_up_active_children_and_fits_its_width_to_them()
    {
        var content = Box("content", Vector2.Zero, new(0, 200));
        var layout = content.GameObject.AddComponent<UIHorizontalLayout>();
        layout.Spacing = 10; layout.PaddingLeft = 5; layout.PaddingRight = 7;
        var a = Box("a", new(999, 0), new(100, 100), content.GameObject);
        var hidden = Box("hidden", Vector2.Zero, new(100, 100), content.GameObject);
        hidden.GameObject.SetActive(false);
        var b = Box("b", Vector2.Zero, new(50, 100), content.GameObject);
        System.Refresh();
        Assert.Equal(5f, a.LayoutRect.X);
        Assert.Equal(115f, b.LayoutRect.X);
        Assert.Equal(172f, content.LayoutRect.Width);
    }

    /// <summary>
    /// The scrollable width is the content less the view, 1000 - 600 = 400, and the content moves
    /// left by that share of it. A position of 7 acts like 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -200f)]
    [InlineData(1f, -400f)]
    [InlineData(7f, -400f)]   // clamped to the right end
    public void A_scroll_view_shifts_its_content_by_the_normalized_position(float position, float contentX)
    {
        var view = Box("view", Vector2.Zero, new(600, 200));
        var sv = view.GameObject.AddComponent<UIScrollView>();
        var content = Box("content", Vector2.Zero, new(1000, 200), view.GameObject);
        sv.Content = content;
        sv.NormalizedPosition = position;
        System.Refresh();
        Assert.Equal(contentX, content.LayoutRect.X);
        Assert.Equal(400f, sv.ScrollableWidth);
    }

    public static TheoryData<int, int, Rect, float, float, float> Mappings => new()
    {
        // window, camera viewport (lower-left fractions) -> scale and top-left offset of the reference screen
        { 1080, 1920, new Rect(0, 0, 1, 1), 1f, 0f, 0f },
        { 540, 960, new Rect(0, 0, 1, 1), 0.5f, 0f, 0f },
        { 1080, 2400, new Rect(0, 0.1f, 1, 0.8f), 1f, 0f, 240f },   // bars above and below set by the game
        { 1920, 1080, new Rect(0, 0, 1, 1), 0.5625f, 656.25f, 0f },  // a full-screen camera on a wide window
    };

    /// <summary>
    /// The scale is the smaller of the two ratios of viewport to reference size, and the screen is
    /// centred in what is left. For 1920 × 1080 that is 1080 / 1920 = 0.5625, so the screen is
    /// 607.5 wide with (1920 - 607.5) / 2 = 656.25 on its left. Going to the window and back must
    /// return the same point.
    /// </summary>
    [Theory, MemberData(nameof(Mappings))]
    public void The_reference_screen_is_fitted_into_the_camera_viewport(int w, int h, Rect viewport, float scale, float ox, float oy)
    {
        var m = UIScreenMapping.Fit(w, h, viewport);
        Assert.Equal(scale, m.Scale, 4);
        Assert.Equal(ox, m.OffsetX, 2);
        Assert.Equal(oy, m.OffsetY, 2);
        var back = m.FromScreen(m.ToScreen(new Vector2(123, 456)));
        Assert.Equal(123f, back.X, 3);
        Assert.Equal(456f, back.Y, 3);
    }

    /// <summary>
    /// Same numbers as the third mapping above, but read from the camera tagged MainCamera during a
    /// refresh: 0.1 of 2400 is 240.
    /// </summary>
    [Fact]
    public void The_mapping_follows_the_main_camera_viewport()
    {
        Host.World.ScreenWidth = 1080; Host.World.ScreenHeight = 2400;
        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.ViewportRect = new Rect(0, 0.1f, 1, 0.8f);
        System.Refresh();
        Assert.Equal(240f, System.Mapping.OffsetY, 2);
    }
}
