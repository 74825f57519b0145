using System.Globalization;
using System.Runtime.InteropServices;

namespace Ringspire;

/// <summary>
/// How many files the process may hold open (the soft "ulimit -n"). .NET keeps two descriptors
/// open for every assembly it has loaded, so the game alone holds about ninety,
/// and with its embedded servers and their sockets about two hundred: under a low limit they are
/// not started at all, and under a lower one the game does not start.
/// </summary>
public static class DescriptorLimit
{
    /// <summary>
    /// Below this the embedded servers are not started. Measured: the game and its servers together
    /// hold about 190 at their peak headless and 200 in a window; the rest is the same kind of room
    /// as <see cref="NeededToRun"/> keeps.
    /// </summary>
    public const int NeededForServers = 256;

    /// <summary>
    /// Below this the game does not start. Measured: a run of the game without its servers holds
    /// about 90 at its peak (the window a few more than a headless run); the rest is room for what
    /// a system's graphics driver or a longer run may open, and for the store's own writes.
    /// </summary>
    public const int NeededToRun = 128;

    // Linux's number for the open-files limit (getrlimit); the same on every Linux architecture.
    private const int RlimitNoFile = 7;

    /// <summary>
    /// The soft limit (after the runtime raised it to the hard one); null where it is unlimited or
    /// cannot be read (not Linux). Asked of the system directly, so it needs no descriptor itself.
    /// </summary>
    public static int? Current()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (GetRLimit(RlimitNoFile, out var limit) != 0) return null;
            return limit.Current > int.MaxValue ? null : (int)limit.Current;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The line that refuses a start allowed fewer than <see cref="NeededToRun"/> open files; null
    /// when <paramref name="limit"/> is enough or unknown. Such a run could start and then fail to
    /// write the player's progress, so it ends before anything is loaded.
    /// </summary>
    public static string? Refusal(int? limit) => limit is { } n && n < NeededToRun
        ? string.Create(CultureInfo.InvariantCulture,
            $"ringspire: only {n} open files are allowed (ulimit -n); the game needs at least {NeededToRun} to run and keep your progress. Allow more, e.g. ulimit -n 1024, and start again.")
        : null;

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public nuint Current;
        public nuint Maximum;
    }

    [DllImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static extern int GetRLimit(int resource, out RLimit limit);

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
