using System.Numerics;
using Mirrowisp.Platform.Mathematics;

namespace Mirrowisp.Game.Combat;

/// <summary>2D vector helpers for steering. Angles in degrees, positive counter-clockwise.</summary>
public static class MathAssistant
{
    /// <summary>The z component of the cross product of a and b.</summary>
    public static float Cross2D(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Signed angle from <paramref name="from"/> to <paramref name="to"/>, −180..180; positive when <paramref name="to"/>
    /// lies counter-clockwise. Opposite vectors give +180; a zero-length vector gives 0.
    /// </summary>
    public static float AngleWithSign(Vector2 from, Vector2 to)
    {
        float angle = MathUtil.Angle(from, to);
        float cross = Cross2D(from, to);
        return cross == 0f ? angle : angle * MathF.Sign(cross);
    }
}
