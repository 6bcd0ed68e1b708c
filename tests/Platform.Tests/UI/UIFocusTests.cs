using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Platform.Tests.UI;

/// <summary>Keys and pad moving the focus through a panel's widgets, pressing them and going back.</summary>
public class UIFocusTests : UITestKit
{
    private readonly List<string> clicks = new();
    private readonly GameObject screen;
    private readonly UIPanel panel;

    //            [ Start          ]            row 1: one wide button
    //       [ Shop ]        [ Settings ]       row 2
    //       [ Tips ]        [ Records  ]       row 3
    //              [ Back ]                    row 4
    public UIFocusTests()
    {
        screen = Box("Menu", Vector2.Zero, new(1080, 1920)).GameObject;
        panel = screen.AddComponent<UIPanel>();
        var start = Button("Start", new(240, 300), new(600, 160), clicks, screen);
        Button("Shop", new(100, 600), new(400, 130), clicks, screen);
        Button("Settings", new(580, 600), new(400, 130), clicks, screen);
        Button("Tips", new(100, 800), new(400, 130), clicks, screen);
        Button("Records", new(580, 800), new(400, 130), clicks, screen);
        var back = Button("Back", new(340, 1100), new(400, 130), clicks, screen);
        panel.SetDefaultFocus(start);
        panel.CancelButton = back;
        Host.Step();
    }

    private string? Focused => System.Focused?.GameObject.Name;

    private GameObject OnScreen(string name) => screen.Transform.Find(name)?.GameObject ?? throw new InvalidOperationException($"the screen has no {name}");

    /// <summary>One frame with the key down, then one with it up.</summary>
    private void Tap(Key k)
    {
        Host.World.Input.SetKey(k, true);
        Host.Step();
        Host.World.Input.SetKey(k, false);
        Host.Step();
    }

    private void TapPad(PadButton b)
    {
        Host.World.Input.SetPadConnected(true, "test pad");
        Host.World.Input.SetPadButton(b, true);
        Host.Step();
        Host.World.Input.SetPadButton(b, false);
        Host.Step();
    }

    private static Key KeyOf(char c) => c switch { 'U' => Key.Up, 'D' => Key.Down, 'L' => Key.Left, _ => Key.Right };

    [Theory]
    [InlineData("", "Start")]            // the panel's default
    [InlineData("D", "Start")]           // the first key only shows the focus
    [InlineData("DD", "Shop")]           // below the wide button: a tie between two, the left one reads first
    [InlineData("DDR", "Settings")]
    [InlineData("DDRD", "Records")]
    [InlineData("DDRDL", "Tips")]
    [InlineData("DDDD", "Back")]
    [InlineData("DDDDD", "Start")]       // down past the last row wraps to the top
    [InlineData("DU", "Back")]           // and up past the first to the bottom
    [InlineData("DDL", "Shop")]          // nothing to the left: stays
    [InlineData("DDRUU", "Back")]        // up from a side button reaches the wide one, then wraps
    [InlineData("DDDDU", "Tips")]        // up from the bottom: the row of two, level with it, before anything beyond
    public void Arrow_keys_move_to_the_nearest_widget_in_the_pressed_direction(string keys, string expected)
    {
        foreach (var c in keys) Tap(KeyOf(c));
        Assert.Equal(expected, Focused);
        Assert.Empty(clicks);
    }

