using Common.GameCore;
using Ringspire.Engine.Content;
using Ringspire.Engine.Device;
using Ringspire.Engine.Input;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;

namespace Ringspire.Game.Tests.Views;

/// <summary>
/// A runtime over a throw-away content folder holding the shipped UI framework trees, the UI font
/// and a few tiny view trees, with a recording host, the event stream and the log captured.
/// </summary>
internal sealed class ViewTestBed : GameTestRuntime
{
    public const string PlainPath = "Test/Plain";
    public const string DialogPath = "Test/Sub/Dialog";
    public const string FullPath = "Test/Full";

    private static readonly string[] s_shipped =
    [
        "UI/UIRoot.json", "UI/Mask.json", "UI/Blank.json", "UI/Toast.json", "UI/WaitingView.json",
        "Common/UI/UIRoot.json", "Common/UI/Mask.json", "Common/UI/Blank.json", "Common/UI/Toast.json", "Common/UI/Banner.json",
        "Font/UI.json", "Font/UI_0.png", "UI/Atlas/Common.json", "UI/Atlas/Common.png",
    ];

    public ViewTestBed(SystemLanguage language = SystemLanguage.English, Action<string>? addContent = null)
        : base(now: null)
    {
        var shipped = ResourceStore.LocateContentFolder();
        foreach (var file in s_shipped) Copy(Path.Combine(shipped, file), file);
        Write(PlainPath, """{"name": "Plain", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}, "children": [{"name": "Panel", "rect": {"sizeDelta": [300, 200]}}]}""");
        Write(DialogPath, """{"name": "Dialog", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}, "children": [{"name": "Panel", "rect": {"sizeDelta": [600, 400]}, "components": [{"type": "Image", "color": "#FFFFFFFF"}]}]}""");
        Write(FullPath, """{"name": "Full", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}, "children": [{"name": "SafePanel", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [15, 25], "offsetMax": [-35, -45]}}]}""");
        addContent?.Invoke(Content);

        StartRuntime(contentRoot: Content, captureEvents: true);
        Runtime.Device.Language = language;
        Runtime.Host = Host;
    }

    public RecordingHost Host { get; } = new();
    public string Content => Root;

    /// <summary>Content-error lines logged so far.</summary>
    public IEnumerable<string> ContentErrors => LogLines.Where(l => l.StartsWith("content: ", StringComparison.Ordinal));

    /// <summary>Brings up the framework root as the first scene would (the face forwards uploads to the host like the game's).</summary>
    public Common.GameCore.UIMgr LoadFrameworkRoot()
    {
        AppFace.AssembleAppFace(new ForwardingFace());
        var tree = Common.GameCore.ResMgr.Instance.LoadUI(Common.GameCore.UIMgr.RootPath)!;
        Instantiator.Instantiate(tree);
        return Common.GameCore.UIMgr.Instance!;
    }

    /// <summary>Presses and releases the back key over two frames.</summary>
    public void PressBack()
    {
        Runtime.Input.Enqueue(InputEvent.KeyPress(Key.Escape));
        Frames(1);
        Runtime.Input.Enqueue(InputEvent.KeyRelease(Key.Escape));
        Frames(1);
    }

    /// <summary>Lays the UI out as a drawn frame would (headless runs draw nothing).</summary>
    public void Layout() => UISystem.For(Runtime).Update();

    /// <summary>The events of a type as (view, layer, copy).</summary>
    public List<(string View, string Layer, string Copy)> ViewEvents(string type) =>
        Events.Where(e => (string?)e["type"] == type)
            .Select(e => ((string)e["view"]!, (string)e["layer"]!, (string)e["copy"]!))
            .ToList();

    /// <summary>Analytics reaching the host, as (event, statistics object, entrance, tab, remark).</summary>
    public List<string> Uploads() =>
        Host.Calls.Where(c => c.Method == "Upload103Bridge").Select(c => string.Join("|", c.Args)).ToList();

    public void Write(string resourcePath, string json) => WriteFile(Content, resourcePath + ".json", json);
}

/// <summary>A platform face that sends uploads on to the host as the game's face does, and records banner requests.</summary>
internal sealed class ForwardingFace : IAppFace
{
    public readonly List<bool> Banners = new();

    public void WatchVideo(Action<bool>? callback, string tab, object? statisticsObject) => callback?.Invoke(true);
    public void ShowBanner(bool show) => Banners.Add(show);
    public void Upload(string operationCode, string entrance, string tab, string remark, string statisticsObject) =>
        Utils.Upload103(operationCode, entrance, tab, remark, statisticsObject);
    public void UploadSensor(string name, object? obj) { }
    public int GetVersionCode() => 1;
    public string GetLanguageMessage(string key) => key switch
    {
        "greeting" => "Hello there",
        "count" => "{0} left of {1}",
        _ => string.Empty,
    };
    public SystemLanguage GetLanguage() => SystemLanguage.English;
}
