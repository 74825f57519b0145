/*
 * Starts the built program as a child process, mostly on a virtual display, and judges it by its
 * exit code, the JSON events on standard output, the log lines on standard error and the files
 * left in its data folder. Tests that expect success from a command script go through Run or
 * RunWithLog, which write the script to a file and fail on a non-zero exit; the others call
 * ChildRun directly. WindowEvents and WindowEvent then read window states out of the output, while
 * PrefKeys and AnalyticsMethods reduce stored files to sorted lists that two runs can be compared
 * by. Where runs share a data folder, their order matters, because each starts from what the one
 * before it saved.
 */
using System.Text.Json;
using Ringspire.Tests.Support;

namespace Ringspire.Tests;

/// <summary>The built program in a real window, under a virtual display.</summary>
public sealed class WindowRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no two tests share this folder,
    /// while the runs inside one test can.
    /// </summary>
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [WindowFact]
    public async Task A_scripted_window_run_ends_with_its_script_and_writes_only_json_lines_on_standard_output()
    {
        // No quit command follows the twenty frames, so exit code 0 also shows that running out of
        // script ends the run.
        var script = m_folder.Write("twenty.jsonl", "{\"cmd\":\"frames\",\"n\":20}\n");

        var (code, output, error) = await ChildRun.RunAsync(["--script", script, "--events", "-", "--data-dir", m_folder.File("data")], prefix: ChildRun.VirtualDisplay);

        Assert.True(code == 0, $"exit {code}: {error}");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            // A bare number or string parses as JSON too, so the kind is checked as well.
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        }
        Assert.Contains(lines, l => l.Contains("\"type\":\"scene-loaded\",\"name\":\"Splash\""));
        // Neither the window library nor the sound library talks on the terminal by itself.
        Assert.DoesNotContain("ALSA", error);
        Assert.DoesNotContain("WARNING:", error);
        Assert.DoesNotContain("INFO:", error);
    }

    [WindowFact]
    public async Task With_the_log_on_the_window_library_speaks_through_the_games_log()
    {
        var (code, output, error) = await ChildRun.RunAsync(["--frames", "2", "--log", "--data-dir", m_folder.File("data")], prefix: ChildRun.VirtualDisplay);

        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.DoesNotContain("raylib", output);
        // The prefix shows that the line passed through the game's log; on its own the library
        // would start it with "INFO:".
        Assert.Contains(error.Split('\n'), l => l.StartsWith("[info] raylib: Initializing raylib", StringComparison.Ordinal));
    }

    [WindowFact]
    public async Task A_display_whose_graphics_cannot_make_a_context_ends_the_run_with_a_clear_line_and_exit_code_1()
    {
        // The variable makes Mesa report OpenGL 2.1, which is too old for the context the window
        // asks for. Exit code 1 is the expected result, so this run can't go through RunWithLog,
        // which insists on 0.
        var (code, _, error) = await ChildRun.RunAsync(["--frames", "2", "--data-dir", m_folder.File("data")],
            env => env["MESA_GL_VERSION_OVERRIDE"] = "2.1", prefix: ChildRun.VirtualDisplay);

        Assert.True(code == 1, $"exit {code}: {error}");
        Assert.Contains(error.Split('\n'), l => l.StartsWith("ringspire: the window could not be opened", StringComparison.Ordinal));
    }

    [WindowFact]
    public async Task A_cut_short_baked_font_draws_with_the_ui_font_and_says_so()
    {
        var content = m_folder.File("content");
        // The test damages a content file, so it works on a copy and hands that to the program
        // with --content.
        CopyFolder(Engine.Resources.ResourceStore.LocateContentFolder(), content);
        var title = Path.Combine(content, "Font", "Title.json");
        var bytes = File.ReadAllBytes(title);
        // Keeping the first two thirds, say 600 of 900 bytes, leaves JSON that breaks off in the
        // middle.
        File.WriteAllBytes(title, bytes[..(bytes.Length * 2 / 3)]);

        var (code, _, error) = await ChildRun.RunAsync(["--seconds", "2", "--content", content, "--data-dir", m_folder.File("data")], prefix: ChildRun.VirtualDisplay);

        // The damaged font must not end the run: success is exit code 0 together with the error
        // line, which is expected even though --log is not passed.
        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains(error.Split('\n'), l => l.StartsWith("[error] content: BakedFont \"Font/Title\" is unreadable", StringComparison.Ordinal));
    }

    [WindowFact]
    public async Task Full_screen_moves_and_resizes_are_remembered_and_a_size_asked_for_is_for_that_run_only()
    {
        // The display is wider than it is tall, so a full-screen 9:16 area can't fill it, yet a
        // 360x640 window at (50,40) still fits, ending at 680 of 720 rows.
        var landscape = ChildRun.VirtualDisplayOf(1280, 720);
        // The three runs share this folder on purpose: each one opens with the window.json left by
        // the run before.
        var data = m_folder.File("data");
        var windowFile = Path.Combine(data, "window.json");

        // The player sizes and moves the window, switches to full screen with F11 and closes it.
        var first = await Run(landscape, data, """
            {"cmd":"frames","n":3}
            {"cmd":"window-size","width":360,"height":640}
            {"cmd":"window-move","x":50,"y":40}
            {"cmd":"frames","n":5}
            {"cmd":"key-down","key":"F11"}
            {"cmd":"key-up","key":"F11"}
            {"cmd":"frames","n":5}
            {"cmd":"dump-window"}
            {"cmd":"window-close"}
            """);
        var full = WindowEvent(first);
        Assert.True(full.GetProperty("fullscreen").GetBoolean());
        // The surface is the whole display, and the area is worked out from its height: 720 * 9 /
        // 16 = 405 wide, which leaves 875 for the bars; half of that is 437.5, and the left edge
        // is expected at 437.
        Assert.Equal("[1280,720]", full.GetProperty("surface").GetRawText());
        // The 9:16 area, centred between bars.
        Assert.Equal("[437,0,405,720]", full.GetProperty("area").GetRawText());
        // While full screen is on, the file must still hold the windowed place and size, not
        // 1280x720, or there would be nothing to go back to. The comparison is on exact text, so
        // property order and spacing count too.
        Assert.Equal("""{"x":50,"y":40,"width":360,"height":640,"fullscreen":true}""", File.ReadAllText(windowFile).Trim());

        // The next run opens full screen; Alt+Enter brings back the window where it was.
        var second = await Run(landscape, data, """
            {"cmd":"frames","n":3}
            {"cmd":"dump-window"}
            {"cmd":"key-down","key":"LeftAlt"}
            {"cmd":"key-down","key":"Enter"}
            {"cmd":"key-up","key":"Enter"}
            {"cmd":"key-up","key":"LeftAlt"}
            {"cmd":"frames","n":10}
            {"cmd":"dump-window"}
            {"cmd":"quit"}
            """);
        // The script dumps the window twice, so the first event shows the state at opening and the
        // second the state after Alt+Enter.
        var events = WindowEvents(second);
        Assert.True(events[0].GetProperty("fullscreen").GetBoolean());
        Assert.False(events[1].GetProperty("fullscreen").GetBoolean());
        Assert.Equal("[360,640]", events[1].GetProperty("surface").GetRawText());
        Assert.Equal((50, 40), (events[1].GetProperty("x").GetInt32(), events[1].GetProperty("y").GetInt32()));
        Assert.Equal("""{"x":50,"y":40,"width":360,"height":640,"fullscreen":false}""", File.ReadAllText(windowFile).Trim());

        // --window wins for its run and leaves the remembered place alone.
        var third = await Run(landscape, data, """
            {"cmd":"frames","n":3}
            {"cmd":"dump-window"}
            {"cmd":"quit"}
            """, "--window", "300x533");
        Assert.Equal("[300,533]", WindowEvent(third).GetProperty("surface").GetRawText());
        Assert.Equal("""{"x":50,"y":40,"width":360,"height":640,"fullscreen":false}""", File.ReadAllText(windowFile).Trim());
    }

    [WindowFact]
    public async Task A_damaged_window_file_opens_the_default_window_with_a_log_line()
    {
        var data = m_folder.File("data");
        // The program has not run yet, so the folder has to be made before the file can be written
        // into it.
        Directory.CreateDirectory(data);
        // Only the width is bad. -5 is a whole number, so the expected warning covers its range as
        // well as its form.
        File.WriteAllText(Path.Combine(data, "window.json"), "{\"x\":10,\"y\":10,\"width\":-5,\"height\":1280}");

        var (output, error) = await RunWithLog(ChildRun.VirtualDisplay, data, """
            {"cmd":"frames","n":3}
            {"cmd":"dump-window"}
            {"cmd":"quit"}
            """, "--log");

        Assert.Equal("[720,1280]", WindowEvent(output).GetProperty("surface").GetRawText());
        Assert.Contains(error.Split('\n'), l => l.StartsWith("[warn] window: ", StringComparison.Ordinal) && l.Contains("\"width\" must be a whole number", StringComparison.Ordinal));
    }

    [WindowFact]
    public async Task Closing_the_window_writes_what_quitting_writes()
    {
        // Both runs end at the same point of the game: its first screen after loading, which a
        // faster game clock reaches in a second or two rather than the bar's twelve.
        var script = """
            {"cmd":"time-scale","scale":8}
            {"cmd":"wait","type":"view-shown","match":{"view":"CashIntroView"},"timeout":120}
            {"cmd":"frames","n":10}
            {"cmd":"END"}
            """;
        // Separate data folders keep the second run from starting with the first one's preferences
        // and analytics.
        var quitData = m_folder.File("quit");
        var closeData = m_folder.File("close");

        await Run(ChildRun.VirtualDisplay, quitData, script.Replace("END", "quit", StringComparison.Ordinal));
        var closed = await Run(ChildRun.VirtualDisplay, closeData, script.Replace("END", "window-close", StringComparison.Ordinal));

        Assert.Contains("\"type\":\"window-closed\"", closed, StringComparison.Ordinal);
        var quitKeys = PrefKeys(quitData);
        // Without this check, two runs that stored no preferences would compare as equal and pass.
        Assert.NotEmpty(quitKeys);
        Assert.Equal(quitKeys, PrefKeys(closeData));
        Assert.Equal(AnalyticsMethods(quitData), AnalyticsMethods(closeData));
    }

    [WindowFact]
    public async Task A_headless_recording_replays_in_the_window_to_the_same_events_and_store()
    {
        // A faster game clock gets past the loading bar in a second or two of recorded frames.
        var script = m_folder.Write("record.jsonl", """
            {"cmd":"time-scale","scale":8}
            {"cmd":"wait","type":"view-shown","match":{"view":"CashIntroView"},"timeout":120}
            {"cmd":"key","key":"Escape"}
            {"cmd":"frames","n":20}
            {"cmd":"quit"}
            """.Replace("\r", "", StringComparison.Ordinal));
        var recording = m_folder.File("run.rec");
        // The recording is made headless, so no virtual display is passed. The replay below gets
        // neither the script nor the device id, so whatever they contribute to the events and
        // preferences has to come out of the recording.
        var (recordCode, recorded, recordError) = await ChildRun.RunAsync(
            ["--headless", "--script", script, "--events", "-", "--data-dir", m_folder.File("recorded"), "--device-id", "window-tests", "--record", recording]);
        Assert.True(recordCode == 0, recordError);

        var (code, replayed, error) = await ChildRun.RunAsync(["--replay", recording, "--events", "-", "--data-dir", m_folder.File("replayed")], prefix: ChildRun.VirtualDisplay);

        Assert.True(code == 0, $"exit {code}: {error}");
        // Equal streams prove little if the game never got past loading, so the recorded one must
        // contain the view the script waits for.
        Assert.Contains("\"view\":\"CashIntroView\"", recorded, StringComparison.Ordinal);
        Assert.Equal(recorded, replayed);
        Assert.Equal(File.ReadAllText(m_folder.File("recorded/prefs.json")), File.ReadAllText(m_folder.File("replayed/prefs.json")));
    }

    private async Task<string> Run(string[]? display, string data, string script, params string[] extra) => (await RunWithLog(display, data, script, extra)).Output;

    private async Task<(string Output, string Error)> RunWithLog(string[]? display, string data, string script, params string[] extra)
    {
        // A test may write several scripts into the one folder, hence the unique name. Raw string
        // literals carry the line endings of the source file, so carriage returns are removed to
        // give the same script on any checkout.
        var file = m_folder.Write(Guid.NewGuid().ToString("N") + ".jsonl", script.Replace("\r", "", StringComparison.Ordinal));
        var (code, output, error) = await ChildRun.RunAsync(["--script", file, "--events", "-", "--data-dir", data, "--device-id", "window-tests", .. extra], prefix: display);
        // A failed run stops the test here with its error text, so callers only ever see the
        // output of runs that ended with 0.
        Assert.True(code == 0, $"exit {code}: {error}");
        return (output, error);
    }

    /// <summary>
    /// Keeps the order of the output, so an index matches the order of the dump-window commands.
    /// Each line must be a JSON object with a "type", or GetProperty throws. The documents are left
    /// undisposed because the returned elements read from them.
    /// </summary>
    private static List<JsonElement> WindowEvents(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("type").GetString() == "window")
            .ToList();

    /// <summary>
    /// Fails on no window event as well as on two, so the script must dump the window exactly once.
    /// </summary>
    private static JsonElement WindowEvent(string output) => Assert.Single(WindowEvents(output));

    /// <summary>
    /// Compares names only, since values may differ between runs; sorting makes the order in the
    /// file irrelevant. A missing prefs.json throws.
    /// </summary>
    private static string[] PrefKeys(string data)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        return doc.RootElement.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// Takes the raw "args" text of each line, without repeats and sorted, so neither order nor
    /// number of calls counts: args of [2], [1], [2] give [1], [2]. No file gives an empty list,
    /// which equals that of another run without one.
    /// </summary>
    private static string[] AnalyticsMethods(string data)
    {
        var path = Path.Combine(data, "analytics.jsonl");
        return File.Exists(path)
            ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("args").GetRawText()).Distinct().Order(StringComparer.Ordinal).ToArray()
            : [];
    }

    private static void CopyFolder(string from, string to)
    {
        // Making the folders first carries over empty ones, which the file loop would not reach.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // When the source has no subfolders the loop above makes nothing, and this call
            // creates the target folder itself.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Throws if the target exists, so the copy has to go to a fresh folder.
            File.Copy(file, target);
        }
    }
}
