namespace Mirrowisp.Platform.Rendering;

/// <summary>
/// Deterministic smooth value noise in 0..1. With a period the lattice wraps, so a texture sampled over
/// exactly one period tiles seamlessly along that axis.
/// </summary>
public static class ValueNoise
{
    public static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B9u ^ (uint)x * 0x85EBCA6Bu ^ (uint)y * 0xC2B2AE35u;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            return h;
        }
    }

    public static float Hash01(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / 16777216f;

    /// <summary>One octave on a unit lattice; periods of 0 do not wrap.</summary>
    public static float Sample(float x, float y, int seed, int periodX = 0, int periodY = 0)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        int x0 = Wrap(ix, periodX), x1 = Wrap(ix + 1, periodX), y0 = Wrap(iy, periodY), y1 = Wrap(iy + 1, periodY);
        float u = fx * fx * fx * (fx * (fx * 6 - 15) + 10), v = fy * fy * fy * (fy * (fy * 6 - 15) + 10);
        float a = Hash01(x0, y0, seed), b = Hash01(x1, y0, seed), c = Hash01(x0, y1, seed), d = Hash01(x1, y1, seed);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>
    /// Sum of <paramref name="octaves"/> octaves, each twice the frequency and <paramref name="gain"/> times the
    /// amplitude of the one before, normalised to 0..1. Periods apply to the first octave and double with it.
    /// </summary>
    public static float Fractal(float x, float y, int octaves, int seed, int periodX = 0, int periodY = 0, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Sample(x, y, seed + o * 1013, periodX, periodY) * amp;
            norm += amp; amp *= gain; x *= 2; y *= 2; periodX *= 2; periodY *= 2;
        }
        return sum / norm;
    }

    private static int Wrap(int i, int period) => period <= 0 ? i : ((i % period) + period) % period;
}
