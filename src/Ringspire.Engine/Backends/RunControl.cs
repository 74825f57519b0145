using Ringspire.Engine.Loop;

namespace Ringspire.Engine.Backends;

/// <summary>The parts of a run every backend shares: its limits and the hook before each frame.</summary>
public sealed class RunControl
{
    public RunControl(RunLimits? limits = null, IFrameHook? hook = null)
    {
        Limits = limits ?? RunLimits.None;
        Hook = hook;
    }

    public RunLimits Limits { get; }
    public IFrameHook? Hook { get; }

    /// <summary>Gives the hook its turn, then tells whether the run should stop before the next frame.</summary>
    public RunEnd? BeforeFrame(Runtime runtime, RunProgress progress)
    {
        if (runtime.QuitRequested) return RunEnd.Quit;
        if (Limits.IsReached(progress)) return RunEnd.Limit;
        Hook?.BeforeFrame(runtime, progress);
        if (runtime.QuitRequested) return RunEnd.Quit;
        return null;
    }
}
