using System.Diagnostics;
using Ringspire.Engine.Loop;

namespace Ringspire.Engine.Backends;

/// <summary>
/// Runs the game without a window or any graphics library: each frame is a fixed 1/60 s step, so
/// a run with the same inputs always plays out the same way. Ends on a limit or a quit request,
/// then shuts the runtime down (which writes the preferences).
/// </summary>
public sealed class HeadlessBackend
{
    public const double FrameSeconds = 1.0 / 60.0;

    private const int FrameMilliseconds = 17;

    /// <summary>When set, frames are spaced out in real time instead of running flat out (open-ended runs).</summary>
    public bool RealTimePacing { get; init; }

    public RunResult Run(Runtime runtime, RunControl control)
    {
        var progress = new RunProgress(0, 0);
        RunEnd end;
        var pace = RealTimePacing ? Stopwatch.StartNew() : null;
        try
        {
            while (true)
            {
                if (control.BeforeFrame(runtime, progress) is { } stop)
                {
                    end = stop;
                    break;
                }
                // While requests are out, a frame does not run ahead of real time: real-time limits
                // (a request's time-out) then mean real seconds even in a run that goes flat out.
                if (runtime.Http.PendingCount > 0) runtime.Dispatcher.WaitForWork(FrameMilliseconds);
                runtime.RunFrame(FrameSeconds);
                progress = progress.Advance(FrameSeconds);
                if (pace is not null) WaitForFrame(pace, progress);
            }
        }
        finally
        {
            runtime.Shutdown();
        }
        return new RunResult(progress, end);
    }

    private static void WaitForFrame(Stopwatch pace, RunProgress progress)
    {
        var ahead = progress.Seconds - pace.Elapsed.TotalSeconds;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }
}
