using Ringspire.Engine.Http;
using Ringspire.Engine.Promises;

namespace Common.Net;

/// <summary>Outcome codes of a request.</summary>
public static class RespAction
{
    /// <summary>No HTTP answer: the connection failed.</summary>
    public const int NetworkError = 0;

    /// <summary>An HTTP answer arrived; its status and body are for the API to judge.</summary>
    public const int Completed = 1;

    /// <summary>The time-out fired and the request was aborted.</summary>
    public const int TimedOut = 2;

    /// <summary>The user cancelled a failed serial request.</summary>
    public const int Canceled = 3;
}

/// <summary>Flow options of a request in flight.</summary>
public sealed class FlowContext
{
    public bool bIndicator;
    public bool bSync;
    public bool bInterrupt;
    public bool allowExit;
    public bool bSyncCancelable;
}

/// <summary>A request in flight: what to send, how to rebuild and stamp it, and where its outcome goes.</summary>
public sealed class WebRequest
{
    /// <summary>The platform request currently used for sending; replaced on a retry.</summary>
    public HttpRequest? request;

    /// <summary>Resolved once with the outcome; hubs put their own in front and forward.</summary>
    public PendingResult<WebResponse> promise = new();

    public float timeout;
    public IHttpClientHandler? handler;

    /// <summary>Full address without the time stamp.</summary>
    public string url = string.Empty;

    public string method = "GET";
    public object? body;
    public OrderedDictionary<string, string> headers = new(StringComparer.Ordinal);
    private FlowContext? m_flowContext;

    /// <summary>Builds (retry false) or rebuilds (retry true) the platform request.</summary>
    public Action<WebRequest, bool>? AssembleNexaWebRequest;

    /// <summary>Runs right before each send with the send's time stamp.</summary>
    public Action<WebRequest, long>? onReqSend;

    public FlowContext FlowContext => m_flowContext ??= new FlowContext();
}

/// <summary>How a request ended.</summary>
public sealed class WebResponse
{
    public WebResponse(WebRequest request, int action)
    {
        this.request = request;
        this.action = action;
    }

    public WebRequest request;

    /// <summary>A <see cref="RespAction"/> code.</summary>
    public int action;
}

/// <summary>A request of the parallel hub with its client and its id there.</summary>
public sealed class IdentityWebRequest
{
    public IdentityWebRequest(BaseHttpClient client, WebRequest webRequest, int id)
    {
        this.client = client;
        this.webRequest = webRequest;
        this.id = id;
    }

    public readonly BaseHttpClient client;
    public readonly WebRequest webRequest;
    public readonly int id;

    public override bool Equals(object? obj) => obj is IdentityWebRequest other && other.id == id;

    public override int GetHashCode() => id;
}
