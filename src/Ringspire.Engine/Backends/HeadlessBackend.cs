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

    /// <summary>
    /// How long the loop holds a frame for an answer due in it: longer than any loopback server
    /// takes on a busy machine, shorter than the game's own time-outs (20 s and more).
    /// </summary>
    public static readonly TimeSpan DefaultAnswerHold = TimeSpan.FromSeconds(10);

    /// <summary>When set, frames are spaced out in real time instead of running flat out (open-ended runs).</summary>
    public bool RealTimePacing { get; init; }

    /// <summary>The longest real time a frame waits for the network answer that belongs to it.</summary>
    public TimeSpan AnswerHold { get; init; } = DefaultAnswerHold;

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
                // Network answers are inputs of the frame after their send: the frame waits for them,
                // so how fast the servers answer never changes the game (and an overdue request keeps
                // frames from running ahead of real time, so its time-out still means real seconds).
                if (runtime.Http.UnansweredCount > 0) runtime.Http.WaitForDueAnswers(AnswerHold);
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
