using System.Collections;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Routines;

namespace Common.Net;

/// <summary>Who hears about time-outs and network failures of a request.</summary>
public interface IHttpClientHandler
{
    void OnTimeOut(BaseHttpClient client, WebRequest webRequest);

    void OnNetworkError(BaseHttpClient client, WebRequest webRequest);
}

/// <summary>Settles the request with the failure's code.</summary>
public sealed class DefaultHandler : IHttpClientHandler
{
    public void OnTimeOut(BaseHttpClient client, WebRequest webRequest) =>
        webRequest.promise.Resolve(new WebResponse(webRequest, RespAction.TimedOut));

    public void OnNetworkError(BaseHttpClient client, WebRequest webRequest) =>
        webRequest.promise.Resolve(new WebResponse(webRequest, RespAction.NetworkError));
}

/// <summary>
/// Sends one request over the engine's HTTP facility in a routine on the runner, enforces its
/// time-out and classifies the outcome: an HTTP answer of any status is <see cref="RespAction.Completed"/>.
/// </summary>
public class BaseHttpClient
{
    private IHttpClientHandler? m_handler;

    public IHttpClientHandler DefaultHandler => m_handler ??= new DefaultHandler();

    public HttpBehaviour Behaviour => HttpBehaviour.m_behaviour;

    /// <summary>Starts the send routine and returns at once.</summary>
    public void Request(WebRequest webRequest) => Behaviour.StartRoutine(Send(webRequest));

    /// <summary>An HTTP answer arrived.</summary>
    public virtual void HandleResp(WebRequest webRequest) =>
        webRequest.promise.Resolve(new WebResponse(webRequest, RespAction.Completed));

    /// <summary>Milliseconds since 1970-01-01 UTC on the run's clock (the machine's when no run is going).</summary>
    public static long GetTimeStamp() =>
        (Runtime.CurrentOrNull?.Clock.UtcNow() ?? Ringspire.Engine.Timing.Clock.MachineUtcNow()).ToUnixTimeMilliseconds();

    /// <summary>A routine that calls <paramref name="callback"/> at the first frame end after more than <paramref name="seconds"/> of real time.</summary>
    public static IEnumerator StartTimeOut(float seconds, Action? callback)
    {
        var clock = Runtime.Current.Clock;
        var start = clock.RealtimeSinceStartup;
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            if (clock.RealtimeSinceStartup - start <= seconds) continue;
            callback?.Invoke();
            yield break;
        }
    }

    private IEnumerator Send(WebRequest webRequest)
    {
        var state = new SendState();
        var handler = webRequest.handler ?? DefaultHandler;
        var platform = Stamp(webRequest);
        if (platform is null)
        {
            handler.OnNetworkError(this, webRequest);
            yield break;
        }
        Routine? timeOut = null;
        if (webRequest.timeout > 0)
        {
            timeOut = Behaviour.StartRoutine(StartTimeOut(webRequest.timeout, () =>
            {
                state.bTimeOut = true;
                platform.Abort();
                handler.OnTimeOut(this, webRequest);
            }));
        }
        yield return platform.Send();
        // The time-out has reported already; the aborted send's own end is not news.
        if (state.bTimeOut) yield break;
        if (timeOut is not null) Behaviour.StopRoutine(timeOut);
        if (platform.IsNetworkError) handler.OnNetworkError(this, webRequest);
        else HandleResp(webRequest);
    }

    /// <summary>Runs the send hook on the platform request; null when there is nothing that can be sent.</summary>
    private static Ringspire.Engine.Http.HttpRequest? Stamp(WebRequest webRequest)
    {
        var platform = webRequest.request;
        if (platform is null)
        {
            Log.Error("request not sent, it was never assembled: " + PathOf(webRequest.url));
            return null;
        }
        try
        {
            webRequest.onReqSend?.Invoke(webRequest, GetTimeStamp());
            return platform;
        }
        catch (Exception e)
        {
            Log.Error("request not sent, it could not be stamped: " + PathOf(webRequest.url) + ": " + e.Message);
            return null;
        }
    }

    /// <summary>The address without its query, which may carry credentials and device data.</summary>
    internal static string PathOf(string url)
    {
        var q = url.IndexOf('?');
        return q < 0 ? url : url[..q];
    }

    private sealed class SendState
    {
        public bool bTimeOut;
    }
}
