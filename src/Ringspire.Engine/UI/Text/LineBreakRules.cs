using System.Globalization;

namespace Ringspire.Engine.UI;

/// <summary>How freely a line may break between two characters.</summary>
internal enum BreakKind : byte
{
    None,

    /// <summary>After a space, between CJK characters, after a hyphen inside a word.</summary>
    Normal,

    /// <summary>Between Thai clusters: Thai writes no spaces between words, so these are used only
    /// when a line has no normal break.</summary>
    Weak,
}

/// <summary>
/// Line-break opportunities. Spaces break after themselves and hang past the line's end; CJK
/// breaks between any two characters except before closing and after opening punctuation (and
/// before small kana and the prolonged-sound mark); Thai breaks between clusters, never inside one.
/// </summary>
internal static class LineBreakRules
{
    private const string NoLineStart =
        "!%),.:;?]}¢°’”‰′″℃、。〃々〆〉》」』】〕〗〙〛〜〞ゝゞ・ーヽヾ！％），．：；？］｝～｡｣､･ｰ" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿｧｨｩｪｫｬｭｮｯ";

    private const string NoLineEnd = "([{£¥‘“〈《「『【〔〖〘〚〝（［｛｢￡￥＄";

    public static bool IsBreakingSpace(int c) =>
        c == ' ' || c == '\t' || c == 0x3000 || (c >= 0x2000 && c <= 0x200A && c != 0x2007) || c == 0x205F;

    public static bool IsCjk(int c) =>
        (c >= 0x2E80 && c <= 0x9FFF) || (c >= 0xAC00 && c <= 0xD7AF) || (c >= 0xF900 && c <= 0xFAFF)
        || (c >= 0xFE30 && c <= 0xFE4F) || (c >= 0xFF00 && c <= 0xFFEF) || (c >= 0x20000 && c <= 0x3FFFF);

    public static bool IsThai(int c) => c >= 0x0E00 && c <= 0x0E7F;

    /// <summary>Thai vowels and marks that belong to the consonant before them.</summary>
    private static bool IsThaiFollowing(int c) =>
        c == 0x0E30 || c == 0x0E31 || (c >= 0x0E32 && c <= 0x0E3A) || c == 0x0E45 || (c >= 0x0E47 && c <= 0x0E4E);

    /// <summary>Thai vowels written before the consonant they follow in speech.</summary>
    private static bool IsThaiLeading(int c) => c >= 0x0E40 && c <= 0x0E44;

    public static bool IsCombining(int c)
    {
        var category = CharUnicodeInfo.GetUnicodeCategory(c);
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
    }

    /// <summary>
    /// The break between <paramref name="prev"/> and <paramref name="next"/> (visible characters,
    /// tags between them ignored); <paramref name="beforePrev"/> is the one before, or -1.
    /// </summary>
    public static BreakKind Between(int beforePrev, int prev, int next)
    {
        if (IsBreakingSpace(next) || IsCombining(next)) return BreakKind.None;
        if (IsBreakingSpace(prev)) return BreakKind.Normal;
        if (IsCjk(prev) || IsCjk(next))
            return Contains(NoLineStart, next) || Contains(NoLineEnd, prev) ? BreakKind.None : BreakKind.Normal;
        if (IsThai(prev) && IsThai(next))
            return IsThaiFollowing(next) || IsThaiLeading(prev) ? BreakKind.None : BreakKind.Weak;
        if (prev == '-' && beforePrev >= 0 && IsLetterOrDigit(beforePrev) && IsLetterOrDigit(next)) return BreakKind.Normal;
        return BreakKind.None;
    }

    private static bool IsLetterOrDigit(int c) => c < 0x10000 ? char.IsLetterOrDigit((char)c) : System.Text.Rune.IsLetterOrDigit(new System.Text.Rune(c));

    private static bool Contains(string set, int c) => c < 0x10000 && set.Contains((char)c);
}
