using System.Diagnostics.CodeAnalysis;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.UI;

/// <summary>
/// Keyboard and gamepad focus: one routing for every <see cref="UIPanel"/>. The arrow keys, the d-pad and the left
/// stick move the focus to the nearest interactable button or slider of the topmost panel in the pressed
/// direction (up and down wrap around); Left and Right change a focused slider; Enter, Space or the pad's bottom
/// button press the focused button; Escape or the pad's right button press the panel's cancel button. The mouse
/// hides the focus until a key is pressed again; a press on a key while the focus is hidden shows it first.
/// </summary>
public sealed partial class UISystem
{
    /// <summary>Seconds a direction is held before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.09f;

    private enum Direction { None = -1, Up, Down, Left, Right }

    private static readonly (Key key, PadButton pad, PadButton stick)[] DirectionInputs =
    {
        (Key.Up, PadButton.DpadUp, PadButton.StickUp), (Key.Down, PadButton.DpadDown, PadButton.StickDown),
        (Key.Left, PadButton.DpadLeft, PadButton.StickLeft), (Key.Right, PadButton.DpadRight, PadButton.StickRight),
    };

    private static readonly Key[] SubmitKeys = { Key.Enter, Key.KeypadEnter, Key.Space };

    private UIPanel? topPanel, focusScope;
    private UIPointerWidget? focused;
    private Rect focusRect;
    private bool hasFocusRect, focusVisible, pointerSeen;
    private float scopeOpenedAt;
    private Direction heldDirection = Direction.None;
    private float heldTime;

    /// <summary>The widget keys act on, or null when no panel is open.</summary>
    public UIPointerWidget? Focused => focused;

    /// <summary>Whether the focus ring shows (a key was pressed since the mouse was last used).</summary>
    public bool FocusVisible => focusVisible && focused != null;

    /// <summary>The topmost open panel, whose widgets the keys move between; null while none is open.</summary>
    public UIPanel? FocusScope => focusScope;

    /// <summary>Heard whenever the focus moves to another widget (or to none).</summary>
    public event Action<UIPointerWidget?>? FocusChanged;

    /// <summary>
    /// While set, the keys and the pad go past the focus untouched: for a widget that waits for a key of its own
    /// (a key being rebound), so Escape or an arrow reaches it instead of moving the focus or leaving the panel.
    /// </summary>
    public bool KeysSuspended { get; set; }

    public Color FocusColor { get; set; } = new(0.62f, 0.88f, 1f, 1f);
    /// <summary>Width of the focus ring in reference pixels, and how far it stands outside the widget.</summary>
    public float FocusRingWidth { get; set; } = 10f;
    public float FocusRingGap { get; set; } = 6f;

    /// <summary>Moves the focus to a widget of the open panel (as a key would) and shows it.</summary>
    public bool Focus(UIPointerWidget widget)
    {
        if (widget == null || !IsCandidate(widget)) return false;
        SetFocus(widget);
        focusVisible = true;
        BringIntoView(widget);
        return true;
    }

    private void HideFocus() => focusVisible = false;

    private void Navigate(InputState input)
    {
        if (topPanel != focusScope)
        {
            focusScope = topPanel;
            heldDirection = Direction.None;
            scopeOpenedAt = world.Time.UnscaledTime;
            var start = focusScope == null ? null : IsCandidate(focusScope.remembered) ? focusScope.remembered : DefaultOf(focusScope);
            hasFocusRect = false;
            SetFocus(start);
            if (start != null) BringIntoView(start);
        }
        // A key in use (also one that moves the ninja) brings the ring back; only an arrow after the mouse is spent on
        // showing it rather than on moving it.
        bool wasHidden = !focusVisible;
        if (input.FirstKeyPressed != null || AnyPadPress(input)) focusVisible = true;
        if (focusScope == null) return;   // the playing HUD: every key belongs to the game
        if (focused == null || !IsCandidate(focused))
            SetFocus(hasFocusRect ? Nearest(focusRect) ?? DefaultOf(focusScope) : DefaultOf(focusScope));
        if (CoveredByFade() || KeysSuspended) return;

        var step = ReadDirection(input);
        if (step != Direction.None)
        {
            if (wasHidden) focusVisible = true;
            else if (focused is UISlider slider && step is Direction.Left or Direction.Right)
                slider.StepValue(step == Direction.Right ? 1 : -1);
            else Move(step);
        }

        if (Take(input, SubmitKeys, PadButton.South) && !Waiting(focusScope))
        {
            focusVisible = true;
            if (focused is UIButton button) button.Press();
        }
        else if (Take(input, null, PadButton.East, Key.Escape))
        {
            var cancel = focusScope.CancelButton;
            if (cancel != null && cancel.Interactable && cancel.IsActiveAndEnabled) cancel.Press();
            else focusScope.OnCancel?.Invoke();
        }
    }

    private static bool AnyPadPress(InputState input)
    {
        for (int i = 0; i < DirectionInputs.Length; i++)
            if (input.WasPadPressed(DirectionInputs[i].pad) || input.WasPadPressed(DirectionInputs[i].stick)) return true;
        return input.WasPadPressed(PadButton.South) || input.WasPadPressed(PadButton.East) || input.WasPadPressed(PadButton.Start);
    }

