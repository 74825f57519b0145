/*
 * Plays the game from scripts of JSON commands and checks what it did from the events it wrote.
 * RunWith writes the script to the test's folder, runs the command line in process and returns the
 * exit code, the error text and the parsed events. The tests then pick events by type and compare
 * two counters on them: "frame", which goes on during a pause, and "time", which is game time and
 * stands still. Most scripts begin with s_toLevel, which brings the game from its start into a
 * level.
 */
using System.Text.Json.Nodes;
using Ringspire.Engine.Resources;
using Ringspire.Desktop;
using Ringspire.Tests.Support;

namespace Ringspire.Tests.Scenario;

/// <summary>
/// The real game, headless, paused and resumed: by the application's pause (as when the window goes
/// to the background), by the desktop's pause menu from the keyboard, and played with a gamepad alone.
/// </summary>
public sealed class DesktopPauseScenarioTests : IDisposable
{
    /// <summary>
    /// Holds the script, the events file and the game's data folder. xUnit makes an instance for
    /// each test case, so each starts with its own.
    /// </summary>
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// Commands from the start of the game to a running level, to be spread in front of a test's
    /// own commands. Each click comes after a wait for its view and some further frames, and the
    /// last wait makes sure that play has begun before the test goes on.
    /// </summary>
    private static readonly string[] s_toLevel =
    [
        """{"cmd":"wait","type":"view-shown","match":{"view":"CashIntroView"},"timeout":120}""",
        """{"cmd":"frames","n":30}""",
        """{"cmd":"click","path":"CashIntroView/ConfirmBtn"}""",
        """{"cmd":"wait","type":"view-shown","match":{"view":"MainView"},"timeout":60}""",
        """{"cmd":"seconds","s":1}""",
        """{"cmd":"click","path":"MainView/Overlay"}""",
        """{"cmd":"wait","type":"level-started","match":{},"timeout":60}""",
    ];

    private (int Code, string Error, List<JsonObject> Events) Run(params string[] lines) => RunWith([], lines);

    /// <summary>
    /// Runs the script with extra command-line options. File names are fixed within the test's
    /// folder, so a second call in one test would reuse the same script, events and data paths.
    /// </summary>
    private (int Code, string Error, List<JsonObject> Events) RunWith(string[] options, string[] lines)
    {
        // The script holds one JSON command to a line, which is why no command may contain a line
        // break.
        var script = m_folder.Write("script.jsonl", string.Join("\n", lines) + "\n");
        var events = m_folder.File("events.jsonl");
        var error = new StringWriter();
        var code = GameCommandLine.Run(
            ["--headless", "--content", ResourceStore.LocateContentFolder(), "--data-dir", m_folder.File("data"), "--device-id", "pause",
             "--script", script, "--events", events, .. options],
            new StringWriter(), error, () => false);
        return (code, error.ToString(), GameRun.ReadEvents(events));
    }

    /// <summary>
    /// Keeps the order of the events file, so index 0 is the earliest event of that type and tests
    /// can pair events by position.
    /// </summary>
    private static List<JsonObject> OfType(List<JsonObject> events, string type) => events.Where(e => (string?)e["type"] == type).ToList();

    /// <summary>
    /// Game time of an event in seconds. An event without a "time" value throws here, which fails
    /// the test.
    /// </summary>
    private static double Time(JsonObject e) => (double)e["time"]!;

    [Fact]
    public void While_the_application_is_paused_game_time_and_the_scene_stand_still()
    {
        // The three dumps mark three moments: one frame into the pause, two seconds of frames
        // later but still paused, and one second after the resume.
        var (code, error, events) = Run(
        [
            .. s_toLevel,
            """{"cmd":"seconds","s":2}""",
            """{"cmd":"pause"}""",
            """{"cmd":"frames","n":1}""",
            """{"cmd":"dump-scene"}""",
            """{"cmd":"seconds","s":2}""",
            """{"cmd":"dump-scene"}""",
            """{"cmd":"resume"}""",
            """{"cmd":"seconds","s":1}""",
            """{"cmd":"dump-scene"}""",
        ]);
        Assert.True(code == ExitCodes.Ok, error);

        var paused = Assert.Single(OfType(events, "application-paused"));
        var resumed = Assert.Single(OfType(events, "application-resumed"));
        var dumps = OfType(events, "scene-tree");
        Assert.Equal(3, dumps.Count);
        // Two seconds of frames went by in the pause, and not a moment of game time.
        Assert.True((long)dumps[1]["frame"]! - (long)dumps[0]["frame"]! >= 120);
        // Exact equality is meant: the clock must not advance at all in the pause, so no rounding
        // tolerance is given.
        Assert.Equal(Time(paused), Time(dumps[0]));
        Assert.Equal(Time(paused), Time(dumps[1]));
        Assert.Equal(Time(paused), Time(resumed));
        // Comparing the whole scene as JSON text catches any dumped value that changed, without
        // naming objects one by one.
        Assert.Equal(dumps[0]["scenes"]!.ToJsonString(), dumps[1]["scenes"]!.ToJsonString());
        // One second after the resume it moved one second, and the scene with it.
        Assert.Equal(1.0, Time(dumps[2]) - Time(resumed), 3);
        Assert.NotEqual(dumps[1]["scenes"]!.ToJsonString(), dumps[2]["scenes"]!.ToJsonString());
        // Play stopped once and went on once.
        Assert.Single(OfType(events, "play-stopped"));
        Assert.Single(OfType(events, "play-resumed"));
    }

