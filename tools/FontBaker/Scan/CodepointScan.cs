using System.Globalization;
using System.Text;

namespace Ringspire.FontBaker.Scan;

/// <summary>
/// The set of codepoints a baked font must hold: what the content uses plus a fixed base set
/// (printable ASCII, Latin-1, basic Cyrillic, common punctuation), so text typed by players
/// and formatted numbers always draw.
/// </summary>
public sealed class CodepointScan
{
    /// <summary>The replacement glyph drawn for a codepoint the font lacks.</summary>
    public const int ReplacementCharacter = 0xFFFD;

    private static readonly (int First, int Last)[] s_baseRanges =
    [
        (0x20, 0x7E),     // printable ASCII
        (0xA0, 0xFF),     // Latin-1 supplement
        (0x400, 0x45F),   // basic Cyrillic
        (0x2013, 0x2014), // dashes
        (0x2018, 0x2019), // single quotes
        (0x201C, 0x201D), // double quotes
        (0x2022, 0x2022), // bullet
        (0x2026, 0x2026), // ellipsis
        (0x20AC, 0x20AC), // euro
        (ReplacementCharacter, ReplacementCharacter),
    ];

    private readonly IReadOnlyList<ITextSource> m_sources;

    public CodepointScan(IReadOnlyList<ITextSource> sources) => m_sources = sources;

    /// <summary>The usual sources: content trees and the tables.</summary>
    public static CodepointScan Default(Func<string, string?> unscramble) =>
        new([new ContentTreeSource(), new TableSource(unscramble)]);

    /// <summary>The base set alone, ascending.</summary>
    public static SortedSet<int> BaseSet()
    {
        var set = new SortedSet<int>();
        foreach (var (first, last) in s_baseRanges)
        {
            for (var cp = first; cp <= last; cp++)
            {
                if (IsDrawable(cp)) set.Add(cp);
            }
        }
        return set;
    }

    /// <summary>The base set plus every drawable codepoint of the content, ascending.</summary>
    public SortedSet<int> Run(string contentRoot, Action<string> warn, bool includeContent = true)
    {
        var set = BaseSet();
        if (!includeContent) return set;
        foreach (var source in m_sources)
        {
            source.Collect(contentRoot, text => Add(set, text), w => warn($"{source.Name}: {w}"));
        }
        return set;
    }

    /// <summary>
    /// Whether a codepoint needs a glyph: controls, format characters (zero-width joiners, the
    /// soft hyphen, byte-order marks) and separators are laid out as nothing.
    /// </summary>
    public static bool IsDrawable(int codepoint)
    {
        if (!Rune.IsValid(codepoint)) return false;
        return CharUnicodeInfo.GetUnicodeCategory(codepoint) switch
        {
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate
                or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned => false,
            _ => true,
        };
    }

    private static void Add(SortedSet<int> set, string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsDrawable(rune.Value)) set.Add(rune.Value);
        }
    }
}
