/*
 * Checks how command line values are parsed into HostOverrides and applied over HostSettings. Each
 * Parse method turns one option's text into a value or throws a FormatException, and ApplyTo then
 * writes only the given values into an existing settings object.
 */
namespace Ringspire.DesktopHost.Tests;

public sealed class HostOverridesTests
{
    [Fact]
    public void Overrides_replace_what_they_name_and_leave_the_rest()
    {
        var settings = new HostSettings();
        var overrides = new HostOverrides
        {
            Experiments = [HostOverrides.ParseExperiment("""728=[{"switch":"0"}]"""), HostOverrides.ParseExperiment("77=\"x=y\""), HostOverrides.ParseExperiment("728=[{\"switch\":1}]")],
            Country = HostOverrides.ParseCountry("ru"),
            VersionCode = HostOverrides.ParseVersionCode("321"),
            RewardedVideoSeconds = HostOverrides.ParseSeconds("1.5"),
        };

        overrides.ApplyTo(settings);

        // The last --ab for an id wins; everything after the first '=' is the answer, a JSON string gives its text.
        Assert.Equal("""[{"switch":1}]""", settings.Experiments[728]);
        Assert.Equal("x=y", settings.Experiments[77]);
        // Experiment 842 comes from the default settings: overrides are merged into the table by
        // id and do not replace it.
        Assert.Equal("""[{"switch_norm":"1"}]""", settings.Experiments[842]);
        Assert.Equal("RU", settings.Country);
        Assert.Equal(321, settings.VersionCode);
        Assert.Equal(1.5f, settings.RewardedVideoSeconds);
        Assert.Equal(3f, settings.InterstitialSeconds);
    }

    [Fact]
    public void No_overrides_change_nothing()
    {
        var settings = new HostSettings();

        HostOverrides.None.ApplyTo(settings);

        // Compares the formatted text of both objects, which covers the settings that Format
        // writes without naming them here.
        Assert.Equal(HostSettingsFile.Format(new HostSettings()), HostSettingsFile.Format(settings));
    }

    [Fact]
    public void An_empty_answer_can_be_given()
    {
        Assert.Equal(new KeyValuePair<int, string>(728, ""), HostOverrides.ParseExperiment("728="));
    }

    /// <summary>
    /// An answer must be valid JSON or empty, after a whole-number id. Unpaired surrogates are
    /// refused in a bare string, in a nested value and in a property name. A country is two
    /// letters. 99999999999 does not fit an int, and NaN and Infinity parse as floats but are no
    /// length of time.
    /// </summary>
    [Theory]
    [InlineData("ab", "728")]
    [InlineData("ab", "=[]")]
    [InlineData("ab", "x=[]")]
    [InlineData("ab", "7.5=[]")]
    [InlineData("ab", "728=plain")]
    [InlineData("ab", "728=[{\"switch\":")]
    [InlineData("ab", "728='[]'")]
    [InlineData("ab", "728=\"\\ud800\"")]
    [InlineData("ab", "728=[{\"switch\":\"1\\udfff\"}]")]
    [InlineData("ab", "728=[{\"\\ud800\":\"1\"}]")]
    [InlineData("country", "USA")]
    [InlineData("country", "U")]
    [InlineData("country", "1A")]
    [InlineData("country", "")]
    [InlineData("version", "-1")]
    [InlineData("version", "1.0")]
    [InlineData("version", "ten")]
    [InlineData("version", "99999999999")]
    [InlineData("seconds", "-0.5")]
    [InlineData("seconds", "NaN")]
    [InlineData("seconds", "Infinity")]
    [InlineData("seconds", "five")]
    public void Bad_values_are_refused_with_the_option_named(string what, string text)
    {
        Func<object> parse = what switch
        {
            "ab" => () => HostOverrides.ParseExperiment(text),
            "country" => () => HostOverrides.ParseCountry(text),
            "version" => () => HostOverrides.ParseVersionCode(text),
            _ => () => HostOverrides.ParseSeconds(text),
        };

        // Throws accepts this exact type only, so an OverflowException from the oversized version
        // would fail the test.
        var e = Assert.Throws<FormatException>(parse);
        Assert.StartsWith("--", e.Message);
    }
}
