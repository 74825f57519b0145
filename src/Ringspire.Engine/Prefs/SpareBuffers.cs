namespace Ringspire.Engine.Prefs;

/// <summary>
/// The two buffers a preference writer keeps for its next snapshots. It keeps the two largest it
/// was given and drops a spare too small for what is asked, so a store that has grown past its
/// first buffers settles on three big ones (written, queued, spare) and allocates no more.
/// Not thread-safe: the writer calls it under its lock.
/// </summary>
internal sealed class SpareBuffers
{
    private byte[]? m_first;
    private byte[]? m_second;

    /// <summary>A kept buffer of at least <paramref name="length"/> bytes, else a new one with room to grow.</summary>
    public byte[] Take(int length)
    {
        if (m_first is not null && m_first.Length >= length)
        {
            var buffer = m_first;
            m_first = null;
            return buffer;
        }
        if (m_second is not null && m_second.Length >= length)
        {
            var buffer = m_second;
            m_second = null;
            return buffer;
        }
        // Both kept buffers (if any) are too small for the store as it is now: they would only
        // take the places of the big ones coming back.
        m_first = null;
        m_second = null;
        return new byte[Math.Max(256, length + length / 2)];
    }

    /// <summary>Keeps <paramref name="buffer"/> unless both places hold larger ones.</summary>
    public void GiveBack(byte[] buffer)
    {
        if (m_first is null) m_first = buffer;
        else if (m_second is null) m_second = buffer;
        else if (m_first.Length <= m_second.Length && m_first.Length < buffer.Length) m_first = buffer;
        else if (m_second.Length < buffer.Length) m_second = buffer;
    }
}
