using Ringspire.Tests.Support;

namespace Ringspire.Tests;

/// <summary>
/// Outputs that go away under the game: a full events file, standard output or error closed or
/// full. The game stops writing there (saying so once where it still can) and its run goes on to
/// its normal end and exit code.
/// </summary>
public sealed class OutputFailureTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>Runs the game through a shell that first applies <paramref name="redirect"/> to the game's streams.</summary>
    private Task<(int ExitCode, string Output, string Error)> RunRedirected(string redirect, params string[] args) =>
        ChildRun.RunAsync(args, prefix: ["/bin/sh", "-c", "exec \"$@\" " + redirect, "sh"]);

    private string[] GameArgs(params string[] extra) =>
        ["--headless", "--frames", "30", "--data-dir", m_folder.File("data"), "--device-id", "output-test", .. extra];

    [Theory]
    [InlineData("/dev/full", "", "ringspire: cannot write the events file /dev/full (No space left on device")]
    [InlineData("-", ">/dev/full", "ringspire: standard output cannot be written (No space left on device")]
    [InlineData("-", ">&-", "ringspire: standard output cannot be written (")]
    public async Task A_failing_event_output_is_reported_once_and_the_run_ends_normally(string events, string redirect, string line)
    {
        if (!OperatingSystem.IsLinux()) return;

        var (code, _, error) = await RunRedirected(redirect, GameArgs("--events", events));

        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.DoesNotContain("Unhandled", error);
        Assert.Single(error.Split('\n'), l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.Single(error.Split('\n'), l => l.Contains("written", StringComparison.Ordinal));
        // The normal end wrote the store.
        Assert.True(File.Exists(m_folder.File("data/prefs.json")));
    }

    [Theory]
    [InlineData("2>/dev/full")]
    [InlineData("2>&-")]
    public async Task With_standard_error_closed_or_full_the_logged_run_plays_to_its_end(string redirect)
    {
        if (!OperatingSystem.IsLinux()) return;
        var events = m_folder.File("events.jsonl");

        // The script ends with a dump of the screens: an event only a run that got that far writes.
        var script = m_folder.Write("play.jsonl", "{\"cmd\":\"frames\",\"n\":30}\n{\"cmd\":\"dump-ui\"}\n");

        var (code, _, _) = await RunRedirected(redirect, "--headless", "--log", "--script", script, "--events", events, "--data-dir", m_folder.File("data"), "--device-id", "output-test");

        Assert.Equal(0, code);
        var written = GameRun.ReadEvents(events);
        Assert.Contains(written, e => (string?)e["type"] == "scene-loaded" && (string?)e["name"] == "Splash");
        Assert.Equal("ui-tree", (string?)written[^1]["type"]);
        Assert.True(File.Exists(m_folder.File("data/prefs.json")));
    }

    [Theory]
    [InlineData("2>/dev/full")]
    [InlineData("2>&-")]
    public async Task A_bad_option_with_standard_error_closed_or_full_still_exits_with_2(string redirect)
    {
        if (!OperatingSystem.IsLinux()) return;

        var (code, _, _) = await RunRedirected(redirect, "--no-such-option");

        Assert.Equal(ExitCodes.BadInput, code);
    }
}
