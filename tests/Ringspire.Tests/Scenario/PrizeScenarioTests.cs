using System.Globalization;
using System.Text.Json.Nodes;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Resources;
using Ringspire.Tests.Support;

namespace Ringspire.Tests.Scenario;

/// <summary>
/// The real game, headless: a new player opens the puzzle prizes from the home screen, collects a
/// bubble and spins the wheel, each for a rewarded video, and claims both lots; the events, the
/// analytics and the stored prize state after a restart tell the same story.
/// </summary>
public sealed class PrizeScenarioTests : IDisposable
{
    private const string Content = "PuzzlePrizesView/Panel/Scroll View/Viewport/Content/";
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    private string Data => m_folder.File("data");

    private (int Code, string Error, List<JsonObject> Events) Run(params string[] lines)
    {
        var script = m_folder.Write("script.jsonl", string.Join("\n", lines) + "\n");
        var events = m_folder.File("events.jsonl");
        var error = new StringWriter();
        var code = GameCommandLine.Run(
            ["--headless", "--content", ResourceStore.LocateContentFolder(), "--data-dir", Data, "--device-id", "prizes",
             "--video-seconds", "1", "--script", script, "--events", events],
            new StringWriter(), error, () => false);
        return (code, error.ToString(), GameRun.ReadEvents(events));
    }

    /// <summary>The congratulation dialog's goods name and bag progress in each UI dump, in order.</summary>
    private static List<(string Name, double Have)> DialogProgress(List<JsonObject> events)
    {
        var found = new List<(string, double)>();
        foreach (var dump in events.Where(e => (string?)e["type"] == "ui-tree"))
        {
            var nodes = new Dictionary<string, JsonObject>();
            void Walk(JsonObject node, string path)
            {
                var here = path.Length == 0 ? (string)node["name"]! : path + "/" + (string)node["name"]!;
                nodes.TryAdd(here, node);
                foreach (var child in node["children"]?.AsArray() ?? []) Walk(child!.AsObject(), here);
            }
            foreach (var canvas in dump["canvases"]!.AsArray()) Walk(canvas!["root"]!.AsObject(), "");
            string Text(string suffix) => (string)nodes.Single(n => n.Key.EndsWith("CongratulationDialog/Panel/" + suffix, StringComparison.Ordinal)).Value["text"]!;
            var have = Text("progress/Text").Split('/')[0];
            found.Add((Text("name"), double.Parse(have, CultureInfo.InvariantCulture)));
        }
        return found;
    }

