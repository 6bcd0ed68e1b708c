/*
 * Checks what pointer input does to buttons, sliders, scroll views and fades. The tests drive it
 * with Hold, Release and Click in reference screen coordinates; a Hold that follows another
 * without a Release is a drag. Buttons made through the Button helper add their name to the shared
 * clicks list when they fire, so most tests compare that list with the expected names in order. A
 * click needs both its press and its release on the same button, and the widget drawn on top
 * decides who gets the press.
 */
using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Platform.Tests.UI;

public class UIPointerTests : UITestKit
{
    private readonly List<string> clicks = new();

    /// <summary>
    /// The button covers x from 100 up to but not including 300, and y from 100 up to but not
    /// including 200. That is why (299, 199) counts and (300, 200) does not.
    /// </summary>
    [Theory]
    [InlineData(150, 150, 150, 150, true)]    // tap inside
    [InlineData(100, 100, 299, 199, true)]    // press and release on opposite corners, both inside
    [InlineData(150, 150, 350, 150, false)]   // released outside: cancelled
    [InlineData(350, 150, 150, 150, false)]   // pressed outside, released inside
    [InlineData(300, 200, 300, 200, false)]   // the far edges are outside
    public void A_click_counts_when_it_starts_and_ends_on_the_button(float px, float py, float rx, float ry, bool clicked)
    {
        Button("ok", new(100, 100), new(200, 100), clicks);
        Hold(px, py);
        Assert.Empty(clicks);   // nothing happens on the press itself
        Release(rx, ry);
        Assert.Equal(clicked ? new[] { "ok" } : Array.Empty<string>(), clicks);
    }

    /// <summary>
    /// Of the three gestures only the middle one clicks: the first began off the button, and the
    /// last is never released.
    /// </summary>
    [Fact]
    public void Holding_the_pointer_does_not_repeat_the_click_nor_does_a_press_that_began_elsewhere()
    {
        Button("ok", new(100, 100), new(200, 100), clicks);
        Hold(500, 500);
        Hold(150, 150);          // dragged onto the button while held
        Release(150, 150);
        Click(150, 150);
        Hold(150, 150); Hold(150, 150); Hold(150, 150);
        Assert.Equal(new[] { "ok" }, clicks);
    }

    /// <summary>
    /// The button created later lies on top, so (150, 150) goes to "above" alone. The cover has no
    /// button, yet it stops the press from reaching "below" at (350, 350).
    /// </summary>
    [Fact]
    public void The_topmost_widget_takes_the_click_and_an_image_above_a_button_blocks_it()
    {
        Button("below", new(0, 0), new(400, 400), clicks);
        Button("above", new(100, 100), new(100, 100), clicks);
        var cover = Box("cover", new(300, 300), new(100, 100));
        cover.GameObject.AddComponent<UIImage>();
        Click(150, 150);
        Click(350, 350);     // the image is on top: nothing
        Click(50, 50);
        Assert.Equal(new[] { "above", "below" }, clicks);
    }

    /// <summary>
    /// The icon covers (100, 100) to (150, 150) and would take the press itself, so the click has
    /// to travel up to its parent button. The overlay text spans the whole screen above everything
    /// and must not stop either click.
    /// </summary>
    [Fact]
    public void Text_lets_the_pointer_through_and_a_child_image_of_a_button_passes_the_click_to_it()
    {
        var b = Button("button", new(100, 100), new(300, 100), clicks);
        var label = b.GameObject.CreateChild("label").AddComponent<UIText>();
        label.Text = "START";
        label.Rect.Stretch();
        var icon = b.GameObject.CreateChild("icon").AddComponent<UIImage>();
        icon.Rect.Place(UIAnchor.TopLeft, Vector2.Zero, new(50, 50));
        var overlay = Box("overlay", Vector2.Zero, new(1080, 1920));
        overlay.GameObject.AddComponent<UIText>().Text = "tips";
        Click(110, 110);     // on the icon
        Click(300, 150);     // on the label
        Assert.Equal(new[] { "button", "button" }, clicks);
    }

    [Fact]
    public void Inactive_disabled_and_non_interactable_buttons_do_not_click()
    {
        var inactive = Button("inactive", new(0, 0), new(100, 100), clicks);
        inactive.GameObject.SetActive(false);
        var disabled = Button("disabled", new(200, 0), new(100, 100), clicks);
        disabled.Enabled = false;
        var locked = Button("locked", new(400, 0), new(100, 100), clicks);
        locked.Interactable = false;
        Button("live", new(600, 0), new(100, 100), clicks);
        Click(50, 50); Click(250, 50); Click(450, 50); Click(650, 50);
        Assert.Equal(new[] { "live" }, clicks);
        // Press obeys the same rule as the pointer and reports by its result whether the button
        // took it.
        Assert.False(locked.Press());
        Assert.True(Button("x", new(800, 0), new(10, 10), clicks).Press());
    }

