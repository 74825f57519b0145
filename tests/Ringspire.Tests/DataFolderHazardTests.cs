/*
 * Plants the hazards in a temporary data folder, runs the game on it as a child process, and
 * judges the run by its exit code, its error output and what is on disk afterwards. A separate
 * process is needed because startup, exit code and error stream are what is being checked. Each
 * test has its own TempFolder, removed by Dispose. Away from Linux the tests return at once and
 * count as passed.
 */
using System.Runtime.InteropServices;
using Ringspire.Tests.Support;

namespace Ringspire.Tests;

/// <summary>
/// The game started on a data folder whose files were replaced by links, FIFOs and devices: each
/// is refused with one line and treated as missing, the start neither hangs nor runs out of
/// memory, and nothing outside the folder changes.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderHazardTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// Returns 0 on success, which the callers assert, so a test cannot go on with an ordinary
    /// missing file instead of a FIFO.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Theory]
    [InlineData("prefs.json", "fifo", "content: prefs: {0} is a FIFO; not read, the store starts empty")]
    [InlineData("prefs.json", "/dev/zero", "content: prefs: {0} is a symbolic link; not read, the store starts empty")]
    [InlineData("host.json", "/dev/urandom", "host: {0} is a symbolic link; not read, using the defaults and writing a plain file in its place.")]
    [InlineData("host.json", "fifo", "host: {0} is a FIFO; not read, using the defaults and writing a plain file in its place.")]
    public async Task A_data_file_that_is_a_fifo_or_a_device_link_is_refused_in_one_line_and_the_game_runs(string name, string planted, string line)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Directory.CreateDirectory(m_folder.File("data")).FullName;
        var path = Path.Combine(data, name);
        // The mode is octal 600, read and write for the owner. Nothing ever writes to the FIFO, so
        // a game that opened it for reading in the usual way would wait for ever; a read of
        // /dev/zero would never reach an end.
        if (planted == "fifo") Assert.Equal(0, MakeFifo(path, 0b110_000_000));
        else File.CreateSymbolicLink(path, planted);

        var (code, _, error) = await ChildRun.RunAsync(["--headless", "--frames", "30", "--data-dir", data, "--device-id", "hazard-test"]);

        Assert.True(code == 0, $"exit {code}: {error}");
        // The expected line holds the full path in place of {0}. Matching the end allows a prefix
        // before it, and Single fails both when the line is missing and when it is repeated.
        var expected = string.Format(System.Globalization.CultureInfo.InvariantCulture, line, path);
        Assert.Single(error.Split('\n'), l => l.EndsWith(expected, StringComparison.Ordinal));
        // In its place there is now a plain file of the game's own.
        Assert.Null(Engine.Prefs.DataFile.NotAFileProblem(path));
        Assert.True(File.Exists(path));
    }

    [Fact]
    public async Task Links_in_the_data_folder_lead_nowhere_the_game_writes_or_changes_modes()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Directory.CreateDirectory(m_folder.File("data")).FullName;
        var victims = new List<string>();
        // Covers the data files, the log, the lock, the temporary names used while saving, and one
        // name the game has no part in. Each link has its own victim, so a failure shows which
        // name was followed.
        foreach (var name in new[] { "prefs.json", "host.json", "analytics.jsonl", "ringspire.log", ".lock", ".prefs.json.tmp", ".host.json.tmp", "notes.txt" })
        {
            var victim = m_folder.Write("outside/" + name + ".victim", "not the game's");
            // A known mode, octal 644, to compare with afterwards: a change of mode through the
            // link would reach the victim even if its text stayed the same.
            File.SetUnixFileMode(victim, (UnixFileMode)0b110_100_100);
            File.CreateSymbolicLink(Path.Combine(data, name), victim);
            victims.Add(victim);
        }
        // Runs frames, makes a host call and runs a few more frames, so the links are exposed to
        // play as well as to the start.
        var script = m_folder.Write("play.jsonl", "{\"cmd\":\"frames\",\"n\":20}\n{\"cmd\":\"host\",\"method\":\"NexaLog\",\"arg\":\"x\"}\n{\"cmd\":\"frames\",\"n\":5}\n");

        var (code, _, error) = await ChildRun.RunAsync(["--headless", "--script", script, "--data-dir", data, "--device-id", "hazard-test"]);

        Assert.True(code == 0, $"exit {code}: {error}");
        foreach (var victim in victims)
        {
            Assert.Equal("not the game's", File.ReadAllText(victim));
            Assert.Equal((UnixFileMode)0b110_100_100, File.GetUnixFileMode(victim));
        }
        // The victim's text has no "type" in it and was just shown to be unchanged, so this text
        // can only come from a separate file now standing where the link was.
        Assert.Contains("\"type\"", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public async Task A_fifo_in_place_of_the_log_neither_holds_the_start_nor_takes_the_log()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Directory.CreateDirectory(m_folder.File("data")).FullName;
        var log = Path.Combine(data, "ringspire.log");
        Assert.Equal(0, MakeFifo(log, 0b110_000_000));

        var (code, _, error) = await ChildRun.RunAsync(["--headless", "--frames", "30", "--data-dir", data, "--device-id", "hazard-test"]);

        Assert.True(code == 0, $"exit {code}: {error}");
        // Checked before the log is read, because reading a FIFO that nobody writes to would hang
        // the test.
        Assert.Null(Engine.Prefs.DataFile.NotAFileProblem(log));
        Assert.Contains("is a FIFO; removed, a plain file takes its place", File.ReadAllText(log));
    }
}
