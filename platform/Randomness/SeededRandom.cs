namespace AppCore.Platform.Randomness;

/// <summary>
/// A small, fast generator (xoshiro256**) whose sequence depends only on its seed, so a simulation or a bug report
/// replays exactly on any machine and runtime version.
/// </summary>
public sealed class SeededRandom : IRandom
{
    private ulong _s0, _s1, _s2, _s3;

    /// <summary>Makes a generator from <paramref name="seed"/>; equal seeds give equal sequences.</summary>
    public SeededRandom(ulong seed)
    {
        _s0 = SplitMix(ref seed);
        _s1 = SplitMix(ref seed);
        _s2 = SplitMix(ref seed);
        _s3 = SplitMix(ref seed);
    }

    /// <summary>Makes a generator seeded from the system's entropy.</summary>
    public static SeededRandom FromEntropy() => new((ulong)System.Random.Shared.NextInt64() ^ (ulong)Environment.TickCount64);

    /// <summary>The next 64 random bits.</summary>
    public ulong NextULong()
    {
        var result = RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 45);
        return result;
    }

    /// <inheritdoc />
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (ulong)((long)maxExclusive - minInclusive);
        // Multiply-shift maps 64 bits onto the span with a bias far below anything a game could notice.
        var pick = (ulong)(((UInt128)NextULong() * span) >> 64);
        return (int)(minInclusive + (long)pick);
    }

    /// <inheritdoc />
    public float Range(float min, float max)
    {
        // 24 bits over 2^24 - 1 reaches both ends of the closed interval.
        var unit = (NextULong() >> 40) / (float)((1 << 24) - 1);
        return min + (max - min) * unit;
    }

    /// <inheritdoc />
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    private static ulong RotateLeft(ulong x, int k) => (x << k) | (x >> (64 - k));

    private static ulong SplitMix(ref ulong state)
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
