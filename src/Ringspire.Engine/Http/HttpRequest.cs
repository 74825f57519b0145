using System.Text;
using Ringspire.Engine.Logging;

namespace Ringspire.Engine.Http;

/// <summary>
/// One HTTP exchange: method, address, headers, an optional raw upload body and an optional
/// buffering download. It is sent once; its results are read on the main thread once
/// <see cref="IsDone"/>. Aborting ends it at once as a network failure, and whatever the aborted
/// send brings back later is dropped, so a request completes exactly once.
/// </summary>
public sealed class HttpRequest
{
    private readonly HttpService m_service;
    private readonly List<KeyValuePair<string, string>> m_headers = new();
    private CancellationTokenSource? m_abort;
    private HttpSendOperation? m_operation;

    internal HttpRequest(HttpService service) => m_service = service;

    /// <summary>The send's number in the run (1 for the first), set when it is sent.</summary>
    internal long Sequence { get; set; }

    public string Method { get; set; } = "GET";

    public string Url { get; set; } = string.Empty;

    /// <summary>The bytes sent as the request body; none sends no body.</summary>
    public RawUploadBody? UploadBody { get; set; }

    /// <summary>Where the answer's body is kept; without one the body is not read.</summary>
    public BufferedDownload? Download { get; set; }

    /// <summary>The request headers in the order they were first set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> RequestHeaders => m_headers;

    public bool IsSent => m_operation is not null;

    public bool IsDone { get; private set; }

    /// <summary>The HTTP status of the answer; 0 when none arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>No HTTP answer: refused, unreachable, dropped, aborted or offline.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>An answer arrived with a status of 400 or more.</summary>
    public bool IsHttpError { get; private set; }

    /// <summary>What went wrong, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The answer's body as UTF-8 text (empty when there is none).</summary>
    public string DownloadText => Download?.Text ?? string.Empty;

    /// <summary>The answer's body as bytes (empty when there is none).</summary>
    public byte[] DownloadBytes => Download?.Data ?? Array.Empty<byte>();

    /// <summary>Sets a header; a name already set (in any letter case) gets the new value in its place.</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a header needs a name", nameof(name));
        for (var i = 0; i < m_headers.Count; i++)
        {
            if (!string.Equals(m_headers[i].Key, name, StringComparison.OrdinalIgnoreCase)) continue;
            m_headers[i] = new(m_headers[i].Key, value);
            return;
        }
        m_headers.Add(new(name, value));
    }

    /// <summary>The value of a header set on this request, or null.</summary>
    public string? GetRequestHeader(string name)
    {
        foreach (var (key, value) in m_headers)
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) return value;
        }
        return null;
    }

    /// <summary>Sends the request; the operation completes on the main thread. A request is sent once.</summary>
    public HttpSendOperation Send()
    {
        if (m_operation is not null) throw new InvalidOperationException("a request is sent only once; make a new one to send again");
        m_operation = new HttpSendOperation(this);
        m_abort = new CancellationTokenSource();
        m_service.Start(this, m_abort.Token);
        return m_operation;
    }

    /// <summary>Stops a send in progress: it completes now as an aborted network failure.</summary>
    public void Abort()
    {
        if (m_operation is null || IsDone) return;
        m_abort?.Cancel();
        Finish(HttpOutcome.Failure("Request aborted"));
    }

    internal void Finish(HttpOutcome outcome)
    {
        if (IsDone) return;
        IsDone = true;
        IsNetworkError = outcome.NetworkError;
        StatusCode = outcome.Status;
        IsHttpError = !outcome.NetworkError && outcome.Status >= 400;
        Error = outcome.Error;
        if (Download is not null && outcome.Body is not null) Download.Fill(outcome.Body);
        // The source is not disposed: an aborted worker may still be observing its token.
        m_abort = null;
        try
        {
            m_operation!.Complete();
        }
        catch (Exception e)
        {
            Log.Error("HTTP completion handler failed: " + e);
        }
    }
}

/// <summary>A request body of raw bytes.</summary>
public sealed class RawUploadBody
{
    public RawUploadBody(byte[] data) => Data = data;

    public byte[] Data { get; }

    /// <summary>Sent as Content-Type unless the request sets that header itself.</summary>
    public string? ContentType { get; init; }
}

/// <summary>Keeps the whole answer body in memory.</summary>
public sealed class BufferedDownload
{
    private string? m_text;

    public byte[] Data { get; private set; } = Array.Empty<byte>();

    /// <summary>The body decoded as UTF-8 (invalid sequences become replacement characters).</summary>
    public string Text => m_text ??= Encoding.UTF8.GetString(Data);

    internal void Fill(byte[] data)
    {
        Data = data;
        m_text = null;
    }
}
