namespace Mirrowisp.Platform.Rendering;

/// <summary>One sprite drawn without a renderer object: where (world units), turned how far, scaled and tinted.</summary>
public struct SpriteQuad
{
    public Sprite? Sprite;   // none: the quad draws nothing
    public float X, Y;
    /// <summary>Counter-clockwise turn about the sprite's pivot.</summary>
    public float Radians;
    public float ScaleX, ScaleY;
    public Color Color;
}

/// <summary>
/// Many sprites kept as plain values by their owner (thousands of projectiles), drawn in one run at
/// <see cref="SortingOrder"/> among the sprite renderers (after the renderers of the same order).
/// </summary>
public abstract class QuadSource
{
    public int SortingOrder { get; set; }
    public bool Additive { get; set; }

    /// <summary>The quads to draw this frame; asked for once per drawn frame.</summary>
    public abstract ReadOnlySpan<SpriteQuad> Quads { get; }
}
