using System.Globalization;
using System.Text;

namespace Ringspire.Crash;

/// <summary>The text of a crash report: when, which build, on what, the exception with its stack, and the log lines before it.</summary>
public static class CrashReport
{
    public const string Heading = "==== Ringspire crash report";
    public const string Footing = "==== end of crash report";

    public static string Format(Exception exception, string thread, DateTime utcNow, string version, string platform, IReadOnlyList<string> recentLines)
    {
        var b = new StringBuilder();
        b.Append(Heading).Append(' ').Append(utcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)).Append('\n');
        b.Append("version: ").Append(version).Append('\n');
        b.Append("platform: ").Append(platform).Append('\n');
        b.Append("thread: ").Append(thread).Append('\n');
        b.Append("exception:\n");
        foreach (var line in exception.ToString().Split('\n')) b.Append("  ").Append(line.TrimEnd('\r')).Append('\n');
        b.Append("last ").Append(recentLines.Count.ToString(CultureInfo.InvariantCulture)).Append(" log lines:\n");
        foreach (var line in recentLines) b.Append("  ").Append(line).Append('\n');
        b.Append(Footing).Append('\n');
        return b.ToString();
    }

    /// <summary>How the current thread is named in a report: "main", its name, or what kind of thread it is, with its number.</summary>
    public static string DescribeCurrentThread(int mainThread)
    {
        var current = Thread.CurrentThread;
        var name = Environment.CurrentManagedThreadId == mainThread ? "main" : current.Name ?? (current.IsThreadPoolThread ? "thread pool" : "unnamed");
        return name + " (" + Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture) + ")";
    }
}