    [Fact]
    public void The_d_pad_and_the_stick_move_like_the_arrows_and_the_face_buttons_press_and_go_back()
    {
        TapPad(PadButton.DpadDown);      // shows
        TapPad(PadButton.StickDown);
        TapPad(PadButton.DpadRight);
        Assert.Equal("Settings", Focused);
        TapPad(PadButton.South);
        TapPad(PadButton.East);
        Assert.Equal(new[] { "Settings", "Back" }, clicks);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.KeypadEnter)]
    public void The_press_keys_press_the_focused_button_once_and_escape_presses_the_cancel_button(Key press)
    {
        Tap(Key.Down);
        Tap(Key.Down);
        Tap(press);
        Tap(Key.Escape);
        Assert.Equal(new[] { "Shop", "Back" }, clicks);
    }

    [Fact]
    public void Keys_a_panel_handles_are_kept_from_the_game_and_without_a_panel_the_game_gets_them()
    {
        var seen = new List<Key>();
        var listener = new GameObject("game").AddComponent<KeyListener>();
        listener.Seen = seen;
        foreach (var k in new[] { Key.Up, Key.Space, Key.Escape, Key.P }) Tap(k);
        Assert.Equal(new[] { Key.P }, seen);   // only the key no menu uses

        screen.SetActive(false);               // the playing HUD: no panel
        Host.Step();
        Assert.Null(System.Focused);
        foreach (var k in new[] { Key.Up, Key.Space, Key.Escape }) Tap(k);
        Assert.Equal(new[] { Key.P, Key.Up, Key.Space, Key.Escape }, seen);
        Assert.Equal(new[] { "Start", "Back" }, clicks);   // Space and Escape went to the panel while it was open
    }

    [Fact]
    public void While_keys_are_suspended_a_widget_waiting_for_a_key_gets_them_all()
    {
        var seen = new List<Key>();
        new GameObject("capture").AddComponent<KeyListener>().Seen = seen;
        System.KeysSuspended = true;
        foreach (var k in new[] { Key.Up, Key.Space, Key.Escape }) Tap(k);
        Assert.Equal(new[] { Key.Up, Key.Space, Key.Escape }, seen);
        Assert.Empty(clicks);
        Assert.Equal("Start", Focused);
        System.KeysSuspended = false;
        Tap(Key.Escape);
        Assert.Equal(new[] { "Back" }, clicks);
    }

    private sealed class KeyListener : Component
    {
        public List<Key> Seen = new();
        protected override void Update()
        {
            foreach (var k in new[] { Key.Up, Key.Space, Key.Escape, Key.P })
                if (Input.Input.GetKeyDown(k)) Seen.Add(k);
        }
    }

    [Fact]
    public void The_mouse_hides_the_focus_ring_and_the_next_key_shows_it_where_it_was()
    {
        Tap(Key.Down);
        Tap(Key.Down);
        Assert.True(System.FocusVisible);
        Assert.Contains(System.Commands.ToArray(), c => c.Kind == UIDrawKind.Outline && c.Source == System.Focused);

        Host.World.Input.PointerPosition = new Vector2(900, 100);   // the mouse moves
        Host.Step();
        Host.World.Input.PointerPosition = new Vector2(910, 110);
        Host.Step();
        Assert.False(System.FocusVisible);
        Assert.DoesNotContain(System.Commands.ToArray(), c => c.Kind == UIDrawKind.Outline);

        Tap(Key.Right);     // shows again, without moving
        Assert.Equal("Shop", Focused);
        Assert.True(System.FocusVisible);
        Click(700, 660);    // and the mouse still clicks
        Assert.Equal(new[] { "Settings" }, clicks);
    }

    [Fact]
    public void A_dialog_inside_the_panel_takes_the_keys_and_gives_the_focus_back_where_it_was()
    {
        var dialog = Box("Question", new(140, 500), new(800, 500), screen).GameObject;
        dialog.AddComponent<UIImage>();
        var keys = dialog.AddComponent<UIPanel>();
        var yes = Button("Yes", new(40, 300), new(300, 120), clicks, dialog);
        var no = Button("No", new(460, 300), new(300, 120), clicks, dialog);
        no.AddListener(() => dialog.SetActive(false));
        keys.SetDefaultFocus(no);
        keys.CancelButton = no;
        dialog.SetActive(false);
        Tap(Key.Down);
        Tap(Key.Down);
        Tap(Key.Right);
        Assert.Equal("Settings", Focused);

        dialog.SetActive(true);
        Host.Step();
        Assert.Equal("No", Focused);
        Tap(Key.Down);      // nothing of the screen behind can be reached
        Tap(Key.Up);
        Tap(Key.Left);
        Assert.Equal("Yes", Focused);
        Tap(Key.Escape);
        Assert.Equal(new[] { "No" }, clicks);
        Assert.Same(panel, System.FocusScope);
        Assert.Equal("Settings", Focused);
    }

    [Fact]
    public void Hidden_and_inert_widgets_are_skipped_and_a_focused_one_that_goes_hands_over_to_the_nearest()
    {
        OnScreen("Shop").SetActive(false);
        OnScreen("Records").RequireComponent<UIButton>().Interactable = false;
        Tap(Key.Down);
        Tap(Key.Down);
        Assert.Equal("Settings", Focused);   // Shop is gone: the one below Start is Settings
        Tap(Key.Down);
        Assert.Equal("Back", Focused);       // Records takes no press
        Tap(Key.Up);
        Tap(Key.Left);
        Assert.Equal("Tips", Focused);

        OnScreen("Tips").SetActive(false);
        Host.Step();
        Assert.Equal("Back", Focused);       // the nearest to where Tips was
    }

    [Fact]
    public void Left_and_right_change_a_focused_slider_in_steps_and_holding_repeats()
    {
        var row = Box("Volume", new(100, 1400), new(800, 40), screen);
        var slider = row.GameObject.AddComponent<UISlider>();
        slider.Value = 0.5f;
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        Tap(Key.Up);        // shows on Start
        Tap(Key.Up);        // wraps to the bottom: the slider
        Assert.Equal("Volume", Focused);
        Tap(Key.Right);
        Tap(Key.Right);
        Tap(Key.Left);
        Assert.Equal(0.55f, slider.Value, 4);
        Assert.Equal(3, heard.Count);

        Host.World.Input.SetKey(Key.Left, true);
        Host.StepSeconds(UISystem.RepeatDelay + 4 * UISystem.RepeatInterval);
        Host.World.Input.SetKey(Key.Left, false);
        Host.Step();
        Assert.InRange(slider.Value, 0.25f - 1e-4f, 0.3f + 1e-4f);   // the press, then about four repeats
        Assert.Equal("Volume", Focused);
        Tap(Key.Up);
        Assert.Equal("Back", Focused);
    }

    [Fact]
    public void Keys_wait_while_a_blocking_fade_covers_the_screen()
    {
        var fade = new GameObject("fade").AddComponent<Fade>();
        fade.BlocksPointer = true;
        fade.Cover = 0.5f;
        Tap(Key.Enter);
        Tap(Key.Escape);
        Assert.Empty(clicks);
        fade.Cover = 0f;
        Tap(Key.Enter);
        Assert.Equal(new[] { "Start" }, clicks);
    }

    [Fact]
    public void A_panel_with_a_press_delay_ignores_presses_just_after_it_opens()
    {
        screen.SetActive(false);
        panel.PressDelay = 0.5f;
        Host.Step();
        screen.SetActive(true);
        Host.Step();
        Tap(Key.Space);
        Assert.Empty(clicks);
        Host.StepSeconds(0.5f);
        Tap(Key.Space);
        Assert.Equal(new[] { "Start" }, clicks);
    }

    [Fact]
    public void A_focused_button_in_a_scroll_view_is_scrolled_into_sight_and_a_choice_in_a_row_is_pressed_on_focus()
    {
        var viewRect = Box("List", new(40, 1300), new(400, 200), screen);
        var view = viewRect.GameObject.AddComponent<UIScrollView>();
        var content = Box("Row", Vector2.Zero, new(1000, 200), viewRect.GameObject);
        view.Content = content;
        for (int i = 0; i < 5; i++)
        {
            var b = Button("Item " + i, new(i * 200, 0), new(180, 180), clicks, content.GameObject);
            b.PressOnFocus = true;
        }
        Host.Step();
        Tap(Key.Up);       // shows on Start
        Tap(Key.Up);       // wraps to the bottom row: the list
        Assert.StartsWith("Item", Focused);
        while (Focused != "Item 4") Tap(Key.Right);
        Host.Step();
        // The last item is in sight: 780 of the row's 1000 pixels lie to its left, and the window is 400 wide.
        float shown = view.NormalizedPosition * view.ScrollableWidth;
        Assert.InRange(shown, 980f - 400f, 800f);
        Assert.Contains("Item 4", clicks);
        Assert.DoesNotContain("Item 0", clicks.Skip(1));
    }
}
