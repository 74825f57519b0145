using System.Text.Json.Nodes;
using System.Text;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Resources;
using Ringspire.Engine.Tests.Http;
using Ringspire.Engine.Timing;
using Ringspire.Tests.Support;

namespace Ringspire.Tests.Scenario;

/// <summary>
/// The real game headless from a fresh data folder through its loading screen to the home screen,
/// against the embedded servers or a loopback server the test controls (<c>--server</c>).
/// </summary>
public sealed class LaunchScenarioTests : IDisposable
{
    private const string TimePath = "/adv_time/time/getCurrentTime";
    /// <summary>
    /// The main view showing is the sign that loading has ended, so scripts wait for it rather than
    /// for a number of frames.
    /// </summary>
    private const string WaitHome = """{"cmd":"wait","type":"view-shown","match":{"view":"MainView"},"timeout":120}""";

    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// The same folder for all runs of one test, so a second Run is a later start by the same
    /// player; the next test gets a new one.
    /// </summary>
    private string DataDir => m_folder.File("data");

    /// <summary>
    /// May be called several times in one test, each call being one start of the game. What goes to
    /// standard output is dropped, so only the returned values and the data folder can be checked.
    /// </summary>
    private (int Code, string Error, List<JsonObject> Events) Run(string[] lines, params string[] extra)
    {
        var script = m_folder.Write("script.jsonl", string.Join("\n", lines) + "\n");
        var events = m_folder.File("events.jsonl");
        var error = new StringWriter();
        var args = new List<string>
        {
            "--headless", "--content", ResourceStore.LocateContentFolder(), "--data-dir", DataDir, "--device-id", "launch",
            "--script", script, "--events", events,
        };
        args.AddRange(extra);
        var code = GameCommandLine.Run(args.ToArray(), new StringWriter(), error, () => false);
        return (code, error.ToString(), GameRun.ReadEvents(events));
    }

    /// <summary>
    /// Gives one string per logged call, its arguments joined by bars; a null argument leaves an
    /// empty place. The log covers earlier runs on the same folder as well, so a test with several
    /// starts sees all of them. It has to exist, so call this after a run.
    /// </summary>
    private List<string> Analytics() =>
        File.ReadAllLines(Path.Combine(DataDir, "analytics.jsonl"))
            .Select(l => JsonNode.Parse(l)!["args"]!.AsArray())
            .Select(a => string.Join("|", a.Select(x => (string?)x)))
            .ToList();

    /// <summary>
    /// Gives "scene Level1" or "table CashLevel 8", for example; an event of another type is
    /// described by its type alone.
    /// </summary>
    private static string Describe(JsonObject e) => (string?)e["type"] switch
    {
        "scene-loaded" => "scene " + e["name"],
        "view-shown" => "shown " + e["view"],
        "host-call" => "host " + e["method"],
        "table-replaced" => $"table {e["table"]} {e["rows"]}",
        var type => type!,
    };

    /// <summary>Reads one stored game preference after the run, as the next start would.</summary>
    private T Stored<T>(Func<PlayerPrefsMgr, T> read)
    {
        // The new runtime is made only for its effect: it loads the file that PlayerPrefsMgr then
        // reads from. Call this after Run has returned, when the run's values are on disk.
        _ = new Runtime(new RuntimeOptions { PrefsFile = Path.Combine(DataDir, "prefs.json") });
        return read(PlayerPrefsMgr.Instance);
    }

    private static ServerReply TimeAnswer(long ms) => ServerReply.Text("{\"currentTime\":" + ms + "}");

    private static long Ms(DateTimeOffset moment) => moment.ToUnixTimeMilliseconds();

    [Fact]
    public void A_fresh_start_shows_the_loading_screen_then_the_home_screen_of_level_1_against_the_embedded_servers()
    {
        var (code, error, events) = Run([WaitHome, """{"cmd":"frames","n":2}"""]);

        Assert.True(code == ExitCodes.Ok, error);
        // Every table replacement is let through the filter, so an unexpected one breaks the
        // comparison; the other events are dropped and may fall anywhere between these.
        var story = events.Select(Describe)
            .Where(d => d is "scene Splash" or "shown LoadingView" or "host FinishLoadingBridge" or "scene Level1" or "shown MainView" || d.StartsWith("table ", StringComparison.Ordinal))
            .ToList();
        // The embedded servers' cash-level table has eight rows; it replaces the packaged one before the host hears loading is over.
        Assert.Equal(["scene Splash", "shown LoadingView", "table CashLevel 8", "host FinishLoadingBridge", "scene Level1", "shown MainView"], story);
        // Together these two lines say that there is one day entry and that it is for day 1.
        Assert.Single(Analytics(), a => a.StartsWith("game_stay_", StringComparison.Ordinal));
        Assert.Contains("game_stay_1", Analytics());
        // The bar takes its twelve seconds of frames before the level comes in.
        var level = events.First(e => (string?)e["type"] == "scene-loaded" && (string?)e["name"] == "Level1");
        Assert.InRange((double)level["time"]!, 12.0, 12.5);
    }

