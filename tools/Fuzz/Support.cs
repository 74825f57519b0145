/*
 * Finds out what the machine offers for running cases and formats the results. Sandbox tests once
 * whether a network namespace can be made, and VirtualDisplay starts a shared Xvfb server that
 * must be disposed at the end of the run. Neither treats a missing tool as an error: the answer is
 * false or a null Name, and the run goes on without it. Report only reads the outcomes it is
 * given, so it serves for figures in mid-run as well as for the final ones.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Ringspire.Fuzz;

/// <summary>Whether cases can run in a network namespace of their own (root, with unshare and ip).</summary>
internal static class Sandbox
{
    public static bool CanIsolate()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // Tries the real thing instead of checking for root: it makes a namespace and brings
            // up loopback inside it. Missing rights or a missing ip command show as a non-zero
            // exit code, and redirection keeps their messages off the console.
            var start = new ProcessStartInfo("unshare", ["-n", "--", "sh", "-c", "ip link set lo up"]) { RedirectStandardError = true, RedirectStandardOutput = true };
            using var probe = Process.Start(start)!;
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Thrown when unshare itself cannot be started, for example because it is not
            // installed.
            return false;
        }
    }
}

/// <summary>One Xvfb server for all window cases (starting one per case would cost more than the case).</summary>
internal sealed class VirtualDisplay : IDisposable
{
    /// <summary>
    /// Null when no server was started; Dispose then has nothing to do.
    /// </summary>
    private readonly Process? m_server;

    private VirtualDisplay(Process? server, string? name)
    {
        m_server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, or null when there is no virtual display.</summary>
    public string? Name { get; }

    /// <summary>
    /// Returns an object even on failure, so the caller can put it in a using and look at Name
    /// alone.
    /// </summary>
    public static VirtualDisplay TryStart()
    {
        for (var number = 90; number < 110; number++)
        {
            // Either file marks the number as taken, be it by a running server or by one that was
            // killed and left its lock behind.
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) continue;
            Process? server;
            try
            {
                server = Process.Start(new ProcessStartInfo("Xvfb", [":" + number.ToString(CultureInfo.InvariantCulture), "-screen", "0", "1280x1280x24", "-nolisten", "tcp"])
                {
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                });
            }
            catch (System.ComponentModel.Win32Exception)
            {
                // A program that cannot be started for this number will not start for the next, so
                // the search ends here.
                return new VirtualDisplay(null, null);
            }
            if (server is null) return new VirtualDisplay(null, null);
            // The empty handlers keep the redirected pipes drained. The server lives as long as
            // the run and would block once a full pipe stopped its writes.
            server.ErrorDataReceived += static (_, _) => { };
            server.OutputDataReceived += static (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            // Waits up to 100 times 50 ms, about 5 seconds, for the socket that clients connect
            // to. A server that exits early, perhaps because another took the number first, ends
            // the wait at once.
            for (var wait = 0; wait < 100 && !server.HasExited; wait++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}")) return new VirtualDisplay(server, ":" + number.ToString(CultureInfo.InvariantCulture));
                Thread.Sleep(50);
            }
            // Not ready in time: it is stopped before the next number is tried, so no stray server
            // stays behind.
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        return new VirtualDisplay(null, null);
    }

    public void Dispose()
    {
        if (m_server is null) return;
        if (!m_server.HasExited)
        {
            // Asked to stop, the server removes its lock file; killed, it would leave it behind.
            using (var term = Process.Start("kill", ["-TERM", m_server.Id.ToString(CultureInfo.InvariantCulture)])) term.WaitForExit();
            // Three seconds to end by itself, then it is killed so the fuzzer cannot hang on exit.
            if (!m_server.WaitForExit(3000)) m_server.Kill();
        }
        m_server.Dispose();
    }
}

/// <summary>The figures of a fuzz run as a Markdown table.</summary>
internal static class Report
{
    /// <summary>
    /// Counts come from the outcomes and not from options.Cases, so the table is also right for an
    /// unfinished run. The caller must keep the list from changing meanwhile.
    /// </summary>
    public static string Markdown(FuzzOptions options, List<Outcome> outcomes, TimeSpan elapsed, bool isolated, bool window)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Seed {options.Seed}, {outcomes.Count} cases in {elapsed.TotalMinutes:0.0} min ({options.Jobs} at a time, limit {options.Timeout.TotalSeconds:0} s a case");
        text.Append(isolated ? ", network isolated" : ", network not isolated").Append(window ? ", window cases on Xvfb" : ", window cases headless").Append(")\n\n");
        text.Append("| input | cases | exit 0 | exit 1 | exit 2 | crashes |\n|---|---:|---:|---:|---:|---:|\n");
        // Rows follow the order of the Kind values; a kind without outcomes gets no row.
        foreach (var group in outcomes.GroupBy(o => o.Case.Kind).OrderBy(g => g.Key))
        {
            // A crash is counted only in the last column, whatever its exit code: a run marked as
            // crashed with code 1 does not appear under exit 1.
            text.Append(CultureInfo.InvariantCulture, $"| {Name(group.Key)} | {group.Count()} | {group.Count(o => o.Crash is null && o.ExitCode == 0)} | {group.Count(o => o.Crash is null && o.ExitCode == 1)} | {group.Count(o => o.Crash is null && o.ExitCode == 2)} | {group.Count(o => o.Crash is not null)} |\n");
        }
        text.Append(CultureInfo.InvariantCulture, $"| **all** | {outcomes.Count} | {outcomes.Count(o => o.Crash is null && o.ExitCode == 0)} | {outcomes.Count(o => o.Crash is null && o.ExitCode == 1)} | {outcomes.Count(o => o.Crash is null && o.ExitCode == 2)} | {outcomes.Count(o => o.Crash is not null)} |\n");
        // Crashes with the same message form one line, the most frequent first. The lowest index
        // is given because the list is in finishing order; that number can be passed to --case.
        foreach (var crash in outcomes.Where(o => o.Crash is not null).GroupBy(o => o.Crash).OrderByDescending(g => g.Count()))
            text.Append(CultureInfo.InvariantCulture, $"\n- {crash.Key}: {crash.Count()} (first: case {crash.Min(o => o.Case.Index)})");
        return text.ToString();
    }

    /// <summary>
    /// Kinds not named here are shown as content tables, so a new kind needs its own arm.
    /// </summary>
    private static string Name(Kind kind) => kind switch
    {
        Kind.CommandLine => "command line",
        Kind.Script => "script",
        Kind.HostJson => "host.json",
        Kind.PrefsJson => "prefs.json",
        Kind.WindowJson => "window.json",
        Kind.Ab => "--ab",
        _ => "content table",
    };
}
