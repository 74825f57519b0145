/*
 * Plays the game headless from JSON command scripts and judges it from outside, by exit code,
 * error text, event stream and the preferences left on disk. Run writes the script, passes it to
 * the command line and reads the events back; the tests then filter those events down to the ones
 * they compare. Where stored settings matter, a second Runtime is opened on the same prefs.json
 * after the run, so values of the finished run's Runtime have to be read or held before that.
 */
using System.Text.Json.Nodes;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Resources;
using Ringspire.Tests.Support;

namespace Ringspire.Tests.Scenario;

/// <summary>The real game, headless, driven by a script through a toast and the settings dialog.</summary>
public sealed class SettingsScenarioTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with its
    /// own folder and no stored preferences from another.
    /// </summary>
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// The script, the events and the data folder sit under fixed names in the test's folder, so a
    /// test can reach data/prefs.json after the run. A second call in the same test would start
    /// from the first one's data.
    /// </summary>
    private (int Code, string Error, List<JsonObject> Events) Run(params string[] lines)
    {
        // One command per line; the closing line break ends the last command like the others.
        var script = m_folder.Write("script.jsonl", string.Join("\n", lines) + "\n");
        var events = m_folder.File("events.jsonl");
        // The error text is captured so that a failed run can show its reason in the assertion
        // message.
        var error = new StringWriter();
        var code = GameCommandLine.Run(
            ["--headless", "--content", ResourceStore.LocateContentFolder(), "--data-dir", m_folder.File("data"), "--device-id", "scenario",
             "--script", script, "--events", events],
            new StringWriter(), error, () => false);
        return (code, error.ToString(), GameRun.ReadEvents(events));
    }

    /// <summary>
    /// Host calls are reduced to their arguments, because the caller has already kept a single
    /// method. A null argument joins as an empty string, so five arguments of which only the first
    /// and third are filled read "all_interface_show,,LoadingView,,". View events give type, view,
    /// layer and copy.
    /// </summary>
    private static string Describe(JsonObject e) => (string?)e["type"] switch
    {
        "host-call" => $"host-call {string.Join(",", e["args"]!.AsArray().Select(a => (string?)a))}",
        var type => $"{type} {e["view"]} {e["layer"]} {e["copy"]}",
    };

    [Fact]
    public void Toast_then_settings_sound_off_and_close()
    {
        // The frames commands let the game advance between inputs, so a click comes only after the
        // dialog has had 40 frames to open.
        var (code, error, events) = Run(
            """{"cmd":"frames","n":30}""",
            """{"cmd":"toast","copy":"framework","message":"Scenario says hi"}""",
            """{"cmd":"frames","n":2}""",
            """{"cmd":"open-view","view":"SettingView"}""",
            """{"cmd":"frames","n":40}""",
            """{"cmd":"click","path":"SettingView/Panel/SoundOn"}""",
            """{"cmd":"frames","n":2}""",
            """{"cmd":"click","path":"SettingView/Panel/CloseBtn"}""",
            """{"cmd":"frames","n":40}""");

        Assert.True(code == ExitCodes.Ok, error);
        // The story is compared whole and in order, so an extra view or a further Upload103Bridge
        // call fails the test too. The click on SoundOn leaves no line here; its effect is checked
        // through the volume and the preferences below.
        var story = events
            .Where(e => (string?)e["type"] is "view-shown" or "view-closed"
                || ((string?)e["type"] == "host-call" && (string?)e["method"] == "Upload103Bridge"))
            .Select(Describe)
            .ToList();
        // The framework copy reports through the face the main manager installed at start-up, the
        // game copy through Utils; the loading screen is up underneath all along.
        Assert.Equal(
        [
            "host-call all_interface_show,,LoadingView,,",
            "view-shown LoadingView Main framework",
            "host-call all_interface_show,,Toast,,",
            "view-shown Toast Toast framework",
            "host-call all_toast_show,,Scenario says hi,,",
            "host-call fb_interface_show,,SettingView,,",
            "view-shown SettingView Dialog game",
            "view-closed SettingView Dialog game",
        ], story);

        // Read while the finished run's Runtime is still the current one; the next statement
        // builds another.
        Assert.Equal(0f, Runtime.CurrentOrNull!.Audio.Volume);
        // Opening a fresh Runtime on the stored file makes the following checks read what reached
        // the disk, not what the run held in memory.
        _ = new Runtime(new RuntimeOptions { PrefsFile = Path.Combine(m_folder.File("data"), "prefs.json") });
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, PlayerPrefsMgr.Instance.GetInt("_is_sound", -1));
        Assert.False(PlayerPrefsMgr.Instance.IsSoundOn);
    }

    [Fact]
    public void Keyboard_only_tab_to_rows_and_enter_presses_them()
    {
        // Each Tab moves the focus one control on, so the counts below follow the dialog's focus
        // order: 3, 4, 1, 1 and 4 presses. Adding, removing or moving a focusable control shifts
        // every target after it.
        var tab = """{"cmd":"key","key":"Tab"}""";
        var (code, error, events) = Run(
            """{"cmd":"frames","n":30}""",
            """{"cmd":"open-view","view":"SettingView"}""",
            """{"cmd":"frames","n":40}""",
            // Close, SoundOn, VolumeDown: Enter lowers the volume a step.
            tab, tab, tab,
            """{"cmd":"key","key":"Enter"}""",
            // VolumeUp, VibrationOn, LanguagePrev, LanguageNext: Enter picks the next language.
            tab, tab, tab, tab,
            """{"cmd":"key","key":"Enter"}""",
            // On to the reduced-motion switch; keypad Enter presses it.
            tab,
            """{"cmd":"key","key":"KeypadEnter"}""",
            // The pressed switch gave way to its twin, which keeps the focus: Tab goes on to the palette row.
            tab,
            """{"cmd":"key","key":"Enter"}""",
            // Full screen, Policy, Terms, and round to the close button.
            tab, tab, tab, tab,
            """{"cmd":"key","key":"Enter"}""",
            """{"cmd":"frames","n":40}""");

        Assert.True(code == ExitCodes.Ok, error);
        // Only the last Enter can have closed the dialog, so this also shows that Tab wrapped
        // round to the close button.
        Assert.Single(events, e => (string?)e["type"] == "view-closed" && (string?)e["view"] == "SettingView");
        var runtime = Runtime.CurrentOrNull!;
        Assert.True(runtime.Motion.Reduced);

        _ = new Runtime(new RuntimeOptions { PrefsFile = Path.Combine(m_folder.File("data"), "prefs.json") });
        Assert.Equal("de", PlayerPrefsMgr.Instance.Language);
        Assert.Equal(1, PlayerPrefsMgr.Instance.GetInt("_reduced_motion", -1));
        Assert.True(PlayerPrefsMgr.Instance.IsColourSafe);
        // The focus passed over SoundOn without an Enter, so sound must still be on; moving the
        // focus alone changes nothing.
        Assert.True(PlayerPrefsMgr.Instance.IsSoundOn);
        // One Enter on VolumeDown leaves 90, which shows that the key press counted as a single
        // step.
        Assert.Equal(90, PlayerPrefsMgr.Instance.Volume);
    }

    /// <summary>
    /// Each case pairs one bad command with a fragment of the error it must produce; matching a
    /// fragment leaves the rest of the wording free.
    /// </summary>
    [Theory]
    [InlineData("""{"cmd":"open-view","view":"NoSuchView"}""", "no view class is named \"NoSuchView\"")]
    [InlineData("""{"cmd":"toast","copy":"both","message":"x"}""", "\"copy\" must be")]
    [InlineData("""{"cmd":"close-view","view":"SettingView"}""", "\"SettingView\" is not open")]
    public void Bad_view_commands_stop_the_run_with_a_clear_error(string line, string message)
    {
        // The bad command stands between two valid ones, so the script itself is under way when
        // the error comes.
        var (code, error, _) = Run("""{"cmd":"frames","n":2}""", line, """{"cmd":"frames","n":2}""");

        Assert.NotEqual(ExitCodes.Ok, code);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// The name given to open-view may be a full or a short one, while the events report the short
    /// name and the copy. "Common.GameCore.Toast" is thus expected as "Toast" from "framework", and
    /// plain "Toast" as the one from "game".
    /// </summary>
    [Theory]
    [InlineData("Common.GameCore.Toast", "Toast", "framework", false)]
    // The game copy lives in the global namespace: its full name is the short one.
    [InlineData("Toast", "Toast", "game", false)]
    [InlineData("RateDialog", "RateDialog", "framework", true)]
    [InlineData("CashIntroView", "CashIntroView", "game", true)]
    public void Views_of_either_copy_open_by_name_through_their_own_manager(string view, string shortName, string copy, bool close)
    {
        // The 40 frames after opening let the view settle before close-view is sent; a further 40
        // follow in either case.
        var lines = new List<string> { """{"cmd":"frames","n":2}""", $$"""{"cmd":"open-view","view":"{{view}}"}""", """{"cmd":"frames","n":40}""" };
        if (close) lines.Add($$"""{"cmd":"close-view","view":"{{view}}"}""");
        lines.Add("""{"cmd":"frames","n":40}""");

        var (code, error, events) = Run(lines.ToArray());

        Assert.True(code == ExitCodes.Ok, error);
        Assert.Single(events, e => (string?)e["type"] == "view-shown" && (string?)e["view"] == shortName && (string?)e["copy"] == copy);
        // Without a close command the count must be 0, so the toast cases also require that no
        // closing is reported during the 80 frames after opening.
        Assert.Equal(close ? 1 : 0, events.Count(e => (string?)e["type"] == "view-closed" && (string?)e["view"] == shortName && (string?)e["copy"] == copy));
    }
}
