namespace Ringspire.Engine.Randomness;

/// <summary>
/// The one random source of a run, seeded once when the run starts: every draw of the engine and
/// the game (ring phases, materials, cash, particles, prizes, the table random) comes from here,
/// so a run with the same seed and the same inputs draws the same numbers in the same order.
/// A small xoshiro256** generator of our own: its sequence is fixed by this code alone, never by
/// the framework version, and its whole state can be read for the run's checksums.
/// </summary>
public sealed class RunRandom : Random
{
    /// <summary>The seed of a run that names none and has no reason to vary (headless runs, tests).</summary>
    public const long DefaultSeed = 20;

    // 2^24 steps keep every unit value exactly representable in single precision, and 1 itself reachable.
    private const int UnitSteps = 1 << 24;

    private ulong m_s0, m_s1, m_s2, m_s3;

    // The base class is given a seed only so that it never seeds itself from the clock; every
    // member that draws is overridden below, so its own state is never used.
    public RunRandom(long seed) : base(0)
    {
        Seed = seed;
        var x = unchecked((ulong)seed);
        m_s0 = SplitMix(ref x);
        m_s1 = SplitMix(ref x);
        m_s2 = SplitMix(ref x);
        m_s3 = SplitMix(ref x);
    }

    /// <summary>The seed the run started with.</summary>
    public long Seed { get; }

    /// <summary>Draws so far (the checksums carry it: a run that drew once more has gone another way).</summary>
    public long Draws { get; private set; }

    /// <summary>A fold of the generator's whole state.</summary>
    public ulong StateHash => m_s0 ^ RotateLeft(m_s1, 17) ^ RotateLeft(m_s2, 31) ^ RotateLeft(m_s3, 47);

    /// <summary>64 uniformly random bits.</summary>
    public ulong NextBits()
    {
        Draws++;
        var result = RotateLeft(m_s1 * 5, 7) * 9;
        var t = m_s1 << 17;
        m_s2 ^= m_s0;
        m_s3 ^= m_s1;
        m_s1 ^= m_s2;
        m_s0 ^= m_s3;
        m_s2 ^= t;
        m_s3 = RotateLeft(m_s3, 45);
        return result;
    }

    /// <summary>Uniform in [0, 1] with both ends possible, in 2^24 steps.</summary>
    public float NextUnit() => Next(0, UnitSteps + 1) / (float)UnitSteps;

    /// <summary>A seed for a sequence of its own (a particle system's), drawn from this one.</summary>
    public int NextSeed() => (int)(NextBits() >> 33) | 1;

    public override int Next()
    {
        // Next() never answers int.MaxValue itself.
        while (true)
        {
            var n = (int)(NextBits() >> 33);
            if (n != int.MaxValue) return n;
        }
    }

    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return maxValue <= 1 ? 0 : (int)Below((ulong)maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        var range = (ulong)((long)maxValue - minValue);
        return range <= 1 ? minValue : (int)(minValue + (long)Below(range));
    }

    public override long NextInt64()
    {
        while (true)
        {
            var n = (long)(NextBits() >> 1);
            if (n != long.MaxValue) return n;
        }
    }

    public override long NextInt64(long maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return maxValue <= 1 ? 0 : (long)Below((ulong)maxValue);
    }

    public override long NextInt64(long minValue, long maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        var range = unchecked((ulong)(maxValue - minValue));
        return range <= 1 ? minValue : unchecked(minValue + (long)Below(range));
    }

    public override double NextDouble() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    public override float NextSingle() => (NextBits() >> 40) * (1f / (1 << 24));

    public override void NextBytes(byte[] buffer) => NextBytes(buffer.AsSpan());

    public override void NextBytes(Span<byte> buffer)
    {
        for (var i = 0; i < buffer.Length; i += 8)
        {
            var bits = NextBits();
            for (var k = 0; k < 8 && i + k < buffer.Length; k++) buffer[i + k] = (byte)(bits >> (8 * k));
        }
    }

    protected override double Sample() => NextDouble();

    /// <summary>Uniform in [0, <paramref name="bound"/>), without the bias of a plain remainder.</summary>
    private ulong Below(ulong bound)
    {
        // Draws landing in the incomplete last block of size bound are drawn again.
        var limit = ulong.MaxValue - (ulong.MaxValue % bound);
        ulong bits;
        do bits = NextBits();
        while (bits >= limit);
        return bits % bound;
    }

    private static ulong SplitMix(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        var z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static ulong RotateLeft(ulong x, int k) => (x << k) | (x >> (64 - k));
}
