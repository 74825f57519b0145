/*
 * Exercises RemoteDataWebApi from builder to answer against a loopback server: signing,
 * encryption, headers, retries and the ways a fetch can fail. Fetch goes through the public
 * GetConfigV4, while ProbeApi opens the protected Send for requests with a builder of the test's
 * choice. Expected signatures come from HmacOf, computed here over the target the server saw. Some
 * tests change shared state, the assembled AppFace or ServerAddresses.Instance, and must do so
 * before the request that depends on it.
 */
using System.Security.Cryptography;
using System.Text;
using Common.Net;
using Ringspire.Engine.Promises;
using Ringspire.Engine.Tests.Http;

namespace Ringspire.Game.Tests.Net;

public sealed class WebApiTests : IDisposable
{
    private const string Secret = "secret-of-tests";
    /// <summary>
    /// Must stay the bytes of Row's default desKey: the test servers encrypt their answers with
    /// this array, and the API decrypts them with the row's text.
    /// </summary>
    private static readonly byte[] s_key = Encoding.UTF8.GetBytes("abcdefgh");

    private readonly GameTestRuntime m_bed = new();

    public void Dispose() => m_bed.Runtime.Http.Close();

    private static ServerPrefixCfg Row(string prefix, string desKey = "abcdefgh") =>
        new() { key = 3, prefix = prefix, apiKey = "app-of-tests", apiSecret = Secret, desKey = desKey };

    /// <summary>The remote-data API with its protected sends opened up, and send stamps a millisecond apart.</summary>
    private sealed class ProbeApi : RemoteDataWebApi
    {
        /// <summary>
        /// Added to the stamp, 0 for the first send and 1 for the second. If both happen at
        /// millisecond 1000, they carry 1000 and 1001.
        /// </summary>
        private int m_sends;

        public ProbeApi(ServerPrefixCfg? cfg) : base(cfg)
        {
        }

        public PendingResult<RemoteDataResponse?> Get(RequestBuilder builder) => Send<RemoteDataResponse>(builder);

        // Two sends in the same millisecond would carry the same stamp; the offset keeps them apart.
        public override void OnRequestSend(WebRequest request, long timestamp) => base.OnRequestSend(request, timestamp + m_sends++);
    }

    /// <summary>
    /// Pumps frames until the result settles; every kind of failure is expected as (false, null).
    /// </summary>
    private (bool ok, string? data) Fetch(RemoteDataWebApi api, string names = "cashlevel")
    {
        var result = api.GetConfigV4(names);
        m_bed.Runtime.RunUntil(() => result.IsSettled, what: "the configuration answer");
        return result.Value;
    }