    [Fact]
    public void Escape_in_a_level_opens_the_pause_menu_resume_goes_on_and_quit_ends_the_run_saved()
    {
        // Escape is pressed twice: the first menu is left by Resume, the second by Quit. The 600
        // frames and the dump after Quit are there to show that they are not reached.
        var (code, error, events) = Run(
        [
            .. s_toLevel,
            """{"cmd":"seconds","s":1}""",
            """{"cmd":"key","key":"Escape"}""",
            """{"cmd":"dump-ui"}""",
            """{"cmd":"seconds","s":1}""",
            """{"cmd":"click","path":"PauseMenu/Resume"}""",
            """{"cmd":"seconds","s":1}""",
            """{"cmd":"dump-scene"}""",
            """{"cmd":"key","key":"Escape"}""",
            """{"cmd":"click","path":"PauseMenu/Quit"}""",
            """{"cmd":"frames","n":600}""",
            """{"cmd":"dump-scene"}""",
        ]);
        Assert.True(code == ExitCodes.Ok, error);

        var opened = OfType(events, "pause-menu-opened");
        Assert.Equal(2, opened.Count);
        var ui = Assert.Single(OfType(events, "ui-tree")).ToJsonString();
        Assert.Contains("\"PauseMenu\"", ui);
        var closed = Assert.Single(OfType(events, "pause-menu-closed"));
        // The menu held play for the second it was open; after it play went on for a second.
        Assert.Equal(Time(opened[0]), Time(closed));
        var stopped = OfType(events, "play-stopped");
        Assert.Equal(2, stopped.Count);
        // One decimal place leaves room for the frames that the commands themselves take: 1.03
        // seconds still rounds to 1.0.
        Assert.Equal(1.0, Time(stopped[1]) - Time(closed), 1);

        // Quit ended the run at once, through the quit path, which writes the store.
        var quit = Assert.Single(OfType(events, "quit-chosen"));
        // The script asks for two scene dumps, one before Quit and one after. Finding a single one
        // proves that the run ended before the second.
        Assert.Single(OfType(events, "scene-tree"));
        // The last event of the run may be at most one frame later than the choice to quit, far
        // short of the 600 frames still in the script.
        Assert.True((long)events[^1]["frame"]! <= (long)quit["frame"]! + 1);
        var prefs = File.ReadAllText(Path.Combine(m_folder.File("data"), "prefs.json"));
        // The store must parse as a JSON object and hold at least one entry; an empty file or an
        // empty object fails.
        Assert.True(JsonNode.Parse(prefs)!.AsObject().Count > 0);
    }

