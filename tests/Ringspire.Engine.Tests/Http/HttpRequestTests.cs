/*
 * Runs HTTP requests end to end against a LoopbackServer on a real socket, and checks the rules
 * that need no server, such as the address policy and header storage. A typical test creates a
 * request through the runtime's service, sends it, steps frames until IsDone holds, then compares
 * what the request reports with what the server recorded. The test thread steps the frames and so
 * stands for the main thread: an answer or failure from a worker shows up while frames run,
 * whereas Abort completes the request on the spot.
 */
using System.Globalization;
using System.Text;
using Ringspire.Engine.Http;

namespace Ringspire.Engine.Tests.Http;

public sealed class HttpRequestTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each gets its own runtime
    /// and service, and a setting such as Offline does not carry over to the next case.
    /// </summary>
    private readonly TestRuntime m_bed = new();

    private HttpService Http => m_bed.Runtime.Http;

    public void Dispose()
    {
        m_bed.Runtime.Http.Close();
        m_bed.Dispose();
    }

    [Fact]
    public void A_get_carries_its_headers_and_completes_on_the_main_thread_with_the_body()
    {
        using var server = new LoopbackServer(_ => ServerReply.Text("héllo"));
        var request = Http.CreateRequest(server.Url("/a/b?x=1&y=-_"));
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("Accept", "application/json");
        request.SetRequestHeader("X-Custom", "1");
        request.Download = new BufferedDownload();
        var completions = new List<int>();
        var operation = request.Send();
        // The handler is attached after Send. That is enough even for a very fast answer, because
        // completion is delivered by a frame and none has run yet. The thread id is stored so that
        // it can be compared with the thread that steps the frames.
        operation.Completed += _ => completions.Add(Environment.CurrentManagedThreadId);

        Assert.Empty(completions);
        m_bed.Runtime.RunUntil(() => request.IsDone, what: "the answer");

        // Comparing with a one-element array checks two things at once: the event fired a single
        // time, and it fired on this thread.
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, completions);
        Assert.Equal(200, request.StatusCode);
        Assert.False(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Null(request.Error);
        Assert.Equal("héllo", request.DownloadText);
        // The é takes two bytes in UTF-8, so the five characters arrive as six bytes. Checking
        // text and bytes together shows that the body was kept as sent and decoded with the right
        // charset.
        Assert.Equal(Encoding.UTF8.GetBytes("héllo"), request.DownloadBytes);

        var seen = Assert.Single(server.Requests);
        Assert.Equal("GET", seen.Method);
        Assert.Equal("/a/b?x=1&y=-_", seen.Target);
        Assert.Equal("application/json", seen.Header("Content-Type"));
        Assert.Equal("application/json", seen.Header("Accept"));
        Assert.Equal("1", seen.Header("X-Custom"));
        Assert.Empty(seen.Body);
    }

    [Fact]
    public void A_post_sends_its_raw_body_unchanged()
    {
        using var server = new LoopbackServer(_ => ServerReply.Text("ok"));
        // The values are picked to be damaged by any detour through text: 0xFE and 0xFF cannot
        // occur in valid UTF-8, and 10 and 13 would suffer from line-end conversion.
        var body = new byte[] { 0, 1, 0xFE, 0xFF, 10, 13 };
        var request = Http.CreateRequest(server.Url("/upload"), "POST");
        request.UploadBody = new RawUploadBody(body);
        request.SetRequestHeader("Content-Type", "application/json");
        request.Send();

        m_bed.Runtime.RunUntil(() => request.IsDone, what: "the answer");

        var seen = Assert.Single(server.Requests);
        Assert.Equal("POST", seen.Method);
        Assert.Equal(body, seen.Body);
        Assert.Equal("application/json", seen.Header("Content-Type"));
        Assert.Equal(200, request.StatusCode);
        // No download target: the body is not kept.
        Assert.Empty(request.DownloadBytes);
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    public void An_error_status_is_an_http_error_with_its_body_not_a_network_error(int status, string reason)
    {
        using var server = new LoopbackServer(_ => ServerReply.Text("broken", status, reason));
        var request = Http.CreateRequest(server.Url("/x"));
        request.Download = new BufferedDownload();
        request.Send();

        m_bed.Runtime.RunUntil(() => request.IsDone, what: "the answer");

        Assert.Equal(status, request.StatusCode);
        Assert.True(request.IsHttpError);
        Assert.False(request.IsNetworkError);
        // Looks for the status number alone, so the wording around it in the error text may change
        // without breaking the test.
        Assert.Contains(status.ToString(CultureInfo.InvariantCulture), request.Error);
        Assert.Equal("broken", request.DownloadText);
    }

    [Fact]
    public void A_dropped_connection_and_a_closed_port_are_network_errors()
    {
        using var dropping = new LoopbackServer(_ => new ServerReply { Drop = true });
        // This server is started just to obtain a port that was free a moment ago. Once it is
        // disposed nothing listens there, so a connect is refused.
        var closedPort = new LoopbackServer(_ => ServerReply.Text("never"));
        var closedUrl = closedPort.Url("/x");
        closedPort.Dispose();

        var dropped = Http.CreateRequest(dropping.Url("/x"));
        var refused = Http.CreateRequest(closedUrl);
        dropped.Send();
        refused.Send();
        m_bed.Runtime.RunUntil(() => dropped.IsDone && refused.IsDone, what: "both failures");

        foreach (var r in new[] { dropped, refused })
        {
            Assert.True(r.IsNetworkError);
            Assert.False(r.IsHttpError);
            // Neither request got a status line, and 0 is how a request reports that.
            Assert.Equal(0, r.StatusCode);
            Assert.False(string.IsNullOrEmpty(r.Error));
        }
    }

    [Fact]
    public void An_aborted_send_completes_once_and_ignores_the_answer_that_comes_later()
    {
        var release = new TaskCompletionSource();
        // The reply is held until release is set, which lets the test abort while the request is
        // certainly still unanswered.
        using var server = new LoopbackServer(_ => new ServerReply { Body = Encoding.UTF8.GetBytes("late"), HoldUntil = release.Task });
        var request = Http.CreateRequest(server.Url("/slow"));
        request.Download = new BufferedDownload();
        var completions = 0;
        request.Send().Completed += _ => completions++;
        // The server records a request before it waits on HoldUntil, so a count of one means the
        // send is in flight. Aborting earlier could cancel it before it ever reached the server.
        m_bed.Runtime.RunUntil(() => server.Requests.Count == 1, what: "the request at the server");

        request.Abort();
        // No frame runs between Abort and this check, so the completion must have been raised
        // inside Abort itself.
        Assert.Equal(1, completions);
        Assert.True(request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.Equal("Request aborted", request.Error);

        release.SetResult();
        // Answered also rises when writing to the departed client fails, so the wait ends either
        // way. The three extra frames then give a late result a chance to be delivered, which
        // would show up in the checks below.
        m_bed.Runtime.RunUntil(() => Http.PendingCount == 0 && server.Answered == 1, what: "the worker to settle");
        m_bed.Runtime.Frames(3);

        // Aborting a finished request must change nothing: the completion count stays at one and
        // the first outcome stands.
        request.Abort();
        Assert.Equal(1, completions);
        Assert.Equal(0, request.StatusCode);
        Assert.True(request.IsNetworkError);
        Assert.Empty(request.DownloadBytes);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080/x", true)]
    [InlineData("http://127.8.9.10/x", true)]
    [InlineData("http://localhost:1/x", true)]
    [InlineData("http://[::1]:80/x", true)]
    [InlineData("https://config.example.org/x", true)]
    [InlineData("http://config.example.org/x", false)]
    [InlineData("http://10.0.0.2/x", false)]
    [InlineData("http://[::ffff:8.8.8.8]/x", false)]
    [InlineData("ftp://127.0.0.1/x", false)]
    public void Clear_text_is_allowed_only_to_loopback_hosts(string url, bool allowed)
    {
        Assert.Equal(allowed, HttpService.IsAllowedAddress(new Uri(url), out var reason));
        // The reason is empty exactly when the address is allowed, so a refusal comes with a text
        // to report.
        Assert.Equal(allowed, reason.Length == 0);
    }

    [Fact]
    public void A_refused_address_fails_as_a_network_error_in_a_later_frame()
    {
        var request = Http.CreateRequest("http://config.example.org/api");
        var completions = 0;
        request.Send().Completed += _ => completions++;
        // The address could be judged at once, yet the failure waits for a frame. A handler
        // attached after Send therefore sees a refusal in the same way as a real network failure.
        Assert.Equal(0, completions);

        m_bed.Runtime.RunUntil(() => request.IsDone, what: "the refusal");

        Assert.Equal(1, completions);
        Assert.True(request.IsNetworkError);
        Assert.Contains("loopback", request.Error);
    }

    [Fact]
    public void Offline_every_send_fails_without_reaching_the_server()
    {
        using var server = new LoopbackServer(_ => ServerReply.Text("hi"));
        Http.Offline = true;
        var request = Http.CreateRequest(server.Url("/x"));
        request.Send();

        m_bed.Runtime.RunUntil(() => request.IsDone, what: "the failure");

        Assert.True(request.IsNetworkError);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_header_set_again_keeps_its_place_and_takes_the_new_value()
    {
        var request = Http.CreateRequest("http://127.0.0.1/");
        request.SetRequestHeader("Content-Type", "text/plain");
        request.SetRequestHeader("Accept", "a");
        // Differs from the first call in case alone, so it must replace that value. The list keeps
        // the first spelling and position, giving Content-Type then Accept, and lookup ignores
        // case too.
        request.SetRequestHeader("content-type", "application/json");

        Assert.Equal(new[] { "Content-Type", "Accept" }, request.RequestHeaders.Select(h => h.Key));
        Assert.Equal("application/json", request.GetRequestHeader("CONTENT-TYPE"));
    }

    [Fact]
    public void A_request_is_sent_only_once()
    {
        // Nothing has to listen on this port: no frame runs, so the outcome of the first send
        // plays no part and the second call is rejected for being a repeat.
        var request = Http.CreateRequest("http://127.0.0.1:1/");
        request.Send();
        Assert.Throws<InvalidOperationException>(() => request.Send());
    }
}
