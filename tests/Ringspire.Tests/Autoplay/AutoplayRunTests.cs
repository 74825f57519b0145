using System.Text.Json.Nodes;
using Ringspire.Autoplay;
using Ringspire.Engine.Resources;
using Ringspire.Tests.Support;

namespace Ringspire.Tests.Autoplay;

/// <summary>The bot playing the real levels headless, start-up included.</summary>
public sealed class AutoplayRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every run starts without saved progress. Two
    /// calls of Play in one test would share the data folder and the events path.
    /// </summary>
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    private (int Code, string Error, List<JsonObject> Events) Play(LevelRange levels, float budget = AutoplayBot.DefaultLevelBudgetSeconds, bool blind = false, bool offline = false)
    {
        var events = m_folder.File("events.jsonl");
        var error = new StringWriter();
        var code = new Launcher(new StringWriter(), error).Run(new LaunchOptions
        {
            Headless = true,
            Autoplay = true,
            Levels = levels,
            AutoplayLevelBudget = budget,
            AutoplayFireBlind = blind,
            Offline = offline,
            ContentDir = ResourceStore.LocateContentFolder(),
            DataDir = m_folder.File("data"),
            DeviceId = "autoplay-test",
            EventsFile = events,
            // A stuck bot must not hang the test run.
            Seconds = 3600,
        });
        return (code, error.ToString(), GameRun.ReadEvents(events));
    }

    private static List<JsonObject> OfType(List<JsonObject> events, string type) => events.Where(e => (string?)e["type"] == type).ToList();

    [Fact]
    public void The_bot_clears_level_1_and_ends_the_run_on_the_home_screen_of_level_2()
    {
        var (code, error, events) = Play(new LevelRange(1, 1));

        // Passes the launcher's error text as the message, so a failed run shows its cause and not
        // just a wrong code.
        Assert.True(code == ExitCodes.Ok, error);
        var result = Assert.Single(OfType(events, "level-result"));
        Assert.Equal(1, (int)result["level"]!);
        Assert.True((bool)result["cleared"]!);
        Assert.Equal(0, (int)result["ringHits"]!);
        Assert.InRange((int)result["balls"]!, 1, 200);
        Assert.InRange((double)result["gameSeconds"]!, 1, 300);
        Assert.NotNull(result["frame"]);
        Assert.Contains(events, e => (string?)e["type"] == "level-complete" && (int)e["level"]! == 1);
        // The run stops once the next level's home screen shows, well before the time limit.
        var last = events.FindLastIndex(e => (string?)e["type"] == "scene-loaded");
        Assert.Equal("Level2", (string?)events[last]["name"]);
        // Far below the limit of 3600 seconds, so the run ended by itself and was not cut off.
        Assert.True((double)events[^1]["time"]! < 600);
    }

    [Fact]
    public void With_no_network_the_bot_gives_up_once_the_home_screen_stays_covered_instead_of_loading_levels_for_ever()
    {
        // Offline, loading stops at the no-network dialog, which only a retry closes; the bot loads
        // the level itself after its grace time, but the dialog still covers the home screen.
        var (code, error, events) = Play(new LevelRange(1, 2), offline: true);

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains("nothing to play", error);
        Assert.Empty(OfType(events, "level-result"));
        // Well before the run's time limit: one grace time and two stage budgets, not an hour of reloads.
        Assert.True((double)events[^1]["time"]! < 20 + 3 * AutoplayBot.StageBudgetSeconds, $"ended at {events[^1]["time"]} s");
        Assert.True(OfType(events, "scene-loaded").Count(e => (string?)e["name"] == "Level1") <= 3);
    }

    [Fact]
    public void A_level_not_cleared_in_its_budget_is_reported_and_the_run_goes_on_from_the_first_level_asked_for()
    {
        // Two seconds are too few to clear either level, and the new data folder holds no progress
        // that would lead to level 4.
        var (code, error, events) = Play(new LevelRange(4, 5), budget: 2);

        Assert.True(code == ExitCodes.Ok, error);
        var results = OfType(events, "level-result");
        Assert.Equal([4, 5], results.Select(r => (int)r["level"]!));
        Assert.All(results, r => Assert.False((bool)r["cleared"]!));
        // A level ends on a whole frame, so the time may pass the budget a little; 0.1 s is six
        // frames of 1/60 s.
        Assert.All(results, r => Assert.InRange((double)r["gameSeconds"]!, 2, 2.1));
        Assert.Contains(events, e => (string?)e["type"] == "level-started" && (int)e["level"]! == 4);
        Assert.DoesNotContain(events, e => (string?)e["type"] == "level-started" && (int)e["level"]! < 4);
        // The scene after the last level asked for is loaded even though level 5 was not cleared.
        Assert.Equal("Level6", (string?)OfType(events, "scene-loaded")[^1]["name"]);
    }

    [Fact]
    public void Ring_hits_are_counted_and_the_bot_revives_through_the_video_and_plays_on()
    {
        // Firing blind on level 3 hits rings; from level 3 on, reviving takes a rewarded video.
        var (code, error, events) = Play(new LevelRange(3, 3), blind: true);

        Assert.True(code == ExitCodes.Ok, error);
        var result = Assert.Single(OfType(events, "level-result"));
        Assert.True((bool)result["cleared"]!);
        var hits = OfType(events, "ring-hit").Count;
        // Without a hit the comparisons below would hold as 0 = 0 and prove nothing.
        Assert.True(hits > 0, "no ring was hit");
        Assert.Equal(hits, (int)result["ringHits"]!);
        // One video and one revival view for each hit show that the bot came back every time by
        // that way.
        Assert.Equal(hits, events.Count(e => (string?)e["type"] == "host-call" && (string?)e["method"] == "WatchVideoBridge"));
        Assert.Equal(hits, events.Count(e => (string?)e["type"] == "view-shown" && (string?)e["view"] == "RevivalView"));
    }
}