    /// <summary>
    /// Pairs the name given to --language with the column of the message table that holds its
    /// texts. The two are not derived from each other: Arabic is read from the column "eg".
    /// </summary>
    public static TheoryData<string, string> Languages() => new() { { "German", "de" }, { "Arabic", "eg" } };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_pause_menu_speaks_the_players_language(string language, string column)
    {
        var (code, error, events) = RunWith(["--language", language],
        [
            .. s_toLevel,
            """{"cmd":"key","key":"Escape"}""",
            """{"cmd":"frames","n":2}""",
            """{"cmd":"dump-ui"}""",
            """{"cmd":"click","path":"PauseMenu/Quit"}""",
            """{"cmd":"frames","n":5}""",
        ]);
        Assert.True(code == ExitCodes.Ok, error);

        var shown = TextsOf(Assert.Single(OfType(events, "ui-tree")));
        // The expected texts come from the game's own table in the content folder, so a changed
        // translation needs no change here.
        var table = JsonNode.Parse(File.ReadAllText(Path.Combine(ResourceStore.LocateContentFolder(), "DataSrc", "MessageCfg.json")))!.AsArray();
        foreach (var text in new[] { PauseMenu.TitleText, PauseMenu.MenuHintText, PauseMenu.ResumeText, PauseMenu.SettingsText, PauseMenu.FullScreenText, PauseMenu.QuitText })
        {
            // Single throws when a key is missing from the table or stands in it twice, so either
            // one fails the test.
            var row = table.Single(r => (string?)r!["key"] == text.Key)!;
            var cell = (string)row[column]!;
            // Guards the two checks below: if the translation equalled the English text, one would
            // demand a text that the other forbids.
            Assert.NotEqual(text.English, cell);
            Assert.Contains(cell, shown);
            // The set is searched for whole texts, so an English word inside a longer shown text
            // would not count.
            Assert.DoesNotContain(text.English, shown);
        }
    }

    /// <summary>Every text a dumped tree shows (not its names).</summary>
    private static HashSet<string> TextsOf(JsonNode node)
    {
        var found = new HashSet<string>(StringComparer.Ordinal);
        // Goes down through objects and arrays. Plain values and nulls match no case and end the
        // descent.
        void Walk(JsonNode? n)
        {
            switch (n)
            {
                case JsonObject o:
                    foreach (var (name, child) in o)
                    {
                        // Only a string under the property "text" is collected. A node
                        // {"name":"A","text":"B"} gives B alone, since A is walked as a plain
                        // value and dropped. A "text" property that is not a string is searched
                        // like any other child.
                        if (name == "text" && child is JsonValue v && v.TryGetValue<string>(out var s)) found.Add(s);
                        else Walk(child);
                    }
                    break;
                case JsonArray a:
                    foreach (var child in a) Walk(child);
                    break;
            }
        }
        Walk(node);
        return found;
    }

    [Fact]
    public void Level_1_plays_with_the_gamepad_alone()
    {
        // One press and release with a frame between them, so the game runs a frame with the
        // button down. The doubled dollar sign makes {{button}} the inserted value and leaves the
        // single braces to the JSON.
        string[] Press(string button) =>
        [
            $$"""{"cmd":"gamepad-down","button":"{{button}}"}""",
            """{"cmd":"frames","n":1}""",
            $$"""{"cmd":"gamepad-up","button":"{{button}}"}""",
        ];
        // No key or click is sent: the pad has to get through the intro, start the level, fire,
        // and open and leave the pause menu. The scene is dumped while A is still down, after a
        // quarter of a second, and the button is released only then.
        var (code, error, events) = Run(
        [
            """{"cmd":"wait","type":"view-shown","match":{"view":"CashIntroView"},"timeout":120}""",
            """{"cmd":"frames","n":30}""",
            .. Press("DpadDown"),
            .. Press("A"),
            """{"cmd":"wait","type":"view-shown","match":{"view":"MainView"},"timeout":60}""",
            """{"cmd":"seconds","s":1}""",
            .. Press("A"),
            """{"cmd":"wait","type":"level-started","match":{},"timeout":60}""",
            """{"cmd":"seconds","s":1}""",
            """{"cmd":"gamepad-down","button":"A"}""",
            """{"cmd":"seconds","s":0.25}""",
            """{"cmd":"dump-scene"}""",
            """{"cmd":"gamepad-up","button":"A"}""",
            .. Press("Start"),
            """{"cmd":"seconds","s":1}""",
            .. Press("B"),
            """{"cmd":"seconds","s":1}""",
        ]);
        Assert.True(code == ExitCodes.Ok, error);

        Assert.Single(OfType(events, "level-started"));
        // Held, A fired: a ball flew (and may already have hit a block or the ring).
        var dump = Assert.Single(OfType(events, "scene-tree")).ToJsonString();
        Assert.True(dump.Contains("\"Bullet(Clone)\"", StringComparison.Ordinal) || OfType(events, "ring-hit").Count + OfType(events, "step-cleared").Count > 0, "no ball was fired");
        var opened = Assert.Single(OfType(events, "pause-menu-opened"));
        var closed = Assert.Single(OfType(events, "pause-menu-closed"));
        // The second between Start and B is at least 60 frames. This shows that the menu stayed
        // open until B was pressed, while the next check shows that game time stood still.
        Assert.True((long)closed["frame"]! - (long)opened["frame"]! >= 60);
        Assert.Equal(Time(opened), Time(closed));
    }