    [Fact]
    public void Home_help_collect_a_bubble_spin_for_a_video_and_claim_both_lots()
    {
        var (code, error, events) = Run(
            // A first start opens the cash introduction over the home screen.
            """{"cmd":"wait","type":"view-shown","match":{"view":"CashIntroView"},"timeout":60}""",
            """{"cmd":"frames","n":30}""",
            """{"cmd":"click","path":"CashIntroView/ConfirmBtn"}""",
            """{"cmd":"wait","type":"view-shown","match":{"view":"MainView"},"timeout":60}""",
            """{"cmd":"frames","n":10}""",
            """{"cmd":"click","path":"MainView/BtnList/Help"}""",
            """{"cmd":"wait","type":"view-shown","match":{"view":"PuzzlePrizesView"}}""",
            """{"cmd":"frames","n":30}""",
            // The first bubble, for a video; its lot is claimed without another one.
            $$"""{"cmd":"click","path":"{{Content}}bubble/BubbleItem1/btn_collect"}""",
            """{"cmd":"wait","type":"advert-closed","match":{"kind":"rewarded"}}""",
            """{"cmd":"wait","type":"view-shown","match":{"view":"CongratulationDialog"}}""",
            // The dialog pops in after a short delay; a click lands once it stands still.
            """{"cmd":"frames","n":90}""",
            """{"cmd":"click","path":"CongratulationDialog/Panel/btn_claim"}""",
            """{"cmd":"frames","n":2}""",
            """{"cmd":"dump-ui"}""",
            """{"cmd":"wait","type":"view-closed","match":{"view":"CongratulationDialog"}}""",
            """{"cmd":"frames","n":30}""",
            // A spin for a video: the wheel turns three seconds and offers the lot it stopped on.
            $$"""{"cmd":"click","path":"{{Content}}spin/btn_spin"}""",
            """{"cmd":"wait","type":"advert-closed","match":{"kind":"rewarded"}}""",
            """{"cmd":"wait","type":"view-shown","match":{"view":"CongratulationDialog"}}""",
            """{"cmd":"frames","n":90}""",
            """{"cmd":"click","path":"CongratulationDialog/Panel/btn_claim"}""",
            """{"cmd":"frames","n":2}""",
            """{"cmd":"dump-ui"}""",
            """{"cmd":"wait","type":"view-closed","match":{"view":"CongratulationDialog"}}""",
            """{"cmd":"frames","n":90}""");

        Assert.True(code == ExitCodes.Ok, error);
        var story = events
            .Where(e => (string?)e["type"] is "advert-shown" or "advert-closed"
                || ((string?)e["type"] is "view-shown" or "view-closed" && (string?)e["view"] is "PuzzlePrizesView" or "CongratulationDialog"))
            .Select(e => (string?)e["type"] switch
            {
                "advert-shown" => $"advert {e["kind"]}",
                "advert-closed" => $"advert {e["kind"]} {e["end"]}",
                var type => $"{type} {e["view"]}",
            })
            .ToList();
        Assert.Equal(
        [
            "view-shown PuzzlePrizesView",
            "advert rewarded",
            "advert rewarded finished",
            "view-shown CongratulationDialog",
            "view-closed CongratulationDialog",
            "advert rewarded",
            "advert rewarded finished",
            "view-shown CongratulationDialog",
            "view-closed CongratulationDialog",
        ], story);

        // Each claim showed its goods and the bag count just after the grant.
        var claims = DialogProgress(events);
        Assert.Equal(2, claims.Count);
        Assert.All(claims, c => Assert.True(c.Name.Length > 0 && c.Have > 0, $"{c.Name}: {c.Have}"));

        // The host receives (event, statistics object, entrance, tab, remark); the tab names the goods granted.
        var analytics = File.ReadAllLines(Path.Combine(Data, "analytics.jsonl"))
            .Select(l => JsonNode.Parse(l)!["args"]!.AsArray().Select(a => (string?)a ?? string.Empty).ToArray())
            .ToList();
        var gets = analytics.Where(a => a[0] is "puzzle_6bubble_get" or "puzzle_spin_get").ToList();
        Assert.Equal(2, gets.Count);
        Assert.Equal(["puzzle_6bubble_get", "", "", claims[0].Name, ""], gets[0]);
        Assert.Equal(["puzzle_spin_get", "", "", claims[1].Name, ""], gets[1]);

        // After a restart the stored state agrees: one wheel lot won, the bag holds what the dialogs showed.
        _ = new Runtime(new RuntimeOptions { PrefsFile = Path.Combine(Data, "prefs.json") });
        var model = PrizesModel.Instance;
        model.ReadPuzzlePrizesModel();
        var won = Assert.Single(model.GetSpinInfos(), lot => lot.IsGained);
        Assert.Equal(6, model.GetSpinInfos().Count);
        if (!model.IsMysticPuzzle(won.GoodsId)) Assert.Equal(claims[1].Name, model.GetGoodsNameByGoodsId(won.GoodsId, true));

        var bag = model.bagGoodsInfos.Where(e => e.GoodsNum > 0).ToDictionary(e => model.GetGoodsNameByGoodsId(e.GoodsId, true), e => e.GoodsNum);
        var shown = new Dictionary<string, double>();
        foreach (var (name, have) in claims) shown[name] = have;
        // Every whole percent each goods reached went out once, in order, up to the stored progress.
        foreach (var entry in model.bagGoodsInfos.Where(e => e.GoodsNum > 0))
        {
            var tab = model.GetGoodsNameByGoodsId(entry.GoodsId, false);
            var steps = analytics.Where(a => a[0] == "puzzle_balance" && a[3] == tab).Select(a => a[2]).ToList();
            // A goods of many pieces may stay under one percent after one piece: then nothing went out.
            Assert.Equal(Enumerable.Range(1, entry.Progress).Select(i => i.ToString(CultureInfo.InvariantCulture)), steps);
        }
        Assert.Equal(shown.OrderBy(p => p.Key, StringComparer.Ordinal), bag.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, p.Value)));
    }
}
