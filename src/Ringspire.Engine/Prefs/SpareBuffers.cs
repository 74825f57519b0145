namespace Ringspire.Engine.Prefs;

/// <summary>
/// The buffers a preference writer keeps for its next snapshots. At most three are in use at once
/// (the one being written, the one queued behind it, the one a newer snapshot is copied into), so
/// it keeps the three largest it was given and replaces spares too small for what is asked by
/// three new ones at once: a store that has grown past its buffers settles on three big ones and
/// allocates no more, even when the writer goes idle between bursts and all three come back.
/// Not thread-safe: the writer calls it under its lock.
/// </summary>
internal sealed class SpareBuffers
{
    private const int Kept = 3;
    private readonly byte[]?[] m_kept = new byte[]?[Kept];

    /// <summary>A kept buffer of at least <paramref name="length"/> bytes, else a new one with room to grow.</summary>
    public byte[] Take(int length)
    {
        var best = -1;
        for (var i = 0; i < Kept; i++)
        {
            var b = m_kept[i];
            // The smallest that fits, so the larger ones stay for a store that grows.
            if (b is not null && b.Length >= length && (best < 0 || b.Length < m_kept[best]!.Length)) best = i;
        }
        if (best >= 0)
        {
            var buffer = m_kept[best]!;
            m_kept[best] = null;
            return buffer;
        }
        // Every kept buffer is too small for the store as it is now: they would only take the
        // places of the big ones coming back. The store has grown (a change of level adds keys),
        // so the buffers a burst of writes needs are made now, not one at a time in later frames.
        var size = Math.Max(256, length + length / 2);
        for (var i = 0; i < Kept - 1; i++) m_kept[i] = new byte[size];
        m_kept[Kept - 1] = null;
        return new byte[size];
    }

    /// <summary>Keeps <paramref name="buffer"/> unless every place holds a larger one.</summary>
    public void GiveBack(byte[] buffer)
    {
        var smallest = 0;
        for (var i = 0; i < Kept; i++)
        {
            if (m_kept[i] is null)
            {
                m_kept[i] = buffer;
                return;
            }
            if (m_kept[i]!.Length < m_kept[smallest]!.Length) smallest = i;
        }
        if (m_kept[smallest]!.Length < buffer.Length) m_kept[smallest] = buffer;
    }
}
