using System.Text;

namespace Ringspire.Engine.Raylib;

/// <summary>A text ready for raylib: NUL-terminated UTF-8 bytes and the distinct code points it uses.</summary>
internal sealed class CachedText
{
    public CachedText(string text)
    {
        var count = Encoding.UTF8.GetByteCount(text);
        Utf8 = new byte[count + 1];
        Encoding.UTF8.GetBytes(text, Utf8);
        var points = new SortedSet<int>();
        foreach (var rune in text.EnumerateRunes()) points.Add(rune.Value);
        Codepoints = points.ToArray();
    }

    public byte[] Utf8 { get; }
    public int[] Codepoints { get; }
    public long LastUsedFrame { get; set; }

    /// <summary>The font atlas and its version this text was last checked against (skips re-checking glyph coverage).</summary>
    public FontAtlas? CheckedAtlas { get; set; }
    public int CheckedVersion { get; set; }
}

/// <summary>
/// Converts each distinct text once and reuses the result while it is drawn, so unchanged texts cost
/// nothing per frame; texts not drawn for a while are dropped.
/// </summary>
internal sealed class TextCache
{
    private const long KeepFrames = 600;

    private readonly Dictionary<string, CachedText> m_texts = new(StringComparer.Ordinal);
    private readonly List<string> m_stale = new();

    public int Count => m_texts.Count;

    public CachedText Get(string text, long frame)
    {
        if (!m_texts.TryGetValue(text, out var entry))
        {
            entry = new CachedText(text);
            m_texts.Add(text, entry);
        }
        entry.LastUsedFrame = frame;
        return entry;
    }

    public void Trim(long frame)
    {
        foreach (var (text, entry) in m_texts)
        {
            if (frame - entry.LastUsedFrame > KeepFrames) m_stale.Add(text);
        }
        foreach (var text in m_stale) m_texts.Remove(text);
        m_stale.Clear();
    }
}
