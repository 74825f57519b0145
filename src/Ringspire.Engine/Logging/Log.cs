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
    public static void ContentError(string message) => Sink.Write(LogLevel.Error, "content: " + message);

    private static void Write(LogLevel level, string message)
    {
        if (Enabled) Sink.Write(level, message);
    }
}
