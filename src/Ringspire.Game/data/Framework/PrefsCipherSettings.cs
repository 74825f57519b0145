namespace Common.GameCore;

/// <summary>
/// The key and IV texts with which preference values are encrypted. They are settings rather
/// than constants so a build can supply its own (environment variables RINGSPIRE_PREFS_KEY and
/// RINGSPIRE_PREFS_IV, or assignment before the first store is used); the defaults keep existing
/// preference files readable.
/// </summary>
public static class PrefsCipherSettings
{
    public const string DefaultKeyText = "Wn8xQ2VhbTRrLmRvcGU5eGJ3aXJ0ZWxz";
    public const string DefaultIvText = "Kp7wQs2LxV9tRb3HnM6cZg==";

    private static string s_keyText = FromEnvironment("RINGSPIRE_PREFS_KEY", DefaultKeyText, IsValidKey);
    private static string s_ivText = FromEnvironment("RINGSPIRE_PREFS_IV", DefaultIvText, IsValidIv);

    /// <summary>32 ASCII characters; their UTF-8 bytes are the AES-256 key as they stand.</summary>
    public static string KeyText
    {
        get => s_keyText;
        set => s_keyText = IsValidKey(value) ? value : throw new ArgumentException("the preference key is 32 ASCII characters", nameof(value));
    }

    /// <summary>Standard Base64 of the 16-byte IV.</summary>
    public static string IvText
    {
        get => s_ivText;
        set => s_ivText = IsValidIv(value) ? value : throw new ArgumentException("the preference IV is Base64 of 16 bytes", nameof(value));
    }

    public static bool IsValidKey(string? text) => text is { Length: 32 } && text.All(c => c is > ' ' and <= '~');

    public static bool IsValidIv(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        Span<byte> bytes = stackalloc byte[32];
        return Convert.TryFromBase64String(text, bytes, out var written) && written == 16;
    }

    /// <summary>A value from the environment when it is usable; otherwise the default and one log line.</summary>
    private static string FromEnvironment(string name, string fallback, Func<string, bool> isValid)
    {
        var value = Environment.GetEnvironmentVariable(name);
        if (string.IsNullOrEmpty(value)) return fallback;
        if (isValid(value)) return value;
        Ringspire.Engine.Logging.Log.Error($"{name} is not a usable value; the default is used");
        return fallback;
    }
}
