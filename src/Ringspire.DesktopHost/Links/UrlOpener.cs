using System.Diagnostics;
using System.Text.Json.Nodes;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;

namespace Ringspire.DesktopHost.Links;

/// <summary>
/// Opens links the game asks for (terms, privacy, the store page) with the desktop's opener, after
/// <see cref="SafeUrl"/> let them through. The address goes to the opener as its one argument, never
/// through a shell. Each request is reported as an "open-url" event; a refusal or a failing opener is
/// a log line, never an error for the game.
/// </summary>
public sealed class UrlOpener
{
    public const string EventType = "open-url";

    private readonly Func<ProcessStartInfo, bool>? m_launch;

    /// <param name="launch">Starts the opener and says whether it started; null opens nothing (headless runs).</param>
    public UrlOpener(Func<ProcessStartInfo, bool>? launch) => m_launch = launch;

    /// <summary>An opener that starts the desktop's real one, or <paramref name="program"/> in its place.</summary>
    public static UrlOpener ForDesktop(string? program = null) => new(program is null ? StartDetached : info =>
    {
        info.FileName = program;
        return StartDetached(info);
    });

    /// <summary>Whether the link was handed to the opener.</summary>
    public bool Open(string? url)
    {
        if (!SafeUrl.Check(url, out var address, out var reason))
        {
            Log.Warning($"host: link refused ({reason}): {Printable(url)}");
            Report(url, opened: false, reason);
            return false;
        }
        if (m_launch is null)
        {
            Log.Info("host: link not opened in a run without a desktop: " + address);
            Report(address, opened: false, "no desktop opener in this run");
            return false;
        }
        bool started;
        try
        {
            started = m_launch(StartInfoFor(address));
        }
        catch (Exception e)
        {
            // Whatever the opener does wrong, the game only hears that the link did not open.
            Log.Error($"host: the link opener failed for {address}: {e.Message}");
            started = false;
        }
        Report(address, started, started ? string.Empty : "the opener did not start");
        return started;
    }

    /// <summary>The opener program with the address as its single argument.</summary>
    public static ProcessStartInfo StartInfoFor(string address)
    {
        var info = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
            // The opener's chatter must not mix into an event stream written to standard output.
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(address);
        return info;
    }

    private static bool StartDetached(ProcessStartInfo info)
    {
        var process = Process.Start(info);
        return process is not null && Detach(process);
    }

    /// <summary>
    /// Lets a started opener run on its own: its output is read (and dropped) in the background,
    /// and the process is let go once it has ended and both streams are drained. An opener may have
    /// ended already, so the streams are read before anything can dispose the process, and the
    /// disposal waits for them.
    /// </summary>
    public static bool Detach(Process process)
    {
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _ = Task.Run(() =>
        {
            using (process) process.WaitForExit();
        });
        return true;
    }

    private static void Report(string? url, bool opened, string reason)
    {
        if (Runtime.CurrentOrNull is not { Events.IsListening: true } runtime) return;
        var e = new JsonObject { ["url"] = url ?? string.Empty, ["opened"] = opened };
        if (reason.Length > 0) e["reason"] = reason;
        runtime.Events.Emit(EventType, e);
    }

    /// <summary>The address for a log line, with line breaks and other control characters escaped.</summary>
    private static string Printable(string? url) =>
        url is null ? "(none)" : System.Text.Json.JsonSerializer.Serialize(url);
}
