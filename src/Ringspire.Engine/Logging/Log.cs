namespace Ringspire.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>Receives the lines the engine log lets through.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Writes log lines to standard error, so standard output stays free for event streams.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "info" };
        Console.Error.WriteLine($"[{tag}] {message}");
    }
}

/// <summary>
/// The engine's diagnostic logger. The game switches it off at start-up; <see cref="Forced"/>
/// (the --log option) keeps it on whatever the game asks.
/// </summary>
public static class Log
{
    private static bool s_enabled = true;

    public static ILogSink Sink { get; set; } = new ConsoleLogSink();

    /// <summary>When set, <see cref="Enabled"/> stays true whatever is assigned to it.</summary>
    public static bool Forced { get; set; }

    public static bool Enabled
    {
        get => s_enabled || Forced;
        set => s_enabled = value;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Broken or missing content: always reported, even with the log switched off.</summary>
    public static void ContentError(string message) => Sink.Write(LogLevel.Error, "content: " + Printable(message));

    /// <summary>A line at <paramref name="level"/>, when the log is on.</summary>
    public static void Write(LogLevel level, string message)
    {
        if (Enabled) Sink.Write(level, Printable(message));
    }

    /// <summary>
    /// The message with line breaks and other control characters escaped (\n, \u001b, …), so text
    /// from outside (a host callback, a file name) cannot start a fake log line or drive the terminal.
    /// </summary>
    public static string Printable(string message)
    {
        var first = -1;
        for (var i = 0; i < message.Length; i++)
        {
            if (NeedsEscape(message[i]))
            {
                first = i;
                break;
            }
        }
        if (first < 0) return message;
        var b = new System.Text.StringBuilder(message.Length + 16);
        b.Append(message, 0, first);
        for (var i = first; i < message.Length; i++)
        {
            var c = message[i];
            if (!NeedsEscape(c))
            {
                b.Append(c);
                continue;
            }
            switch (c)
            {
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default: b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        return b.ToString();
    }

    // C0 and C1 controls, DEL, and the Unicode line and paragraph separators.
    private static bool NeedsEscape(char c) => c < ' ' || (c >= '\u007f' && c <= '\u009f') || c == '\u2028' || c == '\u2029';
}
