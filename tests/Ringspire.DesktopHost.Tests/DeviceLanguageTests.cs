/*
 * Checks how a device language is derived from locale names, from the environment and from the
 * command line. FromLocale maps one locale, FromEnvironment picks the first variable that names a
 * language, and Parse takes either a language name or a locale and throws on anything else.
 */
using Ringspire.Engine.Device;

namespace Ringspire.DesktopHost.Tests;

public sealed class DeviceLanguageTests
{
    /// <summary>
    /// The encoding after a dot and the modifier after an at sign do not affect the result. For
    /// Chinese the region or script decides: CN and SG are simplified, TW, HK and Hant traditional,
    /// and bare zh stays general. A real language without a value of its own, such as sw, gives
    /// Unknown rather than null.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", SystemLanguage.Russian)]
    [InlineData("zh_CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_CN.GB18030", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_SG.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("de_DE@euro", SystemLanguage.German)]
    [InlineData("pt_BR.UTF-8", SystemLanguage.Portuguese)]
    [InlineData("nb_NO.UTF-8", SystemLanguage.Norwegian)]
    [InlineData("sr_RS@latin", SystemLanguage.SerboCroatian)]
    [InlineData("he_IL", SystemLanguage.Hebrew)]
    [InlineData("hi_IN", SystemLanguage.Hindi)]
    [InlineData("sw_KE.UTF-8", SystemLanguage.Unknown)]
    public void Locales_map_to_the_system_language(string locale, SystemLanguage expected)
    {
        Assert.Equal(expected, DeviceLanguage.FromLocale(locale));
    }

    /// <summary>
    /// Null means that no language was named, which differs from Unknown and lets the environment
    /// lookup move on to the next variable.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("C")]
    [InlineData("C.UTF-8")]
    [InlineData("POSIX")]
    public void Neutral_locales_name_no_language(string? locale)
    {
        Assert.Null(DeviceLanguage.FromLocale(locale));
    }

    /// <summary>
    /// LC_ALL comes before LC_MESSAGES, and LANG is last. Empty and neutral values are passed over,
    /// so C, POSIX, ko_KR gives Korean; English is the result when none names a language.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "ru_RU.UTF-8", "de_DE.UTF-8", SystemLanguage.French)]
    [InlineData(null, "ru_RU.UTF-8", "de_DE.UTF-8", SystemLanguage.Russian)]
    [InlineData("", null, "ja_JP.UTF-8", SystemLanguage.Japanese)]
    [InlineData("C", "POSIX", "ko_KR.UTF-8", SystemLanguage.Korean)]
    [InlineData(null, null, null, SystemLanguage.English)]
    [InlineData("C.UTF-8", null, null, SystemLanguage.English)]
    public void The_environment_is_read_in_posix_order(string? lcAll, string? lcMessages, string? lang, SystemLanguage expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };

        // The lookup is passed in as a function, so the test does not depend on the variables of
        // the machine it runs on.
        Assert.Equal(expected, DeviceLanguage.FromEnvironment(name => env.GetValueOrDefault(name)));
    }

    /// <summary>
    /// Language names match in any letter case, and a locale may use a hyphen or underscore and
    /// have spaces around it.
    /// </summary>
    [Theory]
    [InlineData("Russian", SystemLanguage.Russian)]
    [InlineData("russian", SystemLanguage.Russian)]
    [InlineData("ChineseSimplified", SystemLanguage.ChineseSimplified)]
    [InlineData("chinesetraditional", SystemLanguage.ChineseTraditional)]
    [InlineData("ru", SystemLanguage.Russian)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData(" pt-BR ", SystemLanguage.Portuguese)]
    public void Command_line_names_are_language_names_or_locales(string name, SystemLanguage expected)
    {
        Assert.Equal(expected, DeviceLanguage.Parse(name));
    }

    /// <summary>
    /// A bare number is refused even though .NET enum parsing would accept one, and so is an
    /// unknown locale.
    /// </summary>
    [Theory]
    [InlineData("Klingon")]
    [InlineData("30")]
    [InlineData("xx_YY")]
    [InlineData("C")]
    [InlineData("")]
    public void Names_that_are_no_language_are_refused(string name)
    {
        var e = Assert.Throws<FormatException>(() => DeviceLanguage.Parse(name));
        Assert.StartsWith("--language", e.Message);
    }
}
