using System.Collections.Concurrent;
using Microsoft.Extensions.Caching.Distributed;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ringspire.Backend;

/// <summary>How a request's signature compares with the ones already answered.</summary>
public enum SignatureUse
{
    /// <summary>Not seen before; it is now recorded.</summary>
    Fresh,

    /// <summary>Seen within the time window: the request is a replay.</summary>
    Replayed,

    /// <summary>The store of seen signatures did not answer; the request cannot be judged.</summary>
    Unavailable,
}

/// <summary>
/// Remembers the signatures of answered requests until their time stamps leave the accepted window,
/// so that a captured request cannot be sent again. The store is shared by every instance that
/// uses the same distributed cache (Redis behind a load balancer), or local to one process.
/// </summary>
public sealed class ReplayGuard
{
    private readonly IDistributedCache m_seen;
    private readonly TimeProvider m_clock;
    private readonly TimeSpan m_window;
    private readonly ILogger m_log;
    // The cache has no "add if absent": two copies of one request arriving together in this process
    // are told apart here; across processes the window between read and write stays open.
    private readonly ConcurrentDictionary<string, byte> m_inFlight = new(StringComparer.Ordinal);
    private static readonly byte[] s_mark = { 1 };

    public ReplayGuard(IDistributedCache seen, TimeProvider clock, TimeSpan window, ILogger? log = null)
    {
        m_seen = seen;
        m_clock = clock;
        m_window = window;
        m_log = log ?? NullLogger.Instance;
    }

    /// <summary>Records the signature of a request stamped <paramref name="stampMillis"/> unless it was seen.</summary>
    public async Task<SignatureUse> UseAsync(string appKey, string signature, long stampMillis, CancellationToken cancel = default)
    {
        var key = "sig:" + appKey + ":" + signature;
        if (!m_inFlight.TryAdd(key, 0)) return SignatureUse.Replayed;
        try
        {
            if (await m_seen.GetAsync(key, cancel).ConfigureAwait(false) is not null) return SignatureUse.Replayed;
            await m_seen.SetAsync(key, s_mark, new DistributedCacheEntryOptions { AbsoluteExpirationRelativeToNow = KeepFor(stampMillis) }, cancel)
                .ConfigureAwait(false);
            return SignatureUse.Fresh;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A store that is down must not let replays through: the caller refuses the request.
            m_log.LogError("the store of answered signatures did not answer: {Reason}", e.Message);
            return SignatureUse.Unavailable;
        }
        finally
        {
            m_inFlight.TryRemove(key, out _);
        }
    }

    /// <summary>Until the time stamp is out of the window, and at least a second.</summary>
    private TimeSpan KeepFor(long stampMillis)
    {
        var end = DateTimeOffset.FromUnixTimeMilliseconds(stampMillis) + m_window;
        var left = end - m_clock.GetUtcNow();
        return left < TimeSpan.FromSeconds(1) ? TimeSpan.FromSeconds(1) : left;
    }
}
