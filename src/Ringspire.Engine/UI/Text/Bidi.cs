using System.Globalization;

namespace Ringspire.Engine.UI;

/// <summary>
/// A simplified bidirectional algorithm for right-to-left text: a paragraph (up to a line break)
/// takes the direction of its first strong letter; Arabic and Hebrew letters are right to left,
/// other letters left to right; numbers, with the signs, separators and currency symbols that
/// cling to them ("$1.50", "-5", "1,000", "50%"), are always laid out left to right; neutrals
/// (spaces, punctuation, tags) take the direction of the letters on both sides when they agree,
/// else the paragraph's. Levels are 0 (left to right), 1 (right to left) and 2 (left to right
/// inside right to left). No explicit embeddings or isolates. Pure functions over caller buffers.
/// </summary>
public static class Bidi
{
    private enum Kind : byte { L, R, EN, ES, ET, CS, NSM, WS, ON, B, BN }

    /// <summary>
    /// Resolves the level of every unit (<see cref="ArabicShaping.Ignored"/> and
    /// <see cref="ArabicShaping.Ligated"/> units take part as neutrals) and, in
    /// <paramref name="paragraphLevels"/>, the level of the paragraph each unit belongs to.
    /// <paramref name="scratch"/> needs the text's length. True when anything is right to left.
    /// </summary>
    public static bool ResolveLevels(ReadOnlySpan<int> codepoints, Span<byte> scratch, Span<byte> levels, Span<byte> paragraphLevels)
    {
        var n = codepoints.Length;
        for (var i = 0; i < n; i++) scratch[i] = (byte)KindOf(codepoints[i]);
        var any = false;
        var start = 0;
        while (start < n)
        {
            var end = start;
            while (end < n && (Kind)scratch[end] != Kind.B) end++;
            if (end < n) end++;
            any |= ResolveParagraph(scratch[start..end], levels[start..end], paragraphLevels[start..end]);
            start = end;
        }
        return any;
    }

    private static bool ResolveParagraph(Span<byte> kinds, Span<byte> levels, Span<byte> paragraphLevels)
    {
        var n = kinds.Length;
        var sos = Kind.L;
        for (var i = 0; i < n; i++)
        {
            var k = (Kind)kinds[i];
            if (k is Kind.L or Kind.R)
            {
                sos = k;
                break;
            }
        }
        var level = (byte)(sos == Kind.R ? 1 : 0);
        paragraphLevels.Fill(level);

        // Marks take the kind of what they sit on.
        var before = sos;
        for (var i = 0; i < n; i++)
        {
            var k = (Kind)kinds[i];
            if (k == Kind.BN) continue;
            if (k == Kind.NSM) kinds[i] = (byte)before;
            else before = k;
        }
        // A single separator between two digits belongs to the number, and so does a sign just before
        // one ("-5", "+50"); currency and percent signs next to a number (below) do as well.
        for (var i = 0; i < n; i++)
        {
            var k = (Kind)kinds[i];
            if (k is not (Kind.ES or Kind.CS)) continue;
            var after = KindAfter(kinds, i);
            if ((KindBefore(kinds, i) == Kind.EN || k == Kind.ES) && after == Kind.EN) kinds[i] = (byte)Kind.EN;
        }
        for (var i = 0; i < n; i++)
        {
            if ((Kind)kinds[i] != Kind.ET) continue;
            var end = i;
            while (end < n && (Kind)kinds[end] is Kind.ET or Kind.BN) end++;
            var number = KindBefore(kinds, i) == Kind.EN || (end < n && (Kind)kinds[end] == Kind.EN);
            for (var k = i; k < end; k++)
            {
                if ((Kind)kinds[k] == Kind.ET) kinds[k] = (byte)(number ? Kind.EN : Kind.ON);
            }
            i = end - 1;
        }
        // Numbers inside left-to-right text are just left-to-right text.
        var strong = sos;
        for (var i = 0; i < n; i++)
        {
            var k = (Kind)kinds[i];
            if (k is Kind.L or Kind.R) strong = k;
            else if (k == Kind.EN && strong == Kind.L) kinds[i] = (byte)Kind.L;
            else if (k is Kind.ES or Kind.CS) kinds[i] = (byte)Kind.ON;
        }
        // Neutrals between two runs of one direction take it; otherwise the paragraph's.
        for (var i = 0; i < n; i++)
        {
            if (!IsNeutral((Kind)kinds[i])) continue;
            var end = i;
            while (end < n && IsNeutral((Kind)kinds[end])) end++;
            var leading = i == 0 ? sos : Direction((Kind)kinds[i - 1]);
            var trailing = end == n ? sos : Direction((Kind)kinds[end]);
            var resolved = leading == trailing ? leading : sos;
            for (var k = i; k < end; k++) kinds[k] = (byte)resolved;
            i = end - 1;
        }
        var any = level == 1;
        for (var i = 0; i < n; i++)
        {
            var k = (Kind)kinds[i];
            levels[i] = level == 0
                ? (byte)(k == Kind.R ? 1 : k == Kind.EN ? 2 : 0)
                : (byte)(k == Kind.R ? 1 : 2);
            any |= k == Kind.R;
        }
        return any;
    }

