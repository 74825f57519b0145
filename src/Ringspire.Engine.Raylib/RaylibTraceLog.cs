using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ringspire.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib;

/// <summary>
/// Sends raylib's own messages to the game's log at the log's levels instead of letting the library
/// print them on standard output, where they would break an event stream written there.
/// </summary>
internal static unsafe class RaylibTraceLog
{
    // Longer messages are cut; raylib's lines are short.
    private const int BufferSize = 1024;

    /// <summary>Installs the callback; <paramref name="verbose"/> lets raylib's info lines through too.</summary>
    public static void Install(bool verbose)
    {
        RL.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        RL.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>The log level for one of raylib's levels; null for those kept out of the log.</summary>
    public static LogLevel? LevelFor(int raylibLevel) => (TraceLogLevel)raylibLevel switch
    {
        TraceLogLevel.Info => LogLevel.Info,
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => null,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            if (LevelFor(level) is not { } logLevel) return;
            var buffer = stackalloc byte[BufferSize];
            // The argument list can be walked only once, so one call with a buffer that is big enough.
            var written = VsnPrintf(buffer, BufferSize, format, args);
            var text = written < 0
                ? Marshal.PtrToStringUTF8((nint)format) ?? string.Empty
                : Marshal.PtrToStringUTF8((nint)buffer, Math.Min(written, BufferSize - 1));
            Log.Write(logLevel, "raylib: " + text);
            if (IsFatalStartFailure(text)) EndRun(text);
        }
        catch (Exception)
        {
            // Nothing may escape into native code; a lost diagnostic line is the lesser harm.
        }
    }

    /// <summary>
    /// Messages raylib writes only while it opens the window, when it has failed to and will go on
    /// to call into a graphics context it does not have (which kills the process with a signal).
    /// </summary>
    public static bool IsFatalStartFailure(string message) =>
        message.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal)
        || (message.StartsWith("GLFW: Error: ", StringComparison.Ordinal) && message.Contains("Failed to create context", StringComparison.Ordinal))
        || message.StartsWith("GLAD: Cannot load OpenGL extensions", StringComparison.Ordinal);

    /// <summary>Ends the process with a clear line and exit code 1 before raylib can crash it; what the player has is saved first.</summary>
    private static void EndRun(string message)
    {
        Console.Error.WriteLine($"ringspire: the window could not be opened ({Log.Printable(message)}); the graphics driver may not offer OpenGL 3.3. Run with --headless to play without a window.");
        Console.Error.Flush();
        Ringspire.Engine.Loop.Runtime.CurrentOrNull?.Prefs.Flush();
        Environment.Exit(1);
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