    [Fact]
    public void Day_numbers_and_days_of_play_follow_the_servers_clock_across_starts()
    {
        // The game's day goes by the local date, so the expected values are worked out from local
        // time and hold in any time zone.
        var first = new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);
        var firstLocal = first.LocalDateTime;
        // Later on the same local day, and the next local day at noon.
        var sameDay = first + (firstLocal.Date.AddDays(1) - firstLocal) / 2;
        var nextDayLocal = firstLocal.Date.AddDays(1).AddHours(12);
        // The offset is looked up for that very day, since it may differ from the day before when
        // the clocks change.
        var nextDay = new DateTimeOffset(nextDayLocal, TimeZoneInfo.Local.GetUtcOffset(nextDayLocal));
        // The test changes this between starts and the server's handler reads it, possibly on
        // another thread, hence the Interlocked calls.
        long now = Ms(first);
        using var server = new LoopbackServer(r => r.Target.StartsWith(TimePath, StringComparison.Ordinal)
            ? TimeAnswer(Interlocked.Read(ref now))
            : ServerReply.Text("not here", 404, "Not Found"));

        var (code, error, events) = Run([WaitHome], "--server", server.Prefix);
        Assert.True(code == ExitCodes.Ok, error);
        // Every path but the time gets a 404, so no configuration can arrive and the packaged
        // tables stay.
        Assert.DoesNotContain(events, e => (string?)e["type"] == "table-replaced");
        // The day is stored as one number, year, month and day in turn: 1 January 2030 is
        // 20300101.
        Assert.Equal(firstLocal.Year * 10000 + firstLocal.Month * 100 + firstLocal.Day, Stored(p => p.LastOpenGameDay));
        if (TimeZoneInfo.Local.GetUtcOffset(first.UtcDateTime) == TimeSpan.Zero) Assert.Equal(20300101, Stored(p => p.LastOpenGameDay));

        Interlocked.Exchange(ref now, Ms(sameDay));
        (code, error, _) = Run([WaitHome], "--server", server.Prefix);
        Assert.True(code == ExitCodes.Ok, error);
        // The log still holds the entry of the first start, so an unchanged list means that the
        // second start on the same day added none.
        Assert.Equal(["game_stay_1"], Analytics().Where(a => a.StartsWith("game_stay_", StringComparison.Ordinal)));

