using Common.GameCore;
using Common.Net;
using Ringspire.Backend;
using Ringspire.Engine.Http;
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
    /// <summary>Sets the run's server address; returns the embedded servers when they were started (stop them at the end).</summary>
    public static EmbeddedServerHandle? Install(Runtime runtime, LaunchOptions options, TextWriter error)
    {
        if (options.Offline)
        {
            runtime.Http.Offline = true;
            runtime.Device.InternetReachable = false;
        }
        if (options.Server is { } server)
        {
            ServerAddresses.Instance.Server = server;
            return null;
        }
        if (options.Offline) return null;

        // The keys come from the configuration row only; a content folder without it has no servers.
        var row = ConfigMgr.Instance.GetConfig<ServerPrefixCfg>(ServerPrefixCfg.RemoteData);
        if (row is null)
        {
            EngineLog.Warning("no configuration server row; the embedded servers are not started");
            return null;
        }
        try
        {
            // The launch runs on the main thread, which must stay the window's thread, so it waits here
            // rather than awaiting; there is no synchronisation context for the servers' work to need.
#pragma warning disable RS0030
            var handle = EmbeddedServers.StartAsync(new ServerOptions
            {
                Apps = { new AppCredentials(row.apiKey, row.apiSecret, row.desKey) },
                Clock = new RunClockTime(runtime.Clock),
            }).GetAwaiter().GetResult();
#pragma warning restore RS0030
            ServerAddresses.Instance.Server = handle.Address;
            return handle;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            error.WriteLine("ringspire: the embedded servers did not start (" + e.Message + "); the game runs without its servers.");
            return null;
        }
    }

    /// <summary>A replay's servers: none start; the address and the offline switch are the recorded run's.</summary>
    public static void Replayed(Runtime runtime, string? server, bool offline)
    {
        if (server is not null) ServerAddresses.Instance.Server = server;
        runtime.Http.Offline = offline;
        runtime.Device.InternetReachable = !offline;
    }

    public static void Stop(EmbeddedServerHandle? servers)
    {
        if (servers is null) return;
        try
        {
            // Called on the main thread as the run ends (see Install for why it waits).
#pragma warning disable RS0030
            servers.DisposeAsync().AsTask().GetAwaiter().GetResult();
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException or OperationCanceledException)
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
