/*
 * Runs the game loop headless over three small scene files to pin down when the startup mark is
 * written and that it ends the run. The constructor writes the build list and loads its first
 * scene, Start, so a test begins with that scene in place. A hook then asks for Home in a chosen
 * frame, or no hook does, and the test reads the end reason and the captured error text.
 */
using Ringspire.Autoplay;
using Ringspire.Engine.Backends;
using Ringspire.Engine.Loop;
using Ringspire.Tests.Support;

namespace Ringspire.Tests;

public sealed class StartupMarkTests : IDisposable
{
    private readonly TempFolder m_content = new();
    private readonly Runtime m_runtime;
    private readonly StringWriter m_error = new();

    public StartupMarkTests()
    {
        m_content.Write("Scenes/build.json", """["Start", "Home"]""");
        m_content.Write("Scenes/Start.json", """{"objects": []}""");
        m_content.Write("Scenes/Home.json", """{"objects": []}""");
        m_runtime = new Runtime(new RuntimeOptions { ContentRoot = m_content.Path });
        m_runtime.LoadFirstScene();
    }

    public void Dispose() => m_content.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_mark_comes_once_the_first_frame_after_the_start_scene_is_on_the_screen(long handoverFrame)
    {
        var hooks = FrameHooks.Of(new HandOverAt(handoverFrame), new StartupMark(m_error));

        // The 100-frame limit is a backstop: a run in which the mark fails to quit ends as Limit
        // and fails the test.
        var result = new HeadlessBackend().Run(m_runtime, new RunControl(new RunLimits(MaxFrames: 100), hooks));

        // Loaded at the end of the hand-over frame, drawn in the next, on the screen before the one after.
        Assert.Equal(RunEnd.Quit, result.End);
        // With a hand-over in frame 3, Home is drawn in frame 4 and the run stops before frame 5,
        // so five frames (0 to 4) are done.
        Assert.Equal(handoverFrame + 2, result.Progress.Frames);
        Assert.Equal(StartupMark.Line + Environment.NewLine, m_error.ToString());
    }

    [Fact]
    public void A_run_that_stays_in_the_start_scene_is_not_marked()
    {
        var result = new HeadlessBackend().Run(m_runtime, new RunControl(new RunLimits(MaxFrames: 10), new StartupMark(m_error)));

        Assert.Equal(RunEnd.Limit, result.End);
        Assert.Equal(string.Empty, m_error.ToString());
    }

    /// <summary>Does what the start scene's manager does: asks for the next scene in the given frame.</summary>
    private sealed class HandOverAt(long frame) : IFrameHook
    {
        public void BeforeFrame(Runtime runtime, RunProgress progress)
        {
            if (progress.Frames == frame) runtime.Scenes.LoadScene("Home");
        }
    }
}