    [Fact]
    public void A_non_interactable_button_above_another_still_swallows_the_press()
    {
        Button("below", new(0, 0), new(400, 400), clicks);
        Button("locked", new(0, 0), new(100, 100), clicks).Interactable = false;
        Click(50, 50);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Hiding the button drops the press for good. Showing it again does not revive it, so the
    /// single entry comes from the new press and release.
    /// </summary>
    [Fact]
    public void A_button_deactivated_while_held_does_not_click_when_released()
    {
        var b = Button("ok", new(100, 100), new(200, 100), clicks);
        Hold(150, 150);
        b.GameObject.SetActive(false);
        Release(150, 150);
        b.GameObject.SetActive(true);
        Hold(150, 150);
        Release(150, 150);
        Assert.Equal(new[] { "ok" }, clicks);
    }

    [Fact]
    public void The_pressed_look_tints_the_image_only_while_the_pointer_is_on_the_button()
    {
        var b = Button("ok", new(100, 100), new(200, 100), clicks);
        var image = b.GetComponent<UIImage>();
        // Refreshes first, then reads the colour from the image's draw command, because the tint
        // is checked as it is drawn.
        Color Drawn() { System.Refresh(); return System.Commands.ToArray().Single(c => c.Source == image).Color; }
        Assert.Equal(b.NormalColor, Drawn());
        Hold(150, 150);
        Assert.True(b.IsPressed);
        Assert.Equal(b.PressedColor, Drawn());
        // Still held but off the button, so the pressed look ends before the release.
        Hold(500, 500);
        Assert.False(b.IsPressed);
        Assert.Equal(b.NormalColor, Drawn());
        Release(500, 500);
        b.Interactable = false;
        Assert.Equal(b.DisabledColor, Drawn());
    }

    /// <summary>
    /// Changing the listeners during a click takes effect from the next click. If the new listener
    /// ran at once, "rebound" would be in the list twice.
    /// </summary>
    [Fact]
    public void A_listener_may_rebind_the_button_during_the_click()
    {
        var b = Button("back", new(0, 0), new(100, 100), clicks);
        b.AddListener(() => { b.RemoveAllListeners(); b.AddListener(() => clicks.Add("rebound")); });
        Click(50, 50);
        Click(50, 50);
        Assert.Equal(new[] { "back", "rebound" }, clicks);
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_others()
    {
        // Keeps the expected exception out of the test output.
        Log.WriteToConsole = false;
        var b = Button("ok", new(0, 0), new(100, 100), clicks);
        // Removes the listener that records "ok", leaving the failing one to run before the
        // recording one.
        b.OnClick.RemoveAllListeners();
        b.AddListener(() => throw new InvalidOperationException("boom"));
        b.AddListener(() => clicks.Add("second"));
        Click(50, 50);
        Assert.Equal(new[] { "second" }, clicks);
    }

    /// <summary>
    /// No frame is stepped after the release, so the watcher can only have seen the click if it was
    /// raised before the Update calls of that frame.
    /// </summary>
    [Fact]
    public void The_click_is_seen_by_game_callbacks_in_the_same_frame()
    {
        var b = Button("ok", new(0, 0), new(100, 100), clicks);
        var watcher = new GameObject("watcher").AddComponent<ClickWatcher>();
        watcher.Clicks = clicks;
        Hold(50, 50);
        Release(50, 50);
        Assert.Equal(new[] { "ok", "watcher saw 1" }, clicks.Take(2));
    }

    /// <summary>
    /// Reports once, on the first Update that finds the list not empty. The count is taken before
    /// its own entry is added, hence "saw 1" after a single click.
    /// </summary>
    private sealed class ClickWatcher : Component
    {
        public List<string> Clicks = new();
        private bool reported;
        protected override void Update()
        {
            if (!reported && Clicks.Count > 0) { Clicks.Add($"watcher saw {Clicks.Count}"); reported = true; }
        }
    }

    [Fact]
    public void Clicks_land_in_the_letterboxed_reference_screen()
    {
        Host.World.ScreenWidth = 540; Host.World.ScreenHeight = 1200;
        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.ViewportRect = new Rect(0, 0.1f, 1, 0.8f);   // 540 × 960 in the middle
        Button("ok", new(0, 0), new(200, 200), clicks);    // the top-left corner of the reference screen
        // PointerPosition is in window pixels with y counted from the bottom, unlike the reference
        // screen. The scale is 540 / 1080 = 0.5, so 50 pixels right of and below the viewport's
        // corner is (100, 100) on the reference screen, inside the button.
        Host.World.Input.PointerPosition = new Vector2(50, 1200 - 120 - 50);  // 120 px bar above
        Host.World.Input.PrimaryButton = true; Host.Step();
        Host.World.Input.PrimaryButton = false; Host.Step();
        Assert.Equal(new[] { "ok" }, clicks);
    }

    /// <summary>
    /// The bar runs from 100 to 500, so x = 300 gives (300 - 100) / 400 = 0.5. At 520 the result is
    /// held at 1; the press still counts because the handle reaches past the bar's end.
    /// </summary>
    [Theory]
    [InlineData(100, 0f)]      // left end
    [InlineData(300, 0.5f)]
    [InlineData(520, 1f)]      // past the bar's end, on the overhanging handle
    public void Pressing_a_slider_sets_its_value_from_the_pointer(float x, float expected)
    {
        var s = Box("s", new(100, 100), new(400, 40)).GameObject.AddComponent<UISlider>();
        var heard = new List<float>();
        s.OnValueChanged.AddListener(heard.Add);
        s.Value = 0.3f;
        // Setting the start value may be heard too, so the list is emptied to leave only what the
        // press causes. The start of 0.3 differs from each expected value, so every press is a
        // real change, heard exactly once.
        heard.Clear();
        Hold(x, 120);
        Assert.Equal(expected, s.Value, 4);
        Assert.Equal(new[] { expected }, heard);
    }

    /// <summary>
    /// Only the x of a drag matters. Halfway along the bar gives 0.5 + 0.5 × (2 - 0.5) = 1.25. The
    /// last press, at the x of the right end, would give 2 if it were taken.
    /// </summary>
    [Fact]
    public void Dragging_a_slider_follows_the_pointer_until_release_even_off_the_bar()
    {
        var s = Box("s", new(100, 100), new(400, 40)).GameObject.AddComponent<UISlider>();
        s.MinValue = 0.5f; s.MaxValue = 2f;
        Hold(100, 120);
        Hold(300, 800);            // far below the bar, still dragging
        Assert.Equal(1.25f, s.Value, 4);
        Release(300, 800);
        Hold(500, 800);             // a new press off the bar does nothing
        Assert.Equal(1.25f, s.Value, 4);
    }

    [Fact]
    public void A_non_interactable_slider_ignores_the_pointer()
    {
        var s = Box("hp", new(0, 0), new(400, 40)).GameObject.AddComponent<UISlider>();
        s.Interactable = false;
        Hold(200, 20);
        Assert.Equal(0f, s.Value);
    }

    /// <summary>
    /// A press inside a scroll view can still become a click or a drag. Ten pixels of movement
    /// leave it a press, while forty turn it into a drag, which releases the button and prevents
    /// its click.
    /// </summary>
    [Fact]
    public void Dragging_a_scroll_view_moves_it_and_drops_the_press_on_a_button_inside()
    {
        var view = Box("view", new(0, 0), new(600, 200));
        var sv = view.GameObject.AddComponent<UIScrollView>();
        var content = Box("content", Vector2.Zero, new(1000, 200), view.GameObject);
        sv.Content = content;
        var b = Button("character", new(0, 0), new(200, 200), clicks, content.GameObject);
        Hold(100, 100);
        Assert.True(b.IsPressed);
        Hold(90, 100);              // under the threshold: still a press
        Assert.Equal(0f, sv.NormalizedPosition);
        Hold(60, 100);              // a drag starts here
        // The distance is measured from 60, where the drag began, and not from the press at 100,
        // which would give 140 / 400 = 0.35. The pointer may leave the view while dragging.
        Hold(-40, 100);              // 100 px to the left of where it started
        Assert.False(b.IsPressed);
        Assert.Equal(0.25f, sv.NormalizedPosition, 4);  // 100 of 400 scrollable pixels
        Release(-40, 100);
        Assert.Empty(clicks);
        // Puts the button back under (100, 100) and shows that the earlier drag does not spoil a
        // later click.
        sv.NormalizedPosition = 0f;
        Click(100, 100);
        Assert.Equal(new[] { "character" }, clicks);
    }

    [Fact]
    public void Buttons_scrolled_out_of_the_view_cannot_be_clicked()
    {
        var view = Box("view", new(0, 0), new(600, 200));
        var sv = view.GameObject.AddComponent<UIScrollView>();
        var content = Box("content", Vector2.Zero, new(1000, 200), view.GameObject);
        sv.Content = content;
        Button("far", new(800, 0), new(200, 200), clicks, content.GameObject);
        Click(700, 100);           // where the button would be, outside the view
        // Position 1 shifts the content by the full 1000 - 600 = 400 pixels, which brings the
        // button from 800 to 400.
        sv.NormalizedPosition = 1f; // now it sits at 400..600
        Click(500, 100);
        Assert.Equal(new[] { "far" }, clicks);
    }

    /// <summary>
    /// Cover is set directly, with no fade running. Half a cover is enough to block, and at 0 the
    /// click passes even though BlocksPointer is still on.
    /// </summary>
    [Fact]
    public void A_covering_fade_that_blocks_the_pointer_swallows_presses()
    {
        Button("ok", new(0, 0), new(100, 100), clicks);
        var fade = new GameObject("fade").AddComponent<Fade>();
        fade.BlocksPointer = true;
        fade.Cover = 0.5f;
        Click(50, 50);
        fade.Cover = 0f;
        Click(50, 50);
        Assert.Equal(new[] { "ok" }, clicks);
    }
}
