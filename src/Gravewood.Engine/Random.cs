namespace Gravewood.Engine;

/// <summary>
/// The one seeded random source of the game. A run started with the same seed makes the same draws
/// (xoshiro128** keeps it identical across runtimes, unlike System.Random's unspecified algorithm).
/// </summary>
public static class Random
{
    static uint s0, s1, s2, s3;

    static Random() => InitState(12345);

    public static void InitState(int seed)
    {
        // splitmix32 spreads one seed over the four words of state
        uint x = (uint)seed;
        s0 = Mix(ref x); s1 = Mix(ref x); s2 = Mix(ref x); s3 = Mix(ref x);
    }

    static uint Mix(ref uint x)
    {
        unchecked
        {
            uint z = x += 0x9E3779B9;
            z = (z ^ (z >> 16)) * 0x85EBCA6B;
            z = (z ^ (z >> 13)) * 0xC2B2AE35;
            return z ^ (z >> 16);
        }
    }

    static uint Next()
    {
        unchecked
        {
            uint result = Rotl(s1 * 5, 7) * 9;
            uint t = s1 << 9;
            s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
            s2 ^= t;
            s3 = Rotl(s3, 11);
            return result;
        }
    }

    static uint Rotl(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>A whole number from min up to but not including maxExclusive; min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        uint span = (uint)(maxExclusive - min);
        return min + (int)(((ulong)Next() * span) >> 32);
    }

    /// <summary>A number from min to max, both included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A number from 0 to 1, both included.</summary>
    public static float value => (Next() >> 8) / 16777215f;
}
