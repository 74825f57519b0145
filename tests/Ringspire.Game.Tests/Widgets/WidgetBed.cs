using System.Numerics;
using Common.GameCore;
using Ringspire.Engine.Audio;
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Device;
using Ringspire.Engine.Input;
using Ringspire.Engine.Loop;
using Ringspire.Engine.UI;

namespace Ringspire.Game.Tests.Widgets;

/// <summary>
/// A runtime over the shipped content with a 1080 × 1920 window, so one canvas unit is one pixel
/// and canvas point (x, y) is window pixel (540 + x, 960 − y). Holds a test canvas above every
/// other, records analytics and captures the log.
/// </summary>
internal sealed class WidgetBed : GameTestRuntime
{
    public WidgetBed()
        : base(now: null)
    {
        StartRuntime();
        Runtime.Screen.Width = 1080;
        Runtime.Screen.Height = 1920;
        Runtime.Host = new RecordingHost();
        AppFace.AssembleAppFace(Face);
        var root = RectTransform.CreateObject("TestCanvas");
        Canvas = root.SceneObject.AddComponent<Canvas>();
        Canvas.SortingOrder = 500;
        Frames(2);
    }

    public Canvas Canvas { get; }
    public RecordingFace Face { get; } = new();

    /// <summary>Clip paths the silent audio player was asked to play, in order.</summary>
    public List<string> PlayedClips => ((HeadlessAudioPlayer)Runtime.Audio).History.Select(h => h.ClipPath).ToList();

    public static Vector2 Screen(float x, float y) => new(540f + x, 960f - y);

    /// <summary>A centre-anchored element at canvas position <paramref name="pos"/>.</summary>
    public RectTransform Box(string name, Vector2 pos, Vector2 size, Transform? parent = null)
    {
        var rt = RectTransform.CreateObject(name, parent ?? Canvas.Transform);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>Makes an object holding a component whose stored fields are set before its creation callback runs.</summary>
    public T Inactive<T>(RectTransform rt, Action<T> setup) where T : Component, new()
    {
        rt.SceneObject.SetActive(false);
        var component = rt.SceneObject.AddComponent<T>();
        setup(component);
        rt.SceneObject.SetActive(true);
        return component;
    }

    /// <summary>Brings up the framework UI root from the shipped tree.</summary>
    public Common.GameCore.UIMgr LoadFrameworkRoot()
    {
        var tree = Common.GameCore.ResMgr.Instance.LoadUI(Common.GameCore.UIMgr.RootPath)!;
        Instantiator.Instantiate(tree).Name = "UIRoot";
        return Common.GameCore.UIMgr.Instance!;
    }

    /// <summary>Runs the UI update a drawn frame would, so meshes are built.</summary>
    public void Layout() => UISystem.For(Runtime).Update();

    public void MoveTo(float x, float y) => Runtime.Input.Enqueue(InputEvent.Move(Screen(x, y)));

    public void Press(float x, float y)
    {
        MoveTo(x, y);
        Runtime.Input.Enqueue(InputEvent.Down());
        Frames(1);
    }

    public void Release()
    {
        Runtime.Input.Enqueue(InputEvent.Up());
        Frames(1);
    }

    public void Tap(float x, float y)
    {
        Press(x, y);
        Release();
    }

}

/// <summary>A platform face that records analytics as "event|entrance|tab|remark|object".</summary>
internal sealed class RecordingFace : IAppFace
{
    public readonly List<string> Uploads = new();

    public void WatchVideo(Action<bool>? callback, string tab, object? statisticsObject) => callback?.Invoke(true);
    public void ShowBanner(bool show) { }
    public void Upload(string operationCode, string entrance, string tab, string remark, string statisticsObject) =>
        Uploads.Add(string.Join("|", operationCode, entrance, tab, remark, statisticsObject));
    public void UploadSensor(string name, object? obj) { }
    public int GetVersionCode() => 1;
    public string GetLanguageMessage(string key) => AppFace.DefaultMessageLookup?.Invoke(key) ?? string.Empty;
    public SystemLanguage GetLanguage() => SystemLanguage.English;
}
