using System.Collections.Concurrent;
using Common.Net;
using Ringspire.Engine.Http;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Tests.Http;

namespace Ringspire.Game.Tests.Net;

/// <summary>Answers that the test releases one by one, keyed by the request's path and query.</summary>
public sealed class Gates
{
    private readonly ConcurrentDictionary<string, TaskCompletionSource> m_gates = new();

    public Task For(string target) => m_gates.GetOrAdd(target, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;

    public void Open(string target) => m_gates.GetOrAdd(target, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();
}

/// <summary>Records what a handler heard and settles like the default one.</summary>
public sealed class RecordingHandler : IHttpClientHandler
{
    public int TimeOuts;
    public int NetworkErrors;

    public void OnTimeOut(BaseHttpClient client, WebRequest webRequest)
    {
        TimeOuts++;
        webRequest.promise.Resolve(new WebResponse(webRequest, RespAction.TimedOut));
    }

    public void OnNetworkError(BaseHttpClient client, WebRequest webRequest)
    {
        NetworkErrors++;
        webRequest.promise.Resolve(new WebResponse(webRequest, RespAction.NetworkError));
    }
}

public static class NetFixture
{
    /// <summary>A request in flight on a ready platform request, as an API would hand it over.</summary>
    public static WebRequest Request(Runtime runtime, string url, float timeout = 0f)
    {
        var request = new WebRequest { url = url, timeout = timeout };
        request.request = runtime.Http.CreateRequest(url);
        request.request.Download = new BufferedDownload();
        request.AssembleNexaWebRequest = static (r, _) =>
        {
            r.request!.Url = r.url;
            r.request.Download = new BufferedDownload();
        };
        return request;
    }

    /// <summary>The target (path and query) the server saw for each request, in arrival order.</summary>
    public static string[] Targets(LoopbackServer server) => server.Requests.Select(r => r.Target).ToArray();
}
