using Common.GameCore;
using Common.Net;
using Ringspire.Backend;
using Ringspire.Engine.Http;
using Ringspire.Engine.Backends;
using Ringspire.Engine.Loop;
using EngineLog = Ringspire.Engine.Logging.Log;

namespace Ringspire;

/// <summary>
/// Where this run's time and configuration servers are: by default the servers run inside this
/// process on a free loopback port with the credentials of the configuration row; <c>--server</c>
/// points both endpoints at another address and starts nothing; <c>--offline</c> cuts the network.
/// </summary>
internal static class ServerWiring
{
    /// <summary>Sets the run's server address; returns the embedded servers' start when they were started (stop them at the end).</summary>
    public static EmbeddedServerStart? Install(Runtime runtime, LaunchOptions options, TextWriter error, int? descriptorLimit)
    {
        if (options.Offline) GoOffline(runtime);
        if (options.Server is { } server)
        {
            ServerAddresses.Instance.Server = server;
            return null;
        }
        if (options.Offline) return null;
        if (descriptorLimit is { } limit && limit < DescriptorLimit.NeededForServers)
        {
            error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"ringspire: only {limit} open files are allowed (ulimit -n) and the embedded servers need about {DescriptorLimit.NeededForServers}; the game runs as with --offline."));
            GoOffline(runtime);
            return null;
        }

        // The keys come from the configuration row only; a content folder without it has no servers.
        var row = ConfigMgr.Instance.GetConfig<ServerPrefixCfg>(ServerPrefixCfg.RemoteData);
        if (row is null)
        {
            EngineLog.Warning("no configuration server row; the embedded servers are not started");
            return null;
        }
        // The row's keys are shipped with the game, but a log sent with a bug report still never repeats them.
        runtime.LogFile?.Redactor.Add(row.apiKey);
        runtime.LogFile?.Redactor.Add(row.apiSecret);
        runtime.LogFile?.Redactor.Add(row.desKey);
        // The servers start in the background once the first frame is on the screen (see
        // EmbeddedServerStart): the first frame does not wait for them. Their port is taken now, so
        // the address is known at once; requests to it wait until they listen.
        int port;
        try
        {
            port = LoopbackPort.Reserve();
        }
        catch (System.Net.Sockets.SocketException e)
        {
            error.WriteLine("ringspire: the embedded servers did not start (" + e.Message + "); the game runs as with --offline.");
            GoOffline(runtime);
            return null;
        }
        var address = "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ServerAddresses.Instance.Server = address;
        var serverOptions = new ServerOptions
        {
            Port = port,
            Apps = { new AppCredentials(row.apiKey, row.apiSecret, row.desKey) },
            Clock = new RunClockTime(runtime.Clock),
        };
        var servers = new EmbeddedServerStart(serverOptions, error);
        runtime.Http.HoldUntilReady(new Uri(address), servers.Started);
        return servers;
    }

    /// <summary>As <c>--offline</c>: every request fails as a network failure and the host reports no connection.</summary>
    internal static void GoOffline(Runtime runtime)
    {
        runtime.Http.Offline = true;
        runtime.Device.InternetReachable = false;
    }

    /// <summary>A replay's servers: none start; the address and the offline switch are the recorded run's.</summary>
    public static void Replayed(Runtime runtime, string? server, bool offline)
    {
        if (server is not null) ServerAddresses.Instance.Server = server;
        runtime.Http.Offline = offline;
        runtime.Device.InternetReachable = !offline;
    }

    public static void Stop(EmbeddedServerStart? servers)
    {
        if (servers is null) return;
        if (!servers.Begun)
        {
            servers.Cancel();
            return;
        }
        try
        {
            // Called on the main thread as the run ends, which must stay the window's thread, so it
            // waits rather than awaits; there is no synchronisation context for the servers' work to need.
#pragma warning disable RS0030
            EmbeddedServerHandle handle;
            try
            {
                handle = servers.Started.GetAwaiter().GetResult();
            }
            catch (Exception) when (servers.Started.IsFaulted || servers.Started.IsCanceled)
            {
                // The start failed as the run ended; its failure was reported.
                return;
            }
            handle.DisposeAsync().AsTask().GetAwaiter().GetResult();
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException or OperationCanceledException or System.Net.Sockets.SocketException)
        {
            EngineLog.Warning("the embedded servers did not stop cleanly: " + e.Message);
        }
    }

    /// <summary>Why a <c>--server</c> address cannot be used, or null when it can: https, or http to a loopback host.</summary>
    public static string? CheckAddress(string text)
    {
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return $"--server: \"{text}\" is not an absolute address";
        if (!HttpService.IsAllowedAddress(uri, out var reason)) return "--server: " + reason;
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment)) return "--server: the address must not carry a query or fragment";
        return null;
    }
}

/// <summary>
/// The embedded servers, started on a pool thread before the run's second frame, so that building
/// them (about 0.1 s of work, much of it loading code) neither delays the first frame nor competes
/// with it. The loading sequence's first requests wait for them (<see cref="Started"/>).
/// </summary>
internal sealed class EmbeddedServerStart : IFrameHook
{
    private readonly ServerOptions m_options;
    private readonly TextWriter m_error;
    private Runtime? m_runtime;
    private readonly TaskCompletionSource<EmbeddedServerHandle> m_started = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public EmbeddedServerStart(ServerOptions options, TextWriter error)
    {
        m_options = options;
        m_error = error;
    }

    /// <summary>Completes with the running servers; fails when they could not start.</summary>
    public Task<EmbeddedServerHandle> Started => m_started.Task;

    public bool Begun { get; private set; }

    public void BeforeFrame(Runtime runtime, RunProgress progress)
    {
        if (Begun || progress.Frames < 1) return;
        m_runtime = runtime;
        Begin();
    }

    /// <summary>Starts the servers now (also for runs that step no frames of their own, such as tests).</summary>
    public void Begin()
    {
        if (Begun) return;
        Begun = true;
        _ = Task.Run(async () =>
        {
            try
            {
                m_started.TrySetResult(await EmbeddedServers.StartAsync(m_options).ConfigureAwait(false));
            }
            catch (Exception e)
            {
                // Whatever failed (a thread or a file the process could not have): no servers, so no network.
                m_error.WriteLine("ringspire: the embedded servers did not start (" + e.Message.TrimEnd() + "); the game runs as with --offline.");
                if (m_runtime is { } runtime) runtime.Dispatcher.Post(() => ServerWiring.GoOffline(runtime));
                m_started.TrySetException(e);
            }
        });
    }

    /// <summary>The run ended before the servers were started: whatever waits for them gives up.</summary>
    public void Cancel() => m_started.TrySetCanceled();
}

/// <summary>A free loopback port, found by letting the system pick one and giving it back at once.</summary>
internal static class LoopbackPort
{
    public static int Reserve()
    {
        using var probe = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        probe.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
