/*
 * Converts the platform's colours and rectangles to the window library's types, with colour
 * channels going from floats to bytes.
 */
using Mirrowisp.Platform.Rendering;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Mirrowisp.Platform.RaylibBackend;

internal static class RaylibConvert
{
    public static RlColor ToRaylib(this Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    public static RlColor ToRaylib(this Color c, float alphaScale) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a * alphaScale));

    public static RlRectangle ToRaylib(this Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Clamps before the cast, as a byte holds only 0 to 255; adding 0.5 rounds to nearest, so 0.5
    /// gives 128.
    /// </summary>
    private static byte Byte(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);
}
