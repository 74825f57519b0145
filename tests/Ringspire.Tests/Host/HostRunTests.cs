/*
 * Plays the game inside the test process through GameRun and checks what its desktop host did.
 * AskOnStart writes a scene whose BridgeAsker calls the host as it starts, so it has to come
 * before the run. A test then judges three things: the outcome (exit code, error text, runtime),
 * the events the run reported, and the answers that got back to the game in BridgeAsker.Results.
 * That list is static and one test changes an environment variable, so the class belongs to the
 * process-state collection, whose tests do not run side by side.
 */
using System.Text.Json.Nodes;
using Ringspire.DesktopHost;
using Ringspire.DesktopHost.Adverts;
using Ringspire.Engine.Device;
using Ringspire.Tests.Support;

namespace Ringspire.Tests.Host;

/// <summary>The executable with its desktop host: adverts played headless, overrides, language, links and host callbacks.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class HostRunTests : IDisposable
{
    private readonly GameRun m_run = new();

    /// <summary>
    /// The list outlives the test instance, so an answer left from an earlier case would break the
    /// exact comparisons below.
    /// </summary>
    public HostRunTests() => BridgeAsker.Results.Clear();

    public void Dispose() => m_run.Dispose();

    /// <summary>
    /// Replaces the scene "Second" with a single object whose component gets its ask field from the
    /// JSON. In this kind of literal single braces are plain text and only the doubled ones insert
    /// the value.
    /// </summary>
    private void AskOnStart(string ask) => m_run.WriteScene("Second", $$"""
        {"objects":[{"name":"Asker","components":[{"type":"Ringspire.Tests.Host.BridgeAsker","ask":"{{ask}}"}]}]}
        """);

    /// <summary>
    /// An event without a "type" gives null here and is passed over rather than failing.
    /// </summary>
    private static IEnumerable<JsonObject> OfType(List<JsonObject> events, string type) => events.Where(e => (string?)e["type"] == type);

    /// <summary>
    /// Frames(3) gives {"cmd":"frames","n":3}, one line of the run's script.
    /// </summary>
    private static string Frames(int n) => $$"""{"cmd":"frames","n":{{n}}}""";

    /// <summary>
    /// Each row that plays to the end has frames to spare: 320 against 300, and 70 against the 60
    /// that one second takes at the same rate. Closing early turns the video's code from 1 into 0,
    /// while an interstitial answers True whether it was closed or finished.
    /// </summary>
    [Theory]
    // Watched to the end (5 s by default is 300 frames).
    [InlineData("video", new string[0], 320, false, "video:1", "finished")]
    [InlineData("video", new[] { "--video-seconds", "1" }, 70, false, "video:1", "finished")]
    // Closed early through its close button.
    [InlineData("video", new string[0], 30, true, "video:0", "closed")]
    [InlineData("interstitial", new string[0], 2, true, "interstitial:True", "closed")]
    [InlineData("interstitial", new string[0], 200, false, "interstitial:True", "finished")]
    public void Adverts_run_headless_on_frames_and_answer_the_game(string ask, string[] options, int frames, bool close, string result, string end)
    {
        AskOnStart(ask);
        // The click needs the overlay on screen, so frames come before it; the two after it leave
        // the run time to report the closing and the answer.
        string[] script = close
            ? [Frames(frames), """{"cmd":"click","path":"AdvertOverlay/Close"}""", Frames(2)]
            : [Frames(frames)];

        var outcome = m_run.RunScript(script, out var events, options);

        Assert.True(outcome.ExitCode == ExitCodes.Ok, outcome.Error);
        // Comparing the whole list also catches an advert that answers twice.
        Assert.Equal([result], BridgeAsker.Results);
        Assert.Equal(end, (string?)Assert.Single(OfType(events, AdvertPlayer.ClosedEvent))["end"]);
        var answer = Assert.Single(OfType(events, HostAnswers.EventType));
        Assert.Equal("Response", (string?)answer["method"]);
    }

    [Fact]
    public void The_overlay_shows_in_the_ui_dump_above_everything()
    {
        AskOnStart("video");

        // At 60 frames a second, 80 frames are 1.33 s of the five-second video. The 3.67 s left
        // are shown rounded up, hence "Reward in 4 s" below.
        m_run.RunScript([Frames(80), """{"cmd":"dump-ui"}"""], out var events);

        var canvas = Assert.Single(Assert.Single(OfType(events, "ui-tree"))["canvases"]!.AsArray(), c => (string?)c!["name"] == AdvertOverlay.RootName)!;
        Assert.Equal(short.MaxValue, (int)canvas["sortingOrder"]!);
        Assert.True((bool)canvas["root"]!["active"]!);
        var panel = canvas["root"]!["children"]!.AsArray().Single(c => (string?)c!["name"] == "Panel")!;
        Assert.Contains(panel["children"]!.AsArray(), c => (string?)c!["text"] == "Reward in 4 s");
        // The video is still playing, so the game must not have heard anything yet.
        Assert.Empty(BridgeAsker.Results);
    }

    [Fact]
    public void Command_line_overrides_reach_the_host_and_the_device_but_not_the_file()
    {
        // The values differ from the defaults, so each check can tell an override from what was
        // there before. An --ab option is an id, an equals sign and JSON: an array comes back as
        // its text, a JSON string without its quotes. The country comes back in capitals.
        var outcome = m_run.Run("--frames", "2", "--country", "ru", "--version-code", "77", "--video-seconds", "2.5",
            "--ab", """904=[{"cash_open":1}]""", "--ab", "1=\"plain\"", "--language", "ChineseTraditional");

        Assert.Equal(ExitCodes.Ok, outcome.ExitCode);
        var host = Assert.IsType<DesktopHost.DesktopHost>(outcome.Runtime!.Host);
        Assert.Equal("RU", (string?)JsonNode.Parse(host.CallString("GetDevicesInfoBridge"))!["country"]);
        Assert.Equal(77, host.CallInt("GetVersionCodeBridge"));
        Assert.Equal("""[{"cash_open":1}]""", host.CallString("GetABDataByIdBridge", 904));
        Assert.Equal("plain", host.CallString("GetABDataByIdBridge", 1));
        // Id 728 is not on the command line, which shows that overriding some ids leaves another
        // one's default in place.
        Assert.Equal("""[{"switch":"1"}]""", host.CallString("GetABDataByIdBridge", 728));
        Assert.Equal(2.5f, host.Settings.RewardedVideoSeconds);
        Assert.Equal(SystemLanguage.ChineseTraditional, outcome.Runtime.Device.Language);
        // Loaded afresh after the run, so it shows what was stored and not what the running host
        // held in memory.
        var onDisk = HostSettingsFile.LoadOrCreate(outcome.DataDir);
        Assert.Equal("US", onDisk.Country);
        Assert.Equal(new HostSettings().VersionCode, onDisk.VersionCode);
    }

    [Theory]
    [InlineData("ru_RU.UTF-8", SystemLanguage.Russian)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("C", SystemLanguage.English)]
    public void Without_language_option_the_locale_decides(string locale, SystemLanguage expected)
    {
        // The variable belongs to the whole process, so it is put back even when the assertion
        // fails. If it was unset, the saved null removes it again. It has to be set before the
        // run, since the device's language is settled during it.
        var saved = Environment.GetEnvironmentVariable("LC_ALL");
        Environment.SetEnvironmentVariable("LC_ALL", locale);
        try
        {
            var outcome = m_run.Run("--frames", "1");

            Assert.Equal(expected, outcome.Runtime!.Device.Language);
        }
        finally
        {
            Environment.SetEnvironmentVariable("LC_ALL", saved);
        }
    }

    [Fact]
    public void A_broken_settings_file_gives_the_defaults_is_repaired_and_the_run_goes_on()
    {
        // The text has to be in place before the run, which reads the settings on its way up. The
        // country option is there to show that overrides still apply on top of the defaults.
        m_run.Write("data/host.json", "{ broken");

        var outcome = m_run.Run("--frames", "2", "--country", "DE");

        Assert.Equal(ExitCodes.Ok, outcome.ExitCode);
        var host = Assert.IsType<DesktopHost.DesktopHost>(outcome.Runtime!.Host);
        Assert.Equal(new HostSettings().VersionCode, host.Settings.VersionCode);
        Assert.Equal("DE", host.Settings.Country);
        // The broken text is kept beside it; the file holds the defaults again, without the run's overrides.
        Assert.Equal("{ broken", File.ReadAllText(Assert.Single(Directory.GetFiles(m_run.PathOf("data"), "host.json.corrupt-*"))));
        Assert.Equal(HostSettingsFile.Format(new HostSettings()), File.ReadAllText(m_run.PathOf("data/host.json")));
    }

    [Theory]
    [InlineData(null, "https://ringspire.example/Orbhurl/service.html")]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080/Orbhurl/service.html")]
    public void Links_are_checked_and_reported_but_a_headless_run_opens_none(string? server, string termsUrl)
    {
        // The null row writes no settings file, so it shows the default server; the other row
        // shows that only the part before the path is replaced.
        if (server is not null) m_run.Write("data/host.json", $$"""{"legalPagesServer":"{{server}}"}""");
        AskOnStart("links");

        m_run.RunScript([Frames(3)], out var events);

        // BridgeAsker asks for the terms, the rating page and the file link in that order, so
        // index 2 below is the file link, whose scheme is refused with a reason.
        var links = OfType(events, "open-url").ToArray();
        Assert.Equal([termsUrl, "market://details?id=com.ringspire.game", "file:///etc/passwd"], links.Select(l => (string?)l["url"]));
        Assert.All(links, l => Assert.False((bool)l["opened"]!));
        Assert.Contains("scheme \"file\"", (string?)links[2]["reason"]);
    }

    [Fact]
    public void Host_command_sends_a_callback_by_hand()
    {
        AskOnStart("video");

        // The run is four frames long, far short of the video's 300, so the "video:1" can only
        // come from the callback sent by hand. A command without "arg" is reported with an empty
        // argument.
        var outcome = m_run.RunScript([Frames(3), """{"cmd":"host","method":"Response","arg":"103:1"}""", """{"cmd":"host","method":"Touch"}""", Frames(1)], out var events);

        Assert.Equal(ExitCodes.Ok, outcome.ExitCode);
        Assert.Equal(["video:1"], BridgeAsker.Results);
        Assert.Equal([("Response", "103:1"), ("Touch", "")],
            OfType(events, HostAnswers.EventType).Select(e => ((string?)e["method"], (string?)e["argument"])));
    }

    [Fact]
    public void Host_command_without_the_receiver_stops_the_run()
    {
        // The failing command is the script's second line, which the error names. Exactly two
        // frames in the outcome prove that the 20 after it were not played.
        var outcome = m_run.RunScript([Frames(2), """{"cmd":"host","method":"Touch"}""", Frames(20)], out _);

        Assert.Equal(ExitCodes.BadInput, outcome.ExitCode);
        Assert.Contains("script.jsonl:2: \"host\": no active \"PlatformToNexa\" object takes \"Touch\"", outcome.Error);
        Assert.Equal(2, outcome.Frames);
    }
}
