using System.Globalization;

namespace Ringspire.Engine.UI;

/// <summary>
/// Contextual shaping of Arabic-script text (Arabic, Persian, Urdu) to the Arabic Presentation
/// Forms, which the baked atlas holds as ordinary glyphs. Each letter takes its isolated,
/// final, initial or medial form from the letters around it (Unicode joining types: marks and
/// ignored units are transparent, ZWNJ and anything not Arabic break the join, ZWJ and tatweel
/// join); lam followed by an alef becomes one lam-alef ligature. Works on one codepoint per
/// UTF-16 unit in place, so a text keeps its length and every unit its index. Pure functions;
/// the font baker runs the same code to know which forms to bake.
/// </summary>
public static class ArabicShaping
{
    /// <summary>A unit that takes no part (a rich-text tag, the second half of a surrogate pair): letters join across it.</summary>
    public const int Ignored = -1;

    /// <summary>A unit drawn by the ligature on the unit before it (the alef of a lam-alef).</summary>
    public const int Ligated = -2;

    private const int TableStart = 0x0620;
    private const int TableEnd = 0x06FF;
    private const int Lam = 0x0644;
    private const int Zwnj = 0x200C;
    private const int Zwj = 0x200D;

    private enum Joining : byte { None, Right, Dual, Causing, Transparent }

    private readonly struct Letter
    {
        public Letter(Joining joining, int isolated, int initial)
        {
            Joining = joining;
            Isolated = isolated;
            Initial = initial;
        }

        public Joining Joining { get; }

        /// <summary>Isolated form; the final form follows it. 0: the letter has no forms of its own.</summary>
        public int Isolated { get; }

        /// <summary>Initial form; the medial form follows it (dual-joining letters only).</summary>
        public int Initial { get; }
    }

    // Dual-joining letters whose four forms are consecutive (isolated, final, initial, medial).
    private static readonly (int Letter, int Isolated)[] s_dual =
    [
        (0x0626, 0xFE89), (0x0628, 0xFE8F), (0x062A, 0xFE95), (0x062B, 0xFE99), (0x062C, 0xFE9D),
        (0x062D, 0xFEA1), (0x062E, 0xFEA5), (0x0633, 0xFEB1), (0x0634, 0xFEB5), (0x0635, 0xFEB9),
        (0x0636, 0xFEBD), (0x0637, 0xFEC1), (0x0638, 0xFEC5), (0x0639, 0xFEC9), (0x063A, 0xFECD),
        (0x0641, 0xFED1), (0x0642, 0xFED5), (0x0643, 0xFED9), (0x0644, 0xFEDD), (0x0645, 0xFEE1),
        (0x0646, 0xFEE5), (0x0647, 0xFEE9), (0x064A, 0xFEF1),
        // Persian and Urdu: peh, tcheh, keheh, gaf, farsi yeh; tteh, beeh, teheh, beheh, tteheh,
        // nyeh, dyeh, tcheheh, veh, peheh, ng, ngoeh, gueh, heh doachashmee, heh goal, e.
        (0x067E, 0xFB56), (0x0686, 0xFB7A), (0x06A9, 0xFB8E), (0x06AF, 0xFB92), (0x06CC, 0xFBFC),
        (0x0679, 0xFB66), (0x067B, 0xFB52), (0x067F, 0xFB62), (0x0680, 0xFB5A), (0x067A, 0xFB5E),
        (0x0683, 0xFB76), (0x0684, 0xFB72), (0x0687, 0xFB7E), (0x06A4, 0xFB6A), (0x06A6, 0xFB6E),
        (0x06AD, 0xFBD3), (0x06B1, 0xFB9A), (0x06B3, 0xFB96), (0x06BE, 0xFBAA), (0x06C1, 0xFBA6),
        (0x06D0, 0xFBE4),
    ];

    // Right-joining letters: isolated then final.
    private static readonly (int Letter, int Isolated)[] s_right =
    [
        (0x0622, 0xFE81), (0x0623, 0xFE83), (0x0624, 0xFE85), (0x0625, 0xFE87), (0x0627, 0xFE8D),
        (0x0629, 0xFE93), (0x062F, 0xFEA9), (0x0630, 0xFEAB), (0x0631, 0xFEAD), (0x0632, 0xFEAF),
        (0x0648, 0xFEED), (0x0671, 0xFB50), (0x0698, 0xFB8A), (0x0688, 0xFB88), (0x068C, 0xFB84),
        (0x068D, 0xFB82), (0x068E, 0xFB86), (0x0691, 0xFB8C), (0x06C0, 0xFBA4), (0x06D2, 0xFBAE),
        (0x06D3, 0xFBB0), (0x06C6, 0xFBD9), (0x06C7, 0xFBD7), (0x06C8, 0xFBDB), (0x06CB, 0xFBDE),
    ];

    private static readonly Letter[] s_letters = BuildTable();

    private static Letter[] BuildTable()
    {
        var table = new Letter[TableEnd - TableStart + 1];
        foreach (var (letter, isolated) in s_dual) table[letter - TableStart] = new Letter(Joining.Dual, isolated, isolated + 2);
        foreach (var (letter, isolated) in s_right) table[letter - TableStart] = new Letter(Joining.Right, isolated, 0);
        // Alef maksura: isolated and final in Forms-B, initial and medial in Forms-A.
        table[0x0649 - TableStart] = new Letter(Joining.Dual, 0xFEEF, 0xFBE8);
        // Tatweel joins on both sides and is its own glyph.
        table[0x0640 - TableStart] = new Letter(Joining.Causing, 0, 0);
        return table;
    }

