/*
 * Runs the scene through WindowBackend and derives the mean frame time and allocation from a hook
 * called before each frame. FrameTimer marks the start when warm-up ends and moves the end mark
 * forward at each later boundary, so Stats is read only after the backend returns.
 */
using System.Diagnostics;
using Ringspire.Engine.Backends;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Raylib;
using Ringspire.Engine.Resources;

namespace Ringspire.BareRaylib;

/// <summary>The scene in the game's own window backend and renderer, timed frame by frame.</summary>
internal static class EngineRun
{
    public static FrameStats Run(BenchOptions o)
    {
        var runtime = new Runtime(new RuntimeOptions { ContentRoot = o.Content ?? ResourceStore.LocateContentFolder() });
        runtime.Scenes.LoadScene(o.Scene);
        var timer = new FrameTimer(o.Warmup);
        var backend = new WindowBackend(new WindowOptions { Size = (o.Width, o.Height), FrameRate = o.Fps, ScreenshotPath = o.Screenshot });
        // The extra frame supplies the closing boundary: with 60 warm-up and 600 measured frames,
        // timing runs from boundary 60 to boundary 660.
        backend.Run(runtime, new RunControl(new RunLimits(o.Warmup + o.Frames + 1), timer));
        if (backend.ScreenshotError is { } error) Console.Error.WriteLine("BareRaylib: screenshot: " + error);
        return timer.Stats();
    }

    /// <summary>Frame boundaries as the backend's loop passes them: time and bytes allocated on the main thread.</summary>
    private sealed class FrameTimer(int warmup) : IFrameHook
    {
        private readonly Stopwatch m_watch = new();
        private long m_startBytes;
        private long m_endBytes;
        private double m_endMs;
        private long m_frames;

        public void BeforeFrame(Runtime runtime, RunProgress progress)
        {
            if (progress.Frames == warmup)
            {
                m_watch.Restart();
                m_startBytes = GC.GetAllocatedBytesForCurrentThread();
                m_frames = 0;
                return;
            }
            // Each call overwrites the end marks, so a run cut short still reports up to its last
            // boundary.
            if (progress.Frames <= warmup) return;
            m_endBytes = GC.GetAllocatedBytesForCurrentThread();
            m_endMs = m_watch.Elapsed.TotalMilliseconds;
            m_frames = progress.Frames - warmup;
        }

        public FrameStats Stats()
        {
            // At least 1, so that a run with no measured frame does not divide by zero.
            var frames = Math.Max(1, m_frames);
            return new FrameStats((int)frames, m_endMs / frames, (double)(m_endBytes - m_startBytes) / frames, 0, 0);
        }
    }
}
