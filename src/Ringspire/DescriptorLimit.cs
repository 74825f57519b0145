using System.Globalization;

namespace Ringspire;

/// <summary>
/// How many files the process may hold open (the soft "ulimit -n"). .NET keeps every loaded
/// assembly open, so the game alone holds about a hundred and twenty, and its embedded servers
/// another hundred and more with their sockets: under a low limit they are not started at all.
/// </summary>
public static class DescriptorLimit
{
    /// <summary>Below this the embedded servers are not started (the game and servers together hold about 230).</summary>
    public const int NeededForServers = 400;

    /// <summary>The soft limit from /proc/self/limits; null where it cannot be read or is unlimited.</summary>
    public static int? Current()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;
                var fields = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return fields.Length > 0 && int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var soft) ? soft : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not Linux, or no /proc: nothing to go by.
        }
        return null;
    }

    /// <summary>
    /// The line for a failure that came from running out of open files (a file, a thread or an
    /// assembly the process could not have), or null when <paramref name="e"/> is something else.
    /// </summary>
    /// <param name="e">The failure.</param>
    /// <param name="limit">The limit read at start (reading it needs a file, which may be the one missing now).</param>
    public static string? Exhaustion(Exception e, int? limit)
    {
        var low = limit is { } l && l < NeededForServers;
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            var outOfFiles = x.Message.Contains("Too many open files", StringComparison.Ordinal)
                || (low && x is OutOfMemoryException or FileNotFoundException or FileLoadException or DllNotFoundException);
            if (!outOfFiles) continue;
            var allowed = limit is { } n ? n.ToString(CultureInfo.InvariantCulture) : "the limit";
            return $"the process ran out of open files (ulimit -n {allowed}) and cannot go on ({x.GetType().Name}: {x.Message.Trim()}); allow more, e.g. ulimit -n 1024, and start again.";
        }
        return null;
    }
}
