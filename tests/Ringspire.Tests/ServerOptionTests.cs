/*
 * Runs the program's entry logic in-process through GameRun and checks how the server options show
 * up in the exit code, the error text, the shared ServerAddresses instance and the runtime's
 * network state. Each run asks for a single frame, and GameRun adds headless mode and its own
 * content and data folders. xUnit creates a new instance for each case, so each starts with a
 * fresh data folder, which Dispose removes.
 */
using Common.Net;
using Ringspire.Engine.Prefs;
using Ringspire.Tests.Support;

namespace Ringspire.Tests;

/// <summary>Where a run's servers are: the <c>--server</c> and <c>--offline</c> options.</summary>
public sealed class ServerOptionTests : IDisposable
{
    private readonly GameRun m_run = new();

    public void Dispose() => m_run.Dispose();

    [Theory]
    [InlineData("http://example.com", "clear-text HTTP is allowed only to loopback addresses")]
    [InlineData("http://10.0.0.5:8080", "clear-text HTTP is allowed only to loopback addresses")]
    [InlineData("ftp://127.0.0.1", "only absolute http and https addresses")]
    [InlineData("example.com", "is not an absolute address")]
    [InlineData("https://example.com/base?x=1", "must not carry a query")]
    public void An_unusable_server_address_is_refused_with_exit_code_2(string address, string message)
    {
        var outcome = m_run.Run("--server", address, "--frames", "1");

        Assert.Equal(ExitCodes.BadInput, outcome.ExitCode);
        Assert.Contains(message, outcome.Error);
        // A refused run must leave no preference file behind, so the address has to be rejected
        // before anything is saved.
        Assert.False(File.Exists(Path.Combine(m_run.DataDir, PreferenceStore.FileName)));
    }

    [Theory]
    [InlineData("https://config.example.com/base/", "https://config.example.com/base")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080")]
    [InlineData("http://localhost:5080", "http://localhost:5080")]
    [InlineData("http://[::1]:5080", "http://[::1]:5080")]
    public void A_usable_server_address_becomes_the_runs_server(string address, string server)
    {
        var outcome = m_run.Run("--server", address, "--frames", "1");

        Assert.Equal(ExitCodes.Ok, outcome.ExitCode);
        // The first case ends its base path with a slash and expects it back without one; the
        // loopback addresses come back unchanged.
        Assert.Equal(server, ServerAddresses.Instance.Server);
        Assert.False(outcome.Runtime!.Http.Offline);
    }

    [Fact]
    public void Offline_runs_cut_the_network_and_report_no_connection()
    {
        var outcome = m_run.Run("--offline", "--frames", "1");

        Assert.Equal(ExitCodes.Ok, outcome.ExitCode);
        Assert.True(outcome.Runtime!.Http.Offline);
        Assert.False(outcome.Runtime.Device.InternetReachable);
    }
}
