using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Mathematics;

namespace Mirrowisp.Platform.UI;

/// <summary>
/// A horizontal window onto a wider <see cref="Content"/> rectangle below it; what lies outside the window is cut
/// off. <see cref="NormalizedPosition"/> 0 shows the content where it was placed (its left end), 1 its right end.
/// Dragging sideways scrolls it, also when the drag starts on a button inside (the press on the button is dropped).
/// </summary>
public sealed class UIScrollView : UIPointerWidget
{
    private UIRect? content;
    private float normalizedPosition;

    /// <summary>The rectangle that scrolls; nothing scrolls without one.</summary>
    public UIRect? Content
    {
        get => content;
        set
        {
            if (content != null && content.scrollOwner == this) content.scrollOwner = null;
            content = value;
            if (value != null) value.scrollOwner = this;
        }
    }

    public float NormalizedPosition
    {
        get => normalizedPosition;
        set => normalizedPosition = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>How far the content can move, in reference pixels, at the last layout (0 when it fits).</summary>
    public float ScrollableWidth { get; internal set; }

    /// <summary>Reference pixels the pointer must travel before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 16f;
}

/// <summary>
/// Lines up the active children that have a <see cref="UIRect"/> from left to right, each vertically where it was
/// placed, and with <see cref="FitContent"/> widens this rectangle to hold them (a scroll view's content).
/// </summary>
public sealed class UIHorizontalLayout : Component
{
    public float Spacing { get; set; } = 20f;
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public bool FitContent { get; set; } = true;

    internal void Arrange(UIRect own)
    {
        float cursor = PaddingLeft;
        int placed = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveSelf) continue;
            var r = go.GetComponent<UIRect>();
            if (r == null) continue;
            if (placed > 0) cursor += Spacing;
            r.AnchorMin = new Vector2(0f, r.AnchorMin.Y);
            r.AnchorMax = new Vector2(0f, r.AnchorMax.Y);
            float w = r.Size.X * r.Scale;
            r.Position = new Vector2(cursor + r.Pivot.X * w, r.Position.Y);
            cursor += w;
            placed++;
        }
        if (FitContent && own.AnchorMin.X == own.AnchorMax.X)
            own.Size = new Vector2(cursor + PaddingRight, own.Size.Y);
    }
}
