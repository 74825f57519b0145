using System.Text.Json.Nodes;
using Ringspire.Engine.Host;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;
using Ringspire.Game.Tests.Views;
using GameButton = NexaExtension.UIButton;

namespace Ringspire.Game.Tests.Flow;

/// <summary>
/// The view test bed with the shipped flow screens, dialogs, atlases and tables, the framework root
/// (for the no-network dialog), a few empty level scenes, and a host that answers experiments by id
/// and records every call in order.
/// </summary>
internal sealed class FlowBed : IDisposable
{
    public static readonly string[] Trees =
    [
        "UI/MainView.json", "UI/GameView.json", "UI/RevivalView.json", "UI/SettlementView.json", "UI/FlowBanner.json",
        "UI/SettingView.json", "UI/NetTipDialog.json", "UI/DailyTaskView.json", "UI/CashRewardView.json", "UI/CashIntroView.json",
        "UI/LoadingView.json",
    ];


    public FlowBed(bool giftCard = true, int cashOpen = 1, int cashInterval = 1, params int[] levelScenes)
    {
        Bed = new ViewTestBed(addContent: folder => Add(folder, levelScenes));
        Host.AB[728] = giftCard ? """[{"switch":"1"}]""" : """[{"switch":"0"}]""";
        Host.AB[842] = """[{"switch_norm":"0"}]""";
        Host.AB[904] = $$"""[{"cash_open":{{cashOpen}},"cash_interval":{{cashInterval}},"daily_limit":10}]""";
        Bed.Runtime.Host = Host;
        Bed.LoadFrameworkRoot();
        // The game's own face, as the main manager installs it: texts from the shipped message table.
        Common.GameCore.AppFace.AssembleAppFace(AppFaceMgr.instance);
        Utils.OpenUrl = Opened.Add;
        CashModel.Value = static () => 0.5f;
    }

    public ViewTestBed Bed { get; }
    public FlowHost Host { get; } = new();
    public List<string> Opened { get; } = new();
    public Ringspire.Engine.Loop.Runtime Runtime => Bed.Runtime;
    public CashModel CashModel => CashModel.Instance;

    public static global::UIMgr Ui => global::UIMgr.Instance;

    public void Frames(int n) => Bed.Frames(n);
    public void Seconds(double s) => Bed.Seconds(s);

    /// <summary>Analytics sent with Upload103Bridge, as "event|entrance".</summary>
    public List<string> Uploads(string? prefix = null) =>
        Host.Calls.Where(c => c.Method == "Upload103Bridge")
            .Select(c => $"{c.Args[0]}|{c.Args[2]}")
            .Where(u => prefix is null || u.StartsWith(prefix, StringComparison.Ordinal))
            .ToList();

    /// <summary>Analytics and attribution calls in the order they reached the host.</summary>
    public List<string> Analytics() =>
        Host.Calls.Where(c => c.Method is "Upload103Bridge" or "UploadAfEvent")
            .Select(c => c.Method == "UploadAfEvent" ? "af:" + c.Args[0] : $"{c.Args[0]}|{c.Args[2]}")
            .ToList();

    public int CallCount(string method) => Host.Calls.Count(c => c.Method == method);

    public void Answer(string response) => Runtime.Messages.Send("PlatformToNexa", "Response", response);

    /// <summary>Clicks a game button as a tap would, failing when it is hidden or cannot be pressed.</summary>
    public static void Tap(global::BaseView view, string path)
    {
        var button = view.Find<GameButton>(path);
        Assert.NotNull(button);
        Assert.True(button.SceneObject.ActiveInHierarchy, path + " is hidden");
        Assert.True(button.Interactable, path + " cannot be pressed");
        button.onClick!(button);
    }

    public static Text TextAt(global::BaseView view, string path) => view.Find<Text>(path) ?? throw new InvalidOperationException("no text at " + path);

    public static bool Shown(global::BaseView view, string path) => view.Find(path)?.ActiveInHierarchy ?? throw new InvalidOperationException("nothing at " + path);

    /// <summary>Makes the level scene of the given number the active one.</summary>
    public void EnterLevelScene(int sceneNumber)
    {
        Runtime.Scenes.LoadScene("Level" + sceneNumber);
        Frames(1);
        Assert.Equal("Level" + sceneNumber, Runtime.Scenes.ActiveScene.Name);
    }

    // The opener is the bed's run's own: nothing to restore.
    public void Dispose() => Bed.Dispose();

    private static void Add(string folder, int[] levelScenes)
    {
        var shipped = ResourceStore.LocateContentFolder();
        foreach (var file in Trees.Concat(Files(shipped, "UI/Atlas")).Concat(Files(shipped, "Data")))
        {
            var target = Path.Combine(folder, file);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(shipped, file), target, overwrite: true);
        }
        Directory.CreateDirectory(Path.Combine(folder, "Scenes"));
        foreach (var n in levelScenes)
        {
            File.WriteAllText(Path.Combine(folder, "Scenes", $"Level{n}.json"), """{"objects": [{"name": "GameManager", "components": [{"type": "GameManager"}]}]}""");
        }
    }

    private static IEnumerable<string> Files(string root, string folder) =>
        Directory.EnumerateFiles(Path.Combine(root, folder)).Select(f => Path.GetRelativePath(root, f));
}

/// <summary>A host that answers experiments by id and the device information, and records every call in order.</summary>
internal sealed class FlowHost : IHostInterop
{
    public readonly List<(string Method, object[] Args)> Calls = new();
    public readonly Dictionary<int, string> AB = new();

    public void Call(string method, params object[] args) => Calls.Add((method, args));

    public int CallInt(string method, params object[] args)
    {
        Calls.Add((method, args));
        return method == "GetVersionCodeBridge" ? 1 : throw new MissingMethodException("host", method);
    }

    public string CallString(string method, params object[] args)
    {
        Calls.Add((method, args));
        return method switch
        {
            "GetABDataByIdBridge" => AB.TryGetValue((int)args[0], out var json) ? json : string.Empty,
            "GetDevicesInfoBridge" => """{"country":"US"}""",
            _ => throw new MissingMethodException("host", method),
        };
    }

    public bool CallBool(string method, params object[] args)
    {
        Calls.Add((method, args));
        throw new MissingMethodException("host", method);
    }
}

/// <summary>Small JSON helpers for event checks.</summary>
internal static class FlowEvents
{
    public static List<JsonObject> OfType(this List<JsonObject> events, string type) =>
        events.Where(e => (string?)e["type"] == type).ToList();
}