    // A panel that has just opened ignores presses for a moment, so a key still being hammered does not pick for the player.
    private bool Waiting(UIPanel panel) => world.Time.UnscaledTime - scopeOpenedAt < panel.PressDelay;

    /// <summary>Whether any of the keys or the pad button went down this frame; consumes them all either way.</summary>
    private static bool Take(InputState input, Key[]? keys, PadButton pad, Key? key = null)
    {
        bool hit = false;
        if (keys != null)
            foreach (var k in keys)
            {
                hit |= input.WasPressed(k);
                input.Consume(k);
            }
        if (key is Key single)
        {
            hit |= input.WasPressed(single);
            input.Consume(single);
        }
        hit |= input.WasPadPressed(pad);
        input.ConsumePad(pad);
        return hit;
    }

    /// <summary>This frame's step: a direction just pressed, or one held long enough to repeat.</summary>
    private Direction ReadDirection(InputState input)
    {
        var pressed = Direction.None;
        for (int i = 0; i < DirectionInputs.Length; i++)
        {
            var (key, pad, stick) = DirectionInputs[i];
            bool down = input.WasPressed(key) || input.WasPadPressed(pad) || input.WasPadPressed(stick);
            input.Consume(key);
            input.ConsumePad(pad);
            input.ConsumePad(stick);
            if (down && pressed == Direction.None) pressed = (Direction)i;
        }
        if (pressed != Direction.None)
        {
            heldDirection = pressed;
            heldTime = 0f;
            return pressed;
        }
        if (heldDirection == Direction.None) return Direction.None;
        var (k, p, s) = DirectionInputs[(int)heldDirection];
        if (!input.IsHeld(k) && !input.IsPadHeld(p) && !input.IsPadHeld(s))
        {
            heldDirection = Direction.None;
            return Direction.None;
        }
        heldTime += world.Time.UnscaledDeltaTime;
        if (heldTime < RepeatDelay) return Direction.None;
        heldTime -= RepeatInterval;
        return heldDirection;
    }

    private void SetFocus(UIPointerWidget? widget)
    {
        if (widget != null && TryRect(widget, out var r))
        {
            focusRect = r;
            hasFocusRect = true;
        }
        if (focusScope != null && widget != null) focusScope.remembered = widget;
        if (widget == focused) return;
        focused = widget;
        FocusChanged?.Invoke(widget);
    }

    private void Move(Direction d)
    {
        if (focused == null || !TryRect(focused, out var from)) { SetFocus(DefaultOf(focusScope)); return; }
        var next = Best(from, d, wrap: false);
        if (next == null && d is Direction.Up or Direction.Down) next = Best(from, d, wrap: true);
        if (next == null) return;
        SetFocus(next);
        BringIntoView(next);
        if (next is UIButton { PressOnFocus: true } choice) choice.Press();
    }

    /// <summary>
    /// The candidate nearest to <paramref name="from"/> in direction <paramref name="d"/>, a sideways gap costing
    /// twice a step along it; with <paramref name="wrap"/>, the one farthest the other way (the wrap of a list).
    /// </summary>
    private UIPointerWidget? Best(Rect from, Direction d, bool wrap)
    {
        UIPointerWidget? best = null;
        float bestScore = float.MaxValue;
        var c = from.Center;
        for (int i = 0; i < hitTargets.Count; i++)
        {
            var t = hitTargets[i];
            if (t.Focusable == null || t.Focusable == focused || !InScope(t.Object)) continue;
            var o = t.Rect.Center;
            float dx = o.X - c.X, dy = o.Y - c.Y;
            float along = d switch { Direction.Up => -dy, Direction.Down => dy, Direction.Left => -dx, _ => dx };
            float across = MathF.Abs(d is Direction.Up or Direction.Down ? dx : dy);
            // Past the focus by a quarter of the two sizes at the least, and either level with it (the two overlap
            // across the direction) or within 45 degrees of the direction, so Right never climbs to a far row.
            bool vertical = d is Direction.Up or Direction.Down;
            float minimum = vertical ? 0.25f * (from.Height + t.Rect.Height) : 0.25f * (from.Width + t.Rect.Width);
            bool level = vertical ? t.Rect.X < from.XMax && from.X < t.Rect.XMax : t.Rect.Y < from.YMax && from.Y < t.Rect.YMax;
            float reach = wrap ? -along : along;
            if (reach < minimum || (!level && across > reach)) continue;
            float score;
            if (wrap) score = along + 2f * across;   // the farthest back (along is negative), nearest in line
            else
            {
                // The gap between the facing edges, plus twice the sideways gap (none for a widget level with the
                // focus, so a row of small buttons is not passed over for a wide one further on), and the centres'
                // offset as the tie-break.
                var r = t.Rect;
                float edge = d switch
                {
                    Direction.Down => r.Y - from.YMax, Direction.Up => from.Y - r.YMax,
                    Direction.Right => r.X - from.XMax, _ => from.X - r.XMax,
                };
                float gap = vertical ? MathF.Max(0f, MathF.Max(r.X - from.XMax, from.X - r.XMax))
                                     : MathF.Max(0f, MathF.Max(r.Y - from.YMax, from.Y - r.YMax));
                score = MathF.Max(0f, edge) + 2f * gap + 0.1f * across;
            }
            if (score < bestScore - 0.5f) { bestScore = score; best = t.Focusable; }
        }
        return best;
    }