        Interlocked.Exchange(ref now, Ms(nextDay));
        (code, error, _) = Run([WaitHome], "--server", server.Prefix);
        Assert.True(code == ExitCodes.Ok, error);
        Assert.Equal(["game_stay_1", "game_stay_2"], Analytics().Where(a => a.StartsWith("game_stay_", StringComparison.Ordinal)));
        Assert.Equal(nextDayLocal.Year * 10000 + nextDayLocal.Month * 100 + nextDayLocal.Day, Stored(p => p.LastOpenGameDay));
        // Three starts on two days count as two.
        Assert.Equal(2, Stored(p => p.GameDayCount));
    }

    [Fact]
    public void A_time_server_that_drops_the_connection_gets_the_retry_only_dialog_and_a_retry_completes_the_loading()
    {
        // The server is down until the player has pressed retry (the host has reported the click by
        // then): every time request before it loses its connection, however often the client tries.
        var dropped = 0;
        var answered = 0;
        using var server = new LoopbackServer(r =>
        {
            if (!r.Target.StartsWith(TimePath, StringComparison.Ordinal)) return ServerReply.Text("not here", 404, "Not Found");
            if (RetryPressed())
            {
                Interlocked.Increment(ref answered);
                return TimeAnswer(Ms(Clock.MachineUtcNow()));
            }
            Interlocked.Increment(ref dropped);
            return new ServerReply { Drop = true };
        });

        var (code, error, events) = Run(
        [
            """{"cmd":"wait","type":"view-shown","match":{"view":"NetTipDialog"},"timeout":60}""",
            """{"cmd":"frames","n":40}""",
            """{"cmd":"dump-ui"}""",
            """{"cmd":"click","path":"NetTipDialog/Panel/submit"}""",
            WaitHome,
        ], "--server", server.Prefix);

        Assert.True(code == ExitCodes.Ok, error);
        Assert.True(Volatile.Read(ref dropped) >= 1);
        Assert.Equal(1, Volatile.Read(ref answered));
        var dialog = FindNode(events.Single(e => (string?)e["type"] == "ui-tree"), "NetTipDialog");
        Assert.NotNull(dialog);
        Assert.False((bool)FindNode(dialog, "exit")!["activeInHierarchy"]!);
        Assert.True((bool)FindNode(dialog, "submit")!["activeInHierarchy"]!);
        // The level comes in only after the retry was answered.
        var story = events.Select(Describe).Where(d => d is "shown NetTipDialog" or "host FinishLoadingBridge" or "scene Level1" or "shown MainView").ToList();
        Assert.Equal(["shown NetTipDialog", "host FinishLoadingBridge", "scene Level1", "shown MainView"], story);
        // Host order: event, statistics object, entrance, tab, remark.
        Assert.Contains("fb_nointernet_click||retry||", Analytics());
    }

    [Theory]
    [InlineData("status 500")]
    [InlineData("undecryptable")]
    [InlineData("not a table")]
    public void A_configuration_answer_that_cannot_be_used_leaves_the_packaged_table_and_loading_goes_on(string answer)
    {
        using var server = new LoopbackServer(r =>
        {
            if (r.Target.StartsWith(TimePath, StringComparison.Ordinal)) return TimeAnswer(Ms(Clock.MachineUtcNow()));
            return answer switch
            {
                "status 500" => ServerReply.Text("broken", 500, "Internal Server Error"),
                // Seven bytes are no DES ciphertext, whatever the key.
                "undecryptable" => new ServerReply { Body = Encoding.ASCII.GetBytes("garbage") },
                _ => new ServerReply { Body = Array.Empty<byte>() },
            };
        });

        var (code, error, events) = Run([WaitHome], "--server", server.Prefix);

        Assert.True(code == ExitCodes.Ok, error);
        Assert.Contains(server.Requests, r => r.Target.StartsWith("/api/v4/configurations?", StringComparison.Ordinal));
        Assert.DoesNotContain(events, e => (string?)e["type"] == "table-replaced");
        var story = events.Select(Describe).Where(d => d is "host FinishLoadingBridge" or "scene Level1" or "shown MainView").ToList();
        Assert.Equal(["host FinishLoadingBridge", "scene Level1", "shown MainView"], story);
    }

    /// <summary>
    /// Whether the player's retry has reached the host: read from the events file, which is written
    /// and flushed on the main thread before the retry's request goes out (the analytics file is
    /// written later, in the background, so on a busy machine it could miss the request).
    /// </summary>
    private bool RetryPressed()
    {
        var events = m_folder.File("events.jsonl");
        if (!File.Exists(events)) return false;
        using var reader = new StreamReader(new FileStream(events, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd().Contains("fb_nointernet_click", StringComparison.Ordinal);
    }

    /// <summary>The first node named <paramref name="name"/> in a ui-tree event or below a node.</summary>
    private static JsonObject? FindNode(JsonNode? node, string name)
    {
        switch (node)
        {
            // An object matches only if it also has components, which tells a scene node from
            // other entries that carry a name. The "(Clone)" form is accepted too, so
            // "NetTipDialog" finds "NetTipDialog(Clone)".
            case JsonObject obj:
                if (((string?)obj["name"] == name || (string?)obj["name"] == name + "(Clone)") && obj["components"] is not null) return obj;
                // Goes depth first through every property, so it finds nodes under "canvases",
                // "root" or "children" without knowing these names. Plain values and null end the
                // search on their branch.
                foreach (var (_, child) in obj)
                {
                    if (FindNode(child, name) is { } found) return found;
                }
                return null;
            case JsonArray array:
                foreach (var item in array)
                {
                    if (FindNode(item, name) is { } found) return found;
                }
                return null;
            default:
                return null;
        }
    }
}
