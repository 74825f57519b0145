using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.HostFiltering;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Ringspire.Backend;

/// <summary>
/// The servers run on their own, as a studio deploys them behind its HTTPS proxy. Settings come,
/// each later source overriding the earlier, from <c>backend.settings.json</c> beside the program,
/// <c>backend.settings.{Environment}.json</c>, environment variables (<c>Backend__Apps__0__ApiSecret</c>,
/// also with the prefix <c>RINGSPIRE_BACKEND_</c>) and the command line (<c>--Backend:Apps:0:ApiSecret=...</c>).
/// </summary>
public static class StandaloneServer
{
    public const string SettingsFile = "backend.settings.json";
    public const string EnvironmentPrefix = "RINGSPIRE_BACKEND_";

    /// <summary>The host names answered when "AllowedHosts" is not set.</summary>
    public const string LoopbackHosts = "localhost;127.0.0.1;[::1]";

    /// <summary>The connection string that moves the answered signatures to Redis.</summary>
    public const string RedisConnectionName = "Redis";

    /// <summary>Builds the server, or writes one line to <paramref name="error"/> and returns null when it must not run.</summary>
    public static WebApplication? Build(string[] args, TextWriter error)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        UseSources(builder.Configuration, builder.Environment.EnvironmentName, args);

        var options = BackendSettings.Read(builder.Configuration);
        if (options.Apps.Count == 0) error.WriteLine("ringspire-backend: no applications configured (Backend:Apps); every configuration request will be refused");
        if (!builder.Environment.IsDevelopment() && BuiltInKeys.FirstUsedBy(options.Apps) is { } shipped)
        {
            error.WriteLine($"ringspire-backend: application \"{shipped.AppKey}\" uses the built-in signing secret or DES key, which the game's tables make public; "
                + "give it its own ApiSecret and DesKey under Backend:Apps (e.g. Backend__Apps__0__ApiSecret) or run with DOTNET_ENVIRONMENT=Development");
            return null;
        }

        // A port already in use is told in one line by RunAsync; the host would log it again with its stack.
        // Any other start failure still ends the run with its exception.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);

        var hosts = (builder.Configuration["AllowedHosts"] is { Length: > 0 } configured ? configured : LoopbackHosts)
            .Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        builder.Services.Configure<HostFilteringOptions>(o => o.AllowedHosts = hosts);

        if (builder.Configuration.GetConnectionString(RedisConnectionName) is { Length: > 0 } redis)
        {
            builder.Services.AddStackExchangeRedisCache(o =>
            {
                o.Configuration = redis;
                o.InstanceName = builder.Configuration["Backend:RedisKeyPrefix"] ?? "ringspire-backend:";
            });
        }
        else
        {
            builder.Services.AddDistributedMemoryCache();
        }

        var app = builder.Build();
        // Host filtering is also part of the default pipeline; adding it here keeps it when that changes.
        app.UseHostFiltering();
        Endpoints.Map(app, options);
        return app;
    }

    /// <summary>Runs until stopped; 1 when the server refused to start or could not listen.</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter error)
    {
        var app = Build(args, error);
        if (app is null) return 1;
        await using (app.ConfigureAwait(false))
        {
            try
            {
                await app.StartAsync().ConfigureAwait(false);
            }
            catch (IOException e) when (e.InnerException is AddressInUseException)
            {
                error.WriteLine("ringspire-backend: " + e.Message);
                return 1;
            }
            await app.WaitForShutdownAsync().ConfigureAwait(false);
            return 0;
        }
    }

    /// <summary>The configuration sources in the usual order: files, then environment, then command line.</summary>
    internal static void UseSources(ConfigurationManager configuration, string environment, string[] args)
    {
        configuration.Sources.Clear();
        // The host's own settings (environment name, urls) as the default web host reads them: the
        // DOTNET_ variables override the ASPNETCORE_ ones.
        configuration.AddEnvironmentVariables("ASPNETCORE_");
        configuration.AddEnvironmentVariables("DOTNET_");
        configuration.AddJsonFile(Path.Combine(AppContext.BaseDirectory, SettingsFile), optional: true, reloadOnChange: false);
        configuration.AddJsonFile(Path.Combine(AppContext.BaseDirectory, $"backend.settings.{environment}.json"), optional: true, reloadOnChange: false);
        configuration.AddEnvironmentVariables();
        configuration.AddEnvironmentVariables(EnvironmentPrefix);
        configuration.AddCommandLine(args);
    }
}
