using System.Collections;
using Ringspire.Engine.Core;
using Ringspire.Engine.Http;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Promises;
using Ringspire.Engine.Routines;

namespace Common.Net;

/// <summary>What a retry dialog is told.</summary>
public sealed class RetryContext
{
    /// <summary>The dialog may offer to leave.</summary>
    public bool withExit;

    /// <summary>The request is serial.</summary>
    public bool bSync;
}

/// <summary>The retry dialog's answer.</summary>
public sealed class RetryResult
{
    public bool bRetry;
    public bool bFallback;
}

/// <summary>Handles failures of serial requests that allow interruption.</summary>
public interface NetWorkObserver
{
    void onReqError(BaseHttpClient client, WebRequest webRequest, bool bTimeOut);
}

/// <summary>A serial request with its client.</summary>
public sealed class RequestPair
{
    public RequestPair(BaseHttpClient client, WebRequest request)
    {
        this.client = client;
        this.request = request;
    }

    public readonly BaseHttpClient client;
    public readonly WebRequest request;
}

/// <summary>The serial queue waits on this until the current request is settled or released.</summary>
public sealed class InterruptOperation : IWait
{
    private bool _keepWaiting = true;

    public bool keepWaiting => _keepWaiting;

    bool IWait.KeepWaiting => _keepWaiting;

    public void Finish() => _keepWaiting = false;
}

/// <summary>Puts the serial queue's own result in front of the one the API holds.</summary>
public sealed class InterruptContext
{
    public InterruptOperation operation = new();
    public readonly PendingResult<WebResponse> promise = new();
    public bool m_finish;

    public InterruptContext(PendingResult<WebResponse> pre)
    {
        promise.Done(response =>
        {
            pre.Resolve(response);
            OnFinish();
        }).Catch(HttpUtils.LogException);
    }

    /// <summary>Releases the queue.</summary>
    public void OnFinish()
    {
        operation.Finish();
        m_finish = true;
    }
}

/// <summary>Asks the network face whether to retry, fall back, cancel or give up.</summary>
public sealed class DefaultInterruptHandler : NetWorkObserver
{
    public void onReqError(BaseHttpClient client, WebRequest webRequest, bool bTimeOut)
    {
        var flow = webRequest.FlowContext;
        if (flow.bIndicator) AppFace.Instance.ShowIndicator(false);
        AppFace.Instance.OpenInterrupt(new RetryContext { withExit = flow.allowExit, bSync = flow.bSync })
            .Done(answer => Decide(client, webRequest, bTimeOut, answer))
            .Catch(HttpUtils.LogException);
    }

    private static void Decide(BaseHttpClient client, WebRequest webRequest, bool bTimeOut, RetryResult? answer)
    {
        var flow = webRequest.FlowContext;
        if (answer is { bRetry: true })
        {
            if (flow.bIndicator) AppFace.Instance.ShowIndicator(true);
            SyncRequestHub.Instance.RedoRequest(client, webRequest);
        }
        else if (answer is { bFallback: true })
        {
            webRequest.promise.Resolve(new WebResponse(webRequest, bTimeOut ? RespAction.TimedOut : RespAction.NetworkError));
        }
        else if (flow.bSyncCancelable)
        {
            webRequest.promise.Resolve(new WebResponse(webRequest, RespAction.Canceled));
        }
        else
        {
            // Neither retried nor given up: the queue moves on and this request never settles.
            Log.Warning("serial request left unsettled after its failure: " + BaseHttpClient.PathOf(webRequest.url));
            SyncRequestHub.Instance.CurrentContext?.OnFinish();
        }
    }
}

/// <summary>
/// The serial queue: one request at a time; a failure of a request that allows interruption is put
/// to the user through the network face and may be retried in place.
/// </summary>
public sealed class SyncRequestHub : IHttpClientHandler
{
    private NetWorkObserver? m_observer;
    private bool runStart;
    internal readonly Queue<RequestPair> m_regQ = new();
    private InterruptContext? m_context;

    public static SyncRequestHub Instance => Singleton<SyncRequestHub>.Instance;

    public NetWorkObserver Observer => m_observer ??= new DefaultInterruptHandler();

    /// <summary>The context of the request started last.</summary>
    public InterruptContext? CurrentContext => m_context;

    public void HandleSend(BaseHttpClient client, WebRequest request)
    {
        request.handler = this;
        request.FlowContext.bSync = true;
        m_regQ.Enqueue(new RequestPair(client, request));
        if (runStart) return;
        runStart = true;
        client.Behaviour.StartRoutine(Run());
    }

    /// <summary>Sends a failed serial request again: same method and upload bytes, assembled, stamped and signed afresh.</summary>
    public void RedoRequest(BaseHttpClient client, WebRequest webRequest)
    {
        var previous = webRequest.request;
        var platform = Ringspire.Engine.Loop.Runtime.Current.Http.CreateRequest(string.Empty, previous?.Method ?? webRequest.method);
        if (previous?.UploadBody is { } upload) platform.UploadBody = new RawUploadBody((byte[])upload.Data.Clone()) { ContentType = upload.ContentType };
        webRequest.request = platform;
        try
        {
            webRequest.AssembleNexaWebRequest?.Invoke(webRequest, true);
        }
        catch (Exception e)
        {
            Log.Error("retry not sent, it could not be assembled: " + BaseHttpClient.PathOf(webRequest.url) + ": " + e.Message);
            webRequest.promise.Resolve(new WebResponse(webRequest, RespAction.NetworkError));
            return;
        }
        client.Request(webRequest);
    }

    public void HandleReqError(BaseHttpClient client, WebRequest webRequest, bool bTimeOut)
    {
        if (webRequest.FlowContext.bInterrupt)
        {
            Observer.onReqError(client, webRequest, bTimeOut);
            return;
        }
        webRequest.promise.Resolve(new WebResponse(webRequest, bTimeOut ? RespAction.TimedOut : RespAction.NetworkError));
    }

    public void OnTimeOut(BaseHttpClient client, WebRequest webRequest) => HandleReqError(client, webRequest, true);

    public void OnNetworkError(BaseHttpClient client, WebRequest webRequest) => HandleReqError(client, webRequest, false);

    private IEnumerator Run()
    {
        while (true)
        {
            if (m_regQ.Count == 0)
            {
                yield return WaitEndOfFrame.Instance;
                continue;
            }
            var pair = m_regQ.Dequeue();
            var context = new InterruptContext(pair.request.promise) { operation = new InterruptOperation() };
            pair.request.promise = context.promise;
            if (pair.request.FlowContext.bIndicator) AppFace.Instance.ShowIndicator(true);
            // Current before sending: a failure reported at once must find this context.
            m_context = context;
            pair.client.Request(pair.request);
            yield return context.operation;
        }
    }
}
