using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.UI;

/// <summary>
/// A pressable area: a press that starts on it and is released over it invokes <see cref="OnClick"/>.
/// While held it tints its target graphic (the image or text on the same object unless
/// <see cref="TargetGraphic"/> says otherwise) with <see cref="PressedColor"/>.
/// </summary>
public sealed class UIButton : UIPointerWidget
{
    private UIGraphic? targetGraphic;
    internal bool pointerInside;

    public UIEvent OnClick { get; } = new();
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.72f, 0.72f, 0.72f, 1f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>The graphic it tints; null tints the graphics on its own object.</summary>
    public UIGraphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic != null && targetGraphic.tintedBy == this) targetGraphic.tintedBy = null;
            targetGraphic = value;
            if (value != null) value.tintedBy = this;
        }
    }

    /// <summary>
    /// Pressed as soon as the keys move the focus onto it: a choice in a row (a character, a stage) that the
    /// panel shows while the player steps through the row.
    /// </summary>
    public bool PressOnFocus { get; set; }

    /// <summary>Held down by the pointer, which is still over it.</summary>
    public bool IsPressed => Pressed && pointerInside;
    internal bool Pressed { get; set; }

    public void AddListener(Action listener) => OnClick.AddListener(listener);
    public void RemoveAllListeners() => OnClick.RemoveAllListeners();

    /// <summary>Clicks it as a player would: only when it is interactable, enabled and on an active object.</summary>
    public bool Press()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        OnClick.Invoke();
        return true;
    }

    internal Color CurrentTint => !Interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    /// <summary>Whether this button colours <paramref name="g"/>.</summary>
    internal bool Tints(UIGraphic g) => targetGraphic != null ? targetGraphic == g : g.GameObject == GameObject;

    protected internal override void OnDisable()
    {
        base.OnDisable();
        pointerInside = false;
    }
}

/// <summary>Widgets that take the pointer. The world routes the pointer to them before the frame's callbacks run.</summary>
public abstract class UIPointerWidget : Component
{
    private UIRect? rect;   // found (or added) on first use

    public bool Interactable { get; set; } = true;

    public UIRect Rect => rect != null && rect.Exists ? rect : rect = GetComponent<UIRect>() ?? GameObject.AddComponent<UIRect>();

    protected internal override void Awake() => _ = Rect;
    protected internal override void OnDisable() => UISystem.Of(GameObject.World).Release(this);
}
