using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using Ringspire.Engine.Threading;

namespace Ringspire.Engine.Http;

/// <summary>
/// The runtime's HTTP facility: one shared <see cref="HttpClient"/> for every request of the run.
/// Requests go out on worker threads; their completions come back through the runtime's
/// dispatcher, so the game sees them on the main thread at the start of a frame and nothing ever
/// waits inside a frame. Clear-text HTTP is refused for any host but a loopback address.
/// </summary>
public sealed class HttpService
{
    /// <summary>Bodies larger than this are refused rather than buffered.</summary>
    public const int MaxResponseBytes = 32 * 1024 * 1024;

    private readonly MainThreadDispatcher m_dispatcher;
    private readonly object m_gate = new();
    private HttpClient? m_client;
    private bool m_closed;
    private readonly Func<double> m_runSeconds;
    private readonly List<Unanswered> m_unanswered = new();
    private readonly ConcurrentQueue<(HttpRequest Request, HttpOutcome Outcome)> m_arrived = new();
    private readonly Dictionary<long, HttpRequest> m_replayed = new();
    private long m_sent;
    private int m_pending;

    internal HttpService(MainThreadDispatcher dispatcher, Func<double>? runSeconds = null)
    {
        m_dispatcher = dispatcher;
        m_runSeconds = runSeconds ?? (static () => 0);
    }

    /// <summary>The run's journal: it hears every answer handed over, or (replaying) gives them instead of the network.</summary>
    internal Journal.RunJournal? Journal { get; set; }

    /// <summary>Sends whose answer has not come back from the network yet.</summary>
    public int UnansweredCount
    {
        get
        {
            lock (m_gate) return m_unanswered.Count;
        }
    }

    /// <summary>
    /// Holds the calling thread (a headless loop, before its next frame) until every answer that is
    /// due has arrived, so the answer of a request sent in one frame is seen in the next one however
    /// fast the servers are. A request unanswered for <paramref name="hold"/> of real time is
    /// overdue: it holds no longer, but no frame runs ahead of the real time since it was sent, so
    /// its caller's real-time limit still means real seconds.
    /// </summary>
    public void WaitForDueAnswers(TimeSpan hold)
    {
        lock (m_gate)
        {
            while (m_unanswered.Count > 0)
            {
                var wait = TimeSpan.Zero;
                var now = Stopwatch.GetTimestamp();
                var runNow = m_runSeconds();
                foreach (var request in m_unanswered)
                {
                    var real = Stopwatch.GetElapsedTime(request.SentAt, now);
                    var ahead = TimeSpan.FromSeconds(runNow - request.SentAtRunSeconds) - real;
                    var needed = real < hold ? hold - real : ahead;
                    if (needed > wait) wait = needed;
                }
                if (wait <= TimeSpan.Zero) return;
                Monitor.Wait(m_gate, wait);
            }
        }
    }

    /// <summary>When set, every send fails as a network failure, as with no network at all.</summary>
    public bool Offline { get; set; }

    private (string Authority, Task Ready)? m_hold;

    /// <summary>
    /// Requests to <paramref name="origin"/> (scheme, host and port) wait until <paramref name="ready"/>
    /// completes before they go out: a server of this process still starting in the background. When
    /// it fails they fail as a network failure would. One origin at a time; a later call replaces it.
    /// </summary>
    public void HoldUntilReady(Uri origin, Task ready)
    {
        lock (m_gate) m_hold = (origin.GetLeftPart(UriPartial.Authority), ready);
    }

    /// <summary>Sends started whose completion has not reached the main thread yet (aborted ones included).</summary>
    public int PendingCount => Volatile.Read(ref m_pending);

    /// <summary>A new request object of this facility.</summary>
    public HttpRequest CreateRequest(string url = "", string method = "GET") => new(this) { Url = url, Method = method };

