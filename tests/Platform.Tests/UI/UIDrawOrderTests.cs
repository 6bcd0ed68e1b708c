/*
 * Checks the list of draw commands that the UI system builds from the widget tree: their order,
 * rectangle, colour, font size and clipping. Each test builds objects, calls System.Refresh to lay
 * them out and rebuild the list, then reads System.Commands, where a later entry is drawn over an
 * earlier one. A command's Source names the component that issued it, which is how the tests tell
 * widgets apart.
 */
using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Platform.Tests.UI;

public class UIDrawOrderTests : UITestKit
{
    /// <summary>
    /// Refreshes first, so the names reflect objects created or changed since the last frame.
    /// </summary>
    private string[] DrawnNames()
    {
        System.Refresh();
        return System.Commands.ToArray().Select(c => c.Source.GameObject.Name).ToArray();
    }

    private static UIImage Image(string name, GameObject? parent = null)
    {
        var go = parent == null ? new GameObject(name) : parent.CreateChild(name);
        go.AddComponent<UIRect>();
        return go.AddComponent<UIImage>();
    }

    [Fact]
    public void Widgets_draw_depth_first_in_hierarchy_order_and_separate_trees_in_creation_order()
    {
        var canvas = new GameObject("canvas");
        var back = Image("back", canvas);
        Image("back.child", back.GameObject);
        Image("front", canvas);
        Image("second tree");
        // a child added to the first panel later still draws before the later sibling
        Image("back.late", back.GameObject);
        Assert.Equal(new[] { "back", "back.child", "back.late", "front", "second tree" }, DrawnNames());
    }

    /// <summary>
    /// Both parents vanish from the list, but only the inactive one takes its child along:
    /// "panel.child" stays while "hidden.child" goes.
    /// </summary>
    [Fact]
    public void An_inactive_object_hides_its_whole_subtree_but_a_disabled_image_hides_only_itself()
    {
        var panel = Image("panel");
        Image("panel.child", panel.GameObject);
        var hiddenPanel = Image("hidden");
        Image("hidden.child", hiddenPanel.GameObject);
        hiddenPanel.GameObject.SetActive(false);
        panel.Enabled = false;
        Assert.Equal(new[] { "panel.child" }, DrawnNames());
    }

    [Fact]
    public void An_image_without_a_sprite_is_a_plain_fill_in_its_colour()
    {
        var img = Image("fill");
        img.Color = new Color(1, 0, 0, 0.5f);
        img.Rect.Place(UIAnchor.TopLeft, new(10, 20), new(30, 40));
        System.Refresh();
        var cmd = Assert.Single(System.Commands.ToArray());
        Assert.Equal(UIDrawKind.Fill, cmd.Kind);
        Assert.Equal(new Rect(10, 20, 30, 40), cmd.Rect);
        Assert.Equal(new Color(1, 0, 0, 0.5f), cmd.Color);
    }

    /// <summary>
    /// The panel's scale of 0.5 turns the label's font size of 60 into 30 in the command. The
    /// single command also shows that neither the null text nor the bare rectangle of the panel
    /// draws anything.
    /// </summary>
    [Fact]
    public void Empty_text_draws_nothing_and_text_size_follows_the_scale_above_it()
    {
        var panel = Box("panel", Vector2.Zero, new(500, 500));
        panel.Scale = 0.5f;
        var label = panel.GameObject.CreateChild("label").AddComponent<UIText>();
        label.FontSize = 60;
        var empty = panel.GameObject.CreateChild("empty").AddComponent<UIText>();
        empty.Text = null;
        label.Text = "得点 12345";
        System.Refresh();
        var cmd = Assert.Single(System.Commands.ToArray());
        Assert.Equal("得点 12345", cmd.Text);
        Assert.Equal(30f, cmd.FontSize);
    }

    [Theory]
    [InlineData(ShadowStyle.Shadow, 1)]
    [InlineData(ShadowStyle.Outline, 8)]
    public void A_shadow_draws_copies_behind_the_graphic_in_the_effect_colour(ShadowStyle style, int copies)
    {
        var text = new GameObject("t").AddComponent<UIText>();
        text.Text = "SCORE";
        text.Rect.Place(UIAnchor.TopLeft, new(100, 100), new(300, 80));
        var shadow = text.GameObject.AddComponent<UIShadow>();
        shadow.Style = style;
        shadow.EffectDistance = new(4, 6);
        System.Refresh();
        var cmds = System.Commands.ToArray();
        Assert.Equal(copies + 1, cmds.Length);
        // The copies come first in the list so that the text, as the last command, lies on top of
        // them.
        Assert.All(cmds[..^1], c => Assert.Same(shadow, c.Source));
        Assert.Same(text, cmds[^1].Source);
        // The copy keeps the text's size and moves by the effect distance: 100 + 4 and 100 + 6.
        if (style == ShadowStyle.Shadow) Assert.Equal(new Rect(104, 106, 300, 80), cmds[0].Rect);

        shadow.Enabled = false;
        System.Refresh();
        Assert.Equal(1, System.Commands.Length);
    }

    /// <summary>
    /// The content is 1200 wide in a view of 600. Its command carries the view's rectangle as the
    /// clip, while a widget outside the view is not clipped.
    /// </summary>
    [Fact]
    public void Content_of_a_scroll_view_is_clipped_to_the_view()
    {
        var view = Box("view", new(100, 100), new(600, 200));
        var sv = view.GameObject.AddComponent<UIScrollView>();
        var content = Box("content", Vector2.Zero, new(1200, 200), view.GameObject);
        sv.Content = content;
        content.GameObject.AddComponent<UIImage>();
        var outside = Image("outside");
        System.Refresh();
        var cmds = System.Commands.ToArray();
        var inView = cmds.Single(c => c.Source.GameObject == content.GameObject);
        Assert.True(inView.Clipped);
        Assert.Equal(new Rect(100, 100, 600, 200), inView.Clip);
        Assert.False(cmds.Single(c => c.Source == outside).Clipped);
    }

    /// <summary>
    /// The fill is left out at value 0, so the handle is found as the last command and not at a
    /// fixed index. At 0.25 the fill of the 400 wide bar is 100 wide and the handle is centred on
    /// its end, at x = 100; at 0 the handle is centred on the bar's left end.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]     // empty: track and handle only
    [InlineData(0.25f, 3)]
    public void A_slider_draws_track_fill_up_to_its_value_and_handle(float value, int commands)
    {
        var s = Box("s", new(0, 0), new(400, 40)).GameObject.AddComponent<UISlider>();
        s.Value = value;
        System.Refresh();
        var cmds = System.Commands.ToArray();
        Assert.Equal(commands, cmds.Length);
        if (value > 0) Assert.Equal(100f, cmds[1].Rect.Width);
        var handle = cmds[^1].Rect;
        Assert.Equal(400 * value, handle.X + handle.Width / 2, 3);
    }
}
