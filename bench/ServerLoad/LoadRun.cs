/*
 * Measures how many requests the published server answers, relative to a bare endpoint on the same
 * machine. RunAsync publishes the server into a temporary work folder, starts the processes, waits
 * for their ports, runs wrk against one endpoint at a time and prints medians over the rounds.
 * Configuration requests must be signed, so LoadConfigurationsAsync writes them to files
 * beforehand, using the same keys that ServerArgs hands to the server. Started processes collect
 * in m_started, and the end of RunAsync kills them before it removes the folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Ringspire.ServerLoad;

/// <summary>
/// Publishes the standalone server, starts it (in-memory replay store, and Redis-shared when a
/// redis-server is at hand) beside a bare endpoint, loads each with wrk in turn and prints a table.
/// </summary>
public sealed class LoadRun
{
    /// <summary>
    /// The server's configuration and the signed requests are both built from these three
    /// constants; a value changed on one side only would make the signatures or the device field
    /// unreadable to the server.
    /// </summary>
    private const string AppKey = "bench-app";
    private const string Secret = "bench-secret-not-for-use";
    private const string DesKey = "benchKey";

    private readonly LoadSettings m_settings;
    private readonly TextWriter m_out;
    /// <summary>
    /// The process id in the name keeps two runs at the same time out of each other's files.
    /// </summary>
    private readonly string m_work = Path.Combine(Path.GetTempPath(), "ringspire-server-load-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
    /// <summary>
    /// Filled by Start and emptied of running processes in the finally block of RunAsync.
    /// </summary>
    private readonly List<Process> m_started = new();

    public LoadRun(LoadSettings settings, TextWriter output)
    {
        m_settings = settings;
        m_out = output;
    }

    /// <summary>
    /// Returns 0 when all measured answers were 2xx, 1 when wrk is missing and 2 when a measured
    /// run had other answers. A failed publish or a port that does not open throws instead, after
    /// the cleanup.
    /// </summary>
    public async Task<int> RunAsync()
    {
        if (Which("wrk") is null)
        {
            Console.Error.WriteLine("server-load: wrk is not installed (apt-get install wrk)");
            return 1;
        }
        Directory.CreateDirectory(m_work);
        try
        {
            var root = RepositoryRoot();
            var published = Path.Combine(m_work, "backend");
            await RunToEndAsync("dotnet", "publish", Path.Combine(root, "src", "Ringspire.Backend"), "-c", "Release", "-r", "linux-x64", "-o", published);

            var barePort = FreePort();
            // The bare endpoint is this same executable, started again with "bare" as its first
            // argument.
            Start(Environment.ProcessPath!, "bare", "--urls", Url(barePort), "--environment", "Production");
            var memoryPort = FreePort();
            Start(Path.Combine(published, "Ringspire.Backend"), ServerArgs(memoryPort));
            int? redisPort = null;
            if (Which("redis-server") is { } redis)
            {
                var port = FreePort();
                // Snapshots and the append-only file are switched off, so Redis does not write to
                // disk while the load runs.
                Start(redis, "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no");
                // Redis has to accept connections before the server that is given its address
                // starts.
                await WaitForPortAsync(port);
                redisPort = FreePort();
                Start(Path.Combine(published, "Ringspire.Backend"),
                    ServerArgs(redisPort.Value).Append("--ConnectionStrings:Redis=127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture)).ToArray());
            }
            // The servers start up side by side and are waited for afterwards; no load begins
            // until each port answers.
            foreach (var p in new[] { barePort, memoryPort }.Concat(redisPort is { } r ? new[] { r } : Array.Empty<int>())) await WaitForPortAsync(p);

            var lua = Path.Combine(AppContext.BaseDirectory, "configurations.lua");
            // The bare endpoint must stay first: the ratios in the table divide by index 0.
            var endpoints = new List<(string Name, Func<Task<WrkResult>> Load)>
            {
                ("bare endpoint GET /", () => LoadAsync(Url(barePort) + "/")),
                ("time GET /adv_time/time/getCurrentTime", () => LoadAsync(Url(memoryPort) + "/adv_time/time/getCurrentTime")),
                ("configuration, replay store in memory", () => LoadConfigurationsAsync(Url(memoryPort), lua)),
            };
            if (redisPort is { } rp) endpoints.Add(("configuration, replay store in Redis", () => LoadConfigurationsAsync(Url(rp), lua)));

            // The machine is shared: the endpoints take turns, round after round, and the table gives
            // each endpoint's median over the rounds and the median of its per-round ratios to the bare one.
            var rounds = new List<WrkResult[]>();
            for (var round = 0; round < m_settings.Rounds; round++)
            {
                var results = new WrkResult[endpoints.Count];
                for (var i = 0; i < endpoints.Count; i++)
                {
                    // Awaited one by one, so two endpoints do not compete for the cores.
                    results[i] = await endpoints[i].Load();
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"round {round + 1}: {endpoints[i].Name}: {results[i].RequestsPerSecond:F0} requests/s, p99 {results[i].P99Milliseconds:F2} ms, non-2xx {results[i].Non2xx}"));
                }
                rounds.Add(results);
            }

            m_out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"wrk -t{m_settings.Threads} -c{m_settings.Connections} -d{m_settings.Seconds}s, {m_settings.Rounds} rounds, {Environment.ProcessorCount} cores"));
            m_out.WriteLine();
            m_out.WriteLine("| endpoint | requests/s | p99 ms | requests/s vs bare | p99 vs bare | non-2xx |");
            m_out.WriteLine("|---|---:|---:|---:|---:|---:|");
            for (var i = 0; i < endpoints.Count; i++)
            {
                var rps = Median(rounds.Select(r => r[i].RequestsPerSecond));
                var p99 = Median(rounds.Select(r => r[i].P99Milliseconds));
                // The ratio is taken within a round and only then the median, so a slow spell that
                // hits both endpoints cancels out: 40,000 / 80,000 and 30,000 / 60,000 both give
                // 0.50.
                var rpsRatio = Median(rounds.Select(r => r[i].RequestsPerSecond / r[0].RequestsPerSecond));
                var p99Ratio = Median(rounds.Select(r => r[i].P99Milliseconds / r[0].P99Milliseconds));
                // A total over the rounds rather than a median, with socket errors counted in, so
                // a single bad answer stays visible.
                var refused = rounds.Sum(r => r[i].Non2xx + r[i].SocketErrors);
                m_out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {endpoints[i].Name} | {rps:F0} | {p99:F2} | {rpsRatio:F2} | {p99Ratio:F2} | {refused} |"));
            }
            return rounds.Any(r => r.Any(w => w.Non2xx > 0)) ? 2 : 0;
        }
        finally
        {
            // The server's executable lies in the work folder, so the processes must be gone
            // before the folder is deleted.
            foreach (var p in m_started)
            {
                if (!p.HasExited) p.Kill();
                await p.WaitForExitAsync();
                p.Dispose();
            }
            Directory.Delete(m_work, recursive: true);
        }
    }

    /// <summary>
    /// Configures applications 0 to Apps - 1, whose keys end in "-0", "-1" and so on; WriteRequests
    /// builds the same names. They share one secret and one DES key.
    /// </summary>
    private static string[] ServerArgs(int port)
    {
        var args = new List<string> { "--urls", Url(port), "--environment", "Production", "--Logging:LogLevel:Default=Warning" };
        for (var i = 0; i < Apps; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            args.Add($"--Backend:Apps:{n}:AppKey={AppKey}-{n}");
            args.Add($"--Backend:Apps:{n}:ApiSecret={Secret}");
            args.Add($"--Backend:Apps:{n}:DesKey={DesKey}");
        }
        return args.ToArray();
    }

    /// <summary>
    /// The script parameter is either empty or holds the Lua file followed by its requests file.
    /// </summary>
    private async Task<WrkResult> RunWrkAsync(string url, int seconds, params string[] script)
    {
        var args = new List<string>
        {
            "-t" + m_settings.Threads.ToString(CultureInfo.InvariantCulture), "-c" + m_settings.Connections.ToString(CultureInfo.InvariantCulture),
            "-d" + seconds.ToString(CultureInfo.InvariantCulture) + "s", "--latency",
        };
        if (script.Length > 0) args.AddRange(new[] { "-s", script[0] });
        args.Add(url);
        if (script.Length > 1)
        {
            // The script's own arguments follow the address after "--": its requests file and the thread count.
            args.AddRange(new[] { "--", script[1], m_settings.Threads.ToString(CultureInfo.InvariantCulture) });
        }
        return WrkResult.Parse(await RunToEndAsync("wrk", args.ToArray()));
    }

    /// <summary>A warm-up run first: tiered compilation and connection pools settle before measuring.</summary>
    private async Task<WrkResult> LoadAsync(string url)
    {
        // The result of this run is dropped; only the next one reaches the table.
        await RunWrkAsync(url, m_settings.WarmUpSeconds);
        return await RunWrkAsync(url, m_settings.Seconds);
    }

    private async Task<WrkResult> LoadConfigurationsAsync(string address, string lua)
    {
        // Every request must carry a new signature. A signature covers application key and time
        // stamp, so the lines cycle through the configured applications and, per application, through
        // time stamps from 280 s before now: inside the server's 5-minute window for the next 20 s,
        // longer than a measurement takes. The warm-up uses applications of its own and tells how many
        // lines the measured run needs; a thread that runs out of lines sends replays, which show as
        // non-2xx answers in the table.
        var url = address + "/api/v4/configurations";
        var warm = Path.Combine(m_work, "warm-up.txt");
        // 300,000 lines over two applications use 150,000 time stamps each, one per millisecond,
        // and so reach from 280 s to 130 s before now.
        WriteRequests(warm, 0, WarmUpApps, 300_000);
        var probe = await RunWrkAsync(url, m_settings.WarmUpSeconds, lua, warm);
        // Twice the lines expected from the warm-up rate, plus a reserve for very slow probes. At
        // 20,000 requests/s for 10 s that is 20,000 × 10 × 2 + 10,000 = 410,000 lines; MaxLines
        // caps the file size.
        var needed = (int)Math.Min(MaxLines, probe.RequestsPerSecond * m_settings.Seconds * 2 + 10_000);
        var measured = Path.Combine(m_work, "measured.txt");
        // Takes the applications after the warm-up's, numbers 2 to 9, so no signature from the
        // warm-up file is repeated here.
        WriteRequests(measured, WarmUpApps, Apps - WarmUpApps, needed);
        return await RunWrkAsync(url, m_settings.Seconds, lua, measured);
    }

    private const int Apps = 10;
    private const int WarmUpApps = 2;
    private const int MaxLines = 4_000_000;

    private static void WriteRequests(string path, int firstApp, int apps, int count)
    {
        using var des = DES.Create();
        // A DES key is exactly eight bytes, so DesKey needs at least eight.
        des.Key = Encoding.UTF8.GetBytes(DesKey)[..8];
        // ECB takes no initialization vector and the text is fixed, so one encrypted value serves
        // all lines.
        var device = UrlBase64(des.EncryptEcb(Encoding.UTF8.GetBytes("{\"country\":\"US\",\"dtype\":1}"), PaddingMode.PKCS7));
        var key = Encoding.UTF8.GetBytes(Secret);
        var firstStamp = TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds() - 280_000;
        // Written without a byte order mark, which would otherwise become part of the first query.
        using var file = new StreamWriter(path, false, new UTF8Encoding(false));
        for (var i = 0; i < count; i++)
        {
            var app = AppKey + "-" + (firstApp + i % apps).ToString(CultureInfo.InvariantCulture);
            var stamp = firstStamp + i / apps;
            var query = "config_names=cashlevel&app_key=" + app + "&device=" + device + "&timestamp=" + stamp.ToString(CultureInfo.InvariantCulture);
            // The token covers method, path and query, each closed by a newline. The query must go
            // into the file exactly as signed; even another parameter order would change the
            // token.
            var token = UrlBase64(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes("GET\n/api/v4/configurations\n" + query + "\n")));
            file.Write(query);
            file.Write('\t');
            file.Write(token);
            file.Write('\n');
        }
    }

    /// <summary>
    /// Needs at least one value, and so at least one round; an even count averages the two middle
    /// ones.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>
    /// Makes Base64 fit for a query without percent-encoding: "+/8=" becomes "-_8".
    /// </summary>
    private static string UrlBase64(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static string Url(int port) => "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Port 0 lets the system pick an unused port; the listener closes on return, so that the
    /// started process can bind it.
    /// </summary>
    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>
    /// Tries up to 300 times with 100 ms after each refusal, about 30 s of pauses, then throws. A
    /// successful connection shows only that something listens, not that it answers requests.
    /// </summary>
    private static async Task WaitForPortAsync(int port)
    {
        for (var i = 0; i < 300; i++)
        {
            try
            {
                using var c = new TcpClient();
                await c.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(100);
            }
        }
        throw new InvalidOperationException("nothing listens on port " + port.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// For processes that keep running. Both pipes are drained so that a full one cannot block the
    /// process: standard output is dropped, and error lines are passed on under the program's name.
    /// </summary>
    private void Start(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine(Path.GetFileName(program) + ": " + e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // Registered so that the cleanup in RunAsync finds and stops it.
        m_started.Add(p);
    }

    private static async Task<string> RunToEndAsync(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both streams are read while the process runs; waiting for the exit first could hang once
        // a pipe fills up.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        // A non-zero exit code becomes an exception carrying both streams, so a failed publish or
        // wrk run stops the bench.
        if (p.ExitCode != 0) throw new InvalidOperationException(program + " failed: " + await error + await output);
        return await output;
    }

    /// <summary>
    /// Takes the first match in PATH order, with folders separated by colons as on Unix; null when
    /// no folder holds the program.
    /// </summary>
    private static string? Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':')
            .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Climbs from the output folder to the first parent that holds the solution file, so the
    /// current directory does not matter.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Ringspire.slnx"))) return d.FullName;
        }
        throw new InvalidOperationException("run the bench from inside the repository");
    }
}