    [Fact]
    public void Settings_in_the_pause_menu_goes_back_to_play_and_opens_the_games_settings_dialog()
    {
        // The full-screen click comes before the Settings click, so the menu must survive the
        // first for the second to find its button.
        var (code, error, events) = Run(
        [
            .. s_toLevel,
            """{"cmd":"seconds","s":1}""",
            """{"cmd":"key","key":"Escape"}""",
            // Headless there is no window: full screen changes nothing and the menu stays.
            """{"cmd":"click","path":"PauseMenu/Fullscreen"}""",
            """{"cmd":"click","path":"PauseMenu/Settings"}""",
            """{"cmd":"wait","type":"view-shown","match":{"view":"SettingView"},"timeout":10}""",
            """{"cmd":"seconds","s":1}""",
            """{"cmd":"click","path":"SettingView/Panel/CloseBtn"}""",
            """{"cmd":"seconds","s":1}""",
        ]);
        Assert.True(code == ExitCodes.Ok, error);

        var opened = Assert.Single(OfType(events, "pause-menu-opened"));
        var closed = Assert.Single(OfType(events, "pause-menu-closed"));
        var shown = Assert.Single(events, e => (string?)e["type"] == "view-shown" && (string?)e["view"] == "SettingView");
        Assert.Equal(Time(opened), Time(closed));
        // The dialog may appear in the frame in which the menu closes or later, but not while the
        // menu is still open.
        Assert.True((long)shown["frame"]! >= (long)closed["frame"]!);
        Assert.Single(OfType(events, "play-resumed"));
        // The dialog must also close again by its own button, so play is not left behind it.
        Assert.Contains(events, e => (string?)e["type"] == "view-closed" && (string?)e["view"] == "SettingView");
    }

    [Fact]
    public void A_paused_application_comes_back_on_a_key_but_not_on_the_keys_that_move_the_focus()
    {
        // Tab and Down are sent first and followed by a second of frames, which gives a wrong
        // resume time to happen. Only then comes K, an ordinary key.
        var (code, error, events) = Run(
        [
            .. s_toLevel,
            """{"cmd":"pause"}""",
            """{"cmd":"frames","n":2}""",
            """{"cmd":"key","key":"Tab"}""",
            """{"cmd":"key","key":"Down"}""",
            """{"cmd":"seconds","s":1}""",
            """{"cmd":"dump-ui"}""",
            """{"cmd":"key","key":"K"}""",
            """{"cmd":"seconds","s":1}""",
        ]);
        Assert.True(code == ExitCodes.Ok, error);

        var paused = Assert.Single(OfType(events, "application-paused"));
        var resumed = Assert.Single(OfType(events, "application-resumed"));
        // At least 60 frames lie between pause and resume, so it was K that ended the pause. Had
        // Tab or Down done so, the gap would be only a few frames.
        Assert.True((long)resumed["frame"]! - (long)paused["frame"]! >= 60);
        Assert.Equal(Time(paused), Time(resumed));
        // While paused the menu showed its hint to play on.
        Assert.Contains(PauseMenu.PausedHint, Assert.Single(OfType(events, "ui-tree")).ToJsonString());
        // The application's pause shows the menu's hint but does not report the menu as opened;
        // that event is kept for a menu the player asks for.
        Assert.Empty(OfType(events, "pause-menu-opened"));
    }

    [Fact]
    public void Escape_that_a_screen_takes_leaves_the_pause_menu_shut()
    {
        // s_toLevel is left out on purpose, as the keys must arrive while the loading screen is
        // up. Escape and the pad's B are both tried, and the last five frames give a wrongly
        // opened menu time to be reported.
        var (code, error, events) = Run(
        [
            // The loading screen (a framework view) takes the back key.
            """{"cmd":"wait","type":"view-shown","match":{"view":"LoadingView"},"timeout":30}""",
            """{"cmd":"frames","n":5}""",
            """{"cmd":"key","key":"Escape"}""",
            """{"cmd":"gamepad-down","button":"B"}""",
            """{"cmd":"frames","n":1}""",
            """{"cmd":"gamepad-up","button":"B"}""",
            """{"cmd":"frames","n":5}""",
        ]);
        Assert.True(code == ExitCodes.Ok, error);

        Assert.Empty(OfType(events, "pause-menu-opened"));
        // Play must not have been stopped either, which would show a pause that came without the
        // menu event.
        Assert.Empty(OfType(events, "play-stopped"));
    }
}
