/*
 * Checks the standalone backend from the outside: which keys it agrees to start with, which hosts
 * and requests it answers, and where its settings come from. Some tests build the application in
 * this process with StandaloneServer.Build or RunningServer, and others launch it through
 * ServerProcess to see its exit code and its output lines. Requests come from SignedRequests,
 * signed either with the test's own keys or with the shipped ones read from the settings file.
 * Servers that are given their own address listen on port 0, so the system picks a free port.
 */
using System.Net;
using System.Net.Sockets;

namespace Ringspire.Backend.Tests;

public sealed class StandaloneServerTests
{
    private const string OwnSecret = "studio-secret-of-tests";
    private const string OwnDesKey = "studioK1";
    /// <summary>
    /// Read from the settings file beside the test binaries, so the tests follow whatever values
    /// are shipped. Exactly one application must be listed there, because the overrides below
    /// address it as index 0.
    /// </summary>
    private static readonly AppCredentials s_shipped =
        Assert.Single(BackendSettings.ReadFile(Path.Combine(AppContext.BaseDirectory, StandaloneServer.SettingsFile)).Apps);

    /// <summary>
    /// Replaces the secret and the DES key of application 0 but leaves its app key alone, which is
    /// why Signed still uses the shipped AppKey. Both must be replaced for a Production start, as
    /// KeyCases shows.
    /// </summary>
    private static string[] OwnKeys(string environment = "Production") => new[]
    {
        "--environment", environment, "--Backend:Apps:0:ApiSecret=" + OwnSecret, "--Backend:Apps:0:DesKey=" + OwnDesKey,
    };

    /// <summary>
    /// Without a stamp the current time is used. Two calls within the same millisecond would then
    /// give the same query and token, so a test that needs a distinct request passes its own stamp.
    /// </summary>
    private static (string, string) Signed(string secret = OwnSecret, string desKey = OwnDesKey, long? stamp = null) =>
        SignedRequests.Make(s_shipped.AppKey, secret, desKey, stamp ?? SignedRequests.Now());

