using System.Text.Json.Nodes;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Resources;
using Ringspire.Tests.Support;

namespace Ringspire.Tests.Scenario;

/// <summary>
/// A new player's first level, headless from a fresh data folder: the tap on the home screen, the
/// bot holding fire until the treasure opens, the settlement's reward taken and continued; then the
/// analytics, the host calls and the stored level agree with the game's flow.
/// </summary>
public sealed class LevelFlowScenarioTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void Level_1_from_a_fresh_folder_pays_settles_continues_and_stores_level_2()
    {
        var events = m_folder.File("events.jsonl");
        var data = m_folder.File("data");
        var error = new StringWriter();
        var code = new Launcher(new StringWriter(), error).Run(new LaunchOptions
        {
            Headless = true,
            Autoplay = true,
            Levels = new Ringspire.Autoplay.LevelRange(1, 1),
            ContentDir = ResourceStore.LocateContentFolder(),
            DataDir = data,
            DeviceId = "level-flow",
            EventsFile = events,
            Seconds = 3600,
        });
        Assert.True(code == ExitCodes.Ok, error.ToString());

        var stream = GameRun.ReadEvents(events);
        var story = stream.Select(Describe).Where(s => s.Length > 0).ToList();
        // The flow's milestones in the order they must happen (other events come between them).
        string[] milestones =
        [
            // How the home screen of level 1 first comes up belongs to start-up; play begins with the in-game screen.
            "shown GameView",
            "level-started 1",
            "treasure-broken 1",
            "upload fb_level_funnel 1",
            "upload fb_level_completed ",
            "attribution level_complete_1",
            "level-complete 1",
            "shown SettlementView",
            "closed SettlementView",
            // Continuing opens the next level's home screen, asks for the interstitial, then the scene swaps at the frame's end.
            "shown MainView",
            "host PlayAdsBridge 1",
            "scene Level2",
        ];
        var at = 0;
        foreach (var line in story)
        {
            if (at < milestones.Length && line == milestones[at]) at++;
        }
        Assert.True(at == milestones.Length, $"missing \"{(at < milestones.Length ? milestones[at] : "")}\" after \"{(at > 0 ? milestones[at - 1] : "start")}\" in:\n{string.Join("\n", story)}");
        Assert.True(story.IndexOf("scene Level1") is >= 0 and var level1 && level1 < story.IndexOf("level-started 1"), "Level1 loads before play starts");
        Assert.DoesNotContain(stream, e => (string?)e["type"] == "view-shown" && (string?)e["view"] == "RevivalView");

        // analytics.jsonl tells the same story in the same order.
        var analytics = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"))
            .Select(l => JsonNode.Parse(l)!.AsObject())
            .Select(o => string.Join(" ", o["args"]!.AsArray().Select(a => (string?)a).Take(3)))
            .ToList();
        var funnel = analytics.IndexOf("fb_level_funnel  1");
        Assert.True(funnel >= 0, string.Join("\n", analytics));
        Assert.Equal("fb_level_completed  ", analytics[funnel + 1]);
        Assert.Equal("level_complete_1", analytics[funnel + 2]);

        // The stored level is the next one, and the cash balance grew by the level's reward.
        _ = new Runtime(new RuntimeOptions { PrefsFile = Path.Combine(data, "prefs.json") });
        Assert.Equal(2, PlayerPrefsMgr.Instance.LevelNumber);
        Assert.True(PlayerPrefsMgr.Instance.TotalMoneyValue > 0);
        Assert.Equal(1, PlayerPrefsMgr.Instance.GotCashCount);
    }

    private static string Describe(JsonObject e)
    {
        var args = e["args"] as JsonArray;
        string Arg(int i) => args is not null && args.Count > i && args[i] is { } a ? (a.GetValueKind() == System.Text.Json.JsonValueKind.String ? (string?)a ?? "" : a.ToJsonString()) : "";
        return (string?)e["type"] switch
        {
            "scene-loaded" => $"scene {e["name"]}",
            "view-shown" => $"shown {e["view"]}",
            "view-closed" => $"closed {e["view"]}",
            "ui-click" or "click" => $"click {e["path"]}",
            "level-started" or "treasure-broken" or "level-complete" => $"{e["type"]} {e["level"]}",
            "host-call" when (string?)e["method"] == "Upload103Bridge" => $"upload {Arg(0)} {Arg(2)}",
            "host-call" when (string?)e["method"] == "UploadAfEvent" => $"attribution {Arg(0)}",
            "host-call" => $"host {e["method"]} {Arg(0)}",
            _ => "",
        };
    }
}
