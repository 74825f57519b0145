using System.Diagnostics;

namespace Ringspire.Engine.Tests.Http;

/// <summary>A loop that holds its frames for the answers due in them, as the headless loop does.</summary>
public sealed class DueAnswerTests : IDisposable
{
    private readonly TestRuntime m_bed = new();

    public void Dispose()
    {
        m_bed.Runtime.Http.Close();
        m_bed.Dispose();
    }

    /// <summary>Sends in frame 3 and runs held frames until the answer is in; the frame it was seen in.</summary>
    private long FrameOfAnswer(LoopbackServer server, TimeSpan hold)
    {
        var runtime = m_bed.Runtime;
        runtime.Frames(3);
        var request = runtime.Http.CreateRequest(server.Url("/slow"));
        request.Send();
        var sentFrame = runtime.Clock.FrameCount;
        for (var i = 0; i < 6000 && !request.IsDone; i++)
        {
            runtime.Http.WaitForDueAnswers(hold);
            runtime.RunFrame(FrameDriver.Step);
        }
        Assert.True(request.IsDone);
        Assert.Equal(200, request.StatusCode);
        return runtime.Clock.FrameCount - sentFrame;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(400)]
    public void An_answer_is_seen_in_the_frame_after_its_send_however_long_the_server_takes(int delayMilliseconds)
    {
        using var server = new LoopbackServer(_ => new ServerReply { HoldUntil = Task.Delay(delayMilliseconds) });

        Assert.Equal(1, FrameOfAnswer(server, TimeSpan.FromSeconds(30)));
        Assert.Equal(0, m_bed.Runtime.Http.UnansweredCount);
    }

    [Fact]
    public void An_overdue_answer_holds_no_longer_and_frames_never_run_ahead_of_real_time()
    {
        var release = new TaskCompletionSource();
        using var server = new LoopbackServer(_ => new ServerReply { HoldUntil = release.Task });
        var runtime = m_bed.Runtime;
        var request = runtime.Http.CreateRequest(server.Url("/stuck"));
        // Started before the send, the watch has seen at least the real time since it: a busy
        // machine only makes the bound below looser.
        var watch = Stopwatch.StartNew();
        var startRun = runtime.Clock.RealtimeSinceStartup;
        request.Send();

        // The hold is short: past it the loop goes on, with the request still out.
        for (var i = 0; i < 30; i++)
        {
            runtime.Http.WaitForDueAnswers(TimeSpan.FromMilliseconds(50));
            runtime.RunFrame(FrameDriver.Step);
            // A frame starts only once real time has caught up with the run's time since the send.
            Assert.True(runtime.Clock.RealtimeSinceStartup - startRun <= watch.Elapsed.TotalSeconds + FrameDriver.Step + 0.002);
        }
        Assert.False(request.IsDone);
        Assert.Equal(1, runtime.Http.UnansweredCount);

        release.SetResult();
        runtime.RunUntil(() => request.IsDone, what: "the late answer");
        Assert.Equal(200, request.StatusCode);
    }
}
