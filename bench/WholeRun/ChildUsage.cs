using System.Runtime.InteropServices;

namespace Ringspire.WholeRun;

/// <summary>
/// The CPU time of this process's children that have ended and been waited for (getrusage with
/// RUSAGE_CHILDREN): read before and after one child runs, the difference is that child's user
/// and system time, all of its threads included.
/// </summary>
internal static partial class ChildUsage
{
    private const int RusageChildren = -1;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeValue
    {
        public long Seconds;
        public long Microseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public TimeValue User;
        public TimeValue System;
        // The remaining fields of struct rusage (14 longs), not read.
        public long MaxRss;
        public long IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NvCsw, NivCsw;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int getrusage(int who, out Usage usage);

    /// <summary>User plus system seconds of every child waited for so far.</summary>
    public static double CpuSeconds()
    {
        if (getrusage(RusageChildren, out var u) != 0) throw new InvalidOperationException("getrusage failed: " + Marshal.GetLastPInvokeError());
        return u.User.Seconds + u.User.Microseconds / 1e6 + u.System.Seconds + u.System.Microseconds / 1e6;
    }
}
