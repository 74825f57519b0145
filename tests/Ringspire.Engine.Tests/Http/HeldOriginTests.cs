/*
 * Checks that a request to an origin named in HoldUntilReady stays unsent until the given task
 * ends, and that the way the task ends decides what the request gets. Each test registers the hold
 * before it sends, then runs frames by hand and looks at both ends: the request's state and the
 * requests the loopback server has seen.
 */
using Ringspire.Engine.Http;

namespace Ringspire.Engine.Tests.Http;

/// <summary>Requests to a server of this process that is still starting wait for it, and fail as network failures when it does not start.</summary>
public sealed class HeldOriginTests : IDisposable
{
    private readonly TestRuntime m_bed = new();

    private HttpService Http => m_bed.Runtime.Http;

    public void Dispose()
    {
        Http.Close();
        m_bed.Dispose();
    }

    [Fact]
    public void A_request_to_the_held_origin_goes_out_only_once_the_server_is_ready()
    {
        using var server = new LoopbackServer(_ => ServerReply.Text("ready"));
        // With this option the continuations do not run inside SetResult or SetException, so the
        // released request never goes on within the test's own call.
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Http.HoldUntilReady(new Uri(server.Url("/")), ready.Task);
        var request = Http.CreateRequest(server.Url("/time"));
        request.Download = new BufferedDownload();
        request.Send();

        // Frames go on while the server starts; nothing reaches it and nothing completes.
        m_bed.Runtime.Frames(30);
        // The server's empty list is the real proof of the hold; a request that is merely slow
        // would also not be done yet.
        Assert.Empty(server.Requests);
        Assert.False(request.IsDone);

        ready.SetResult();
        m_bed.Runtime.RunUntil(() => request.IsDone, what: "the answer");

        Assert.Equal(200, request.StatusCode);
        Assert.Equal("ready", request.DownloadText);
        Assert.Single(server.Requests);
    }

    [Fact]
    public void When_the_server_does_not_start_its_requests_fail_as_network_failures()
    {
        using var server = new LoopbackServer(_ => ServerReply.Text("never"));
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Http.HoldUntilReady(new Uri(server.Url("/")), ready.Task);
        var request = Http.CreateRequest(server.Url("/time"));
        request.Send();

        // This text must turn up in the request's error, which ties the failure to the start of
        // the server and not to the connection.
        ready.SetException(new IOException("address already in use"));
        m_bed.Runtime.RunUntil(() => request.IsDone, what: "the failure");

        Assert.True(request.IsNetworkError);
        Assert.Contains("address already in use", request.Error);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void Other_origins_are_not_held()
    {
        using var held = new LoopbackServer(_ => ServerReply.Text("held"));
        using var other = new LoopbackServer(_ => ServerReply.Text("other"));
        // This task never ends, so a hold that also caught the other origin would make RunUntil
        // throw at its frame cap.
        Http.HoldUntilReady(new Uri(held.Url("/")), new TaskCompletionSource().Task);
        var request = Http.CreateRequest(other.Url("/x"));
        request.Download = new BufferedDownload();
        request.Send();

        m_bed.Runtime.RunUntil(() => request.IsDone, what: "the answer");

        Assert.Equal("other", request.DownloadText);
    }
}