    public static TheoryData<string, string?, string?, bool> KeyCases() => new()
    {
        // environment, secret and DES key over the shipped file (null: the shipped value), starts?
        { "Production", null, null, false },
        { "Staging", OwnSecret, null, false },
        { "Production", null, OwnDesKey, false },
        // Only the first 8 bytes of the key text are the DES key: this is still the shipped key.
        { "Production", OwnSecret, "SHIPPED+tail", false },
        { "Production", OwnSecret, OwnDesKey, true },
        { "Development", null, null, true },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public async Task Outside_development_the_built_in_secret_and_des_key_are_refused(string environment, string? secret, string? desKey, bool starts)
    {
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--environment", environment };
        if (secret is not null) args.Add("--Backend:Apps:0:ApiSecret=" + secret);
        // The word SHIPPED stands for the real shipped key, so "SHIPPED+tail" becomes that key
        // followed by "+tail": a different text with the same first 8 bytes.
        if (desKey is not null) args.Add("--Backend:Apps:0:DesKey=" + desKey.Replace("SHIPPED", s_shipped.DesKey, StringComparison.Ordinal));
        var error = new StringWriter();

        // Build reports a refusal by returning null and writing to the given writer; it does not
        // throw. The application is only built here, not started.
        var app = StandaloneServer.Build(args.ToArray(), error);

        if (starts)
        {
            Assert.NotNull(app);
            await app.DisposeAsync();
            Assert.Equal(string.Empty, error.ToString());
        }
        else
        {
            Assert.Null(app);
            // Split without empty entries, so the trailing line break does not count as a second
            // line.
            var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("built-in signing secret or DES key", line, StringComparison.Ordinal);
            // The message may say that a built-in secret is in use, but must not print it.
            Assert.DoesNotContain(s_shipped.ApiSecret, line, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_replayed_request_is_refused_and_a_freshly_signed_one_is_answered()
    {
        await using var server = await RunningServer.StartAsync(OwnKeys());
        using var http = new HttpClient();
        var signed = Signed();

        // Both sends use the same signed pair but separate request objects, because HttpClient
        // refuses to send one HttpRequestMessage twice.
        using var first = await http.SendAsync(SignedRequests.Request(server.Address, signed));
        using var replay = await http.SendAsync(SignedRequests.Request(server.Address, signed));
        // The extra millisecond keeps this stamp apart from the first one even when both are taken
        // within the same millisecond; an equal stamp would make this a replay too.
        using var fresh = await http.SendAsync(SignedRequests.Request(server.Address, Signed(stamp: SignedRequests.Now() + 1)));

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, replay.StatusCode);
        Assert.Equal("request already answered", await replay.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, fresh.StatusCode);
    }

    /// <summary>
    /// With nothing configured only loopback names pass, with or without a port, and the whole name
    /// must match: "localhost.example.com" is refused. A configured list replaces that default, so
    /// "localhost" is then refused as well. The "*." entry admits subdomains such as edge1.
    /// </summary>
    public static TheoryData<string?, string, bool> HostCases() => new()
    {
        // AllowedHosts (null: not set), the request's Host, answered?
        { null, "localhost", true },
        { null, "127.0.0.1:8080", true },
        { null, "[::1]", true },
        { null, "game.example.com", false },
        { null, "localhost.example.com", false },
        { "game.example.com;*.cdn.example.net", "game.example.com", true },
        { "game.example.com;*.cdn.example.net", "edge1.cdn.example.net", true },
        { "game.example.com;*.cdn.example.net", "localhost", false },
    };

    [Theory]
    [MemberData(nameof(HostCases))]
    public async Task Only_the_configured_host_names_are_answered(string? allowed, string host, bool answered)
    {
        var args = OwnKeys().ToList();
        if (allowed is not null) args.Add("--AllowedHosts=" + allowed);
        await using var server = await RunningServer.StartAsync(args.ToArray());
        using var http = new HttpClient();

        using var time = new HttpRequestMessage(HttpMethod.Get, server.Address + Endpoints.TimePath);
        // The connection still goes to the server's loopback address; only the Host header
        // changes, so no name has to resolve.
        time.Headers.Host = host;
        using var timeAnswer = await http.SendAsync(time);
        // The signature does not cover the host, so the same signing works for each case and a
        // refusal can only come from the host check. The unsigned time path is tried as well, to
        // show that the check covers both endpoints.
        using var configurations = await http.SendAsync(SignedRequests.Request(server.Address, Signed(), host));

        var expected = answered ? HttpStatusCode.OK : HttpStatusCode.BadRequest;
        Assert.Equal(expected, timeAnswer.StatusCode);
        Assert.Equal(expected, configurations.StatusCode);
    }

    [Fact]
    public async Task When_redis_does_not_answer_a_signed_request_is_refused_rather_than_let_through()
    {
        // Nothing listens on port 1; the request must not be answered as though its signature were new.
        var args = OwnKeys().Append("--ConnectionStrings:Redis=127.0.0.1:1,connectTimeout=300,connectRetry=0").ToArray();
        await using var server = await RunningServer.StartAsync(args);
        using var http = new HttpClient();

        using var answer = await http.SendAsync(SignedRequests.Request(server.Address, Signed()));

        // 503 rather than 401: the signature itself is good, but whether it was used before cannot
        // be found out.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
    }

    public static TheoryData<string, string[], string> OrderCases() => new()
    {
        // what sets the secret, the environment variables, the command line, the secret that must verify
        { "settings file", Array.Empty<string>(), "shipped" },
        { "environment over file", new[] { "Backend__Apps__0__ApiSecret=from-environment" }, "from-environment" },
        { "prefixed environment over plain", new[] { "Backend__Apps__0__ApiSecret=from-environment", "RINGSPIRE_BACKEND_Backend__Apps__0__ApiSecret=from-prefixed" }, "from-prefixed" },
        { "command line over environment", new[] { "Backend__Apps__0__ApiSecret=from-environment", "ARG=from-command-line" }, "from-command-line" },
    };

    [Theory]
    [MemberData(nameof(OrderCases))]
    public async Task Settings_come_from_the_file_then_the_environment_then_the_command_line(string what, string[] variables, string winner)
    {
        // Development is needed for the first case, where the server has to start with the shipped
        // secret.
        var environment = new Dictionary<string, string> { ["DOTNET_ENVIRONMENT"] = "Development" };
        var args = new List<string> { "--urls", "http://127.0.0.1:0" };
        foreach (var v in variables)
        {
            // Cut at the first '=' only, so a value may hold further ones. The name ARG marks an
            // entry for the command line instead of the environment.
            var (name, value) = (v[..v.IndexOf('=')], v[(v.IndexOf('=') + 1)..]);
            if (name == "ARG") args.Add("--Backend:Apps:0:ApiSecret=" + value);
            else environment[name] = value;
        }
        await using var server = ServerProcess.Start(environment, args.ToArray());
        var address = await server.ListeningAsync();
        using var http = new HttpClient();
        var secrets = new[] { s_shipped.ApiSecret, "from-environment", "from-prefixed", "from-command-line" };
        var expected = winner == "shipped" ? s_shipped.ApiSecret : winner;

        var verified = new List<string>();
        // The server does not reveal its secret, so each candidate signs one request and an OK
        // shows which one is in force. Adding i keeps the stamps distinct within one millisecond.
        for (var i = 0; i < secrets.Length; i++)
        {
            var signed = Signed(secrets[i], s_shipped.DesKey, SignedRequests.Now() + i);
            using var answer = await http.SendAsync(SignedRequests.Request(address, signed));
            if (answer.StatusCode == HttpStatusCode.OK) verified.Add(secrets[i]);
        }

        // Compares the whole list, so the test also fails if a secret from a lower layer is
        // accepted beside the winner.
        Assert.True(verified.SequenceEqual(new[] { expected }), what + ": verified with " + string.Join(", ", verified));
    }

    /// <summary>
    /// DOTNET_ENVIRONMENT first, ASPNETCORE_ENVIRONMENT second; null leaves the variable unset.
    /// With neither set the program counts as Production, so the shipped keys are refused there
    /// too.
    /// </summary>
    public static TheoryData<string?, string?> ProductionEnvironments() => new()
    {
        { null, null },
        { "Production", null },
        { null, "Staging" },
        // As in every web application built the default way, the generic variable wins.
        { "Production", "Development" },
    };

    [Theory]
    [MemberData(nameof(ProductionEnvironments))]
    public async Task The_program_with_its_defaults_outside_development_exits_1_with_one_line(string? dotnetEnvironment, string? aspnetEnvironment)
    {
        var environment = new Dictionary<string, string>();
        if (dotnetEnvironment is not null) environment["DOTNET_ENVIRONMENT"] = dotnetEnvironment;
        if (aspnetEnvironment is not null) environment["ASPNETCORE_ENVIRONMENT"] = aspnetEnvironment;
        await using var server = ServerProcess.Start(environment, "--urls", "http://127.0.0.1:0");

        Assert.Equal(1, await server.ExitAsync());
        var line = Assert.Single(server.ErrorLines);
        Assert.StartsWith("ringspire-backend: ", line, StringComparison.Ordinal);
        Assert.Contains("built-in", line, StringComparison.Ordinal);
        // The refusal has to come before the server opens its port, not after it has begun to
        // listen.
        Assert.DoesNotContain(server.OutputLines, l => l.Contains("Now listening", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_port_in_use_is_one_line_and_exit_1_without_a_stack_trace()
    {
        // Port 0 lets the system choose a free port, and the listener keeps it taken until the
        // test ends. The server is then told to use that same port.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var port = ((IPEndPoint)holder.LocalEndpoint).Port;
        // Development lets the shipped keys pass, so the bind is the step that fails.
        var environment = new Dictionary<string, string> { ["DOTNET_ENVIRONMENT"] = "Development" };

        await using var server = ServerProcess.Start(environment, "--urls", $"http://127.0.0.1:{port}");

        Assert.Equal(1, await server.ExitAsync());
        var line = Assert.Single(server.ErrorLines);
        Assert.Equal($"ringspire-backend: Failed to bind to address http://127.0.0.1:{port}: address already in use.", line);
        // Stack trace lines begin with "at " after their indentation, so both streams are searched
        // for that prefix.
        Assert.DoesNotContain(server.OutputLines.Concat(server.ErrorLines), l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }
}
