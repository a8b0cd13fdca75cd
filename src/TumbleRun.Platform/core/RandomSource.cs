namespace TumbleRun.Platform;

/// <summary>
/// A seedable random source (xoshiro128**, seeded through splitmix64): the same seed gives the
/// same draws in every process, on every machine and .NET version, so a run replays from its seed.
/// Float ranges include both ends; integer ranges exclude the top. Allocates nothing.
/// Not thread-safe: the game draws on its own thread.
/// </summary>
public sealed class RandomSource
{
    private uint s0, s1, s2, s3;

    public RandomSource(int seed) => Seed(seed);

    internal RandomSource(uint a, uint b, uint c, uint d) => (s0, s1, s2, s3) = (a, b, c, d);

    /// <summary>
    /// The seed that follows <paramref name="seed"/> in a chain of seeds (0 … int.MaxValue): each run of
    /// a process draws from the next one, so any run can be started again from its own seed.
    /// </summary>
    public static int Derive(int seed)
    {
        ulong x = (uint)seed ^ 0x5EEDUL;
        return (int)(SplitMix(ref x) & int.MaxValue);
    }

    /// <summary>Restarts the sequence of <paramref name="seed"/>.</summary>
    public void Seed(int seed)
    {
        ulong x = (uint)seed;
        ulong a = SplitMix(ref x), b = SplitMix(ref x);
        (s0, s1, s2, s3) = ((uint)a, (uint)(a >> 32), (uint)b, (uint)(b >> 32));
        // The all-zero state is the generator's one fixed point.
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    /// <summary>A float from 0 to 1, both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A float from <paramref name="a"/> to <paramref name="b"/>, both ends included (either order).</summary>
    public float Range(float a, float b) => Between(a, b, Value);

    internal static float Between(float a, float b, float t)
    {
        if (t >= 1f) return b;
        float v = a + (b - a) * t;
        // Rounding must not step past the ends.
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        return v < lo ? lo : v > hi ? hi : v;
    }

    /// <summary>An integer from <paramref name="a"/> up to but not including <paramref name="b"/>; <paramref name="a"/> when b ≤ a.</summary>
    public int Range(int a, int b) => b <= a ? a : (int)(a + Below((uint)((long)b - a)));

    /// <summary>An integer from 0 up to but not including <paramref name="n"/>; 0 when n ≤ 0.</summary>
    public int Next(int n) => n <= 0 ? 0 : (int)Below((uint)n);

    /// <summary>The next raw 32 bits.</summary>
    public uint NextUInt()
    {
        uint result = BitRotate(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitRotate(s3, 11);
        return result;
    }

    // Unbiased draw below n (multiply-and-reject), n ≥ 1.
    private uint Below(uint n)
    {
        ulong m = (ulong)NextUInt() * n;
        uint low = (uint)m;
        if (low < n)
        {
            uint threshold = (0u - n) % n;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * n;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    private static uint BitRotate(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
