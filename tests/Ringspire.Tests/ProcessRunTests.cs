/*
 * Starts the built program as a child process through ChildRun and judges it from outside: by exit
 * code, standard error, the events file and what is left in the data folder. Each test works in
 * its own temporary folder and passes a data folder inside it, so no saved progress is shared
 * between tests. Whatever a test prepares there must be ready before the child starts, and the
 * events are read only after it has ended.
 */
using Ringspire.Tests.Support;

namespace Ringspire.Tests;

/// <summary>The built program run as players and scripts run it: a separate process, the shipped content.</summary>
public sealed class ProcessRunTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public async Task Without_any_display_the_game_says_so_in_one_line_and_runs_headless()
    {
        var events = m_folder.File("events.jsonl");

        // No --headless is given, so the program has to find out by itself that it has no display.
        // The callback changes only the child's environment, not that of the test process.
        var (code, _, error) = await ChildRun.RunAsync(["--frames", "3", "--data-dir", m_folder.File("data"), "--events", events], env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(0, code);
        // Both phrases must stand in the same line, and in one line only; a repeated message fails
        // the test.
        Assert.Single(error.Split('\n'), l => l.Contains("no display found") && l.Contains("running headless"));
        Assert.NotEmpty(GameRun.ReadEvents(events));
    }

    [Theory]
    [InlineData(":987", null, "cannot connect to the X display \":987\"")]
    [InlineData(null, "wayland-0", "a Wayland session without an X display")]
    public async Task A_display_that_cannot_take_a_window_is_reported_and_the_run_goes_on_headless(string? display, string? wayland, string problem)
    {
        var events = m_folder.File("events.jsonl");

        var (code, output, error) = await ChildRun.RunAsync(["--seconds", "1", "--data-dir", m_folder.File("data"), "--events", events], env =>
        {
            // A null value is assigned and then removed, so the child does not see that variable
            // at all. Each row thus leaves exactly one of the two set.
            env["DISPLAY"] = display;
            env["WAYLAND_DISPLAY"] = wayland;
            if (display is null) env.Remove("DISPLAY");
            if (wayland is null) env.Remove("WAYLAND_DISPLAY");
        });

        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Single(error.Split('\n'), l => l.Contains("no display found (" + problem) && l.Contains("running headless"));
        Assert.Empty(output);
        // The exit code alone would not show that the game ran on; reaching the Splash scene does.
        Assert.Contains(GameRun.ReadEvents(events), e => (string?)e["type"] == "scene-loaded" && (string?)e["name"] == "Splash");
    }

    [Fact]
    public async Task The_shipped_game_starts_in_the_first_scene_and_goes_on_to_the_title()
    {
        var events = m_folder.File("events.jsonl");

        var (code, _, error) = await ChildRun.RunAsync(["--headless", "--seconds", "1", "--data-dir", m_folder.File("data"), "--events", events]);

        Assert.True(code == 0, error);
        var loads = GameRun.ReadEvents(events).Where(e => (string?)e["type"] == "scene-loaded").Select(e => (string?)e["name"]).ToList();
        // Only the first two loads are compared, so a further scene load within the second does
        // not matter.
        Assert.Equal(["Init", "Splash"], loads.Take(2));
        Assert.True(File.Exists(m_folder.File("data/prefs.json")));
    }

    [Fact]
    public async Task A_store_that_cannot_be_read_for_lack_of_permission_stops_the_run_and_is_left_alone()
    {
        // Unix file modes cannot be set on Windows, so there the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        var prefs = m_folder.Write("data/prefs.json", """{"level": {"type": "int", "value": 12}}""");
        // With no permission bits left, even the file's owner cannot open it.
        File.SetUnixFileMode(prefs, UnixFileMode.None);
        // Root reads any file; without the override capabilities it is held to the file's mode as well.
        IReadOnlyList<string>? prefix = IsRoot()
            ? [ChildRun.FindOnPath("setpriv") ?? throw new InvalidOperationException("setpriv (util-linux) is needed to run this test as root"),
               "--bounding-set=-dac_override,-dac_read_search"]
            : null;

        var (code, _, error) = await ChildRun.RunAsync(["--headless", "--frames", "5", "--data-dir", m_folder.File("data")], prefix: prefix);

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains(error.Split('\n'), l => l.StartsWith("ringspire: cannot read the player's data " + prefs, StringComparison.Ordinal));
        // The mode must be restored before the test itself can read the file, and only after the
        // child has ended.
        File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal("""{"level": {"type": "int", "value": 12}}""", File.ReadAllText(prefs));
        // A lack of permission must not be taken for damaged content, which would leave a copy
        // under this name.
        Assert.Empty(Directory.GetFiles(m_folder.File("data"), "prefs.json.corrupt-*"));
    }

    [Fact]
    public async Task When_progress_cannot_be_saved_the_player_hears_it_once_on_standard_error_and_in_a_toast()
    {
        // A folder standing where the file should go makes the write fail for any user, root
        // included, so no file modes are needed here.
        Directory.CreateDirectory(m_folder.File("data/prefs.json"));
        var events = m_folder.File("events.jsonl");

        var (code, _, error) = await ChildRun.RunAsync(["--headless", "--seconds", "10", "--data-dir", m_folder.File("data"), "--events", events]);

        Assert.True(code == 0, error);
        // Ten seconds of play leave room for further attempts to save; the message and the toast
        // must still come only once each.
        Assert.Single(error.Split('\n'), l => l.StartsWith("ringspire: your progress cannot be saved: could not write", StringComparison.Ordinal));
        Assert.Single(GameRun.ReadEvents(events), e => (string?)e["type"] == "view-shown" && (string?)e["view"] == "Toast");
    }

    [Fact]
    public async Task A_second_game_on_the_same_data_folder_says_the_game_is_running_and_exits_with_1()
    {
        var data = Directory.CreateDirectory(m_folder.File("data")).FullName;
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"level": {"type": "int", "value": 12}}""");
        // The test process plays the first game by holding the lock itself. The using declaration
        // keeps it until the method ends, after the child has gone. Without the check that it is
        // held, a failed lock would only show up later as a puzzling child result.
        using var running = Engine.Prefs.DataFolderLock.TryAcquire(data);
        Assert.True(running?.Held);

        var (code, _, error) = await ChildRun.RunAsync(["--headless", "--frames", "30", "--data-dir", data]);

        Assert.Equal(ExitCodes.Failed, code);
        // Trimming takes off the line end, so this message must be all that the child wrote to
        // standard error.
        Assert.Equal($"ringspire: the game is already running with this data folder ({data}); close it first.", error.Trim());
        Assert.Equal("""{"level": {"type": "int", "value": 12}}""", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    /// <summary>
    /// Takes the first number of the "Uid:" line, the real user id: "Uid:", "0", "0", "0", "0"
    /// after splitting at the tabs gives "0", which is root. Systems without this file count as not
    /// root.
    /// </summary>
    private static bool IsRoot() => File.Exists("/proc/self/status")
        && File.ReadLines("/proc/self/status").Any(l => l.StartsWith("Uid:", StringComparison.Ordinal) && l.Split('\t', StringSplitOptions.RemoveEmptyEntries)[1] == "0");

    [Fact]
    public async Task A_bad_script_line_exits_non_zero_naming_the_line()
    {
        var script = m_folder.Write("bad.jsonl", "{\"cmd\":\"frames\",\"n\":1}\n{\"cmd\":\"teleport\"}\n");

        var (code, _, error) = await ChildRun.RunAsync(["--headless", "--script", script, "--data-dir", m_folder.File("data")]);

        Assert.Equal(ExitCodes.BadInput, code);
        Assert.Contains("bad.jsonl:2: unknown command \"teleport\"", error);
    }
}
