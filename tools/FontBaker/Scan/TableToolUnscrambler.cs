using System.Diagnostics;
using System.Text;

namespace Ringspire.FontBaker.Scan;

/// <summary>
/// Reads a stored (scrambled) table through the table tool's <c>unscramble</c> verb, so the baker
/// never holds a copy of the table key.
/// </summary>
public sealed class TableToolUnscrambler
{
    private readonly string m_project;
    private readonly string? m_key;
    private readonly Action<string> m_report;

    public TableToolUnscrambler(string repositoryRoot, string? key, Action<string> report)
    {
        m_project = Path.Combine(repositoryRoot, "tools", "TableTool");
        m_key = key;
        m_report = report;
    }

    public string? Unscramble(string storedFile)
    {
        if (!Directory.Exists(m_project))
        {
            m_report($"no table tool at {m_project}");
            return null;
        }
        var output = Path.Combine(Path.GetTempPath(), $"fontbaker-{Environment.ProcessId}-{Path.GetFileName(storedFile)}");
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "run", "--project", m_project, "--", "unscramble", storedFile, output }) start.ArgumentList.Add(a);
            if (m_key is not null)
            {
                start.ArgumentList.Add("--key");
                start.ArgumentList.Add(m_key);
            }
            using var process = Process.Start(start);
            if (process is null) return null;
            // Drain both pipes at once so a chatty build cannot block the child; WaitForExit() also
            // waits until the error lines have all been handed over.
            var errors = new StringBuilder();
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) errors.Append(e.Data).Append('\n'); };
            process.BeginErrorReadLine();
            var messages = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode == 0 && File.Exists(output)) return File.ReadAllText(output);
            var last = (errors + "\n" + messages).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
            m_report($"table tool failed on {Path.GetFileName(storedFile)} (exit {process.ExitCode}): {last}");
            return null;
        }
        finally
        {
            File.Delete(output);
        }
    }
}
