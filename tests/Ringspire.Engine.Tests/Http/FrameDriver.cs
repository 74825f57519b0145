using Ringspire.Engine.Loop;

namespace Ringspire.Engine.Tests.Http;

/// <summary>Steps a runtime until something that arrives from another thread has happened.</summary>
public static class FrameDriver
{
    public const double Step = 1.0 / 60.0;

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds. Before a frame with nothing posted it
    /// waits a little for work from other threads, so a slow machine only takes longer; the frame
    /// cap is generous and only ends a run that would never finish.
    /// </summary>
    public static void RunUntil(this Runtime runtime, Func<bool> condition, int maxFrames = 6000, string? what = null)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (condition()) return;
            runtime.Dispatcher.WaitForWork(10);
            runtime.RunFrame(Step);
        }
        if (condition()) return;
        throw new Xunit.Sdk.XunitException($"not reached within {maxFrames} frames: {what ?? "condition"}");
    }

    /// <summary>Runs frames without waiting for other threads.</summary>
    public static void Frames(this Runtime runtime, int count)
    {
        for (var i = 0; i < count; i++) runtime.RunFrame(Step);
    }
}
