using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.UI;

/// <summary>Named anchor and pivot points of a rectangle: (0, 0) is its top-left corner, (1, 1) its bottom-right.</summary>
public static class UIAnchor
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
}

/// <summary>
/// The screen rectangle of a widget, laid out in reference pixels (1080 × 1920, origin top-left, y down) inside the
/// rectangle of the nearest ancestor that has one (the whole reference screen for a top-level one).
/// With <see cref="AnchorMin"/> equal to <see cref="AnchorMax"/> the rectangle has <see cref="Size"/> and its pivot
/// sits at the anchor point plus <see cref="Position"/>; with different anchors it stretches between them and
/// <see cref="Size"/> is added to the stretched size (negative values inset it).
/// </summary>
public sealed class UIRect : Component
{
    internal UIScrollView? scrollOwner;   // the scroll view this is the content of, if any

    public Vector2 AnchorMin { get; set; } = UIAnchor.Center;
    public Vector2 AnchorMax { get; set; } = UIAnchor.Center;
    /// <summary>Offset of the pivot from the anchor point, in the parent's reference pixels.</summary>
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100f, 100f);
    /// <summary>The point of this rectangle that is placed, in 0..1 of its size; also the centre of <see cref="Scale"/>.</summary>
    public Vector2 Pivot { get; set; } = UIAnchor.Center;
    /// <summary>Scales this rectangle about its pivot, together with everything below it.</summary>
    public float Scale { get; set; } = 1f;
    /// <summary>For a top-level rectangle: trees with a higher order draw later, over lower ones; equal orders keep creation order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Sets both anchors to one point (no stretching).</summary>
    public Vector2 Anchor
    {
        get => AnchorMin;
        set { AnchorMin = value; AnchorMax = value; }
    }

    /// <summary>Where the last layout pass put this rectangle, in reference pixels.</summary>
    public Rect LayoutRect { get; internal set; }
    /// <summary>Product of the scales from the top of the hierarchy down to this rectangle at the last layout.</summary>
    public float LayoutScale { get; internal set; } = 1f;

    /// <summary>Places the rectangle at a single anchor point; the pivot defaults to the anchor.</summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        Anchor = anchor;
        Position = position;
        Size = size;
        Pivot = pivot ?? anchor;
        return this;
    }

    /// <summary>Fills the parent's rectangle, inset by the given margins.</summary>
    public UIRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = UIAnchor.TopLeft;
        AnchorMax = UIAnchor.BottomRight;
        Pivot = UIAnchor.Center;
        Position = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        Size = new Vector2(-(left + right), -(top + bottom));
        return this;
    }

    internal void Resolve(in Rect parent, float parentScale)
    {
        float x0 = parent.X + AnchorMin.X * parent.Width, x1 = parent.X + AnchorMax.X * parent.Width;
        float y0 = parent.Y + AnchorMin.Y * parent.Height, y1 = parent.Y + AnchorMax.Y * parent.Height;
        float regionW = x1 - x0, regionH = y1 - y0;
        float w = (regionW + Size.X * parentScale) * Scale;
        float h = (regionH + Size.Y * parentScale) * Scale;
        float px = x0 + Pivot.X * regionW + Position.X * parentScale;
        float py = y0 + Pivot.Y * regionH + Position.Y * parentScale;
        LayoutRect = new Rect(px - Pivot.X * w, py - Pivot.Y * h, w, h);
        LayoutScale = parentScale * Scale;
    }

    protected internal override void Awake() => UISystem.Of(GameObject.World).Register(this);
    protected internal override void OnDestroy() => UISystem.Of(GameObject.World).Unregister(this);
}
