/*
 * Checks how BaseHttpClient turns what happens to a request into one WebResponse action:
 * completed, network error or timed out. Send builds a request on the test runtime, collects its
 * outcomes in a list and starts it against a loopback server whose reply the test shapes, drops or
 * holds back. Nothing arrives until the runtime's frames are run, so the tests start a request,
 * pump frames and then look at the list. Assert.Single on that list also proves that the promise
 * was not reported twice.
 */
using System.Globalization;
using System.Text;
using Common.Net;
using Ringspire.Engine.Tests.Http;

namespace Ringspire.Game.Tests.Net;

public sealed class BaseHttpClientTests : IDisposable
{
    private readonly GameTestRuntime m_bed = new();

    /// <summary>
    /// Closes the HTTP side after each test, including the tests that end with a reply still held
    /// by the server.
    /// </summary>
    public void Dispose() => m_bed.Runtime.Http.Close();

    /// <summary>
    /// Subscribes to the promise before the request starts, so an outcome settled during Request
    /// itself is recorded too. A timeout of 0 means no limit, and a null handler leaves time-outs
    /// and network errors to the client's own handling.
    /// </summary>
    private (WebRequest Request, List<WebResponse> Outcomes) Send(string url, float timeout = 0f, IHttpClientHandler? handler = null)
    {
        var request = NetFixture.Request(m_bed.Runtime, url, timeout);
        request.handler = handler;
        var outcomes = new List<WebResponse>();
        request.promise.Done(outcomes.Add);
        new BaseHttpClient().Request(request);
        return (request, outcomes);
    }

    [Theory]
    [InlineData(200, RespAction.Completed)]
    [InlineData(500, RespAction.Completed)]
    [InlineData(404, RespAction.Completed)]
    public void Any_http_answer_is_completed_for_the_api_to_judge(int status, int action)
    {
        // The server gives the same reply whatever path is asked for; only the status changes
        // between the cases.
        using var server = new LoopbackServer(_ => ServerReply.Text("x", status, "Status"));
        var (request, outcomes) = Send(server.Url("/a"));

        m_bed.Runtime.RunUntil(() => outcomes.Count > 0, what: "the outcome");

        Assert.Equal(action, Assert.Single(outcomes).action);
        Assert.Equal(status, request.request!.StatusCode);
    }

    [Fact]
    public void A_dropped_connection_is_a_network_error()
    {
        using var server = new LoopbackServer(_ => new ServerReply { Drop = true });
        var handler = new RecordingHandler();
        var (_, outcomes) = Send(server.Url("/a"), handler: handler);

        m_bed.Runtime.RunUntil(() => outcomes.Count > 0, what: "the outcome");

        Assert.Equal(RespAction.NetworkError, Assert.Single(outcomes).action);
        // The outcome alone would not show that the request's own handler was used; its counter
        // does.
        Assert.Equal(1, handler.NetworkErrors);
    }

    [Fact]
    public void An_answer_after_the_time_out_reports_only_the_time_out()
    {
        // The server holds its reply until this is completed, which lets the test put the answer
        // after the time-out.
        var release = new TaskCompletionSource();
        using var server = new LoopbackServer(_ => new ServerReply { Body = Encoding.UTF8.GetBytes("late"), HoldUntil = release.Task });
        var handler = new RecordingHandler();
        var (request, outcomes) = Send(server.Url("/slow"), timeout: 1f, handler: handler);
        // Wait in wall time, not frames: frames move the time-out's real-time clock, and on a busy
        // machine the time-out could fire before the request reached the server.
        m_bed.Runtime.Frames(1);
        Assert.True(SpinWait.SpinUntil(() => server.Requests.Count == 1, TimeSpan.FromSeconds(30)), "the request never reached the server");

        // One second of frames on the runtime's real-time clock, plus the frame end that notices it.
        m_bed.Runtime.RunUntil(() => outcomes.Count > 0, maxFrames: 600, what: "the time-out");
        release.SetResult();
        // Waits until the late answer has really been sent and the client has nothing pending;
        // otherwise the checks below could pass just because the answer was still on its way.
        m_bed.Runtime.RunUntil(() => m_bed.Runtime.Http.PendingCount == 0 && server.Answered == 1, what: "the late answer");
        // A few more frames give a wrongly reported second outcome the chance to appear before
        // Assert.Single looks.
        m_bed.Runtime.Frames(5);

        Assert.Equal(RespAction.TimedOut, Assert.Single(outcomes).action);
        Assert.Equal(1, handler.TimeOuts);
        Assert.Equal(0, handler.NetworkErrors);
        Assert.True(request.request!.IsDone);
        // Status 0 shows that the late answer was not written into the request after it had timed
        // out.
        Assert.Equal(0, request.request.StatusCode);
    }

