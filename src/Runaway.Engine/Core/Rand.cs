namespace Runaway.Engine;

/// <summary>
/// A seeded random stream: xoshiro128** seeded through splitmix64, so a seed gives the same
/// sequence on every runtime version. Streams are independent: what one draws never moves another.
/// </summary>
public sealed class RandStream
{
    uint s0, s1, s2, s3;

    /// <summary>The seed this stream was last seeded with.</summary>
    public ulong SeedValue { get; private set; }

    public RandStream(ulong seed) => Seed(seed);

    public void Seed(ulong seed)
    {
        SeedValue = seed;
        ulong x = seed;
        ulong a = SplitMix(ref x), b = SplitMix(ref x);
        s0 = (uint)a; s1 = (uint)(a >> 32); s2 = (uint)b; s3 = (uint)(b >> 32);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    /// <summary>One splitmix64 step: also how seeds for other streams are drawn from one number.</summary>
    public static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = RotL(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = RotL(s3, 11);
        return result;
    }

    /// <summary>64 bits, for seeding other streams.</summary>
    public ulong NextULong() => ((ulong)NextUInt() << 32) | NextUInt();

    static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>An integer in [min, max): the upper bound is excluded. Returns min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(((ulong)NextUInt() * span) >> 32));
    }

    /// <summary>A float in [min, max]: both ends can be drawn.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / (float)((1 << 24) - 1);
}

/// <summary>
/// The shared stream of the menus (draws, notices, the result screen's extras). What decides a
/// run draws from the run's own streams instead, so a menu draw never changes a run.
/// </summary>
public static class Rand
{
    public static readonly RandStream Shared = new((ulong)DateTime.UtcNow.Ticks);

    public static void Seed(ulong seed) => Shared.Seed(seed);
    public static uint NextUInt() => Shared.NextUInt();
    /// <summary>An integer in [min, max): the upper bound is excluded. Returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => Shared.Range(min, max);
    /// <summary>A float in [min, max]: both ends can be drawn.</summary>
    public static float Range(float min, float max) => Shared.Range(min, max);
    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => Shared.Value;
}
