/*
 * Warms an action up, settles the garbage collector, then runs it in a timed loop and divides
 * elapsed time and allocated bytes by the operation count, which must be above zero.
 */
using System.Diagnostics;

namespace Ringspire.Bench;

/// <summary>Times an action over many operations and counts what it allocates on this thread.</summary>
public static class Measure
{
    public static BenchResult Run(string name, int operations, Action<int> op, int warmup = 100, string? goal = null)
    {
        for (var i = 0; i < warmup; i++) op(i);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        // Indexes start again at 0, so the action sees warm-up values twice.
        for (var i = 0; i < operations; i++) op(i);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return new BenchResult(name, operations, watch.Elapsed.TotalMilliseconds / operations, (double)bytes / operations, goal);
    }
}