    /// <summary>Whether a request to this address may go out: https anywhere, http only to a loopback host.</summary>
    public static bool IsAllowedAddress(Uri uri, out string reason)
    {
        if (!uri.IsAbsoluteUri || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            reason = "only absolute http and https addresses can be requested";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopbackHost(uri))
        {
            reason = "clear-text HTTP is allowed only to loopback addresses; use https for " + uri.Host;
            return false;
        }
        reason = string.Empty;
        return true;
    }

    /// <summary>Aborts what is in flight and releases the shared client; later sends fail at once.</summary>
    public void Close()
    {
        HttpClient? client;
        lock (m_gate)
        {
            m_closed = true;
            client = m_client;
            m_client = null;
        }
        client?.Dispose();
    }

    private static bool IsLoopbackHost(Uri uri)
    {
        if (uri.IsLoopback) return true;
        var host = uri.DnsSafeHost;
        return IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address);
    }

    private HttpClient? Client()
    {
        lock (m_gate)
        {
            if (m_closed) return null;
            return m_client ??= new HttpClient(new SocketsHttpHandler
            {
                // A redirect could lead a loopback request to a clear-text remote host: answers are reported as they are.
                AllowAutoRedirect = false,
                UseCookies = false,
                PooledConnectionLifetime = TimeSpan.FromMinutes(2),
                ConnectTimeout = TimeSpan.FromSeconds(30),
            })
            {
                // Time-outs belong to the callers, who abort what they no longer want.
                Timeout = Timeout.InfiniteTimeSpan,
                MaxResponseContentBufferSize = MaxResponseBytes,
            };
        }
    }

    /// <summary>Starts the send of a request; its completion is posted to the main thread.</summary>
    internal void Start(HttpRequest request, CancellationToken abort)
    {
        Interlocked.Increment(ref m_pending);
        // Sends are numbered in the order the game makes them, which a replay repeats.
        request.Sequence = ++m_sent;
        if (Journal is { Replaying: true })
        {
            // Nothing goes out: the recording hands the answer over in the frame it came in.
            m_replayed[request.Sequence] = request;
            return;
        }
        lock (m_gate) m_unanswered.Add(new Unanswered(request, Stopwatch.GetTimestamp(), m_runSeconds()));
        var failure = Check(request, out var uri);
        var client = failure is null ? Client() : null;
        if (failure is null && client is null) failure = "the HTTP facility is closed";
        if (failure is not null)
        {
            // Even a refusal arrives later, like any answer, so callers see one kind of completion.
            Post(request, HttpOutcome.Failure(failure));
            return;
        }
        HttpRequestMessage message;
        try
        {
            message = BuildMessage(request, uri!);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
        {
            Post(request, HttpOutcome.Failure("bad request: " + e.Message));
            return;
        }
        var buffer = request.Download is not null;
        Task? ready = null;
        lock (m_gate)
        {
            if (m_hold is { } hold && !hold.Ready.IsCompletedSuccessfully && uri!.GetLeftPart(UriPartial.Authority) == hold.Authority) ready = hold.Ready;
        }
        _ = Task.Run(async () =>
        {
            if (ready is not null)
            {
                try
                {
                    await ready.ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    message.Dispose();
                    Post(request, HttpOutcome.Failure("the server did not start: " + e.Message));
                    return;
                }
            }
            Post(request, await Exchange(client!, message, buffer, abort).ConfigureAwait(false));
        });
    }

    private string? Check(HttpRequest request, out Uri? uri)
    {
        uri = null;
        if (Offline) return "no network connection";
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out uri)) return "not an absolute address: " + request.Url;
        return IsAllowedAddress(uri, out var reason) ? null : reason;
    }

    private static HttpRequestMessage BuildMessage(HttpRequest request, Uri uri)
    {
        var message = new HttpRequestMessage(new HttpMethod(request.Method), uri);
        var body = request.UploadBody?.Data;
        HttpContent? content = null;
        foreach (var (name, value) in request.RequestHeaders)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content headers (Content-Type and the like) travel on the content, even an empty one.
            content ??= new ByteArrayContent(body ?? Array.Empty<byte>());
            if (!content.Headers.TryAddWithoutValidation(name, value)) throw new FormatException("header " + name + " cannot be sent");
        }
        if (content is null && body is not null) content = new ByteArrayContent(body);
        if (content is not null && body is not null && content.Headers.ContentType is null && request.UploadBody!.ContentType is { } type)
        {
            content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        }
        message.Content = content;
        return message;
    }

    private static async Task<HttpOutcome> Exchange(HttpClient client, HttpRequestMessage message, bool buffer, CancellationToken abort)
    {
        try
        {
            using (message)
            using (var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, abort).ConfigureAwait(false))
            {
                var body = buffer ? await ReadLimited(response.Content, abort).ConfigureAwait(false) : null;
                return HttpOutcome.Answer((int)response.StatusCode, response.ReasonPhrase, body);
            }
        }
        catch (OperationCanceledException)
        {
            return HttpOutcome.Failure("Request aborted");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or NotSupportedException)
        {
            return HttpOutcome.Failure(e.InnerException is { } inner ? e.Message + " (" + inner.Message + ")" : e.Message);
        }
    }

    private static async Task<byte[]> ReadLimited(HttpContent content, CancellationToken abort)
    {
        if (content.Headers.ContentLength is > MaxResponseBytes) throw new IOException("the answer is larger than " + MaxResponseBytes + " bytes");
        await using var stream = await content.ReadAsStreamAsync(abort).ConfigureAwait(false);
        using var memory = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, abort).ConfigureAwait(false)) > 0)
        {
            if (memory.Length + read > MaxResponseBytes) throw new IOException("the answer is larger than " + MaxResponseBytes + " bytes");
            memory.Write(chunk, 0, read);
        }
        return memory.ToArray();
    }

    /// <summary>
    /// Hands the answers that have come in to their requests, in the order they came, at the start
    /// of a frame after the posted work (so their place in the frame never depends on what else
    /// arrived meanwhile). Replaying, the frame's recorded answers are handed over instead.
    /// </summary>
    internal void DeliverAnswers()
    {
        var journal = Journal;
        if (journal is { Replaying: true })
        {
            foreach (var (sequence, answer) in journal.ReplayedAnswers())
            {
                if (!m_replayed.Remove(sequence, out var request)) continue;
                Interlocked.Decrement(ref m_pending);
                request.Finish(new HttpOutcome(answer.NetworkError, answer.Status, answer.Reason, answer.Body, answer.Error));
            }
            return;
        }
        var count = m_arrived.Count;
        for (var i = 0; i < count && m_arrived.TryDequeue(out var arrived); i++)
        {
            Interlocked.Decrement(ref m_pending);
            var (request, outcome) = arrived;
            if (request.IsDone) continue;
            journal?.AnswerDelivered(request.Sequence, new Journal.NetworkAnswer(outcome.NetworkError, outcome.Status, outcome.Reason, outcome.Body, outcome.Error));
            request.Finish(outcome);
        }
    }

    private void Post(HttpRequest request, HttpOutcome outcome)
    {
        m_arrived.Enqueue((request, outcome));
        m_dispatcher.Wake();
        // Answered only once the answer is queued, so a loop woken here sees it in its next frame.
        lock (m_gate)
        {
            var index = m_unanswered.FindIndex(u => ReferenceEquals(u.Request, request));
            if (index >= 0) m_unanswered.RemoveAt(index);
            Monitor.PulseAll(m_gate);
        }
    }

    private readonly record struct Unanswered(HttpRequest Request, long SentAt, double SentAtRunSeconds);
}

/// <summary>What a send ended with, as handed from the worker to the main thread.</summary>
internal readonly record struct HttpOutcome(bool NetworkError, int Status, string? Reason, byte[]? Body, string? Error)
{
    public static HttpOutcome Failure(string error) => new(true, 0, null, null, error);

    public static HttpOutcome Answer(int status, string? reason, byte[]? body) =>
        new(false, status, reason, body, status >= 400 ? "HTTP/1.1 " + status + (string.IsNullOrEmpty(reason) ? string.Empty : " " + reason) : null);
}