    private UIPointerWidget? Nearest(Rect r)
    {
        UIPointerWidget? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < hitTargets.Count; i++)
        {
            var t = hitTargets[i];
            if (t.Focusable == null || !InScope(t.Object)) continue;
            float d = (t.Rect.Center - r.Center).LengthSquared();
            if (d < bestDistance - 0.5f) { bestDistance = d; best = t.Focusable; }
        }
        return best;
    }

    /// <summary>The panel's first usable default, else its first widget in reading order (top row first, then left).</summary>
    private UIPointerWidget? DefaultOf(UIPanel? panel)
    {
        if (panel == null) return null;
        foreach (var w in panel.DefaultFocus) if (IsCandidate(w)) return w;
        UIPointerWidget? first = null;
        Rect firstRect = default;
        for (int i = 0; i < hitTargets.Count; i++)
        {
            var t = hitTargets[i];
            if (t.Focusable == null || !InScope(t.Object)) continue;
            if (first == null || ReadsBefore(t.Rect, firstRect)) { first = t.Focusable; firstRect = t.Rect; }
        }
        return first;
    }

    private static bool ReadsBefore(Rect a, Rect b)
    {
        float row = 0.5f * MathF.Min(a.Height, b.Height);
        if (MathF.Abs(a.Center.Y - b.Center.Y) > row) return a.Center.Y < b.Center.Y;
        return a.Center.X < b.Center.X;
    }

    private bool IsCandidate([NotNullWhen(true)] UIPointerWidget? w)
    {
        if (w == null || !w.Exists || !w.Interactable || !w.IsActiveAndEnabled) return false;
        for (int i = 0; i < hitTargets.Count; i++)
            if (hitTargets[i].Focusable == w) return InScope(w.GameObject);
        return false;
    }

    private bool InScope(GameObject go)
    {
        if (focusScope == null) return false;
        for (Transform? t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject == focusScope.GameObject) return true;
        return false;
    }

    private bool TryRect(UIPointerWidget w, out Rect rect)
    {
        for (int i = 0; i < hitTargets.Count; i++)
            if (hitTargets[i].Focusable == w) { rect = hitTargets[i].Rect; return true; }
        rect = default;
        return false;
    }

    /// <summary>Scrolls the scroll views around a widget so the whole widget shows.</summary>
    private void BringIntoView(UIPointerWidget w)
    {
        if (!TryRect(w, out var r)) return;
        for (var t = w.Transform.Parent; t != null; t = t.Parent)
        {
            var view = t.GameObject.GetComponent<UIScrollView>();
            if (view == null || !view.Enabled || view.ScrollableWidth <= 0f) continue;
            var v = view.Rect.LayoutRect;
            const float margin = 12f;
            float shift = 0f;
            if (r.X - margin < v.X) shift = r.X - margin - v.X;
            else if (r.XMax + margin > v.XMax) shift = r.XMax + margin - v.XMax;
            if (shift != 0f) view.NormalizedPosition += shift / view.ScrollableWidth;
        }
    }

    private bool CoveredByFade()
    {
        for (int i = 0; i < fades.Count; i++)
        {
            var f = fades[i];
            if (f.BlocksPointer && f.Cover > 0f && f.IsActiveAndEnabled) return true;
        }
        return false;
    }

    /// <summary>The ring around the focused widget, over everything else the widgets draw.</summary>
    private void EmitFocusRing()
    {
        if (!focusVisible || focused == null || focusScope == null) return;
        for (int i = 0; i < hitTargets.Count; i++)
        {
            var t = hitTargets[i];
            if (t.Focusable != focused) continue;
            float g = FocusRingGap + FocusRingWidth * 0.5f;
            var r = t.Rect;
            // A slow pulse makes the ring easy to find on a busy screen without flashing.
            float pulse = 0.85f + 0.15f * MathF.Sin(world.Time.UnscaledTime * 5f);
            var clip = t.Clip;
            if (t.Clipped) clip = new Rect(clip.X - g - FocusRingWidth, clip.Y - g - FocusRingWidth, clip.Width + 2 * (g + FocusRingWidth), clip.Height + 2 * (g + FocusRingWidth));
            commands.Add(new UIDrawCommand
            {
                Kind = UIDrawKind.Outline, Rect = new Rect(r.X - g, r.Y - g, r.Width + 2 * g, r.Height + 2 * g),
                Color = FocusColor.WithAlpha(FocusColor.a * pulse), LineWidth = FocusRingWidth,
                Clipped = t.Clipped, Clip = clip, Source = focused,
            });
            return;
        }
    }
}