    [Fact]
    public void The_time_out_counts_real_time_and_fires_only_after_the_limit()
    {
        // Nothing completes this task, so only the time-out can end the request.
        using var server = new LoopbackServer(_ => new ServerReply { HoldUntil = new TaskCompletionSource().Task });
        // With scaled time standing still, a time-out that counted game time would never fire.
        m_bed.Runtime.Clock.TimeScale = 0f;
        var (_, outcomes) = Send(server.Url("/held"), timeout: 2f);

        // At 60 frames a second the limit of 2 seconds is 120 frames: 119 frames stay just under
        // it, and the 2 after them go past it.
        m_bed.Runtime.Frames(119);
        Assert.Empty(outcomes);
        m_bed.Runtime.Frames(2);
        Assert.Equal(RespAction.TimedOut, Assert.Single(outcomes).action);
    }

    [Fact]
    public void Without_a_time_out_a_request_waits_for_its_answer()
    {
        var release = new TaskCompletionSource();
        using var server = new LoopbackServer(_ => new ServerReply { HoldUntil = release.Task });
        var (_, outcomes) = Send(server.Url("/held"), timeout: 0f);

        // 12000 frames, or 200 seconds at 60 a second, to show that a timeout of 0 is not taken as
        // a limit that has already run out.
        m_bed.Runtime.Frames(60 * 200);
        Assert.Empty(outcomes);

        release.SetResult();
        m_bed.Runtime.RunUntil(() => outcomes.Count > 0, what: "the answer");
        Assert.Equal(RespAction.Completed, Assert.Single(outcomes).action);
    }

    [Fact]
    public void The_send_hook_stamps_the_request_with_the_runs_clock_right_before_it_goes_out()
    {
        using var server = new LoopbackServer(_ => ServerReply.Text("ok"));
        var request = NetFixture.Request(m_bed.Runtime, server.Url("/p"));
        long stamp = 0;
        // The hook changes the URL of the platform request, so the target the server saw proves
        // that the hook ran before sending and that its change was used.
        request.onReqSend = (r, t) =>
        {
            stamp = t;
            r.request!.Url += "?timestamp=" + t;
        };
        // The two readings enclose the call to Request, so the stamp lies between them only if the
        // hook ran inside that call.
        var before = m_bed.Runtime.Clock.UtcNow().ToUnixTimeMilliseconds();
        new BaseHttpClient().Request(request);
        var after = m_bed.Runtime.Clock.UtcNow().ToUnixTimeMilliseconds();

        m_bed.Runtime.RunUntil(() => request.promise.IsSettled, what: "the answer");

        Assert.InRange(stamp, before, after);
        // Thirteen digits means milliseconds since 1970; a stamp in seconds would have ten.
        Assert.Equal(13, stamp.ToString(CultureInfo.InvariantCulture).Length);
        Assert.Equal("/p?timestamp=" + stamp, Assert.Single(server.Requests).Target);
    }

    [Fact]
    public void A_request_whose_hook_fails_ends_as_a_network_error()
    {
        using var server = new LoopbackServer(_ => ServerReply.Text("ok"));
        var request = NetFixture.Request(m_bed.Runtime, server.Url("/p"));
        request.onReqSend = (_, _) => throw new NetConfigException("bad row");
        var outcomes = new List<WebResponse>();
        request.promise.Done(outcomes.Add);

        new BaseHttpClient().Request(request);

        // No frames are run before this check: the hook's exception must be caught and the promise
        // settled before Request returns.
        Assert.Equal(RespAction.NetworkError, Assert.Single(outcomes).action);
        Assert.Empty(server.Requests);
    }
}
