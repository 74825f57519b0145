using Ringspire.Engine.Backends;
using Ringspire.Engine.Loop;

namespace Ringspire;

/// <summary>
/// For the start-up benchmark: with <see cref="Variable"/> set in the environment, the run prints
/// <see cref="Line"/> on standard error as soon as its first frame has been presented (drawn and
/// shown in a window; stepped in a headless run), then ends. The benchmark times the line's arrival
/// from outside, from the moment it started the process, the same way for every program it compares.
/// </summary>
internal sealed class StartupMark(TextWriter error) : IFrameHook
{
    public const string Variable = "RINGSPIRE_STARTUP_MARK";
    public const string Line = "ringspire: first frame presented";

    public static StartupMark? FromEnvironment(TextWriter error) =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)) ? null : new StartupMark(error);

    public void BeforeFrame(Runtime runtime, RunProgress progress)
    {
        // Before the second frame: the first one is on the screen.
        if (progress.Frames != 1) return;
        error.WriteLine(Line);
        error.Flush();
        runtime.Quit();
    }
}
