using System.Globalization;
using System.Reflection;
using System.Text;
using Common.GameCore;

namespace Ringspire.Game.Tests.Localisation;

/// <summary>
/// The language columns of the two message tables and the texts in them, read from the shipped
/// tables through the game's own row classes.
/// </summary>
internal static class Languages
{
    /// <summary>Every language column of the framework message table, in table order.</summary>
    public static readonly string[] MessageColumns = ["cn", "cn_sc", "cn_tr", "de", "fr", "es", "pt", "jp", "ru", "th", "ko", "idn", "eg", "ir"];

    /// <summary>Every language column of the prize texts, in table order.</summary>
    public static readonly string[] PrizeColumns = ["cn", "cn_sc", "cn_tr", "de", "fr", "es", "pt", "jp", "ru", "th", "ko", "idn", "eg", "ir"];

    /// <summary>The default column ("message") and every language column of the framework message table.</summary>
    public static IEnumerable<string> ShownMessageColumns() => MessageColumns.Prepend("message");

    public static string Cell(MessageCfg row, string column) => Cell<MessageCfg>(row, column);

    public static string Cell(PuzzleMessageCfg row, string column) => Cell<PuzzleMessageCfg>(row, column);

    private static string Cell<T>(T row, string column)
    {
        var field = typeof(T).GetField(column, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new ArgumentException($"{typeof(T).Name} has no column {column}");
        return (string?)field.GetValue(row) ?? string.Empty;
    }

    /// <summary>The prize column a message column stands for ("message" for the columns the prize table lacks).</summary>
    public static string PrizeColumnFor(string column) => PrizeColumns.Contains(column) ? column : "message";

    /// <summary>Every message row of the framework table, in file order.</summary>
    public static IReadOnlyList<MessageCfg> MessageRows()
    {
        var text = ConfigMgr.Instance.LoadFile("MessageCfg")!.Text;
        return ConfigJson.ParseArray<MessageCfg>(TableCipher.Apply(text));
    }

    public static IReadOnlyList<PuzzleMessageCfg> PrizeRows() => ConfigMgr.Instance.GetAllConfig<PuzzleMessageCfg>();

    /// <summary>Whether the text layout draws a codepoint: controls and format characters (joiners) take no glyph.</summary>
    public static bool IsDrawn(int codepoint) => CharUnicodeInfo.GetUnicodeCategory(codepoint) is not
        (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator);

    /// <summary>U+XXXX for a codepoint.</summary>
    public static string Name(int codepoint) => "U+" + codepoint.ToString("X4", CultureInfo.InvariantCulture);

    /// <summary>Codepoints of a text, surrogate pairs joined.</summary>
    public static IEnumerable<int> Codepoints(string text)
    {
        foreach (var rune in text.EnumerateRunes()) yield return rune.Value;
    }

    public static string Describe(IEnumerable<string> lines)
    {
        var sb = new StringBuilder();
        foreach (var line in lines) sb.Append("\n  ").Append(line);
        return sb.ToString();
    }
}
