using System.CommandLine;
using System.Globalization;

namespace Ringspire;

/// <summary>
/// Reads the number options with our own parsers, so a value that is not a number is reported in
/// the words the other options use rather than with the parser's type names.
/// </summary>
internal static class NumberOptions
{
    public static void ParseWith<T>(Option<T?> option, Func<string, T> parse) where T : struct
    {
        option.CustomParser = result =>
        {
            // An option without a value counts as not given.
            if (result.Tokens.Count == 0) return null;
            try
            {
                return parse(result.Tokens[0].Value);
            }
            catch (FormatException e)
            {
                result.AddError(e.Message);
                return null;
            }
        };
    }

    public static long ParseFrames(string text)
    {
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return n;
        // Only digits, yet TryParse refused them, so the number is too large: 9223372036854775808,
        // one above long.MaxValue, lands here, while "abc" gets the general message.
        if (text.Length > 0 && text.All(char.IsAsciiDigit))
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"--frames is out of range (at most {long.MaxValue}); got \"{text}\"."));
        throw new FormatException($"--frames wants a whole number of frames, 0 or more; got \"{text}\".");
    }

    /// <summary>
    /// Float allows a decimal point and an exponent but no thousands separators: "1e3" gives 1000,
    /// "1,5" is refused.
    /// </summary>
    public static double ParseSeconds(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
            ? s
            : throw new FormatException($"--seconds wants a number of seconds, 0 or more; got \"{text}\".");

    public static int ParseFrameRate(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"--fps wants a whole number of frames per second; got \"{text}\".");

    public static long ParseSeed(string text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"--seed wants a whole number; got \"{text}\".");

    /// <summary>A moment in ISO 8601 with its offset ("2027-01-04T12:00:00Z", "2027-01-04T13:00:00+01:00").</summary>
    public static DateTimeOffset ParseMoment(string text)
    {
        var trimmed = text.Trim();
        // A moment without an offset would mean another time on every machine: the offset is required.
        var hasOffset = trimmed.EndsWith('Z') || trimmed.EndsWith('z') ||
            (trimmed.Length > 6 && (trimmed[^6] == '+' || trimmed[^6] == '-') && trimmed[^3] == ':');
        if (hasOffset && DateTimeOffset.TryParse(trimmed, CultureInfo.InvariantCulture, DateTimeStyles.None, out var moment)) return moment;
        throw new FormatException($"--clock wants a moment with its offset, such as 2027-01-04T12:00:00Z; got \"{text}\".");
    }

    /// <summary>A window size "WxH" in screen pixels, each side from 1 to 100000 ("720x1280").</summary>
    public static (int Width, int Height) ParseWindowSize(string text)
    {
        // Lower-casing lets "720X1280" through. NumberStyles.None then takes bare digits only, so
        // "720 x 1280", "-720x1280" and "720x" all fail.
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            w is >= 1 and <= Engine.Raylib.Window.WindowStateFile.MaxSize && h is >= 1 and <= Engine.Raylib.Window.WindowStateFile.MaxSize)
        {
            return (w, h);
        }
        throw new FormatException($"--window wants a size WIDTHxHEIGHT in pixels, such as 720x1280; got \"{text}\".");
    }
}
