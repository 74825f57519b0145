using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Ringspire.Backend.Tests;

/// <summary>The standalone server built in this process from a command line, on a free loopback port.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication m_app;

    private RunningServer(WebApplication app, string address)
    {
        m_app = app;
        Address = address;
    }

    public string Address { get; }

    /// <summary>Starts it, or fails with the line the server gave for refusing.</summary>
    public static async Task<RunningServer> StartAsync(params string[] args)
    {
        var error = new StringWriter();
        var all = new[] { "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning" }.Concat(args).ToArray();
        var app = StandaloneServer.Build(all, error) ?? throw new InvalidOperationException("the server refused to start: " + error);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningServer(app, address.TrimEnd('/'));
    }

    public async ValueTask DisposeAsync()
    {
        await m_app.StopAsync();
        await m_app.DisposeAsync();
    }
}

/// <summary>The built server program run as its own process, with an environment of the test's choosing.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    // Waits that only guard against a hung child; nothing is judged by how long it takes.
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(90);

    private readonly Process m_process;
    private readonly TaskCompletionSource<string> m_listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<string> m_out = new();
    private readonly List<string> m_error = new();

    private ServerProcess(Process process)
    {
        m_process = process;
    }

    public IReadOnlyList<string> ErrorLines { get { lock (m_error) return m_error.ToList(); } }

    public IReadOnlyList<string> OutputLines { get { lock (m_out) return m_out.ToList(); } }

    public static ServerProcess Start(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ringspire.Backend.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        // Only what the test sets decides the environment name and the server's settings.
        foreach (var name in info.Environment.Keys.ToList())
        {
            if (name is "DOTNET_ENVIRONMENT" or "ASPNETCORE_ENVIRONMENT" or "ASPNETCORE_URLS" or "AllowedHosts"
                || name.StartsWith("Backend__", StringComparison.Ordinal)
                || name.StartsWith("ConnectionStrings__", StringComparison.Ordinal)
                || name.StartsWith(StandaloneServer.EnvironmentPrefix, StringComparison.Ordinal))
            {
                info.Environment.Remove(name);
            }
        }
        foreach (var (k, v) in environment) info.Environment[k] = v;

        var process = new Process { StartInfo = info };
        var server = new ServerProcess(process);
        process.OutputDataReceived += (_, e) => server.OnOutput(e.Data);
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (server.m_error) server.m_error.Add(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return server;
    }

    private void OnOutput(string? line)
    {
        if (line is null)
        {
            m_listening.TrySetException(new InvalidOperationException("the server ended without listening"));
            return;
        }
        lock (m_out) m_out.Add(line);
        const string mark = "Now listening on: ";
        var at = line.IndexOf(mark, StringComparison.Ordinal);
        if (at >= 0) m_listening.TrySetResult(line[(at + mark.Length)..].Trim().TrimEnd('/'));
    }

    /// <summary>The address it listens on, once it says so.</summary>
    public Task<string> ListeningAsync() => m_listening.Task.WaitAsync(s_patience);

    /// <summary>Waits for the program to end by itself and gives its exit code.</summary>
    public async Task<int> ExitAsync()
    {
        using var cancel = new CancellationTokenSource(s_patience);
        await m_process.WaitForExitAsync(cancel.Token);
        return m_process.ExitCode;
    }

    public async ValueTask DisposeAsync()
    {
        if (!m_process.HasExited)
        {
            m_process.Kill();
            using var cancel = new CancellationTokenSource(s_patience);
            await m_process.WaitForExitAsync(cancel.Token);
        }
        m_process.Dispose();
    }
}
