using System.Globalization;
using Ringspire.Engine.Logging;

namespace Ringspire.Engine.Content;

/// <summary>
/// The longest text the game takes in from outside its code — script values, host answers and
/// callbacks, table cells, typed input — and the one place that cuts a longer one. Laying out and
/// drawing cost memory per character, so a text of megabytes from a broken table or host must
/// not reach a label whole; nothing the game shows comes near this length.
/// </summary>
public static class OutsideText
{
    /// <summary>UTF-16 units; see docs/CONTENT.md.</summary>
    public const int MaxLength = 4096;

    /// <summary>How much of a bad value an error message quotes.</summary>
    public const int QuoteLength = 200;

    /// <summary>
    /// The text, or its first <see cref="MaxLength"/> units (never half a surrogate pair) with one
    /// log line naming <paramref name="source"/> when it was longer.
    /// </summary>
    public static string Cap(string text, string source)
    {
        if (text.Length <= MaxLength) return text;
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"{source}: a text of {text.Length} characters was cut to the first {MaxLength}"));
        return Cut(text, MaxLength);
    }

    /// <summary>At most <see cref="QuoteLength"/> units of a value for a message, "…" marking a cut.</summary>
    public static string Quote(string value) => value.Length <= QuoteLength ? value : Cut(value, QuoteLength) + "…";

    private static string Cut(string text, int length)
    {
        if (char.IsHighSurrogate(text[length - 1])) length--;
        return text[..length];
    }
}