    /// <summary>
    /// The visual order (left to right) of one line: <paramref name="visualOrder"/>[v] is the index,
    /// within the line, of the unit drawn v-th. Whitespace (and tags) ending the line take the
    /// paragraph's level, so it hangs on the paragraph's trailing side. <paramref name="lineLevels"/>
    /// is scratch of the line's length.
    /// </summary>
    public static void ReorderLine(ReadOnlySpan<int> codepoints, ReadOnlySpan<byte> levels, byte paragraphLevel, Span<byte> lineLevels, Span<int> visualOrder)
    {
        var n = codepoints.Length;
        levels[..n].CopyTo(lineLevels);
        for (var i = n - 1; i >= 0 && KindOf(codepoints[i]) is Kind.WS or Kind.B or Kind.BN; i--) lineLevels[i] = paragraphLevel;
        byte highest = 0, lowestOdd = byte.MaxValue;
        for (var i = 0; i < n; i++)
        {
            visualOrder[i] = i;
            highest = Math.Max(highest, lineLevels[i]);
            if ((lineLevels[i] & 1) == 1) lowestOdd = Math.Min(lowestOdd, lineLevels[i]);
        }
        if (lowestOdd == byte.MaxValue) lowestOdd = (byte)(highest > 0 ? 1 : 0);
        // From the highest level down to the lowest odd one, reverse every run at that level or above.
        for (var level = highest; level >= lowestOdd && level > 0; level--)
        {
            var i = 0;
            while (i < n)
            {
                if (lineLevels[visualOrder[i]] < level)
                {
                    i++;
                    continue;
                }
                var end = i;
                while (end < n && lineLevels[visualOrder[end]] >= level) end++;
                visualOrder[i..end].Reverse();
                i = end;
            }
        }
    }

    /// <summary>The mirrored bracket drawn for a neutral in right-to-left text, or the codepoint itself.</summary>
    public static int Mirror(int cp) => cp switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        '«' => '»', '»' => '«', '‹' => '›', '›' => '‹',
        _ => cp,
    };

    /// <summary>Whether the codepoint is a neutral that mirrors (a bracket), so right-to-left text draws <see cref="Mirror"/>.</summary>
    public static bool IsMirrored(int cp) => Mirror(cp) != cp;

    private static bool IsNeutral(Kind k) => k is Kind.WS or Kind.ON or Kind.B or Kind.BN;

    private static Kind Direction(Kind k) => k == Kind.L ? Kind.L : Kind.R;

    private static Kind KindBefore(Span<byte> kinds, int i)
    {
        for (var k = i - 1; k >= 0; k--)
        {
            if ((Kind)kinds[k] != Kind.BN) return (Kind)kinds[k];
        }
        return Kind.BN;
    }

    private static Kind KindAfter(Span<byte> kinds, int i)
    {
        for (var k = i + 1; k < kinds.Length; k++)
        {
            if ((Kind)kinds[k] != Kind.BN) return (Kind)kinds[k];
        }
        return Kind.BN;
    }

    private static Kind KindOf(int cp)
    {
        if (cp < 0) return Kind.BN;
        switch (cp)
        {
            case '\n' or 0x2029: return Kind.B;
            case ' ' or '\t' or 0x1680 or 0x2028 or 0x205F or 0x3000: return Kind.WS;
            case '+' or '-' or 0x2212: return Kind.ES;
            case '#' or '$' or '%' or 0xB0 or 0xB1 or 0x2030 or 0x2031 or 0x066A: return Kind.ET;
            case ',' or '.' or '/' or ':' or 0xA0 or 0x060C or 0x202F or 0x2044 or 0x066B or 0x066C: return Kind.CS;
            case 0x200E: return Kind.L;
            case 0x200F or 0x061C: return Kind.R;
        }
        if (cp >= '0' && cp <= '9') return Kind.EN;
        if (cp < 0x80) return char.IsAsciiLetter((char)cp) ? Kind.L : Kind.ON;
        if ((cp >= 0x0660 && cp <= 0x0669) || (cp >= 0x06F0 && cp <= 0x06F9) || cp is 0xB2 or 0xB3 or 0xB9 || (cp >= 0xFF10 && cp <= 0xFF19)) return Kind.EN;
        if (cp >= 0x2000 && cp <= 0x200A) return Kind.WS;
        var category = CharUnicodeInfo.GetUnicodeCategory(cp);
        switch (category)
        {
            case UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark: return Kind.NSM;
            case UnicodeCategory.Format: return Kind.BN;
            case UnicodeCategory.CurrencySymbol: return Kind.ET;
        }
        if (IsRightToLeftScript(cp)) return Kind.R;
        return category is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber
            ? Kind.L
            : Kind.ON;
    }

    /// <summary>Hebrew, Arabic, Syriac, Thaana, N'Ko and their presentation forms.</summary>
    private static bool IsRightToLeftScript(int cp) =>
        (cp >= 0x0590 && cp <= 0x08FF) || (cp >= 0xFB1D && cp <= 0xFDFF) || (cp >= 0xFE70 && cp <= 0xFEFE);
}
