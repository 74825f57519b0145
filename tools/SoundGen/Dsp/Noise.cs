namespace Ringspire.SoundGen.Dsp;

/// <summary>Seeded white noise and choices, so every run writes the same files.</summary>
public sealed class Noise(uint seed)
{
    private uint m_state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public double Next()
    {
        m_state ^= m_state << 13;
        m_state ^= m_state >> 17;
        m_state ^= m_state << 5;
        return m_state / 2147483648.0 - 1.0;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Unit() => (Next() + 1) / 2;

    public T Pick<T>(IReadOnlyList<T> items) => items[(int)(Unit() * items.Count) % items.Count];
}
