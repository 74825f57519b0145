/*
 * Starts the game as a child process under a chosen limit of open files and judges it by its exit
 * code, its error text and the files it leaves. The three child-process tests cover the bands set
 * by DescriptorLimit.NeededToRun and NeededForServers, with rows right at the edges. The remaining
 * tests call DescriptorLimit directly, for reading the limit, refusing a start and explaining a
 * failure. Tests that depend on Linux return early on other systems and so pass there.
 */
using Ringspire.Tests.Support;

namespace Ringspire.Tests;

/// <summary>
/// The game under a low limit of open files ("ulimit -n"): from the servers' floor up it plays as
/// usual; below that it runs as with --offline and says so once; below the game's own floor it
/// does not start.
/// </summary>
public sealed class FewDescriptorsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no run sees the data
    /// folder of another.
    /// </summary>
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Theory]
    [InlineData(DescriptorLimit.NeededForServers)]
    [InlineData(300)]
    public async Task From_the_servers_floor_up_the_bot_clears_a_level_and_the_store_keeps_it(int limit)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = m_folder.File("data");
        var events = m_folder.File("events.jsonl");

        // The shell lowers the limit and then replaces itself with the game through exec. The
        // trailing "sh" fills $0, so that "$@" begins with the first word of the command. A plain
        // ulimit -n lowers the hard limit too, so an unprivileged child cannot raise it again.
        var (code, _, error) = await ChildRun.RunAsync(["--headless", "--autoplay", "--levels", "1-1", "--data-dir", data, "--device-id", "fd-test", "--events", events],
            prefix: ["/bin/sh", "-c", "ulimit -n " + limit + " && exec \"$@\"", "sh"]);

        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.DoesNotContain("open files", error);
        // Fails on two level results as well as on none, and hands back the one found.
        var result = Assert.Single(GameRun.ReadEvents(events), e => (string?)e["type"] == "level-result");
        Assert.True((bool)result["cleared"]!);
        Assert.Contains(GameRun.ReadEvents(events), e => (string?)e["type"] == "scene-loaded" && (string?)e["name"] == "Level2");
    }

    /// <summary>
    /// The rows cover both ends of the offline band: NeededToRun itself still runs, and one below
    /// NeededForServers already goes without servers.
    /// </summary>
    [Theory]
    [InlineData(145)]
    [InlineData(130)]
    [InlineData(DescriptorLimit.NeededForServers - 1)]
    [InlineData(DescriptorLimit.NeededToRun)]
    public async Task Under_a_low_limit_the_game_runs_offline_and_keeps_the_store(int limit)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = m_folder.File("data");

        var (code, _, error) = await ChildRun.RunAsync(["--headless", "--autoplay", "--frames", "600", "--data-dir", data, "--device-id", "fd-test"],
            prefix: ["/bin/sh", "-c", "ulimit -n " + limit + " && exec \"$@\"", "sh"]);

        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.DoesNotContain("Unhandled", error);
        Assert.DoesNotContain("unexpected error", error);
        // The whole line must match and occur once, so a repeated notice fails.
        Assert.Single(error.Split('\n'), l => l == $"ringspire: only {limit} open files are allowed (ulimit -n) and the embedded servers need about {DescriptorLimit.NeededForServers}; the game runs as with --offline.");
        Assert.Contains("\"type\"", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    [Theory]
    [InlineData(40)]
    [InlineData(100)]
    [InlineData(DescriptorLimit.NeededToRun - 1)]
    public async Task Below_the_floor_the_start_ends_at_once_with_one_line_and_touches_nothing(int limit)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = m_folder.File("data");

        var (code, output, error) = await ChildRun.RunAsync(["--headless", "--autoplay", "--frames", "600", "--data-dir", data, "--device-id", "fd-test"],
            prefix: ["/bin/sh", "-c", "ulimit -n " + limit + " && exec \"$@\"", "sh"]);

        Assert.Equal(ExitCodes.Failed, code);
        // Compares the entire error text, so anything printed besides the refusal fails.
        Assert.Equal(DescriptorLimit.Refusal(limit) + "\n", error);
        // The line above takes its expected text from DescriptorLimit itself; this one pins the
        // wording independently.
        Assert.Contains($"only {limit} open files are allowed", error);
        Assert.Equal(string.Empty, output);
        // Refused before the data folder was made: nothing of the player's could be half written.
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void The_limit_is_the_one_the_system_reports()
    {
        if (!OperatingSystem.IsLinux()) return;
        var line = File.ReadLines("/proc/self/limits").Single(l => l.StartsWith("Max open files", StringComparison.Ordinal));
        // After the name come the soft limit, the hard limit and the unit, so the first word left
        // is the soft limit: "1024 524288 files" gives 1024.
        var soft = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];

        // No limit is told as null, which the next test expects to be accepted.
        Assert.Equal(soft == "unlimited" ? null : int.Parse(soft, System.Globalization.CultureInfo.InvariantCulture), DescriptorLimit.Current());
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(DescriptorLimit.NeededToRun - 1, true)]
    [InlineData(DescriptorLimit.NeededToRun, false)]
    [InlineData(1024, false)]
    public void Only_a_limit_below_the_floor_is_refused(int? limit, bool refused)
    {
        Assert.Equal(refused, DescriptorLimit.Refusal(limit) is not null);
    }

    /// <summary>
    /// "Too many open files" is believed at any limit. A failed assembly load or thread start is
    /// blamed on open files at 130 but not at 1024, where another cause is likelier.
    /// </summary>
    [Theory]
    [InlineData(130, "too many", true)]
    [InlineData(130, "assembly", true)]
    [InlineData(130, "thread", true)]
    [InlineData(1024, "too many", true)]
    [InlineData(1024, "assembly", false)]
    [InlineData(1024, "thread", false)]
    [InlineData(130, "other", false)]
    public void A_failure_is_told_as_running_out_of_open_files_only_when_it_is_one(int limit, string failure, bool outOfFiles)
    {
        // "thread" and the default case share their outer type, so the type alone cannot decide;
        // they differ in message and inner exception.
        Exception e = failure switch
        {
            "too many" => new IOException("Too many open files : '/data/prefs.json'"),
            "assembly" => new FileNotFoundException("Could not load file or assembly 'System.Text.Json'"),
            "thread" => new InvalidOperationException("start failed", new OutOfMemoryException()),
            _ => new InvalidOperationException("a bug"),
        };

        var line = DescriptorLimit.Exhaustion(e, limit);

        // Checks only up to the parenthesis; what follows it is left open.
        if (outOfFiles) Assert.StartsWith($"the process ran out of open files (ulimit -n {limit}) and cannot go on (", line, StringComparison.Ordinal);
        else Assert.Null(line);
    }
}
