using System.Numerics;

namespace Mirrowisp.Platform.Core;

/// <summary>The one seeded random generator every random choice of a world uses (xorshift128+).</summary>
public sealed class GlobalRandom
{
    private ulong s0, s1;

    public GlobalRandom() { InitState(12345); }

    public void InitState(int seed)
    {
        // SplitMix64 expands the seed so nearby seeds give unrelated sequences.
        ulong x = (ulong)(uint)seed;
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
    }

    /// <summary>
    /// The generator's whole state, for a recording to note and a replay to restore. An all-zero state would return
    /// zeros for ever, so it is refused.
    /// </summary>
    public (ulong S0, ulong S1) State
    {
        get => (s0, s1);
        set
        {
            if (value.S0 == 0 && value.S1 == 0) throw new ArgumentException("a random state of all zeros never changes", nameof(value));
            (s0, s1) = value;
        }
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private ulong Next()
    {
        ulong a = s0, b = s1;
        s0 = b;
        a ^= a << 23;
        s1 = a ^ b ^ (a >> 17) ^ (b >> 26);
        return s1 + b;
    }

    /// <summary>Uniform in [0, 1].</summary>
    public float Value => (Next() >> 40) / (float)((1UL << 24) - 1);

    /// <summary>Uniform float in [min, max] (both ends included).</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform int in [min, max); returns min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(Next() % span));
    }

    /// <summary>A uniform point inside the unit disc.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            float r = MathF.Sqrt(Value);
            float a = Value * 2f * MathF.PI;
            return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
    }
}

/// <summary>Static access to the current world's random generator.</summary>
public static class RandomGen
{
    private static GlobalRandom R => World.Current.Random;
    public static void InitState(int seed) => R.InitState(seed);
    public static float Value => R.Value;
    public static float Range(float min, float max) => R.Range(min, max);
    public static int Range(int min, int max) => R.Range(min, max);
    public static Vector2 InsideUnitCircle => R.InsideUnitCircle;
}
