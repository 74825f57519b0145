/*
 * Tests the replay guard alone, over an in-memory cache that notes the lifetime of each entry or
 * fails on demand. A manual clock fixes the guard's time, so the expected lifetimes are exact. The
 * tests cover how long a signature is kept, what makes two uses the same, simultaneous copies, and
 * a store that fails.
 */
using Microsoft.Extensions.Caching.Distributed;
using Microsoft.Extensions.Caching.Memory;
using Microsoft.Extensions.Options;

namespace Ringspire.Backend.Tests;

public sealed class ReplayGuardTests
{
    /// <summary>A cache that records how long each entry is to be kept, or fails every call.</summary>
    private sealed class RecordingCache : IDistributedCache
    {
        /// <summary>
        /// This cache runs on the system clock, not on ManualClock, so moving the manual clock does
        /// not expire its entries.
        /// </summary>
        private readonly MemoryDistributedCache m_inner = new(Options.Create(new MemoryDistributedCacheOptions()));

        public bool Down { get; init; }

        public List<TimeSpan?> Kept { get; } = new();

        private void Check()
        {
            // GetAsync and SetAsync are not async methods, so this is thrown at the call itself
            // and not through the returned task.
            if (Down) throw new InvalidOperationException("no connection to the store");
        }

        public byte[]? Get(string key) { Check(); return m_inner.Get(key); }

        public Task<byte[]?> GetAsync(string key, CancellationToken token = default) { Check(); return m_inner.GetAsync(key, token); }

        public void Set(string key, byte[] value, DistributedCacheEntryOptions options) { Check(); Kept.Add(options.AbsoluteExpirationRelativeToNow); m_inner.Set(key, value, options); }

        public Task SetAsync(string key, byte[] value, DistributedCacheEntryOptions options, CancellationToken token = default)
        {
            Check();
            Kept.Add(options.AbsoluteExpirationRelativeToNow);
            return m_inner.SetAsync(key, value, options, token);
        }

        public void Refresh(string key) => m_inner.Refresh(key);

        public Task RefreshAsync(string key, CancellationToken token = default) => m_inner.RefreshAsync(key, token);

        public void Remove(string key) => m_inner.Remove(key);

        public Task RemoveAsync(string key, CancellationToken token = default) => m_inner.RemoveAsync(key, token);
    }

    private readonly ManualClock m_clock = new();

    /// <summary>
    /// The lifetime is the stamp's offset plus the 300 s window: 240 + 300 = 540 and -200 + 300 =
    /// 100. At -300 the sum is 0, and the expected value is 1 instead.
    /// </summary>
    public static TheoryData<int, int> Windows() => new()
    {
        // time stamp relative to the clock (s), seconds the signature is kept: until the stamp leaves the 5-minute window
        { 0, 300 },
        { 240, 540 },
        { -200, 100 },
        // at the edge of the window still at least a second
        { -300, 1 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public async Task A_signature_is_kept_until_its_time_stamp_leaves_the_window(int stampSeconds, int keptSeconds)
    {
        var cache = new RecordingCache();
        var guard = new ReplayGuard(cache, m_clock, TimeSpan.FromMinutes(5));

        var use = await guard.UseAsync("app", "sig", (m_clock.Now + TimeSpan.FromSeconds(stampSeconds)).ToUnixTimeMilliseconds());

        Assert.Equal(SignatureUse.Fresh, use);
        // Assert.Single also proves that one use writes one entry.
        Assert.Equal(TimeSpan.FromSeconds(keptSeconds), Assert.Single(cache.Kept));
    }

    [Fact]
    public async Task The_same_signature_is_a_replay_for_its_application_only()
    {
        var guard = new ReplayGuard(new RecordingCache(), m_clock, TimeSpan.FromMinutes(5));
        var stamp = m_clock.Now.ToUnixTimeMilliseconds();

        Assert.Equal(SignatureUse.Fresh, await guard.UseAsync("app", "sig", stamp));
        Assert.Equal(SignatureUse.Replayed, await guard.UseAsync("app", "sig", stamp));
        // The application and the signature both count: changing either one, with the same stamp,
        // makes the use fresh again.
        Assert.Equal(SignatureUse.Fresh, await guard.UseAsync("other-app", "sig", stamp));
        Assert.Equal(SignatureUse.Fresh, await guard.UseAsync("app", "sig2", stamp));
    }

    [Fact]
    public async Task Copies_sent_together_are_let_through_once()
    {
        var guard = new ReplayGuard(new RecordingCache(), m_clock, TimeSpan.FromMinutes(5));
        var stamp = m_clock.Now.ToUnixTimeMilliseconds();

        // The in-memory cache answers synchronously, so Task.Run is what lets the calls overlap.
        // The cache interface has only separate reads and writes, so the guard itself must make
        // its check and its store act as one step.
        var uses = await Task.WhenAll(Enumerable.Range(0, 32).Select(_ => Task.Run(() => guard.UseAsync("app", "sig", stamp))));

        Assert.Equal(1, uses.Count(u => u == SignatureUse.Fresh));
        // 1 + 31 accounts for all 32 calls, so none may end as Unavailable.
        Assert.Equal(31, uses.Count(u => u == SignatureUse.Replayed));
    }

    [Fact]
    public async Task A_store_that_fails_makes_the_signature_unjudged_not_fresh()
    {
        var guard = new ReplayGuard(new RecordingCache { Down = true }, m_clock, TimeSpan.FromMinutes(5));

        // The store's exception must not reach the caller; it becomes a third result that can be
        // told apart from both Fresh and Replayed.
        Assert.Equal(SignatureUse.Unavailable, await guard.UseAsync("app", "sig", m_clock.Now.ToUnixTimeMilliseconds()));
    }
}
