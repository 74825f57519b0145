using Ringspire.Engine.Loop;

namespace Ringspire.Game.Prizes;

/// <summary>The random numbers the prize draws take; replaceable so draws can be replayed.</summary>
public interface IPuzzleRandom
{
    /// <summary>Uniform in [0, 1], both ends possible.</summary>
    float Value();

    /// <summary>Uniform whole number from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> − 1; the minimum when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);
}

/// <summary>A seedable source: the same seed gives the same draws.</summary>
public sealed class PuzzleRandom : IPuzzleRandom
{
    // 2^24 steps keep every value exactly representable in single precision, and 1 itself reachable.
    private const int Steps = 1 << 24;

    private readonly Random m_random;

    /// <summary>Draws from the current run's random source.</summary>
    public PuzzleRandom() => m_random = Runtime.Current.Random;

    public PuzzleRandom(int seed) => m_random = new Random(seed);

    public float Value() => m_random.Next(Steps + 1) / (float)Steps;

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : m_random.Next(minInclusive, maxExclusive);
}
