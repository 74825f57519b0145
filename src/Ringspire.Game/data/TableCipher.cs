namespace Common.GameCore;

/// <summary>
/// The character-wise exclusive-or that every packaged table is stored under. The key is a
/// deployment setting: the start-up code (or a tool) may replace it before the first table loads,
/// and the same value must have been used when the data files were prepared.
/// </summary>
public static class TableCipher
{
    public const string DefaultKey = "Tm4$rW8x";
    public const int KeyLength = 8;

    private static string s_key = DefaultKey;

    /// <summary>The 8-character ASCII key text; an invalid value is refused and the old key kept.</summary>
    public static string Key
    {
        get => s_key;
        set
        {
            if (!IsValidKey(value)) throw new ArgumentException($"a table key is {KeyLength} printable ASCII characters", nameof(value));
            s_key = value;
        }
    }

    public static bool IsValidKey(string? key)
    {
        if (key is null || key.Length != KeyLength) return false;
        foreach (var c in key)
        {
            if (c < 0x21 || c > 0x7E) return false;
        }
        return true;
    }

    /// <summary>Scrambles or unscrambles (the step is its own inverse).</summary>
    public static string Apply(string text, string? key = null) => new(Apply(text.AsSpan(), key ?? s_key));

    /// <summary>
    /// The stored form of plain JSON. The game's message reader trims the stored text before
    /// unscrambling, so blanks (harmless to JSON) are added at either end of the plain text until the
    /// stored form has none to trim.
    /// </summary>
    public static string ToStored(string plainJson, string? key = null)
    {
        key ??= s_key;
        var plain = plainJson.Trim();
        for (var lead = 0; lead < 16; lead++)
        {
            for (var tail = 0; tail < 16; tail++)
            {
                var stored = Apply(new string(' ', lead) + plain + new string('\n', tail), key);
                if (stored.Length == 0 || stored.Trim().Length == stored.Length) return stored;
            }
        }
        throw new InvalidOperationException("no padding keeps the stored table free of blanks at its ends");
    }

    public static char[] Apply(ReadOnlySpan<char> text, string key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("the table key is empty", nameof(key));
        var result = new char[text.Length];
        for (var i = 0; i < text.Length; i++) result[i] = (char)(text[i] ^ key[i % key.Length]);
        return result;
    }
}
