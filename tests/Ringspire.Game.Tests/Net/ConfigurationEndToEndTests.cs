/*
 * Runs the client's configuration call against embedded servers and compares both ends: what Fetch
 * returns, and what the servers' observer recorded. InitializeAsync writes the table, takes keys
 * from the shipped row, starts the servers with them and publishes their address for the client to
 * use. Tests then call Fetch with the shipped row or an altered one and read the single recorded
 * request through Observed. Client and servers share the run's clock, which a test can pull apart
 * through ManualOffsetClock.Offset.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Common.GameCore;
using Common.Net;
using Ringspire.Backend;
using Ringspire.Engine.Tests.Http;
using Ringspire.Engine.Timing;

namespace Ringspire.Game.Tests.Net;

/// <summary>
/// The client's configuration request against the real servers on a loopback port: the servers
/// verify signature, time stamp and device data with their own code, and report what they saw.
/// </summary>
public sealed class ConfigurationEndToEndTests : IAsyncLifetime
{
    /// <summary>
    /// Compared character for character with the answer, so its spacing matters as well as its
    /// values.
    /// </summary>
    private const string Table = "[{\"key\": 1, \"threshold\": 500, \"minValue\": 10, \"maxValue\": 20}]";

    private readonly GameTestRuntime m_bed = new();
    private readonly TempFolder m_tables = new();
    /// <summary>
    /// Filled by the observer while the servers handle a request, which can be on another thread
    /// than the test's, so reads and writes both take the lock on this list.
    /// </summary>
    private readonly List<ObservedRequest> m_observed = new();
    private readonly ManualOffsetClock m_serverClock;
    private EmbeddedServerHandle m_servers = null!;
    private ServerPrefixCfg m_row = null!;

    /// <summary>
    /// xUnit awaits this before each test. The order matters: the row supplies the servers'
    /// credentials, and the address is known only once they have started.
    /// </summary>
    public async Task InitializeAsync()
    {
        // The file gets a final newline that Table lacks; the cash level test expects the answer
        // without it.
        File.WriteAllText(m_tables.File("cashlevel.json"), Table + "\n");
        m_row = ConfigMgr.Instance.GetConfig<ServerPrefixCfg>(ServerPrefixCfg.RemoteData)!;
        m_servers = await EmbeddedServers.StartAsync(new ServerOptions
        {
            Apps = { new AppCredentials(m_row.apiKey, m_row.apiSecret, m_row.desKey) },
            TablesFolder = m_tables.Path,
            Clock = m_serverClock,
            Observer = o => { lock (m_observed) m_observed.Add(o); },
        });
        ServerAddresses.Instance.Server = m_servers.Address;
    }

    /// <summary>
    /// The client closes first, then the servers, and the folder goes last because the servers are
    /// given it as their tables folder.
    /// </summary>
    public async Task DisposeAsync()
    {
        m_bed.Runtime.Http.Close();
        await m_servers.DisposeAsync();
        m_tables.Dispose();
    }

    /// <summary>
    /// Set here because a field initialiser cannot read m_bed, another instance field.
    /// </summary>
    public ConfigurationEndToEndTests() => m_serverClock = new ManualOffsetClock(m_bed.Runtime.Clock);

    /// <summary>The run's clock (as the embedded servers have it), moved by an offset the test sets.</summary>
    private sealed class ManualOffsetClock(Clock clock) : TimeProvider
    {
        /// <summary>
        /// Read at each GetUtcNow call, so a test can move the servers' time after they have
        /// started. It is zero unless set.
        /// </summary>
        public TimeSpan Offset;

        public override DateTimeOffset GetUtcNow() => clock.UtcNow() + Offset;
    }

    /// <summary>
    /// Takes the row as a parameter so that a test can sign with other keys. Frames are run until
    /// the promise settles; a refusal arrives as (false, null), not as an exception.
    /// </summary>
    private (bool ok, string? data) Fetch(ServerPrefixCfg row)
    {
        var result = new RemoteDataWebApi(row).GetConfigV4("cashlevel");
        m_bed.Runtime.RunUntil(() => result.IsSettled, what: "the configuration answer");
        return result.Value;
    }

    /// <summary>
    /// Demands exactly one recorded request, so a client that tried again after a refusal would
    /// fail here.
    /// </summary>
    private ObservedRequest Observed()
    {
        lock (m_observed) return Assert.Single(m_observed);
    }

    [Fact]
    public void The_shipped_row_names_this_runs_server_and_keys_of_the_right_form()
    {
        Assert.Equal(ServerAddresses.Placeholder, m_row.prefix);
        // The prefix field keeps the placeholder from the table, while the Prefix property gives
        // the address set in InitializeAsync.
        Assert.Equal(m_servers.Address, m_row.Prefix);
        // DES takes a key of 8 bytes.
        Assert.Equal(8, HttpUtils.getDESKeyToBytes(m_row.desKey).Length);
        Assert.False(string.IsNullOrEmpty(m_row.apiKey));
        Assert.False(string.IsNullOrEmpty(m_row.apiSecret));
        Assert.DoesNotContain(m_row.apiSecret, m_row.ToString());
    }

    [Fact]
    public void The_cash_level_request_is_accepted_and_answers_the_table_as_a_json_string()
    {
        var before = m_bed.Runtime.Clock.UtcNow().ToUnixTimeMilliseconds();
        var (ok, data) = Fetch(m_row);
        var after = m_bed.Runtime.Clock.UtcNow().ToUnixTimeMilliseconds();

        Assert.True(ok);
        // The table comes back as a string inside the outer JSON object; GetValue<string> would
        // throw if it were a nested array.
        Assert.Equal(Table, JsonNode.Parse(data!)!["cashlevel"]!.GetValue<string>());

        var seen = Observed();
        Assert.Equal((200, null), (seen.Status, seen.Rejection));
        Assert.Equal("GET", seen.Method);
        Assert.Equal("/api/v4/configurations", seen.Path);
        // Checks the order as well as the names, and the lines below rely on it when they pick
        // values by position.
        Assert.Equal(new[] { "config_names", "app_key", "device", "timestamp" }, seen.Query.Select(p => p.Key));
        Assert.Equal("cashlevel", seen.Query[0].Value);
        Assert.Equal(m_row.apiKey, seen.Query[1].Value);
        Assert.InRange(long.Parse(seen.Query[3].Value, CultureInfo.InvariantCulture), before, after);
        // Cuts the closing brace off the device JSON and adds one more member: {"a":1} would
        // become {"a":1,"dtype":1}.
        Assert.Equal(Common.Net.AppFace.DevicesInfo[..^1] + ",\"dtype\":1}", seen.Device);
        Assert.Equal("application/json", seen.Header("Content-Type"));
        Assert.Equal("application/json", seen.Header("Accept"));
        Assert.Equal("1", seen.Header("X-Encrypt-Body"));
        Assert.Equal("1", seen.Header("X-Encrypt-Device"));
        Assert.Equal(43, seen.Header("X-Auth-Token")!.Length);
        Assert.True(seen.Header("Content-Length") is null or "0");
    }

    [Fact]
    public void A_request_signed_with_another_secret_is_refused_and_fails_the_fetch()
    {
        // Only the secret differs in what identifies the app: the API key is still known to the
        // servers, so the refusal comes from the signature and not from an unknown app.
        var wrong = new ServerPrefixCfg { key = 3, prefix = m_row.prefix, apiKey = m_row.apiKey, apiSecret = m_row.apiSecret + "x", desKey = m_row.desKey };

        Assert.Equal((false, null), Fetch(wrong));
        Assert.Equal((401, "bad signature"), (Observed().Status, Observed().Rejection));
    }

    [Fact]
    public void A_client_clock_more_than_five_minutes_off_is_refused()
    {
        // Moves the servers ahead, which makes the client's stamp look six minutes old, one more
        // than the limit.
        m_serverClock.Offset = TimeSpan.FromMinutes(6);

        Assert.Equal((false, null), Fetch(m_row));
        Assert.Equal(401, Observed().Status);
    }

    [Fact]
    public void The_standalone_servers_settings_accept_the_shipped_row()
    {
        var settings = BackendSettings.ReadFile(Path.Combine(AppContext.BaseDirectory, "backend.settings.json"));

        var app = Assert.Single(settings.Apps);
        // Compared as one tuple, so the settings file and the shipped row must change together.
        Assert.Equal((m_row.apiKey, m_row.apiSecret, m_row.desKey), (app.AppKey, app.ApiSecret, app.DesKey));
    }
}
