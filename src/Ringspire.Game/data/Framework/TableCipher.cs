namespace Common.GameCore;

/// <summary>
/// The character-wise exclusive-or that every packaged table is stored under. The key is a
/// deployment setting of a run: the start-up code may replace it on the running runtime before the
/// first table loads, and the same value must have been used when the data files were prepared.
/// Tools pass their key to <see cref="Apply(string, string?)"/>.
/// </summary>
public static class TableCipher
{
    public const string DefaultKey = "Tm4$rW8x";
    public const int KeyLength = 8;

    // Outside any run (a tool, a check of the cipher alone) the key belongs to the flow of control.
    private static readonly AsyncLocal<string?> s_unrunKey = new();

    private static string s_key => Ringspire.Engine.Core.Singleton<RunKey>.InstanceOrNull?.Key ?? s_unrunKey.Value ?? DefaultKey;

    /// <summary>The 8-character ASCII key text of the current run; an invalid value is refused and the old key kept.</summary>
    public static string Key
    {
        get => s_key;
        set
        {
            if (!IsValidKey(value)) throw new ArgumentException($"a table key is {KeyLength} printable ASCII characters", nameof(value));
            if (Ringspire.Engine.Core.Singleton<RunKey>.InstanceOrNull is { } run) run.Key = value;
            else s_unrunKey.Value = value;
        }
    }

    private sealed class RunKey
    {
        public string Key = DefaultKey;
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
