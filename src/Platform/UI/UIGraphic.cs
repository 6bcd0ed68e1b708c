using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.UI;

/// <summary>A widget that draws something inside its object's <see cref="UIRect"/>. Disabling it hides only this graphic.</summary>
public abstract class UIGraphic : Component
{
    private UIRect? rect;        // found (or added) on first use
    internal UIButton? tintedBy;  // the button whose target graphic this is, if any

    public Color Color { get; set; } = Color.White;
    /// <summary>Whether a press on this graphic is caught by it (and by the button or slider above it) instead of what lies below.</summary>
    public abstract bool BlocksPointer { get; set; }

    /// <summary>The rectangle of this object, added when missing.</summary>
    public UIRect Rect => rect != null && rect.Exists ? rect : rect = GetComponent<UIRect>() ?? GameObject.AddComponent<UIRect>();

    protected internal override void Awake() => _ = Rect;
}

/// <summary>A sprite stretched over its rectangle, or a plain colour when it has no sprite; tinted by <see cref="UIGraphic.Color"/>.</summary>
public sealed class UIImage : UIGraphic
{
    /// <summary>The picture; none draws a plain colour.</summary>
    public Sprite? Sprite { get; set; }
    /// <summary>Keeps the sprite's proportions, centred inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    public override bool BlocksPointer { get; set; } = true;
}

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text in the game's font, <see cref="FontSize"/> reference pixels high. Line breaks start new lines.</summary>
public sealed class UIText : UIGraphic
{
    private string text = string.Empty;

    /// <summary>The text; setting null clears it.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    public float FontSize { get; set; } = 48f;
    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;
    /// <summary>Breaks lines that are wider than the rectangle (between words, or between characters in Japanese).</summary>
    public bool Wrap { get; set; } = true;
    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;
    public override bool BlocksPointer { get; set; }
}

public enum ShadowStyle { Shadow, Outline }

/// <summary>
/// Draws a copy of the image or text on the same object behind it, offset by <see cref="EffectDistance"/>
/// (a drop shadow) or around it on all sides (an outline). Enable and disable it to switch the effect.
/// </summary>
public sealed class UIShadow : Component
{
    public ShadowStyle Style { get; set; } = ShadowStyle.Shadow;
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);
    /// <summary>Offset in reference pixels, y down (the default falls to the lower right).</summary>
    public Vector2 EffectDistance { get; set; } = new(4f, 4f);
}
