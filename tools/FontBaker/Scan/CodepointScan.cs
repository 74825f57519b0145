using System.Globalization;
using System.Text;
using Ringspire.Engine.UI;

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

    /// <summary>
    /// Adds what drawing the text needs. Arabic-script text is drawn in its shaped forms, so those
    /// are what is baked: shaped as the text stands and shaped with its rich-text tags left out
    /// (the layout joins letters across tags), so either reading of a '&lt;' is covered.
    /// </summary>
    private static void Add(SortedSet<int> set, string text)
    {
        if (!ArabicShaping.ContainsArabic(text))
        {
            AddRunes(set, text);
            return;
        }
        AddRunes(set, ArabicShaping.Shape(text));
        if (text.Contains('<')) AddShapedWithoutTags(set, text);
    }

    private static void AddRunes(SortedSet<int> set, string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsDrawable(rune.Value)) set.Add(rune.Value);
        }
    }

    private static void AddShapedWithoutTags(SortedSet<int> set, string text)
    {
        var units = new int[text.Length];
        // As in the layout: a pair's first unit breaks the join, its second takes no part.
        for (var i = 0; i < text.Length; i++) units[i] = char.IsLowSurrogate(text[i]) ? ArabicShaping.Ignored : text[i];
        // Anything that looks like a tag: '<' … '>' with no '<' inside.
        for (var open = text.IndexOf('<'); open >= 0; open = text.IndexOf('<', open + 1))
        {
            var close = text.IndexOf('>', open + 1);
            if (close < 0) break;
            if (text.IndexOf('<', open + 1, close - open - 1) >= 0) continue;
            for (var i = open; i <= close; i++) units[i] = ArabicShaping.Ignored;
        }
        ArabicShaping.Shape(units);
        // Supplementary characters were added whole by the first pass; their halves are skipped here.
        foreach (var cp in units)
        {
            if (cp >= 0 && !char.IsSurrogate((char)cp) && IsDrawable(cp)) set.Add(cp);
        }
    }
}
