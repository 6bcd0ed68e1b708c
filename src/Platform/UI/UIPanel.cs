using Mirrowisp.Platform.Core;

namespace Mirrowisp.Platform.UI;

/// <summary>
/// Marks a screen or dialog that keys and a gamepad can work: while it is the topmost open panel, the arrow keys
/// and the d-pad move the focus between its interactable buttons and sliders, Enter / Space / the pad's bottom
/// button press the focused one, and Escape / the pad's right button go back. A panel nested inside another (a
/// dialog over a screen) takes the keys while it is open and hands them back when it closes.
/// </summary>
public sealed class UIPanel : Component
{
    private UIPointerWidget[] defaultFocus = Array.Empty<UIPointerWidget>();
    internal UIPointerWidget? remembered;   // the last widget focused in this panel, focused again when a dialog over it closes

    /// <summary>
    /// Where the focus starts when the panel opens: the first of these that can take it (a screen whose main
    /// button changes, such as start or buy, lists both); without one, the first widget in reading order.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public UIPointerWidget[] DefaultFocus
    {
        get => defaultFocus;
        set => defaultFocus = value ?? Array.Empty<UIPointerWidget>();   // null lists none
    }

    /// <summary>Pressed by the back keys when it can be pressed; its own listeners decide where back leads.</summary>
    public UIButton? CancelButton { get; set; }

    /// <summary>Runs on the back keys when there is no cancel button to press (a panel whose back is not a button).</summary>
    public Action? OnCancel { get; set; }

    /// <summary>Seconds after the panel opens during which the press keys are ignored (a result screen that opens mid-fire).</summary>
    public float PressDelay { get; set; }

    public void SetDefaultFocus(params UIPointerWidget[] widgets) => DefaultFocus = widgets;

    // A panel opened again starts from its default rather than where it was left.
    protected internal override void OnDisable() => remembered = null;
}
