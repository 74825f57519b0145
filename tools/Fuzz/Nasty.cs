/*
 * Supplies the hostile values and texts the fuzzer puts into its inputs. Value and RandomText
 * return JSON source text with the escapes already written, because JsonMutator splices it
 * straight into a document; RandomText leaves the outer quotes to its caller. Text gives raw
 * strings and falls back on RandomText. Randomness comes only from the Random passed in, so adding
 * or reordering a draw changes what a given seed produces.
 */
using System.Globalization;
using System.Text;

namespace Ringspire.Fuzz;

/// <summary>JSON values and texts that have broken readers before: each one is valid or nearly valid JSON.</summary>
internal static class Nasty
{
    private static readonly string[] s_literals =
    [
        "\"\\ud800\"", "\"\\udfff tail\"", "\"a\\ud800\\u0041\"", "\"\\ud83d\"", "\"\\u00\"", "\"\\x41\"", "\"\\u12G4\"",
        "1e400", "-1e400", "1e-400", "-1", "0", "-0", "0.5", "2147483647", "2147483648", "-2147483649",
        "9223372036854775808", "-9223372036854775809", "123456789012345678901234567890", "1.7976931348623157e308",
        "NaN", "Infinity", "-Infinity", "\"NaN\"", "\"Infinity\"", "null", "true", "false", "\"\"", "\" \"",
        "\"1\"", "\"-5\"", "\"true\"", "\"0x10\"", "\"1e9\"", "{}", "[]", "[null]", "[{}]", "{\"a\":1,\"a\":2}",
        "\"\\u0000\"", "\"\\n\\r\\t\\u001b[31mred\"", "\"\\u2028\\u2029\"", "\"١٢٣\"", "\"𝕏𝕐\"", "\"\\uD835\\uDD4F\"",
        "\"\\u202e\\u0645\\u0631\\u062d\\u0628\\u0627\"", "\"<b>x</b>\"", "\"{0}{1}{99}\"", "\"%s%n%x\"",
        "\"http://127.0.0.1:1/\"", "\"https://\"", "\"file:///etc/passwd\"", "\"../../../../etc/passwd\"",
        "\"Level0\"", "\"Level101\"", "\"Level-1\"", "\"Splash\"", "\"MainView\"",
    ];

    /// <summary>One value as JSON text.</summary>
    public static string Value(Random random)
    {
        // Cases 0 to 4 get one draw in twenty each; the remaining fifteen go to the literals.
        switch (random.Next(20))
        {
            case 0: return "\"" + new string((char)('a' + random.Next(26)), random.Next(2) == 0 ? 10_000 : 100_000) + "\"";
            case 1:
                // System.Text.Json stops at depth 64 by default: 60 brackets alone still parse,
                // 5,000 do not.
                var depth = random.Next(2) == 0 ? 60 : 5_000;
                return new string('[', depth) + new string(']', depth);
            case 2: return random.Next(int.MinValue, int.MaxValue).ToString(CultureInfo.InvariantCulture);
            // The last factor turns 0 or 1 into -1 or +1. The invariant culture keeps the decimal
            // separator a point, as JSON requires.
            case 3: return (random.NextDouble() * Math.Pow(10, random.Next(-10, 12)) * (random.Next(2) * 2 - 1)).ToString("R", CultureInfo.InvariantCulture);
            case 4: return "\"" + RandomText(random, random.Next(1, 40)) + "\"";
            default: return s_literals[random.Next(s_literals.Length)];
        }
    }

    /// <summary>A text for a command-line value (not JSON).</summary>
    public static string Text(Random random) => random.Next(12) switch
    {
        0 => string.Empty,
        1 => " ",
        2 => new string('x', random.Next(2) == 0 ? 300 : 50_000),
        3 => "\u0000",
        4 => "-1",
        5 => "NaN",
        6 => "1e309",
        7 => "\ud800",
        8 => "--headless",
        9 => "١٢",
        _ => RandomText(random, random.Next(1, 20)),
    };

    /// <summary>Printable and unprintable characters, with JSON's special ones escaped so the result stays inside quotes.</summary>
    public static string RandomText(Random random, int length)
    {
        var text = new StringBuilder();
        for (var i = 0; i < length; i++)
        {
            // No range touches the surrogates (0xD800 to 0xDFFF), so the text survives encoding to
            // UTF-8.
            var c = random.Next(10) switch
            {
                0 => (char)random.Next(0, 32),
                1 => (char)random.Next(0x80, 0x800),
                2 => (char)random.Next(0x4E00, 0x9FFF),
                3 => (char)random.Next(0x0600, 0x06FF),
                _ => (char)random.Next(32, 127),
            };
            text.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                < ' ' => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                _ => c.ToString(),
            });
        }
        return text.ToString();
    }
}
