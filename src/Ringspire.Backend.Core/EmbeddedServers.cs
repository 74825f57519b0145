using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Ringspire.Backend;

/// <summary>The time and configuration servers running inside another process, on a loopback port.</summary>
public sealed class EmbeddedServerHandle : IAsyncDisposable
{
    private readonly WebApplication m_app;

    internal EmbeddedServerHandle(WebApplication app, string address)
    {
        m_app = app;
        Address = address;
    }

    /// <summary>Where both endpoints are, e.g. "http://127.0.0.1:40123" (no trailing "/").</summary>
    public string Address { get; }

    public Task StopAsync() => m_app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        await m_app.StopAsync().ConfigureAwait(false);
        await m_app.DisposeAsync().ConfigureAwait(false);
    }
}

/// <summary>Starts the servers in this process: loopback only, no logging, no configuration files read.</summary>
public static class EmbeddedServers
{
    public static async Task<EmbeddedServerHandle> StartAsync(ServerOptions options, CancellationToken cancel = default)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ApplicationName = typeof(EmbeddedServers).Assembly.GetName().Name });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        builder.Services.AddRoutingCore();
        // The host process owns standard output and error; the servers stay silent.
        builder.Logging.ClearProviders();
        var app = builder.Build();
        Endpoints.Map(app, options);
        await app.StartAsync(cancel).ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("the embedded servers did not report their address");
        return new EmbeddedServerHandle(app, address.TrimEnd('/'));
    }
}
