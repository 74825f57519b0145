using Ringspire.Engine.Device;

namespace Ringspire.DesktopHost;

/// <summary>
/// The system language the game sees: from a name given on the command line ("Russian",
/// "ChineseSimplified", or a locale such as "ru" or "zh_TW"), else from the user's locale
/// (LC_ALL, then LC_MESSAGES, then LANG, as POSIX orders them), else English.
/// </summary>
public static class DeviceLanguage
{
    private static readonly Dictionary<string, SystemLanguage> s_codes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["zh"] = SystemLanguage.Chinese, ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch, ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese, ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German, ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew, ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian, ["in"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian, ["no"] = SystemLanguage.Norwegian, ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian, ["sh"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian, ["bs"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese, ["hi"] = SystemLanguage.Hindi,
    };

    // Regions and scripts that say which Chinese is written.
    private static readonly HashSet<string> s_traditional = new(StringComparer.OrdinalIgnoreCase) { "TW", "HK", "MO", "Hant" };
    private static readonly HashSet<string> s_simplified = new(StringComparer.OrdinalIgnoreCase) { "CN", "SG", "MY", "Hans" };

    private static readonly string[] s_localeVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>A language name or locale; throws <see cref="FormatException"/> when it names no language.</summary>
    public static SystemLanguage Parse(string text)
    {
        var trimmed = text.Trim();
        foreach (var name in Enum.GetNames<SystemLanguage>())
        {
            if (string.Equals(name, trimmed, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<SystemLanguage>(name);
        }
        if (FromLocale(trimmed) is { } fromLocale && fromLocale != SystemLanguage.Unknown) return fromLocale;
        throw new FormatException($"--language wants a language name such as Russian or ChineseSimplified, or a locale such as ru or zh_TW; got \"{text}\".");
    }

    /// <summary>The user's locale from the environment, English when none is set (or it is "C"/"POSIX").</summary>
    public static SystemLanguage FromEnvironment(Func<string, string?> getVariable)
    {
        foreach (var variable in s_localeVariables)
        {
            if (FromLocale(getVariable(variable)) is { } language) return language;
        }
        return SystemLanguage.English;
    }

    /// <summary>
    /// "ru_RU.UTF-8" → Russian, "zh_CN" → ChineseSimplified, "zh_TW" → ChineseTraditional, "sw_KE" → Unknown;
    /// null for an empty, "C" or "POSIX" locale, which names no language.
    /// </summary>
    public static SystemLanguage? FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var span = locale.AsSpan().Trim();
        var cut = span.IndexOfAny('.', '@');
        if (cut >= 0) span = span[..cut];
        if (span.Length == 0 || span.SequenceEqual("C") || span.SequenceEqual("POSIX")) return null;
        var parts = span.ToString().Split('_', '-');
        if (!s_codes.TryGetValue(parts[0], out var language)) return SystemLanguage.Unknown;
        if (language != SystemLanguage.Chinese) return language;
        for (var i = 1; i < parts.Length; i++)
        {
            if (s_traditional.Contains(parts[i])) return SystemLanguage.ChineseTraditional;
            if (s_simplified.Contains(parts[i])) return SystemLanguage.ChineseSimplified;
        }
        return SystemLanguage.Chinese;
    }
}
