using Ringspire.Tests.Support;

namespace Ringspire.Tests;

/// <summary>The log a player can send (ringspire.log in the data folder) and the crash report, from the built program.</summary>
public sealed class PlayerLogTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    private string Data => m_folder.File("data");

    private string LogText => File.ReadAllText(Path.Combine(Data, "ringspire.log"));

    [Fact]
    public async Task A_missing_screen_tree_is_in_the_log_without_the_log_option()
    {
        var content = m_folder.File("content");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
        File.Delete(Path.Combine(content, "UI", "CashIntroView.json"));

        var (code, _, error) = await ChildRun.RunAsync(["--headless", "--seconds", "15", "--content", content, "--data-dir", Data]);

        Assert.True(code == 0, error);
        Assert.Contains(LogText.Split('\n'), l => l.Contains("[error] content: ") && l.Contains("UI/CashIntroView"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(Data, "ringspire.log")));
    }

    [Fact]
    public async Task A_log_the_disk_cannot_take_more_of_loses_lines_not_the_run()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(Data);
        var log = Path.Combine(Data, "ringspire.log");
        // A log a few bytes short of the file size limit (standing in for a full disk), far below the rotation size.
        const int limitBytes = 64 * 1024;
        var earlier = new string('x', limitBytes - 20) + "\n";
        File.WriteAllText(log, earlier);

        // The run's warnings and errors are written all the same (--log), and each write fails.
        var (code, _, error) = await ChildRun.RunAsync(["--headless", "--frames", "60", "--data-dir", Data, "--device-id", "disk-test", "--log"],
            env => env["DOTNET_EnableWriteXorExecute"] = "0",
            prefix: ["/bin/sh", "-c", "trap '' XFSZ; ulimit -f " + (limitBytes / 512) + "; exec \"$@\"", "sh"]);

        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.DoesNotContain("unexpected error", error);
        Assert.StartsWith(earlier, File.ReadAllText(log), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_log_never_holds_the_device_identifier()
    {
        const string device = "player-device-4711-abcdef";
        // A host callback with a bad argument is logged as a warning quoting it: here the host sent the identifier.
        var script = m_folder.Write("host.jsonl", "{\"cmd\":\"frames\",\"n\":30}\n{\"cmd\":\"host\",\"method\":\"NexaLog\",\"arg\":\"" + device + "\"}\n{\"cmd\":\"frames\",\"n\":5}\n");

        var (code, _, error) = await ChildRun.RunAsync(["--headless", "--script", script, "--device-id", device, "--data-dir", Data]);

        Assert.True(code == 0, error);
        Assert.Contains(LogText.Split('\n'), l => l.Contains("[warn] host callback NexaLog ignored") && l.Contains("[redacted]"));
        Assert.DoesNotContain(device, LogText);
    }

    [Theory]
    [InlineData("main")]
    [InlineData("background")]
    public async Task An_unhandled_exception_leaves_a_crash_report_tells_the_player_once_and_exits_1(string thread)
    {
        var script = m_folder.Write("crash.jsonl", "{\"cmd\":\"frames\",\"n\":30}\n{\"cmd\":\"crash\",\"thread\":\"" + thread + "\"}\n{\"cmd\":\"frames\",\"n\":1200}\n");
        var events = m_folder.File("events.jsonl");

        var (code, _, error) = await ChildRun.RunAsync(["--headless", "--script", script, "--data-dir", Data, "--events", events]);

        Assert.Equal(ExitCodes.Failed, code);
        var logPath = Path.Combine(Data, "ringspire.log");
        var told = Assert.Single(error.Split('\n'), l => l.Contains("crash report"));
        Assert.Equal($"ringspire: the game stopped on an unexpected error (ScriptedCrash: crash asked for by the script ({thread} thread)); a crash report is in {logPath}", told);

        var report = LogText[LogText.IndexOf("==== Ringspire crash report", StringComparison.Ordinal)..];
        Assert.Contains("\nversion: " + GameVersion.Text + "\n", report);
        Assert.Contains("\nplatform: ", report);
        Assert.Contains("ScriptedCrash: crash asked for by the script", report);
        Assert.Contains("   at Ringspire.", report);
        Assert.Contains(thread == "main" ? "thread: main" : "thread: script crash", report);
        Assert.Contains("log lines:\n  ", report);
        Assert.EndsWith("==== end of crash report\n", report);
        // The main thread ended the run the normal way first: the player's data was written.
        Assert.True(File.Exists(Path.Combine(Data, "prefs.json")));
        // The background failure ended the run well before the script would have.
        if (thread == "background") Assert.DoesNotContain(GameRun.ReadEvents(events), e => (long?)e["frame"] > 600);
    }

    [WindowFact]
    public async Task In_a_window_the_player_is_shown_where_the_crash_report_is()
    {
        var script = m_folder.Write("crash.jsonl", "{\"cmd\":\"frames\",\"n\":10}\n{\"cmd\":\"crash\"}\n");
        var shot = m_folder.File("notice.png");

        var (code, _, error) = await ChildRun.RunAsync(["--script", script, "--screenshot", shot, "--data-dir", Data], prefix: ChildRun.VirtualDisplay);

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Single(error.Split('\n'), l => l.Contains("a crash report is in " + Path.Combine(Data, "ringspire.log")));
        Assert.Contains("==== Ringspire crash report", LogText);
        // The notice's own window (a scripted run closes it by itself and keeps its picture), not the game's 9:16 one.
        Assert.True(File.Exists(shot), "no picture of the notice: " + error + LogText);
        var png = File.ReadAllBytes(shot);
        Assert.Equal((560, 300), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}

/// <summary>The release's version, as a player or a bug report reads it.</summary>
public sealed class VersionOptionTests
{
    [Fact]
    public async Task The_version_option_prints_the_builds_one_version_and_nothing_else()
    {
        var (code, output, error) = await ChildRun.RunAsync(["--version"]);

        Assert.True(code == 0, error);
        Assert.Equal(GameVersion.Text, output.Trim());
        // A plain release number: no commit hash or build suffix leaks into what players see.
        Assert.Matches(@"^\d+\.\d+\.\d+$", output.Trim());
    }
}
