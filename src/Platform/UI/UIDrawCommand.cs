using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.UI;

/// <summary>Outline: a rounded frame of <see cref="UIDrawCommand.LineWidth"/> along the inside of the rectangle (the focus ring).</summary>
public enum UIDrawKind { Fill, Sprite, Text, Outline, WorldView }

/// <summary>
/// One thing the backend draws for the widgets, in reference pixels (origin top-left). Commands come in drawing
/// order; a clipped command is cut to <see cref="Clip"/>.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public Rect Rect;
    public Color Color;
    /// <summary>For <see cref="UIDrawKind.Sprite"/>; null otherwise.</summary>
    public Sprite? Sprite;
    /// <summary>For <see cref="UIDrawKind.Text"/>; null otherwise.</summary>
    public string? Text;
    public float FontSize;
    public TextAlignment Alignment;
    public bool Wrap;
    public float LineSpacing;
    /// <summary>Line width of an outline, in reference pixels.</summary>
    public float LineWidth;
    /// <summary>For <see cref="UIDrawKind.WorldView"/>: the world whose main camera is drawn into <see cref="Rect"/>.</summary>
    public Mirrowisp.Platform.Core.World? View;
    public bool Clipped;
    public Rect Clip;
    /// <summary>The widget the command was made for.</summary>
    public Mirrowisp.Platform.Core.Component Source;
}
