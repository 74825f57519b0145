/*
 * Plays short headless games with recording switched on, feeds the recording, whole or altered,
 * back through the launcher, and judges the result by exit code, error text and the files left
 * behind. Launch runs the game inside the test process; Record uses it for a bot run and Replay
 * for playing a file into a chosen data folder. MoveFirstKeyPress edits a recording so that it
 * stays readable but no longer agrees with its checksums. The pipe test starts a child process
 * instead, because it needs a standard input of its own. xUnit builds a new instance for each
 * test, so no two tests share a temporary folder.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Ringspire.Autoplay;
using Ringspire.Engine.Resources;
using Ringspire.Tests.Support;

namespace Ringspire.Tests.Autoplay;

/// <summary>A recorded run played back headless: the same game, and a changed recording caught at its next checksum.</summary>
public sealed class RecordReplayTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    private (int Code, string Error) Launch(LaunchOptions options)
    {
        var error = new StringWriter();
        // The copy made by "with" sets the content folder last, so a ContentDir in the caller's
        // options is replaced, and the caller's own record stays as it was.
        var code = new Launcher(new StringWriter(), error).Run(options with { ContentDir = ResourceStore.LocateContentFolder() });
        return (code, error.ToString());
    }

    /// <summary>The bot on levels 1 and 2, firing blind (ring hits, a revival for a video), recorded.</summary>
    private string Record()
    {
        var recording = m_folder.File("run.rec");
        var (code, error) = Launch(new LaunchOptions
        {
            Headless = true,
            Autoplay = true,
            AutoplayFireBlind = true,
            Levels = new LevelRange(1, 2),
            DataDir = m_folder.File("recorded"),
            DeviceId = "replay-test",
            EventsFile = m_folder.File("recorded.jsonl"),
            RecordFile = recording,
            Host = new DesktopHost.HostOverrides { RewardedVideoSeconds = 1 },
            Seconds = 3600,
        });
        // Checked here with the launcher's error text, so that a failed recording run is not
        // mistaken for a replay fault in the calling test.
        Assert.True(code == ExitCodes.Ok, error);
        return recording;
    }

    /// <summary>
    /// Passes no seed, device id or levels, so a match with the recorded run cannot come from these
    /// options. The name gives both the data folder and, beside it, the event file; a folder that
    /// already exists under that name is used as it is.
    /// </summary>
    private (int Code, string Error) Replay(string recording, string name) => Launch(new LaunchOptions
    {
        Headless = true,
        ReplayFile = recording,
        DataDir = m_folder.File(name),
        EventsFile = m_folder.File(name + ".jsonl"),
    });

    [Fact]
    public void A_replay_gives_the_same_events_and_the_same_store_without_servers()
    {
        var recording = Record();

        var (code, error) = Replay(recording, "replayed");

        Assert.True(code == ExitCodes.Ok, error);
        var recorded = File.ReadAllText(m_folder.File("recorded.jsonl"));
        // Equal streams prove little if nothing happened in them, so the recorded run must first
        // show a ring hit and a replaced table.
        Assert.Contains("\"type\":\"ring-hit\"", recorded);
        Assert.Contains("\"type\":\"table-replaced\"", recorded);
        // Compared as whole text: order, times and number formatting must agree, not only the
        // kinds of event.
        Assert.Equal(recorded, File.ReadAllText(m_folder.File("replayed.jsonl")));
        Assert.Equal(File.ReadAllText(m_folder.File("recorded/prefs.json")), File.ReadAllText(m_folder.File("replayed/prefs.json")));
    }

    [Fact]
    public void A_recording_is_compact_json_lines_with_its_format_version()
    {
        var lines = File.ReadAllLines(Record());

        var header = JsonNode.Parse(lines[0])!;
        Assert.Equal("ringspire-recording", (string?)header["format"]);
        Assert.Equal(1, (int)header["version"]!);
        // Record sets no seed, so 20 is what a run uses when none is asked for.
        Assert.Equal(20, (long)header["seed"]!);
        var end = JsonNode.Parse(lines[^1])!;
        var frames = (long)end["end"]!;
        // Frames that take nothing in are folded into runs: far fewer lines than frames.
        Assert.True(lines.Length < frames / 4, $"{lines.Length} lines for {frames} frames");
        // An "n" line stands for several frames in a row; at least one must exist, or the folding
        // was never tried.
        Assert.Contains(lines, l => l.Contains("\"n\":", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"net\":", StringComparison.Ordinal));
        // A colon followed by a space would come from indented JSON. The check covers string
        // values too, so recorded text containing that pair would also fail it.
        Assert.All(lines, l => Assert.DoesNotContain(": ", l));
    }

    [Fact]
    public void A_press_moved_by_half_a_second_fails_the_replay_with_exit_2_at_the_next_checksum()
    {
        var recording = Record();
        var (moved, checksumAfter) = MoveFirstKeyPress(recording, frames: 30);

        var (code, error) = Replay(moved, "edited");

        Assert.Equal(ExitCodes.BadInput, code);
        // The space after the number matters: without it, frame 12 would also match a message
        // about frame 120.
        Assert.Contains($"differs from the recording at frame {checksumAfter.ToString(CultureInfo.InvariantCulture)} ", error);
    }

    /// <summary>
    /// Each case breaks one rule of the format. The last has no end line either, so the wrong frame
    /// number must be reported before the missing end is noticed.
    /// </summary>
    [Theory]
    [InlineData("""{"format":"ringspire-recording","version":99,"seed":1}""", "format version is 99")]
    [InlineData("""{"format":"something-else"}""", "not a recording")]
    [InlineData("""{"format":"ringspire-recording","version":1,"seed":1,"run":{"deviceId":"d"}}""" + "\n" + """{"f":1,"dt":0.016}""", "no end line")]
    [InlineData("""{"format":"ringspire-recording","version":1,"seed":1,"run":{"deviceId":"d"}}""" + "\n" + """{"f":2,"dt":0.016}""", "frame 2 where frame 1 was due")]
    public void A_recording_that_cannot_be_played_is_refused_with_exit_2(string text, string message)
    {
        var path = m_folder.Write("bad.rec", text + "\n");

        var (code, error) = Replay(path, "bad");

        Assert.Equal(ExitCodes.BadInput, code);
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_replay_never_plays_over_a_saved_game()
    {
        var recording = Record();
        // Lies in the very folder that Replay is given below, so the replay finds a saved game
        // there.
        var saved = m_folder.Write("player/prefs.json", """{"_level":{"type":"int","value":7}}""");

        var (code, error) = Replay(recording, "player");

        Assert.Equal(ExitCodes.BadInput, code);
        Assert.Contains("needs a fresh data folder", error);
        Assert.Equal("""{"_level":{"type":"int","value":7}}""", File.ReadAllText(saved));
    }

    /// <summary>
    /// Moves the frame's first key press <paramref name="frames"/> later, keeping the file well
    /// formed (runs are written out frame by frame); answers the new file and the first recorded
    /// checksum frame after the original press.
    /// </summary>
    private (string Path, long ChecksumAfter) MoveFirstKeyPress(string recording, int frames)
    {
        // The first line is the header and the last the end line; neither is a frame, so both are
        // left out of the loop and put back unchanged.
        var lines = File.ReadAllLines(recording);
        var byFrame = new SortedDictionary<long, JsonObject>();
        foreach (var line in lines[1..^1])
        {
            var o = JsonNode.Parse(line)!.AsObject();
            var first = (long)o["f"]!;
            // A line without "n" is one frame. With f = 10 and n = 3 the loop writes frames 10, 11
            // and 12, and "n" is removed first so that no copy still claims to be a run.
            var count = o["n"] is { } n ? (long)n : 1;
            o.Remove("n");
            for (var k = 0; k < count; k++)
            {
                var copy = o.DeepClone().AsObject();
                copy["f"] = first + k;
                byFrame[first + k] = copy;
            }
        }
        // The dictionary is sorted by frame, so First finds the earliest press; it throws if the
        // recording has none.
        var press = byFrame.First(p => p.Value["in"] is JsonArray a && a.Any(e => (string?)e!["k"] == "KeyDown")).Key;
        // Everything the frame took in moves along, not just the key press, so the order within
        // that frame is kept.
        var events = byFrame[press]["in"]!.AsArray();
        byFrame[press].Remove("in");
        // Throws if the recording ends fewer than that many frames after the press.
        var target = byFrame[press + frames];
        // The moved events come before those the target frame already had. They are cloned because
        // a JsonNode can have only one parent.
        var moved = new JsonArray(events.Select(e => e!.DeepClone()).Concat(target["in"]?.AsArray().Select(e => e!.DeepClone()) ?? []).ToArray());
        target["in"] = moved;
        // The search starts at the press frame itself, since the game can differ from there on,
        // where the input is now missing.
        var checksumAfter = byFrame.First(p => p.Key >= press && p.Value["sum"] is not null).Key;
        var path = m_folder.Write("edited.rec", string.Join("\n", [lines[0], .. byFrame.Values.Select(o => o.ToJsonString()), lines[^1]]) + "\n");
        return (path, checksumAfter);
    }

    [Fact]
    public void A_recording_never_takes_in_what_a_link_in_the_data_folder_points_at()
    {
        // Returning early counts as a pass on Windows, where making a symbolic link can need extra
        // rights.
        if (OperatingSystem.IsWindows()) return;
        var outside = m_folder.Write("elsewhere.json", """{"private_note": {"type": "string", "value": "kept-outside-the-folder"}}""");
        var data = Directory.CreateDirectory(m_folder.File("linked")).FullName;
        File.CreateSymbolicLink(Path.Combine(data, "prefs.json"), outside);
        var recording = m_folder.File("linked.rec");

        var (code, error) = Launch(new LaunchOptions { Headless = true, Frames = 30, DataDir = data, DeviceId = "link-test", RecordFile = recording });

        Assert.True(code == ExitCodes.Ok, error);
        Assert.DoesNotContain("kept-outside-the-folder", File.ReadAllText(recording));
        // The file behind the link must also be left holding its text, not emptied or replaced by
        // the run's own save.
        Assert.Contains("kept-outside-the-folder", File.ReadAllText(outside));
    }

    [Fact]
    public async Task A_script_given_through_a_pipe_is_recorded_as_it_was_read()
    {
        // The shell pipes the script from the environment variable into the game's command, which
        // exec runs as given. The closing "sh" in the prefix only fills $0, so that "$@" starts at
        // the command itself.
        if (OperatingSystem.IsWindows()) return;
        const string played = "{\"cmd\":\"frames\",\"n\":10}\n";
        var recording = m_folder.File("piped.rec");

        // Read a second time, the pipe has nothing left to give.
        var (code, _, error) = await ChildRun.RunAsync(["--headless", "--script", "/dev/stdin", "--data-dir", m_folder.File("piped"), "--device-id", "pipe-test", "--record", recording],
            env => env["RINGSPIRE_TEST_SCRIPT"] = played,
            prefix: ["/bin/sh", "-c", "printf '%s' \"$RINGSPIRE_TEST_SCRIPT\" | exec \"$@\"", "sh"]);

        Assert.True(code == ExitCodes.Ok, error);
        var header = JsonNode.Parse(File.ReadLines(recording).First())!;
        Assert.Equal(played, (string?)header["run"]!["script"]);
    }

    [Fact]
    public void A_replay_writes_its_start_files_for_the_user_only_and_never_through_a_link()
    {
        if (OperatingSystem.IsWindows()) return;
        // A second run of a folder records both start files.
        var played = m_folder.File("played");
        var recording = m_folder.File("start.rec");
        Assert.Equal(ExitCodes.Ok, Launch(new LaunchOptions { Headless = true, Frames = 30, DataDir = played, DeviceId = "start-test" }).Code);
        var (recorded, recordError) = Launch(new LaunchOptions { Headless = true, Frames = 30, DataDir = played, DeviceId = "start-test", RecordFile = recording });
        Assert.True(recorded == ExitCodes.Ok, recordError);
        // A fresh folder, but for a link to a file that does not exist yet.
        var fresh = Directory.CreateDirectory(m_folder.File("fresh")).FullName;
        var elsewhere = Directory.CreateDirectory(m_folder.File("elsewhere")).FullName;
        // The link's target does not exist, so a plain write through it would create host.json in
        // the other folder; the empty listing below shows that none did.
        File.CreateSymbolicLink(Path.Combine(fresh, "host.json"), Path.Combine(elsewhere, "host.json"));
        var (replayed, replayError) = Launch(new LaunchOptions { Headless = true, ReplayFile = recording, DataDir = fresh });

        Assert.True(replayed == ExitCodes.Ok, replayError);

        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        // Exact equality: any right for the group or for others fails the test.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(fresh, "prefs.json")));
    }

    [Fact]
    public void A_recording_that_never_ends_is_refused_with_exit_2()
    {
        if (OperatingSystem.IsWindows()) return;

        // /dev/zero gives zero bytes without end and never a line break, so only a length limit
        // lets this call return.
        var (code, error) = Replay("/dev/zero", "endless");

        Assert.Equal(ExitCodes.BadInput, code);
        Assert.Contains("ringspire: replay: /dev/zero", error);
        Assert.Contains("is longer than", error);
    }
}
