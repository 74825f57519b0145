using Common.GameCore;
using Ringspire.Engine.Content;
using Ringspire.Engine.Device;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;
using FrameworkUi = Common.GameCore.UIMgr;
using Ringspire.Game.Prizes;

namespace Ringspire.Game.Tests.Prizes;

/// <summary>A platform face whose videos are answered as the test says and whose uploads are kept.</summary>
public sealed class VideoFace : IAppFace
{
    public readonly List<(string Code, string Entrance, string Tab)> Uploads = new();
    public readonly List<string> VideoTabs = new();

    /// <summary>How the next videos end; null keeps them pending until <see cref="Answer"/>.</summary>
    public bool? Result { get; set; } = true;

    public SystemLanguage Language { get; set; } = SystemLanguage.English;

    private readonly Queue<Action<bool>> m_pending = new();

    public int Count(string code) => Uploads.Count(u => u.Code == code);

    public void Answer(bool ok) => m_pending.Dequeue()(ok);

    public void WatchVideo(Action<bool>? callback, string tab, object? statisticsObject)
    {
        VideoTabs.Add(tab);
        if (callback is null) return;
        if (Result is { } r) callback(r);
        else m_pending.Enqueue(callback);
    }

    public void ShowBanner(bool show) { }
    public void Upload(string operationCode, string entrance, string tab, string remark, string statisticsObject) => Uploads.Add((operationCode, entrance, tab));
    public void UploadSensor(string name, object? obj) { }
    public int GetVersionCode() => 1;
    public string GetLanguageMessage(string key) => string.Empty;
    public SystemLanguage GetLanguage() => Language;
}

/// <summary>
/// A runtime over the shipped prize screens, atlases, tables and framework root, with a face that
/// answers videos on demand, a seeded draw source and an optional preference file for restarts.
/// </summary>
public sealed class PrizeScreenBed : GameTestRuntime
{
    private static readonly string[] s_folders = ["UI/PuzzlePrizes", "UI/Atlas", "Data", "Common/UI", "Font"];
    private readonly string m_content;

    public PrizeScreenBed(string? prefsFile = null, PrizeScreenBed? sharedContentFrom = null)
        : base(now: null)
    {
        if (sharedContentFrom is null)
        {
            m_content = Root;
            var shipped = ResourceStore.LocateContentFolder();
            foreach (var folder in s_folders)
            {
                foreach (var file in Directory.EnumerateFiles(Path.Combine(shipped, folder)))
                {
                    var target = Path.Combine(m_content, folder, Path.GetFileName(file));
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    File.Copy(file, target, overwrite: true);
                }
            }
        }
        else
        {
            m_content = sharedContentFrom.m_content;
        }
        // A bed over another's content leaves that folder to it.
        StartRuntime(contentRoot: m_content, prefsFile: prefsFile);
        Runtime.Host = new RecordingHost();
        Instantiator.Instantiate(Common.GameCore.ResMgr.Instance.LoadUI(FrameworkUi.RootPath)!);
        AppFace.AssembleAppFace(Face);
        PuzzleUtils.Random = new PuzzleRandom(4321);
    }

    public VideoFace Face { get; } = new();
    public PrizesModel Model => PrizesModel.Instance;
    public IReadOnlyList<string> Lines => LogLines;

    public PuzzlePrizesView OpenScreen()
    {
        var view = FrameworkUi.GetView<PuzzlePrizesView>();
        view.Open();
        Layout();
        return view;
    }

    public CongratulationDialog Congratulation => FrameworkUi.GetView<CongratulationDialog>();

    public bool IsOpen<T>() where T : Common.GameCore.MVC.IView => FrameworkUi.GetState<T>() == Common.GameCore.EViewState.Open;

    public void Layout() => UISystem.For(Runtime).Update();

    /// <summary>Runs the button's click action as a tap would.</summary>
    public static void Tap(UIButton? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.SceneObject.ActiveInHierarchy, button.SceneObject.Name + " is hidden");
        button.onClick!(button);
    }
}
