namespace Mirrowisp.Game.Content.Sounds.Synthesis;

/// <summary>Deterministic white noise (xorshift32), so every build produces identical clips.</summary>
public struct NoiseSource
{
    uint state;

    public NoiseSource(uint seed)
    {
        state = SeedHash.Mix(seed, 0x9E3779B9u);
        if (state == 0) state = 0x6D2B79F5u;
    }

    public uint NextUInt()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>Uniform in -1..1.</summary>
    public float Next() => (NextUInt() >> 8) * (2f / 16777216f) - 1f;

    /// <summary>Uniform in 0..1.</summary>
    public float NextUnit() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * NextUnit();
}

public static class SeedHash
{
    /// <summary>Combines two values into a well-scattered seed (murmur3 finaliser).</summary>
    public static uint Mix(uint a, uint b)
    {
        uint h = a * 0x85EBCA6Bu ^ (b + 0x9E3779B9u + (a << 6) + (a >> 2));
        h ^= h >> 16; h *= 0x85EBCA6Bu;
        h ^= h >> 13; h *= 0xC2B2AE35u;
        h ^= h >> 16;
        return h;
    }

    /// <summary>Stable across runs and platforms, unlike string.GetHashCode.</summary>
    public static uint Of(string text)
    {
        uint h = 2166136261u;
        foreach (char c in text) h = (h ^ c) * 16777619u;
        return h;
    }
}
