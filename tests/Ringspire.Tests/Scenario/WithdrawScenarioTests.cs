/*
 * Plays a whole cash-out in the headless game and checks it from four sides: the events, the
 * analytics file, the last UI dump and the preferences after a restart. `Seed` must come first,
 * since it stores the starting balance in the data folder that `Run` then hands to the game. The
 * stored records are read last, through a new `Runtime` over the same `prefs.json`.
 */
using System.Text.Json.Nodes;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Resources;
using Ringspire.Tests.Support;

namespace Ringspire.Tests.Scenario;

/// <summary>The real game, headless: a player with $35 cashes out the $10 card through the home screen's button.</summary>
public sealed class WithdrawScenarioTests : IDisposable
{
    /// <summary>
    /// Prefix of the node paths on the withdraw screen. Node paths and view names can differ: the
    /// script waits for `WithdrawSubmitDialog` but clicks under `WithdrawSubmitView`.
    /// </summary>
    private const string Screen = "WithdrawComponentView/Panel";
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// `Seed`, `Run` and the closing checks must all use this one folder, or the game would start
    /// without the seeded balance.
    /// </summary>
    private string Data => m_folder.File("data");

    /// <summary>
    /// Building a `Runtime` makes it the current one, so `PlayerPrefsMgr.Instance` then works on
    /// this file. The explicit save matters because the game run builds its state from the file,
    /// not from this runtime's memory.
    /// </summary>
    private void Seed(float cash)
    {
        Directory.CreateDirectory(Data);
        _ = new Runtime(new RuntimeOptions { PrefsFile = Path.Combine(Data, "prefs.json") });
        PlayerPrefsMgr.Instance.MoneyValue = cash;
        Runtime.Current.Prefs.Save();
    }

    /// <summary>
    /// The country decides which payment services are offered and the currency shown, so the button
    /// numbers and texts a test expects depend on it.
    /// </summary>
    private (int Code, string Error, List<JsonObject> Events) Run(string country, params string[] lines)
    {
        var script = m_folder.Write("script.jsonl", string.Join("\n", lines) + "\n");
        var events = m_folder.File("events.jsonl");
        var error = new StringWriter();
        var code = GameCommandLine.Run(
            ["--headless", "--content", ResourceStore.LocateContentFolder(), "--data-dir", Data, "--device-id", "scenario",
             "--country", country, "--script", script, "--events", events],
            new StringWriter(), error, () => false);
        return (code, error.ToString(), GameRun.ReadEvents(events));
    }

    /// <summary>Every node of the last UI dump, by its path from the canvas root down.</summary>
    private static Dictionary<string, JsonObject> LastDump(List<JsonObject> events)
    {
        // Keys are full paths such as "Root/Panel/Button". When siblings share a name, `TryAdd`
        // keeps the first, yet the children of the later ones are still walked under the same
        // path. Tests look nodes up by suffix and so need not know the canvas root.
        var nodes = new Dictionary<string, JsonObject>();
        void Walk(JsonObject node, string path)
        {
            var here = path.Length == 0 ? (string)node["name"]! : path + "/" + (string)node["name"]!;
            nodes.TryAdd(here, node);
            foreach (var child in node["children"]?.AsArray() ?? []) Walk(child!.AsObject(), here);
        }
        // Throws if the script never asked for a dump. Each canvas starts with an empty path, so
        // its root's name opens the key.
        foreach (var canvas in events.Last(e => (string?)e["type"] == "ui-tree")["canvases"]!.AsArray()) Walk(canvas!["root"]!.AsObject(), "");
        return nodes;
    }

