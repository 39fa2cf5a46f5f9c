// The engine's seedable random source (xorshift128). Main-thread use; integer ranges exclude the maximum, float ranges include it.
namespace Engine;

public static class Random
{
    private static uint s_x, s_y, s_z, s_w;

    static Random() => InitState(Environment.TickCount ^ (int)(DateTime.UtcNow.Ticks >> 7));

    /// <summary>Restarts the sequence from a seed; the same seed gives the same sequence.</summary>
    public static void InitState(int seed)
    {
        // Spread the seed over the four words (the Mersenne-twister initialisation step).
        s_x = (uint)seed;
        s_y = s_x * 1812433253u + 1u;
        s_z = s_y * 1812433253u + 1u;
        s_w = s_z * 1812433253u + 1u;
        if ((s_x | s_y | s_z | s_w) == 0) s_w = 1;
    }

    private static uint NextUInt()
    {
        uint t = s_x ^ (s_x << 11);
        s_x = s_y; s_y = s_z; s_z = s_w;
        s_w = s_w ^ (s_w >> 19) ^ t ^ (t >> 8);
        return s_w;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() & 0x7FFFFFu) / 8388607f;

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        float t = Value;
        float r = minInclusive * (1f - t) + maxInclusive * t;
        float lo = MathF.Min(minInclusive, maxInclusive), hi = MathF.Max(minInclusive, maxInclusive);
        return r < lo ? lo : r > hi ? hi : r;
    }

    /// <summary>
    /// An integer in [min, max); min itself when the range is empty. With max below min the range mirrors: (max, min].
    /// </summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (minInclusive == maxExclusive) return minInclusive;
        if (minInclusive < maxExclusive)
            return (int)(minInclusive + (long)Below((uint)((long)maxExclusive - minInclusive)));
        return (int)(minInclusive - (long)Below((uint)((long)minInclusive - maxExclusive)));
    }

    // Unbiased integer in [0, bound) by multiply-and-reject.
    private static uint Below(uint bound)
    {
        ulong m = (ulong)NextUInt() * bound;
        uint low = (uint)m;
        if (low < bound)
        {
            uint threshold = (0u - bound) % bound;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * bound;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }
}
