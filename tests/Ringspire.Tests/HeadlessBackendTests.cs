/*
 * Tests HeadlessBackend.Run against a real Runtime, and RunLimits by itself. Frame hooks passed
 * through RunControl observe, stop or break a run. xUnit builds the class anew for each case, so
 * each gets a fresh content folder and runtime.
 */
using Ringspire.Engine.Backends;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Tests.Support;

namespace Ringspire.Tests;

public sealed class HeadlessBackendTests : IDisposable
{
    private readonly TempFolder m_content = new();
    private readonly Runtime m_runtime;

    public HeadlessBackendTests()
    {
        // An empty scene list is enough content for the runtime to start, and leaves the tests to
        // create their own objects.
        m_content.Write("Scenes/build.json", "[]");
        m_runtime = new Runtime(new RuntimeOptions { ContentRoot = m_content.Path });
    }

    public void Dispose() => m_content.Dispose();

    [Fact]
    public void Frames_are_fixed_sixtieths_and_the_limit_ends_the_run()
    {
        var result = new HeadlessBackend().Run(m_runtime, new RunControl(new RunLimits(MaxFrames: 12)));

        Assert.Equal(RunEnd.Limit, result.End);
        Assert.Equal(12, result.Progress.Frames);
        Assert.Equal(12, m_runtime.Clock.FrameCount);
        Assert.Equal(12 / 60f, m_runtime.Clock.Time, 5);
    }

    [Fact]
    public void A_quit_asked_for_during_a_frame_ends_the_run_before_the_next()
    {
        var hook = new QuitAtFrame(4);

        var result = new HeadlessBackend().Run(m_runtime, new RunControl(hook: hook));

        Assert.Equal(RunEnd.Quit, result.End);
        Assert.Equal(4, result.Progress.Frames);
        // The hook is called with the number of completed frames. On its fifth call it sees 4 and
        // quits, and that frame is not run, so progress stays at 4.
        Assert.Equal([0L, 1L, 2L, 3L, 4L], hook.SeenFrames);
    }

    [Fact]
    public void The_runtime_is_shut_down_even_when_a_frame_throws()
    {
        // QuitNote stores its key when the runtime quits, so finding 1 after the exception proves
        // that shutdown still ran.
        new SceneObject("Quitter").AddComponent<QuitNote>();

        Assert.Throws<InvalidOperationException>(() => new HeadlessBackend().Run(m_runtime, new RunControl(hook: new ThrowingHook())));

        Assert.Equal(1, m_runtime.Prefs.GetInt(QuitNote.Key));
    }

    /// <summary>
    /// Limits are inclusive: 29/60 is about 0.483 and short of 0.5, while 30/60 reaches it. With
    /// neither limit set, a run is never finished.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0, 0.0, false)]
    [InlineData(10L, null, 9, 0.0, false)]
    [InlineData(10L, null, 10, 0.0, true)]
    [InlineData(null, 0.5, 29, 29 / 60.0, false)]
    [InlineData(null, 0.5, 30, 30 / 60.0, true)]
    [InlineData(100L, 0.5, 30, 30 / 60.0, true)]
    public void Limits_are_reached_by_frames_or_seconds_whichever_comes_first(long? frames, double? seconds, long runFrames, double runSeconds, bool reached)
    {
        Assert.Equal(reached, new RunLimits(frames, seconds).IsReached(new RunProgress(runFrames, runSeconds)));
    }

    private sealed class QuitAtFrame(long frame) : IFrameHook
    {
        public List<long> SeenFrames { get; } = new();

        public void BeforeFrame(Runtime runtime, RunProgress progress)
        {
            SeenFrames.Add(progress.Frames);
            if (progress.Frames == frame) runtime.Quit();
        }
    }

    private sealed class ThrowingHook : IFrameHook
    {
        public void BeforeFrame(Runtime runtime, RunProgress progress) => throw new InvalidOperationException("hook broke");
    }
}
