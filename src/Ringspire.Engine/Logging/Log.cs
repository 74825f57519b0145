using Ringspire.Engine.Loop;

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
/// The engine's diagnostic logger. Its settings belong to the running code: the current runtime's
/// (<see cref="Runtime.LogSink"/>, and its own on/off switch, which each run starts on and the game
/// may switch off), else those of the flow of control, so runs side by side (tests) keep their lines
/// apart. <see cref="Forced"/> (the --log option) keeps it on whatever the game asks.
/// </summary>
public static class Log
{
    private static readonly ConsoleLogSink s_console = new();
    private static readonly AsyncLocal<ILogSink?> s_flowSink = new();
    private static readonly AsyncLocal<bool?> s_flowEnabled = new();
    private static readonly AsyncLocal<bool> s_forced = new();

    /// <summary>Where lines go: the current runtime's sink, else the one set for this flow of control, else standard error.</summary>
    public static ILogSink Sink
    {
        get => Runtime.CurrentOrNull?.LogSink ?? s_flowSink.Value ?? s_console;
        set
        {
            if (Runtime.CurrentOrNull is { } runtime) runtime.LogSink = value;
            else s_flowSink.Value = value;
        }
    }

    /// <summary>When set, <see cref="Enabled"/> stays true whatever is assigned to it.</summary>
    public static bool Forced
    {
        get => s_forced.Value;
        set => s_forced.Value = value;
    }

    public static bool Enabled
    {
        get => (Runtime.CurrentOrNull?.LogEnabled ?? s_flowEnabled.Value ?? true) || Forced;
        set
        {
            if (Runtime.CurrentOrNull is { } runtime) runtime.LogEnabled = value;
            else s_flowEnabled.Value = value;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Broken or missing content: always reported, even with the log switched off.</summary>
    public static void ContentError(string message)
    {
        var line = "content: " + Printable(message);
        Sink.Write(LogLevel.Error, line);
        Runtime.CurrentOrNull?.LogFile?.Write(LogLevel.Error, line);
    }

    /// <summary>
    /// A line at <paramref name="level"/>: to the sink when the log is on; to the run's log file
    /// (<see cref="Runtime.LogFile"/>) always for warnings and errors, for the rest only when
    /// <see cref="Forced"/>, so the player's log keeps what went wrong after the game silenced its log.
    /// </summary>
    public static void Write(LogLevel level, string message)
    {
        var enabled = Enabled;
        var file = Runtime.CurrentOrNull?.LogFile;
        var toFile = file is not null && (level != LogLevel.Info || Forced);
        if (!enabled && !toFile) return;
        var line = Printable(message);
        if (enabled) Sink.Write(level, line);
        if (toFile) file!.Write(level, line);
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
