using Ringspire.Engine.Logging;

namespace Ringspire.Engine.UI;

/// <summary>
/// A font baked by the font baker: line metrics, glyph metrics and atlas pages. Text is laid
/// out from these metrics alone, so headless runs and the window produce the same layout. A
/// glyph the font lacks is looked up in its fallback fonts, then drawn as the font's missing
/// glyph (logged once per codepoint).
/// </summary>
public sealed class BakedFont
{
    private const int MaxFallbackDepth = 4;

    private readonly Dictionary<int, BakedGlyph> m_regular = new();
    private readonly Dictionary<int, BakedGlyph> m_bold = new();
    private readonly Dictionary<long, float> m_kerning = new();
    private readonly Dictionary<long, float> m_boldKerning = new();
    private readonly List<UITexture> m_pages = new();
    private readonly HashSet<int> m_reportedMissing = new();
    private readonly IReadOnlyList<string> m_fallbackPaths;
    private readonly Func<string, BakedFont?>? m_resolveFallback;
    private BakedFont[]? m_fallbacks;

    public BakedFont(string path, int baseSize, float ascent, float descent, float lineHeight, int missingCodepoint,
        IReadOnlyList<string>? fallbackPaths = null, Func<string, BakedFont?>? resolveFallback = null)
    {
        if (baseSize <= 0) throw new ArgumentOutOfRangeException(nameof(baseSize), "a baked font has a positive base size");
        Path = path;
        BaseSize = baseSize;
        Ascent = ascent;
        Descent = descent;
        LineHeight = lineHeight;
        MissingCodepoint = missingCodepoint;
        m_fallbackPaths = fallbackPaths ?? [];
        m_resolveFallback = resolveFallback;
    }

    /// <summary>The resource path ("Font/UI").</summary>
    public string Path { get; }

    public string Name => System.IO.Path.GetFileName(Path);

    /// <summary>The pixel size the glyphs were rendered at; metrics below are at this size.</summary>
    public int BaseSize { get; }

    /// <summary>Distance from a line's top to its baseline.</summary>
    public float Ascent { get; }

    /// <summary>Distance from the baseline down to the line's bottom.</summary>
    public float Descent { get; }

    /// <summary>Distance between the tops of consecutive lines at line spacing 1.</summary>
    public float LineHeight { get; }

    /// <summary>The codepoint whose glyph stands in for any glyph the chain lacks.</summary>
    public int MissingCodepoint { get; }

    public IReadOnlyList<UITexture> Pages => m_pages;

    public int GlyphCount => m_regular.Count;

    public int BoldGlyphCount => m_bold.Count;

    internal void AddPage(UITexture page) => m_pages.Add(page);

    internal void AddGlyph(BakedGlyph glyph, bool bold) => (bold ? m_bold : m_regular)[glyph.Codepoint] = glyph;

    internal void AddKerning(int first, int second, float adjust, bool bold) => (bold ? m_boldKerning : m_kerning)[Pair(first, second)] = adjust;

    /// <summary>Whether this font itself (not its fallbacks) has a glyph for the codepoint.</summary>
    public bool HasGlyph(int codepoint) => m_regular.ContainsKey(codepoint);

    /// <summary>This font's own glyph; bold asks the bold set first and falls back to the regular glyph.</summary>
    public BakedGlyph? FindOwnGlyph(int codepoint, bool bold)
    {
        if (bold && m_bold.TryGetValue(codepoint, out var b)) return b;
        return m_regular.TryGetValue(codepoint, out var g) ? g : null;
    }

    /// <summary>
    /// The glyph to draw: this font's, else the first fallback font's that has one, else the
    /// missing glyph (logged once per codepoint). Null only when even the missing glyph is absent.
    /// </summary>
    public BakedGlyph? GetGlyph(int codepoint, bool bold = false)
    {
        if (FindInChain(codepoint, bold, 0) is { } found) return found;
        if (m_reportedMissing.Add(codepoint))
            Log.ContentError($"font {Path} has no glyph for U+{codepoint:X4}; drawn as U+{MissingCodepoint:X4} (re-run the font baker)");
        return FindOwnGlyph(MissingCodepoint, bold) ?? FindOwnGlyph('?', bold);
    }

    /// <summary>Extra advance (pixels at the base size) between two glyphs of this font.</summary>
    public float GetKerning(int first, int second, bool bold)
    {
        var table = bold ? m_boldKerning : m_kerning;
        return table.Count > 0 && table.TryGetValue(Pair(first, second), out var k) ? k : 0f;
    }

    public override string ToString() => $"BakedFont({Path})";

    private BakedGlyph? FindInChain(int codepoint, bool bold, int depth)
    {
        if (FindOwnGlyph(codepoint, bold) is { } own) return own;
        if (depth >= MaxFallbackDepth) return null;
        foreach (var fallback in Fallbacks())
        {
            if (fallback.FindInChain(codepoint, bold, depth + 1) is { } g) return g;
        }
        return null;
    }

    private BakedFont[] Fallbacks()
    {
        if (m_fallbacks is not null) return m_fallbacks;
        var list = new List<BakedFont>();
        if (m_resolveFallback is not null)
        {
            foreach (var path in m_fallbackPaths)
            {
                if (m_resolveFallback(path) is { } f && !ReferenceEquals(f, this)) list.Add(f);
            }
        }
        return m_fallbacks = list.ToArray();
    }

    private static long Pair(int first, int second) => ((long)first << 32) | (uint)second;
}
