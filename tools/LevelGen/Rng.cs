namespace Ringspire.LevelGen;

/// <summary>A small seeded generator (SplitMix64), so the same level number always builds the same scene.</summary>
public sealed class Rng
{
    private ulong m_state;

    public Rng(ulong seed) => m_state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    public ulong NextULong()
    {
        var z = m_state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextULong() >> 11) * (1.0 / 9007199254740992.0);

    public double Range(double min, double max) => min + (max - min) * Next();

    /// <summary>Uniform integer in [min, max] (both included).</summary>
    public int Int(int min, int max) => min + (int)(NextULong() % (ulong)(max - min + 1));

    public bool Chance(double p) => Next() < p;

    public double Sign() => Next() < 0.5 ? -1 : 1;

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(0, items.Count - 1)];
}