    [Fact]
    public void Home_cash_out_choose_a_service_take_a_card_and_submit()
    {
        Seed(35f);
        // Views are awaited by event before being clicked, and the few frames after let them
        // settle. The dump comes last, once the withdraw screen has closed, so that it shows the
        // home screen with its updated bubble.
        var (code, error, events) = Run("DE",
            """{"cmd":"wait","type":"view-shown","match":{"view":"MainView"},"timeout":60}""",
            """{"cmd":"frames","n":10}""",
            """{"cmd":"click","path":"MainView/BtnList/CashOut"}""",
            """{"cmd":"wait","type":"view-shown","match":{"view":"WithdrawComponentView"}}""",
            """{"cmd":"frames","n":5}""",
            $$"""{"cmd":"click","path":"{{Screen}}/pay_scroller/Content/WithdrawPayItem_3"}""",
            $$"""{"cmd":"click","path":"{{Screen}}/task_scroller/Content/WithdrawTaskItem_1/Active/cashBtn"}""",
            """{"cmd":"wait","type":"view-shown","match":{"view":"WithdrawSubmitDialog"}}""",
            """{"cmd":"frames","n":30}""",
            """{"cmd":"click","path":"WithdrawSubmitView/Panel/InputField"}""",
            """{"cmd":"type","text":"player@example.com"}""",
            """{"cmd":"click","path":"WithdrawSubmitView/Panel/Button"}""",
            """{"cmd":"wait","type":"view-shown","match":{"view":"WithdrawSuccessDialog"}}""",
            """{"cmd":"frames","n":60}""",
            """{"cmd":"click","path":"WithdrawApprovalView/Panel/Button"}""",
            """{"cmd":"frames","n":30}""",
            $$"""{"cmd":"click","path":"{{Screen}}/backBtn"}""",
            """{"cmd":"wait","type":"view-closed","match":{"view":"WithdrawComponentView"}}""",
            """{"cmd":"frames","n":2}""",
            """{"cmd":"dump-ui"}""");

        Assert.True(code == ExitCodes.Ok, error);
        // The type is tested before the view name, so `StartsWith` runs only on view events, which
        // carry a view. Taking everything that begins with "withdraw-" means an unexpected event
        // of that family also breaks the comparison.
        var story = events
            .Where(e => ((string?)e["type"] is "view-shown" or "view-closed" && ((string?)e["view"])!.StartsWith("Withdraw", StringComparison.Ordinal))
                || ((string?)e["type"])!.StartsWith("withdraw-", StringComparison.Ordinal))
            .Select(e => (string?)e["type"] switch
            {
                "withdraw-service-chosen" => $"chosen {e["payType"]}",
                "withdraw-task-accepted" => $"accepted card {e["card"]} task {e["task"]} service {e["payType"]}",
                var type => $"{type} {e["view"]}",
            })
            .ToList();
        // Germany offers 1, 2, 16, 22: the third button is Worldpay (16). The approval opens on the
        // dialog layer, which closes the submit dialog under it once its close animation ends.
        Assert.Equal(
        [
            "view-shown WithdrawComponentView",
            "chosen 16",
            "view-shown WithdrawSubmitDialog",
            "accepted card 1 task 1 service 16",
            "view-shown WithdrawSuccessDialog",
            "view-closed WithdrawSubmitDialog",
            "view-closed WithdrawSuccessDialog",
            "view-closed WithdrawComponentView",
        ], story);

        // Nulls are kept as null here, unlike an empty string, so the patterns below match only
        // arguments that were really sent as "".
        var analytics = File.ReadAllLines(Path.Combine(Data, "analytics.jsonl"))
            .Select(l => JsonNode.Parse(l)!["args"]!.AsArray().Select(a => (string?)a).ToArray())
            .ToList();
        // The host receives (event, statistics object, entrance, tab, remark).
        Assert.Contains(analytics, a => a is ["fb_home_click", "", "cashout", "", ""]);
        // Exactly one such call may exist: a second submission would fail here. The amount stays
        // in dollars, "10", although the player sees euros, and "16" is the chosen service.
        Assert.Single(analytics, a => a is ["redeem_cashout", "", "10", "16", ""]);

        // The home screen's bubble names the task just taken, in euros.
        var ui = LastDump(events);
        // The suffix must fit one node only, or `Single` throws. The bubble's own text node is no
        // rival, as its path ends in "/Text".
        var bubble = ui.Single(n => n.Key.EndsWith("BtnList/CashOut/Bubble", StringComparison.Ordinal)).Value;
        Assert.True((bool)bubble["active"]!);
        var tip = (string?)ui.Single(n => n.Key.EndsWith("BtnList/CashOut/Bubble/Text", StringComparison.Ordinal)).Value["text"];
        Assert.Equal("Finish 15 levels to cash out €9.2!", tip);

        // After a restart the stored records agree: the card holds task 1 with its service, and it cost $10.
        _ = new Runtime(new RuntimeOptions { PrefsFile = Path.Combine(Data, "prefs.json") });
        // Tasks and services are stored per card. Card 1 holds the new task, while card 2 must
        // still have none, which shows that the submission touched only the chosen card.
        var record = WithdrawPrefs.Instance.GetWithdrawTask(1);
        Assert.Equal(1, record.TaskId);
        Assert.True(record.TaskStartTime > 0);
        Assert.Equal(16, WithdrawPrefs.Instance.GetCachePayType(1));
        Assert.False(WithdrawPrefs.Instance.GetWithdrawTask(2).HasTask);
        // 35 seeded less the card's 10 leaves 25, compared to three decimals because the balance
        // is a float.
        Assert.Equal(25f, PlayerPrefsMgr.Instance.MoneyValue, 3);
    }
}
