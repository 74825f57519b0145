using System.Diagnostics;
using System.Text;

namespace Ringspire.Fuzz;

/// <summary>How one case went; <see cref="Crash"/> is null for a run that ended as a run may end.</summary>
internal sealed record Outcome(FuzzCase Case, int ExitCode, string? Crash, string ErrorTail, double Seconds);

/// <summary>
/// Runs the built game on one case in a process of its own: its own folder (also as HOME), no
/// display unless the case needs the window, and, where the system allows it, a network namespace
/// of its own with only the loopback interface, so nothing a case does can reach another machine.
/// </summary>
internal sealed class CaseRunner(string game, string contentFolder, string work, TimeSpan limit, bool isolated, string? display)
{
    public string FolderOf(int index) => Path.Combine(work, "cases", index.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public async Task<Outcome> RunAsync(FuzzCase c)
    {
        var folder = FolderOf(c.Index);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        if (c.ContentTable is not null) LinkContent(folder, c.ContentTable);
        foreach (var (relative, bytes) in c.Files)
        {
            var path = Path.Combine(folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }

        var start = new ProcessStartInfo(isolated ? "unshare" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        if (isolated)
        {
            foreach (var a in new[] { "-n", "--", "sh", "-c", "ip link set lo up 2>/dev/null; exec \"$@\"", "sh", "dotnet" }) start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add(game);
        foreach (var a in c.Args) start.ArgumentList.Add(a.Replace("{case}", folder, StringComparison.Ordinal));
        start.Environment["HOME"] = folder;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "xdg");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (c.Window && display is not null) start.Environment["DISPLAY"] = display;
        else start.Environment.Remove("DISPLAY");

        var clock = Stopwatch.StartNew();
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // The game never ran: a fault of the case, reported as such rather than ending the fuzz run.
            return new Outcome(c, -1, "not started: " + e.Message, string.Empty, 0);
        }
        using var _ = process;
        process.StandardInput.Close();
        var output = Drain(process.StandardOutput, keep: 0);
        var error = Drain(process.StandardError, keep: 4096);
        using var guard = new CancellationTokenSource(limit);
        var timedOut = false;
        try
        {
            await process.WaitForExitAsync(guard.Token);
        }
        catch (OperationCanceledException)
        {
            timedOut = true;
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        await output;
        var tail = await error;
        var code = process.ExitCode;
        File.WriteAllText(Path.Combine(folder, "stderr.txt"), tail);
        return new Outcome(c, code, Judge(code, timedOut, tail), tail, clock.Elapsed.TotalSeconds);
    }

    /// <summary>Null for a run that ended as a run may: exit 0, 1 or 2 with no exception escaping.</summary>
    public static string? Judge(int code, bool timedOut, string errorTail)
    {
        if (timedOut) return "hang (killed at the time limit)";
        if (code is not (0 or 1 or 2)) return code > 128 ? $"signal {code - 128} (exit {code})" : $"exit code {code}";
        if (errorTail.Contains("Unhandled exception", StringComparison.Ordinal)) return "unhandled exception";
        if (errorTail.Contains("stopped on an unexpected error", StringComparison.Ordinal)) return "unexpected error (caught at the top)";
        return null;
    }

    /// <summary>
    /// A content folder for the case: links to the shipped content, with the one damaged table a
    /// file of its own (written by the case).
    /// </summary>
    private void LinkContent(string folder, string table)
    {
        var content = Directory.CreateDirectory(Path.Combine(folder, "content")).FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(contentFolder))
        {
            var name = Path.GetFileName(entry);
            if (name == "Data") continue;
            File.CreateSymbolicLink(Path.Combine(content, name), entry);
        }
        var data = Directory.CreateDirectory(Path.Combine(content, "Data")).FullName;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(contentFolder, "Data")))
        {
            if (Path.GetFileNameWithoutExtension(file) == table) continue;
            File.CreateSymbolicLink(Path.Combine(data, Path.GetFileName(file)), file);
        }
    }

    private static readonly string[] s_markers = ["Unhandled exception", "stopped on an unexpected error"];

    /// <summary>
    /// Reads a stream to its end, keeping its last <paramref name="keep"/> characters and noting
    /// each crash marker wherever in the stream it appears.
    /// </summary>
    private static async Task<string> Drain(StreamReader reader, int keep)
    {
        var buffer = new char[8192];
        var tail = new StringBuilder();
        var seen = new HashSet<string>();
        var carry = string.Empty;
        int read;
        while ((read = await reader.ReadAsync(buffer)) > 0)
        {
            if (keep == 0) continue;
            var chunk = carry + new string(buffer, 0, read);
            foreach (var marker in s_markers)
            {
                if (chunk.Contains(marker, StringComparison.Ordinal)) seen.Add(marker);
            }
            carry = chunk.Length > 64 ? chunk[^64..] : chunk;
            tail.Append(buffer, 0, read);
            if (tail.Length > keep * 2) tail.Remove(0, tail.Length - keep);
        }
        var kept = tail.Length > keep ? tail.ToString(tail.Length - keep, keep) : tail.ToString();
        // A marker that scrolled out of the tail is still reported.
        foreach (var marker in seen)
        {
            if (!kept.Contains(marker, StringComparison.Ordinal)) kept = marker + " (earlier in the output)\n" + kept;
        }
        return kept;
    }
}