    /// <summary>
    /// Repeats the signature with the platform's own HMAC instead of HttpUtils.Signature, so a
    /// mistake there is not copied into the expected value.
    /// </summary>
    private static string HmacOf(string text) =>
        Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(Secret), Encoding.UTF8.GetBytes(text))).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    [Fact]
    public void A_200_answer_is_decrypted_with_the_rows_key()
    {
        using var server = new LoopbackServer(_ => new ServerReply { Body = HttpUtils.EncryptString("{\"cashlevel\":\"[]\"}", s_key) });

        Assert.Equal((true, "{\"cashlevel\":\"[]\"}"), Fetch(new RemoteDataWebApi(Row(server.Prefix))));
    }

    /// <summary>
    /// The first body has 13 bytes and is not whole blocks, the second has 16 but does not decrypt
    /// to valid padding, and the third has no block at all.
    /// </summary>
    [Theory]
    [InlineData("0102030405060708090A0B0C0D")]
    [InlineData("00112233445566778899AABBCCDDEEFF")]
    [InlineData("")]
    public void A_200_answer_that_cannot_be_decrypted_is_a_failed_fetch(string bodyHex)
    {
        using var server = new LoopbackServer(_ => new ServerReply { Body = Convert.FromHexString(bodyHex) });

        Assert.Equal((false, null), Fetch(new RemoteDataWebApi(Row(server.Prefix))));
    }

    /// <summary>
    /// 201 is here because success codes other than 200 fail too. The body is valid ciphertext, so
    /// the status alone causes the failure.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(401)]
    [InlineData(201)]
    public void An_answer_other_than_200_is_a_failed_fetch(int status)
    {
        using var server = new LoopbackServer(_ => new ServerReply { Status = status, Reason = "X", Body = HttpUtils.EncryptString("{}", s_key) });

        Assert.Equal((false, null), Fetch(new RemoteDataWebApi(Row(server.Prefix))));
    }

    [Fact]
    public void No_answer_is_a_failed_fetch()
    {
        // The server drops the connection without a reply, which must settle the result rather
        // than leave it pending.
        using var server = new LoopbackServer(_ => new ServerReply { Drop = true });

        Assert.Equal((false, null), Fetch(new RemoteDataWebApi(Row(server.Prefix))));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("abcdefg")]
    [InlineData("")]
    public void A_short_des_key_fails_the_fetch_without_sending(string desKey)
    {
        using var server = new LoopbackServer(_ => ServerReply.Text("{}"));

        var result = new RemoteDataWebApi(Row(server.Prefix, desKey)).GetConfigV4("cashlevel");

        // Checked before a single frame has run: the key is rejected while the request is being
        // prepared, so the result comes back already settled.
        Assert.True(result.IsSettled);
        Assert.Equal((false, null), result.Value);
        // Lets a request that was sent by mistake reach the server before the list is checked.
        m_bed.Runtime.Frames(5);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_missing_server_row_fails_the_fetch()
    {
        // A null row is accepted by the constructor; the failure appears only as the settled
        // result of the call.
        var result = new RemoteDataWebApi(null).GetConfigV4("cashlevel");

        Assert.True(result.IsSettled);
        Assert.Equal((false, null), result.Value);
    }

    [Fact]
    public void The_server_placeholder_stands_for_this_runs_server_and_fails_cleanly_unset()
    {
        using var server = new LoopbackServer(_ => new ServerReply { Body = HttpUtils.EncryptString("{}", s_key) });

        // Relies on no address being published yet; the placeholder then has nothing to stand for,
        // and nothing may be sent.
        Assert.Equal((false, null), Fetch(new RemoteDataWebApi(Row(ServerAddresses.Placeholder))));
        Assert.Empty(server.Requests);

        // The added slash must not double up with the path's own: a target starting with "//api"
        // would fail the check below.
        ServerAddresses.Instance.Server = server.Prefix + "/";
        Assert.Equal((true, "{}"), Fetch(new RemoteDataWebApi(Row(ServerAddresses.Placeholder))));
        Assert.StartsWith("/api/v4/configurations?", Assert.Single(server.Requests).Target);
    }

    [Fact]
    public void The_device_parameter_is_made_once_per_api_object()
    {
        using var server = new LoopbackServer(_ => new ServerReply { Body = HttpUtils.EncryptString("{}", s_key) });
        var face = new CountingFace();
        AppFace.AssembleAppFace(face);
        var api = new RemoteDataWebApi(Row(server.Prefix));

        Fetch(api);
        Fetch(api);

        // The count is the real proof of reuse. Equal parameters alone would not show it, because
        // ECB turns the same text under the same key into the same ciphertext.
        Assert.Equal(1, face.DeviceReads);
        var devices = server.Requests.Select(r => Query(r.Target)["device"]).ToArray();
        Assert.Equal(2, devices.Length);
        Assert.Equal(devices[0], devices[1]);
    }

    [Fact]
    public void The_time_stamp_goes_after_an_existing_query_or_starts_one_and_is_signed()
    {
        // The first case has no query, so the stamp starts one with "?"; the second has one and
        // gets "&".
        foreach (var (url, expected) in new[]
                 {
                     ("http://127.0.0.1:9/p", "http://127.0.0.1:9/p?timestamp=1700000000000"),
                     ("http://127.0.0.1:9/p?a=1", "http://127.0.0.1:9/p?a=1&timestamp=1700000000000"),
                 })
        {
            var request = new WebRequest { url = url, request = m_bed.Runtime.Http.CreateRequest(url) };

            // Called directly with a fixed stamp, so the address and signature can be compared
            // exactly and nothing is sent.
            new RemoteDataWebApi(Row("http://127.0.0.1:9")).OnRequestSend(request, 1700000000000);

            Assert.Equal(expected, request.request.Url);
            var query = expected[(expected.IndexOf('?') + 1)..];
            // The signed query already includes the stamp, so the stamp has to be appended before
            // signing. The GET has no body, hence the closing newline with nothing after it.
            Assert.Equal(HmacOf("GET\n/p\n" + query + "\n"), request.request.GetRequestHeader("X-Auth-Token"));
        }
    }

    [Fact]
    public void A_post_body_is_signed_as_plain_json_and_sent_as_des_ciphertext()
    {
        using var server = new LoopbackServer(_ => ServerReply.Text("plain answer"));
        var api = new ProbeApi(Row(server.Prefix));
        // The body is given as an object, which the builder turns into JSON; signature and
        // ciphertext are both made from that text.
        var builder = RequestBuilder.Create("/api/v1/report", "POST").SetBody(new Report { level = 3, name = "a b" });

        var result = api.Get(builder);
        m_bed.Runtime.RunUntil(() => result.IsSettled, what: "the answer");

        const string json = "{\"level\":3,\"name\":\"a b\"}";
        var seen = Assert.Single(server.Requests);
        Assert.Equal("POST", seen.Method);
        Assert.Equal(HttpUtils.EncryptString(json, s_key), seen.Body);
        var query = seen.Target[(seen.Target.IndexOf('?') + 1)..];
        // The signature covers the plain JSON, not the ciphertext sent, so a receiver has to
        // decrypt the body before it can verify the token.
        Assert.Equal(HmacOf("POST\n/api/v1/report\n" + query + "\n" + json), seen.Header("X-Auth-Token"));
        // No "X-Encrypt-Body" on the request: the answer is taken as plain text.
        Assert.True(result.Value!.bOK);
        Assert.Equal("plain answer", result.Value.data);
    }

    private sealed class Report
    {
        /// <summary>
        /// The names and order of these fields appear in the expected JSON text; renaming or moving
        /// one changes both ciphertext and signature.
        /// </summary>
        public int level;
        public string name = string.Empty;
    }

    [Fact]
    public void Builder_headers_replace_the_default_ones_of_the_same_name()
    {
        using var server = new LoopbackServer(_ => ServerReply.Text("ok"));
        var api = new ProbeApi(Row(server.Prefix));
        var builder = RequestBuilder.Create("/p", "GET").SetRequestHeader("Accept", "text/plain");

        var result = api.Get(builder);
        m_bed.Runtime.RunUntil(() => result.IsSettled, what: "the answer");

        var seen = Assert.Single(server.Requests);
        Assert.Equal("text/plain", seen.Header("Accept"));
        // Rules out a second Accept header next to the replaced one; Content-Type, which the
        // builder did not set, keeps its default.
        Assert.Single(seen.Headers, h => h.Key.Equals("Accept", StringComparison.OrdinalIgnoreCase));
        Assert.Equal("application/json", seen.Header("Content-Type"));
    }

    [Fact]
    public void A_retried_serial_request_sends_the_same_ciphertext_with_a_new_stamp_and_signature()
    {
        // Counts requests across server callbacks, which may run on other threads, hence
        // Interlocked. The first is dropped and later ones get "done".
        var answered = 0;
        using var server = new LoopbackServer(_ => Interlocked.Increment(ref answered) == 1
            ? new ServerReply { Drop = true }
            : ServerReply.Text("done"));
        var face = new RequestHubTests.AnsweringFace(new RetryResult { bRetry = true });
        AppFace.AssembleAppFace(face);
        var api = new ProbeApi(Row(server.Prefix));
        var builder = RequestBuilder.Create("/api/v1/report", "POST").SetBody("{\"a\":1}");
        builder.sync = true;
        // Makes the dropped connection open the retry dialog instead of ending the request with an
        // error; the face then answers with a retry.
        builder.bInterrupt = true;
        builder.bIndicator = true;

        var result = api.Get(builder);
        m_bed.Runtime.RunUntil(() => result.IsSettled, what: "the retried answer");

        Assert.Equal("done", result.Value!.data);
        var sends = server.Requests;
        Assert.Equal(2, sends.Count);
        // Equal ciphertext shows that the retry did not encrypt the already encrypted body a
        // second time.
        Assert.Equal(sends[0].Body, sends[1].Body);
        Assert.Equal(HttpUtils.EncryptString("{\"a\":1}", s_key), sends[1].Body);
        Assert.NotEqual(Query(sends[0].Target)["timestamp"], Query(sends[1].Target)["timestamp"]);
        // The retry must replace the old stamp, not add another. The first piece still contains
        // the path, so this matches only because the stamp follows other parameters.
        Assert.Single(sends[1].Target.Split('&'), p => p.StartsWith("timestamp=", StringComparison.Ordinal));
        Assert.NotEqual(sends[0].Header("X-Auth-Token"), sends[1].Header("X-Auth-Token"));
        foreach (var s in sends)
        {
            // Each token is checked against the query of its own attempt, so a signature carried
            // over from the first send would fail.
            var query = s.Target[(s.Target.IndexOf('?') + 1)..];
            Assert.Equal(HmacOf("POST\n/api/v1/report\n" + query + "\n{\"a\":1}"), s.Header("X-Auth-Token"));
        }
        Assert.Equal(1, face.Opened);
        // Shown for the send, hidden for the dialog, shown for the retry, hidden with the outcome.
        Assert.Equal(new[] { true, false, true, false }, face.Indicator);
    }

    /// <summary>
    /// Splits each pair at its first equals sign, so further ones stay in the value. Values are not
    /// unescaped, and a repeated name makes ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> Query(string target) =>
        target[(target.IndexOf('?') + 1)..].Split('&').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);

    private sealed class CountingFace : IAppFace
    {
        /// <summary>
        /// Goes up with each read of the device data, which shows whether an API object asks again
        /// for a later request.
        /// </summary>
        public int DeviceReads;

        public string GetDevicesInfo()
        {
            DeviceReads++;
            return AppFace.DevicesInfo;
        }

        public void ShowIndicator(bool display) { }

        public PendingResult<RetryResult> OpenInterrupt(RetryContext context) => PendingResult<RetryResult>.Resolved(new RetryResult());
    }
}