    /// <summary>Whether a codepoint is an Arabic-script letter or mark the shaper knows, or a presentation form.</summary>
    public static bool IsArabic(int cp) =>
        (cp >= 0x0600 && cp <= 0x06FF) || (cp >= 0x0750 && cp <= 0x077F) || (cp >= 0x08A0 && cp <= 0x08FF)
        || (cp >= 0xFB50 && cp <= 0xFDFF) || (cp >= 0xFE70 && cp <= 0xFEFE);

    /// <summary>Whether any unit of the text is Arabic script (the quick test before shaping).</summary>
    public static bool ContainsArabic(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (IsArabic(c)) return true;
        }
        return false;
    }

    /// <summary>Arabic combining marks (tashkeel, superscript alef, Quranic marks): drawn over or under their letter.</summary>
    public static bool IsArabicMark(int cp) =>
        (cp >= 0x0610 && cp <= 0x061A) || (cp >= 0x064B && cp <= 0x065F) || cp == 0x0670
        || (cp >= 0x06D6 && cp <= 0x06DC) || (cp >= 0x06DF && cp <= 0x06E4) || cp == 0x06E7 || cp == 0x06E8
        || (cp >= 0x06EA && cp <= 0x06ED) || (cp >= 0x08D3 && cp <= 0x08FF);

    /// <summary>
    /// Replaces every Arabic letter of <paramref name="codepoints"/> (one entry per UTF-16 unit,
    /// <see cref="Ignored"/> for units that take no part) by its contextual presentation form;
    /// the alef of a lam-alef becomes <see cref="Ligated"/>. Everything else is left as it is.
    /// </summary>
    public static void Shape(Span<int> codepoints)
    {
        // Walk the joining units left to right (logical order), remembering the last one that
        // could join onward; a letter's form needs only its two non-transparent neighbours.
        var previousJoinsOn = false;
        var i = NextJoiningUnit(codepoints, 0);
        while (i < codepoints.Length)
        {
            var cp = codepoints[i];
            var next = NextJoiningUnit(codepoints, i + 1);
            var nextCp = next < codepoints.Length ? codepoints[next] : Ignored;
            var letter = LetterOf(cp);
            var joining = JoiningOf(cp, letter);

            if (cp == Lam && IsLigatingAlef(nextCp))
            {
                codepoints[i] = LamAlef(nextCp, previousJoinsOn);
                codepoints[next] = Ligated;
                // The ligature ends in an alef, which never joins onward.
                previousJoinsOn = false;
                i = NextJoiningUnit(codepoints, next + 1);
                continue;
            }

            if (letter.Isolated != 0)
            {
                var joinsBack = previousJoinsOn;
                var joinsOn = joining == Joining.Dual && JoinsBack(nextCp);
                codepoints[i] = (joinsBack, joinsOn) switch
                {
                    (false, false) => letter.Isolated,
                    (true, false) => letter.Isolated + 1,
                    (false, true) => letter.Initial,
                    (true, true) => letter.Initial + 1,
                };
            }
            previousJoinsOn = joining is Joining.Dual or Joining.Causing;
            i = next;
        }
    }

    /// <summary>The shaped text with ligated units dropped (the baker and tests; the layout works in place).</summary>
    public static string Shape(string text)
    {
        if (!ContainsArabic(text)) return text;
        var units = new int[text.Length];
        // A surrogate pair breaks the join on its first unit (a high surrogate joins nothing).
        for (var k = 0; k < text.Length; k++) units[k] = char.IsLowSurrogate(text[k]) ? Ignored : text[k];
        Shape(units);
        var sb = new System.Text.StringBuilder(text.Length);
        for (var k = 0; k < text.Length; k++)
        {
            if (units[k] == Ligated) continue;
            // Every form is in the Basic Multilingual Plane.
            sb.Append(units[k] == Ignored ? text[k] : (char)units[k]);
        }
        return sb.ToString();
    }

    /// <summary>Whether a unit on the far side of a dual-joining letter connects to it.</summary>
    private static bool JoinsBack(int cp) => cp >= 0 && JoiningOf(cp, LetterOf(cp)) is Joining.Dual or Joining.Right or Joining.Causing;

    private static int NextJoiningUnit(Span<int> codepoints, int from)
    {
        while (from < codepoints.Length && IsTransparent(codepoints[from])) from++;
        return from;
    }

    private static bool IsTransparent(int cp)
    {
        if (cp < 0) return true;
        if (cp == Zwnj || cp == Zwj) return false;
        if (cp >= 0x0600 && cp <= 0x06FF) return IsArabicMark(cp);
        if (cp < 0x0300) return false;
        return CharUnicodeInfo.GetUnicodeCategory(cp) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format;
    }

    private static Letter LetterOf(int cp) => cp >= TableStart && cp <= TableEnd ? s_letters[cp - TableStart] : default;

    private static Joining JoiningOf(int cp, Letter letter)
    {
        if (cp == Zwj) return Joining.Causing;
        return letter.Joining;
    }

    private static bool IsLigatingAlef(int cp) => cp is 0x0622 or 0x0623 or 0x0625 or 0x0627;

    private static int LamAlef(int alef, bool final)
    {
        var isolated = alef switch
        {
            0x0622 => 0xFEF5,
            0x0623 => 0xFEF7,
            0x0625 => 0xFEF9,
            _ => 0xFEFB,
        };
        return final ? isolated + 1 : isolated;
    }
}
