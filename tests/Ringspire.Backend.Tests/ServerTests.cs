/*
 * Sends HTTP requests to an embedded server and checks its time answer, its signed configuration
 * answers and its refusals. Before each test a new server starts on a manual clock with a
 * temporary tables folder, and an observer collects what the server reports about each request.
 * Query builds the parameters, Sign computes the token over that exact text, and Get sends both
 * with the chosen headers. Tests provoke a refusal by changing one of these pieces while the rest
 * stays valid.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Ringspire.Backend.Tests;

/// <summary>A clock the test sets by hand.</summary>
public sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// Time stands still unless a test sets it, so stamps and the server's idea of now cannot drift
    /// apart during a slow run.
    /// </summary>
    public DateTimeOffset Now { get; set; } = new(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;
}

public sealed class ServerTests : IAsyncLifetime
{
    private const string AppKey = "app-of-tests";
    private const string Secret = "secret-of-tests";
    /// <summary>
    /// These are the first eight characters of the longer key given to the server in
    /// InitializeAsync. A DES key is eight bytes, so the tests pass only if the server ignores the
    /// rest.
    /// </summary>
    private static readonly byte[] s_desKey = Encoding.UTF8.GetBytes("abcdefgh");
    private const string Device = "{\"country\":\"US\",\"dtype\":1}";

    private readonly ManualClock m_clock = new();
    /// <summary>
    /// The server calls the observer on its own threads, so adding takes the lock.
    /// </summary>
    private readonly List<ObservedRequest> m_observed = new();
    /// <summary>
    /// A new name for each test instance keeps tests from sharing or deleting one another's tables.
    /// </summary>
    private readonly string m_tables = Path.Combine(Path.GetTempPath(), "ringspire-backend-tests", Guid.NewGuid().ToString("N"));
    private readonly HttpClient m_http = new();
    private EmbeddedServerHandle m_server = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(m_tables);
        // The file ends in a newline, but the table text expected from the server has none.
        File.WriteAllText(Path.Combine(m_tables, "cashlevel.json"), "[{\"key\": 1, \"threshold\": 1000, \"minValue\": 150, \"maxValue\": 300}]\n");
        m_server = await EmbeddedServers.StartAsync(new ServerOptions
        {
            Apps = { new AppCredentials(AppKey, Secret, "abcdefghIJ") },
            TablesFolder = m_tables,
            Clock = m_clock,
            Observer = o => { lock (m_observed) m_observed.Add(o); },
        });
    }

    public async Task DisposeAsync()
    {
        m_http.Dispose();
        await m_server.DisposeAsync();
        // The server is stopped before its folder goes; a folder that cannot be deleted then is
        // left behind without failing the test.
        try { Directory.Delete(m_tables, recursive: true); } catch (IOException) { }
    }

    private long Millis(TimeSpan offset = default) => (m_clock.Now + offset).ToUnixTimeMilliseconds();

    /// <summary>
    /// Base64 in its URL form: no padding, and - and _ in place of + and /, so the value can stand
    /// in a query without escaping.
    /// </summary>
    private static string UrlBase64(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Serves both directions: it encrypts the device parameter as a client would, and decrypts the
    /// body of an encrypted answer.
    /// </summary>
    private static byte[] Des(byte[] data, bool encrypt)
    {
        using var des = DES.Create();
        des.Key = s_desKey;
        return encrypt ? des.EncryptEcb(data, PaddingMode.PKCS7) : des.DecryptEcb(data, PaddingMode.PKCS7);
    }

    private static string EncryptedDevice(string json = Device) => UrlBase64(Des(Encoding.UTF8.GetBytes(json), encrypt: true));

    /// <summary>The client's half, written here from the protocol: sign "GET\npath\nquery\n" with the secret.</summary>
    private static string Sign(string query, string secret = Secret, string path = "/api/v4/configurations") =>
        UrlBase64(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes("GET\n" + path + "\n" + query + "\n")));

    /// <summary>
    /// The order of the parameters matters because the signature covers this text as it stands. A
    /// missing stamp becomes the manual clock's time, so two default calls give the same query and
    /// the same signature.
    /// </summary>
    private string Query(string names = "cashlevel", long? stamp = null, string? device = null) =>
        $"config_names={names}&app_key={AppKey}&device={device ?? EncryptedDevice()}&timestamp={stamp ?? Millis()}";

    private async Task<HttpResponseMessage> Get(string query, string? token = null, bool encryptBody = true, bool encryptDevice = true)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, m_server.Address + "/api/v4/configurations?" + query);
        // Only null is replaced by a valid signature; an empty token is sent as it is, which the
        // "no token" case relies on.
        request.Headers.TryAddWithoutValidation("X-Auth-Token", token ?? Sign(query));
        if (encryptBody) request.Headers.TryAddWithoutValidation("X-Encrypt-Body", "1");
        if (encryptDevice) request.Headers.TryAddWithoutValidation("X-Encrypt-Device", "1");
        return await m_http.SendAsync(request);
    }

    [Fact]
    public void The_embedded_servers_listen_on_a_free_loopback_port()
    {
        var address = new Uri(m_server.Address);
        Assert.Equal("http", address.Scheme);
        Assert.True(IPAddress.IsLoopback(IPAddress.Parse(address.Host)));
        Assert.NotEqual(0, address.Port);
    }

    [Fact]
    public async Task The_time_server_answers_the_clock_in_milliseconds_as_a_json_integer()
    {
        var text = await m_http.GetStringAsync(m_server.Address + "/adv_time/time/getCurrentTime");

        var node = JsonNode.Parse(text)!["currentTime"]!.AsValue();
        Assert.Equal(1893499200000L, node.GetValue<long>());
        // Comparing the whole text fixes the number's form, without quotes, fraction or exponent.
        // The value is noon UTC on 1 January 2030, the manual clock's start, in milliseconds.
        Assert.Equal("{\"currentTime\":1893499200000}", text);
    }

    [Fact]
    public async Task A_signed_request_gets_the_tables_as_json_strings_encrypted()
    {
        var query = Query();
        using var response = await Get(query);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var plain = Encoding.UTF8.GetString(Des(await response.Content.ReadAsByteArrayAsync(), encrypt: false));
        // Each table is a JSON string holding the table's text, not a nested array, so the spacing
        // of the file survives and can be compared exactly.
        var table = JsonNode.Parse(plain)!.AsObject()["cashlevel"]!.GetValue<string>();
        Assert.Equal("[{\"key\": 1, \"threshold\": 1000, \"minValue\": 150, \"maxValue\": 300}]", table);

        var seen = Assert.Single(m_observed);
        Assert.Equal(200, seen.Status);
        Assert.Equal(new[] { "config_names", "app_key", "device", "timestamp" }, seen.Query.Select(p => p.Key));
        // The observer gets the device as decrypted JSON, although the query carried it encrypted.
        Assert.Equal(Device, seen.Device);
    }

    [Fact]
    public async Task Without_the_encrypted_body_header_the_answer_is_plain_json_and_unknown_tables_are_left_out()
    {
        var query = Query(names: "cashlevel,nosuchtable");
        using var response = await Get(query, encryptBody: false);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
        Assert.Equal(new[] { "cashlevel" }, answer.Select(p => p.Key));
    }

    /// <summary>
    /// The first value selects the case in the switch of the test below, so the two must be changed
    /// together. The reason is what the observer reports.
    /// </summary>
    public static TheoryData<string, int, string> Rejections() => new()
    {
        { "bad secret", 401, "bad signature" },
        { "no token", 401, "bad signature" },
        { "reordered query", 401, "bad signature" },
        { "signed another path", 401, "bad signature" },
        { "stamp 5 min 1 s old", 401, "time stamp missing or out of range" },
        { "stamp 5 min 1 s ahead", 401, "time stamp missing or out of range" },
        { "stamp in seconds", 401, "time stamp missing or out of range" },
        { "unknown app", 401, "unknown application" },
        { "no device", 400, "config_names, app_key, device and timestamp are required" },
        { "device not encrypted with the key", 400, "device cannot be read" },
        { "device not base64", 400, "device cannot be read" },
        { "table name with a path", 400, "bad configuration name" },
    };

    [Theory]
    [MemberData(nameof(Rejections))]
    public async Task Requests_that_do_not_verify_are_refused(string fault, int status, string reason)
    {
        var query = Query();
        string? token = null;
        // There is no default case: a fault name missing here would send a valid request, and the
        // status check would fail. Where token stays null, Get signs the changed query, so the
        // signature is right and only the intended fault is left.
        switch (fault)
        {
            case "bad secret": token = Sign(query, secret: "another-secret"); break;
            case "no token": token = string.Empty; break;
            case "reordered query":
                // Signed before the reversal: the parameters and values stay the same, but the
                // text no longer matches the token.
                token = Sign(query);
                query = string.Join("&", query.Split('&').Reverse());
                break;
            case "signed another path": token = Sign(query, path: "/api/v4/other"); break;
            // 301 s is just outside the window of 300 s; the accepted cases in another test use
            // 299 s, so together they pin the limit from both sides.
            case "stamp 5 min 1 s old": query = Query(stamp: Millis(TimeSpan.FromSeconds(-301))); break;
            case "stamp 5 min 1 s ahead": query = Query(stamp: Millis(TimeSpan.FromSeconds(301))); break;
            // Read as milliseconds, 1893499200 falls in January 1970, far outside the window.
            case "stamp in seconds": query = Query(stamp: m_clock.Now.ToUnixTimeSeconds()); break;
            case "unknown app": query = query.Replace(AppKey, "someone-else"); break;
            case "no device": query = string.Join("&", query.Split('&').Where(p => !p.StartsWith("device=", StringComparison.Ordinal))); break;
            // This is valid base64, so decoding succeeds, but the 26 bytes of plain JSON are not a
            // multiple of DES's 8-byte block and cannot be decrypted.
            case "device not encrypted with the key": query = Query(device: UrlBase64(Encoding.UTF8.GetBytes(Device))); break;
            case "device not base64": query = Query(device: "!!!!"); break;
            // %2F is an encoded slash, so the name reads ../secrets once decoded; the signature
            // covers the encoded form.
            case "table name with a path": query = Query(names: "..%2Fsecrets"); break;
        }

        using var response = await Get(query, token);

        Assert.Equal(status, (int)response.StatusCode);
        var seen = Assert.Single(m_observed);
        Assert.Equal(reason, seen.Rejection);
    }

    [Fact]
    public async Task The_same_signed_request_sent_again_is_refused_as_already_answered()
    {
        var query = Query();

        using var first = await Get(query);
        // The clock has not moved, so the stamp is still valid and only the repeated signature can
        // cause the refusal.
        using var again = await Get(query);

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, again.StatusCode);
        // An accepted request is observed too, with null as its rejection.
        Assert.Equal(new[] { null, "request already answered" }, m_observed.Select(o => o.Rejection));
    }

    [Theory]
    [InlineData(-299)]
    [InlineData(299)]
    public async Task A_time_stamp_within_five_minutes_is_accepted(int seconds)
    {
        using var response = await Get(Query(stamp: Millis(TimeSpan.FromSeconds(seconds))));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task Without_a_tables_folder_the_shipped_cash_level_table_is_served()
    {
        // This second server has no TablesFolder. The request is built by hand because Get sends
        // to the server of InitializeAsync, and without X-Encrypt-Body the answer can be read as
        // plain JSON.
        await using var shipped = await EmbeddedServers.StartAsync(new ServerOptions { Apps = { new AppCredentials(AppKey, Secret, "abcdefgh") }, Clock = m_clock });
        var query = Query();
        var request = new HttpRequestMessage(HttpMethod.Get, shipped.Address + "/api/v4/configurations?" + query);
        request.Headers.TryAddWithoutValidation("X-Auth-Token", Sign(query));
        request.Headers.TryAddWithoutValidation("X-Encrypt-Device", "1");

        using var response = await m_http.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Parsed twice: first the answer, then the table text held in its string.
        var rows = JsonNode.Parse(JsonNode.Parse(await response.Content.ReadAsStringAsync())!["cashlevel"]!.GetValue<string>())!.AsArray();
        // The table written by InitializeAsync has one row, so more than one shows that the rows
        // come from elsewhere.
        Assert.True(rows.Count > 1);
        Assert.All(rows, r => Assert.NotNull(r!["threshold"]));
    }

    [Fact]
    public void The_shipped_settings_name_one_application_with_usable_keys()
    {
        var options = BackendSettings.ReadFile(Path.Combine(AppContext.BaseDirectory, "backend.settings.json"));

        var app = Assert.Single(options.Apps);
        // DES needs eight key bytes; a longer key is usable, as the setup of these tests shows.
        Assert.True(Encoding.UTF8.GetByteCount(app.DesKey) >= 8);
        Assert.False(string.IsNullOrEmpty(app.ApiSecret));
        // The text form of the credentials must leave the secret out, so that printing the object
        // does not reveal it.
        Assert.DoesNotContain(app.ApiSecret, app.ToString());
    }
}
