using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.UI;

/// <summary>
/// How the reference screen (1080 × 1920) lands on the window: the largest rectangle of that shape centred in the
/// main camera's viewport (the whole window without a camera). Window pixels here have their origin at the top left.
/// </summary>
public readonly record struct UIScreenMapping(float Scale, float OffsetX, float OffsetY, int ScreenWidth, int ScreenHeight)
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public static Rect ReferenceRect => new(0f, 0f, ReferenceWidth, ReferenceHeight);

    public static UIScreenMapping For(World world)
    {
        int w = Math.Max(1, world.ScreenWidth), h = Math.Max(1, world.ScreenHeight);
        var view = Camera.MainOf(world)?.ViewportRect ?? new Rect(0f, 0f, 1f, 1f);
        return Fit(w, h, view);
    }

    /// <param name="viewport">Fractions of the window with the origin at the lower left, as on a camera.</param>
    public static UIScreenMapping Fit(int screenWidth, int screenHeight, Rect viewport)
    {
        float vx = viewport.X * screenWidth, vw = viewport.Width * screenWidth;
        float vh = viewport.Height * screenHeight;
        float vy = (1f - viewport.Y - viewport.Height) * screenHeight;
        float scale = MathF.Max(1e-6f, MathF.Min(vw / ReferenceWidth, vh / ReferenceHeight));
        return new UIScreenMapping(scale,
            vx + (vw - ReferenceWidth * scale) * 0.5f,
            vy + (vh - ReferenceHeight * scale) * 0.5f,
            screenWidth, screenHeight);
    }

    /// <summary>Reference pixels to window pixels (top-left origin).</summary>
    public Vector2 ToWindow(Vector2 reference) => new(OffsetX + reference.X * Scale, OffsetY + reference.Y * Scale);

    public Rect ToWindow(Rect r) => new(OffsetX + r.X * Scale, OffsetY + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    /// <summary>Screen pixels with the origin at the lower left (touches, the pointer) to reference pixels.</summary>
    public Vector2 FromScreen(Vector2 screen) => new((screen.X - OffsetX) / Scale, (ScreenHeight - screen.Y - OffsetY) / Scale);

    /// <summary>Reference pixels to screen pixels with the origin at the lower left.</summary>
    public Vector2 ToScreen(Vector2 reference) => new(OffsetX + reference.X * Scale, ScreenHeight - (OffsetY + reference.Y * Scale));
}
