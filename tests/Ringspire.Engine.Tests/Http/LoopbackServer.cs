/*
 * Provides a small HTTP server whose behaviour each test scripts through a delegate. The
 * constructor binds a port and starts the accept loop, which hands every connection to its own
 * task; that task reads one request, records it, asks the delegate for a ServerReply, waits if
 * told to, then writes the answer or just closes. Tests poll Requests and Answered from their own
 * thread, so these rest on a concurrent queue and an interlocked counter. Dispose ends the
 * accepting, while connections already taken run to their end.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ringspire.Engine.Tests.Http;

/// <summary>What the server read off the wire.</summary>
public sealed record ReceivedRequest(string Method, string Target, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    /// <summary>
    /// Names are compared without regard to case and the first match wins; null means the header
    /// was not sent.
    /// </summary>
    public string? Header(string name)
    {
        foreach (var (k, v) in Headers)
        {
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return v;
        }
        return null;
    }
}

/// <summary>How the server answers one request.</summary>
public sealed class ServerReply
{
    public int Status { get; init; } = 200;
    public string Reason { get; init; } = "OK";
    public byte[] Body { get; init; } = Array.Empty<byte>();
    public string ContentType { get; init; } = "application/octet-stream";

    /// <summary>Close the connection without answering.</summary>
    public bool Drop { get; init; }

    /// <summary>Answer only once this task has finished.</summary>
    public Task? HoldUntil { get; init; }

    public static ServerReply Text(string text, int status = 200, string reason = "OK") =>
        new() { Status = status, Reason = reason, Body = Encoding.UTF8.GetBytes(text), ContentType = "text/plain; charset=utf-8" };
}

/// <summary>
/// A tiny HTTP/1.1 server on a free loopback port that records each request and answers it as
/// the test says (including holding the answer, or dropping the connection).
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Runs on pool threads, possibly for several connections at once, so state captured by a
    /// test's delegate must allow for that.
    /// </summary>
    private readonly Func<ReceivedRequest, ServerReply> m_respond;
    private readonly ConcurrentQueue<ReceivedRequest> m_requests = new();
    private readonly CancellationTokenSource m_stop = new();
    private int m_answered;

    public LoopbackServer(Func<ReceivedRequest, ServerReply> respond)
    {
        m_respond = respond;
        m_listener.Start();
        // Binding to port 0 lets the system pick a free port, and the real number can be read only
        // after Start.
        Port = ((IPEndPoint)m_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Prefix => "http://127.0.0.1:" + Port;

    /// <summary>
    /// Each read copies the queue, so a list already fetched does not grow; a waiting test must
    /// read the property again.
    /// </summary>
    public IReadOnlyList<ReceivedRequest> Requests => m_requests.ToArray();

    /// <summary>Answers written or connections dropped so far.</summary>
    public int Answered => Volatile.Read(ref m_answered);

    public string Url(string pathAndQuery) => Prefix + pathAndQuery;

    private async Task AcceptLoop()
    {
        while (!m_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await m_listener.AcceptTcpClientAsync(m_stop.Token);
            }
            catch (Exception)
            {
                // Dispose cancels the token and stops the listener, which makes the pending accept
                // throw. That is the normal way out of the loop.
                return;
            }
            // Not awaited, so a held reply does not keep other connections from being served.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                if (request is null) return;
                // Recorded before the delegate and the hold, so a test can see that a request has
                // arrived while its answer is still outstanding.
                m_requests.Enqueue(request);
                var reply = m_respond(request);
                if (reply.HoldUntil is not null) await reply.HoldUntil;
                if (!reply.Drop)
                {
                    // Content-Length is the count of bytes, not characters. The connection is
                    // announced as closing because each one serves a single request.
                    var head = $"HTTP/1.1 {reply.Status} {reply.Reason}\r\nContent-Type: {reply.ContentType}\r\nContent-Length: {reply.Body.Length}\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                    await stream.WriteAsync(reply.Body);
                    await stream.FlushAsync();
                }
            }
            catch (IOException)
            {
                // The client went away (an aborted request): nothing to answer.
            }
            finally
            {
                // Reached on every way out, including a dropped reply, a failed write and a client
                // that left before finishing its headers. It runs before the enclosing using
                // closes the socket.
                Interlocked.Increment(ref m_answered);
            }
        }
    }

    private static async Task<ReceivedRequest?> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // Reading one byte at a time stops exactly at the blank line, so no part of the body is
        // swallowed with the headers.
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one) == 0) return null;
            buffer.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new List<KeyValuePair<string, string>>();
        foreach (var line in lines.Skip(1))
        {
            // The closing blank line leaves empty entries after the split: "GET /x HTTP/1.1", "A:
            // b", "", "".
            if (line.Length == 0) continue;
            var colon = line.IndexOf(':');
            headers.Add(new(line[..colon].Trim(), line[(colon + 1)..].Trim()));
        }
        // Without a Content-Length header, as in a plain GET, the body is empty.
        var length = 0;
        foreach (var (k, v) in headers)
        {
            if (k.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) length = int.Parse(v, CultureInfo.InvariantCulture);
        }
        var body = new byte[length];
        var read = 0;
        while (read < length)
        {
            // One read may return just part of the body, so the loop goes on until the declared
            // length is reached or the client closes.
            var n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) break;
            read += n;
        }
        return new ReceivedRequest(first[0], first[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
    }
}
