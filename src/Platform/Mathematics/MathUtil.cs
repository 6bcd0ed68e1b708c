using System.Numerics;

namespace Mirrowisp.Platform.Mathematics;

/// <summary>Angles in degrees; rotations are about +z counter-clockwise when seen from the camera.</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>a + (b - a) * t with t clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>(v - a) / (b - a) clamped to 0..1; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * Clamp01(t);
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Rotation from Euler angles in degrees, applied about z, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        return Mul(qy, Mul(qx, qz));
    }

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Rotation about z only, in degrees.</summary>
    public static Quaternion RotationZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Deg2Rad);

    /// <summary>Hamilton product: the rotation b followed by a.</summary>
    public static Quaternion Mul(Quaternion a, Quaternion b) => new(
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y - a.X * b.Z + a.Y * b.W + a.Z * b.X,
        a.W * b.Z + a.X * b.Y - a.Y * b.X + a.Z * b.W,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>Euler angles (degrees, each 0..360) matching <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        double qx = q.X, qy = q.Y, qz = q.Z, qw = q.W;
        // Rotation matrix entries of q for the z-x-y convention: sin x, and cos x times (sin y, cos y) and (sin z, cos z).
        double sinX = 2.0 * (qw * qx - qy * qz);
        double r02 = 2.0 * (qx * qz + qw * qy), r22 = 1.0 - 2.0 * (qx * qx + qy * qy);
        double r10 = 2.0 * (qx * qy + qw * qz), r11 = 1.0 - 2.0 * (qx * qx + qz * qz);
        double cosX = Math.Sqrt(r02 * r02 + r22 * r22);
        double x, y, z;
        // x from both its sine and cosine stays exact right up to a quarter turn (an arcsine loses it there). Only
        // where cos x is lost in the rounding of q do y and z melt into one angle, which y then takes.
        if (cosX < 3e-4)
        {
            x = Math.CopySign(Math.PI / 2.0, sinX);
            y = Math.Atan2(-2.0 * (qx * qz - qw * qy), 1.0 - 2.0 * (qy * qy + qz * qz));
            z = 0.0;
        }
        else
        {
            x = Math.Atan2(sinX, cosX);
            y = Math.Atan2(r02, r22);
            z = Math.Atan2(r10, r11);
        }
        return new Vector3(Wrap360((float)(x * (180.0 / Math.PI))), Wrap360((float)(y * (180.0 / Math.PI))),
                           Wrap360((float)(z * (180.0 / Math.PI))));
    }

    public static float Wrap360(float deg)
    {
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        if (deg >= 359.9995f) deg = 0f;
        return deg;
    }

    /// <summary>Signed smallest difference b - a in degrees, -180..180.</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-9f || lt < 1e-9f) return Quaternion.Identity;
        var f = from / lf; var t = to / lt;
        float dot = Vector3.Dot(f, t);
        if (dot >= 1f - 1e-7f) return Quaternion.Identity;
        if (dot <= -1f + 1e-7f)
        {
            // Opposite: turn half a circle about an axis perpendicular to from, preferring z (the view axis).
            Vector3 axis;
            if (MathF.Abs(f.Z) < 1e-4f) axis = Vector3.UnitZ;
            else
            {
                var helper = MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
                axis = Vector3.Normalize(Vector3.Cross(f, helper));
            }
            return Quaternion.CreateFromAxisAngle(axis, MathF.PI);
        }
        var c = Vector3.Cross(f, t);
        var q = new Quaternion(c.X, c.Y, c.Z, 1f + dot);
        return Quaternion.Normalize(q);
    }

    /// <summary>Unsigned angle in degrees between two vectors (0 when either has no length).</summary>
    public static float Angle(Vector2 a, Vector2 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        float c = Clamp(Vector2.Dot(a, b) / d, -1f, 1f);
        return MathF.Acos(c) * Rad2Deg;
    }

    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
    public static Vector3 XY0(this Vector2 v) => new(v.X, v.Y, 0f);

    public static Vector2 NormalizedOrZero(Vector2 v)
    {
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector2.Zero;
    }
}
