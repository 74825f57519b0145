/*
 * Starts real server instances against one Redis store and checks that a used signature is known
 * to other instances and does not stay stored for ever. The attribute skips the tests when no
 * Redis server is named. Each test builds its servers from the same arguments, so they share
 * credentials and key prefix, and signs its requests with those same credentials.
 */
using System.Net;
using StackExchange.Redis;

namespace Ringspire.Backend.Tests;

/// <summary>Runs only where <c>RINGSPIRE_TEST_REDIS</c> names a Redis server (CI starts one).</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public const string Variable = "RINGSPIRE_TEST_REDIS";

    public RedisFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) Skip = "no Redis server: set " + Variable + " (e.g. 127.0.0.1:6379)";
    }
}

[Trait("Category", "Redis")]
public sealed class RedisReplayTests
{
    private static readonly string s_redis = Environment.GetEnvironmentVariable(RedisFactAttribute.Variable) ?? string.Empty;
    /// <summary>
    /// Only the application key comes from the shipped settings; Args overrides the other two
    /// credentials of entry 0, and Signed must use the same values as Args.
    /// </summary>
    private static readonly AppCredentials s_shipped =
        Assert.Single(BackendSettings.ReadFile(Path.Combine(AppContext.BaseDirectory, StandaloneServer.SettingsFile)).Apps);

    /// <summary>
    /// xUnit makes a new instance for each test, so both servers of one test share this prefix
    /// while other tests and earlier runs stay out of the key count.
    /// </summary>
    private readonly string m_prefix = "ringspire-tests-" + Guid.NewGuid().ToString("N") + ":";

    private string[] Args() => new[]
    {
        "--environment", "Production", "--Backend:Apps:0:ApiSecret=redis-secret-of-tests", "--Backend:Apps:0:DesKey=redisK01",
        "--ConnectionStrings:Redis=" + s_redis, "--Backend:RedisKeyPrefix=" + m_prefix,
    };

    private static (string, string) Signed(long stamp) => SignedRequests.Make(s_shipped.AppKey, "redis-secret-of-tests", "redisK01", stamp);

    [RedisFact]
    public async Task A_request_answered_by_one_instance_is_refused_by_another()
    {
        await using var first = await RunningServer.StartAsync(Args());
        await using var second = await RunningServer.StartAsync(Args());
        using var http = new HttpClient();
        var stamp = SignedRequests.Now();
        var signed = Signed(stamp);

        using var answered = await http.SendAsync(SignedRequests.Request(first.Address, signed));
        using var replayed = await http.SendAsync(SignedRequests.Request(second.Address, signed));
        // A stamp one higher gives another signature, which shows that the second server refuses
        // the copy and not everything.
        using var fresh = await http.SendAsync(SignedRequests.Request(second.Address, Signed(stamp + 1)));

        Assert.Equal(HttpStatusCode.OK, answered.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, replayed.StatusCode);
        Assert.Equal("request already answered", await replayed.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, fresh.StatusCode);
    }

    [RedisFact]
    public async Task The_signatures_in_redis_expire_with_the_time_window()
    {
        await using var server = await RunningServer.StartAsync(Args());
        using var http = new HttpClient();
        using var answered = await http.SendAsync(SignedRequests.Request(server.Address, Signed(SignedRequests.Now())));
        Assert.Equal(HttpStatusCode.OK, answered.StatusCode);

        await using var redis = await ConnectionMultiplexer.ConnectAsync(s_redis);
        var keys = redis.GetServers().Single().Keys(pattern: m_prefix + "*").ToList();

        var key = Assert.Single(keys);
        var left = await redis.GetDatabase().KeyTimeToLiveAsync(key);
        Assert.NotNull(left);
        // The stamp is the current time, so nearly the full five minutes remain; the lower limit
        // allows a slow run one minute.
        Assert.InRange(left.Value, TimeSpan.FromMinutes(4), TimeSpan.FromMinutes(5));
    }
}
