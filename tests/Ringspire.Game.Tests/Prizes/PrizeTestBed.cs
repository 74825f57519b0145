using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.Device;
using Ringspire.Game.Tests.Config;
using Ringspire.Game.Prizes;

namespace Ringspire.Game.Tests.Prizes;

/// <summary>Records what the feature modules send to the host through the framework face.</summary>
public sealed class RecordingFace : Common.GameCore.IAppFace
{
    /// <summary>
    /// Kept in call order; the remark and the statistics object are dropped.
    /// </summary>
    public readonly List<(string Code, string Entrance, string Tab)> Uploads = new();

    public SystemLanguage Language { get; set; } = SystemLanguage.English;

    /// <summary>
    /// A lazy query over the live list: each enumeration sees the uploads made up to then, so take
    /// a count or a copy to compare before and after.
    /// </summary>
    public IEnumerable<string> Entrances(string code) => Uploads.Where(u => u.Code == code).Select(u => u.Entrance);

    /// <summary>
    /// Grants the video within the call itself, so no waiting is needed.
    /// </summary>
    public void WatchVideo(Action<bool>? callback, string tab, object? statisticsObject) => callback?.Invoke(true);
    public void ShowBanner(bool show) { }
    public void Upload(string operationCode, string entrance, string tab, string remark, string statisticsObject) =>
        Uploads.Add((operationCode, entrance, tab));
    public void UploadSensor(string name, object? obj) { }
    public int GetVersionCode() => 1;
    public string GetLanguageMessage(string key) => string.Empty;
    public SystemLanguage GetLanguage() => Language;
}

/// <summary>Replays given values of u, then repeats the last one.</summary>
public sealed class ScriptedRandom : IPuzzleRandom
{
    private readonly float[] m_values;
    private int m_next;

    public ScriptedRandom(params float[] values) => m_values = values;

    /// <summary>
    /// Values 0.2 and 0.7 give 0.2, 0.7, 0.7 and so on. At least one value is needed, as an empty
    /// list has no last one to repeat.
    /// </summary>
    public float Value() => m_values[Math.Min(m_next++, m_values.Length - 1)];

    /// <summary>
    /// Gives the lower bound without using up a scripted value.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) => minInclusive;
}

/// <summary>A view that only counts the data updates it is told about.</summary>
public sealed class UpdateCounter : Common.GameCore.MVC.IView
{
    /// <summary>
    /// One entry for each call, repeats included, so tests can check both the number and the order
    /// of updates.
    /// </summary>
    public readonly List<int> Codes = new();

    public string Path => "Test/UpdateCounter";
    public Common.GameCore.EViewType ViewType => Common.GameCore.EViewType.Main;
    public bool NeedUpdate => false;
    public bool ShowBanner => false;
    public int order => 0;
    public Transform? root => null;
    public Type? BackFromView { get; set; }
    public Type? OpenFromView { get; set; }
    public void UpdateData(int code) => Codes.Add(code);
    public void Init() { }
    public void OnShow() { }
    public void OnLanguage() { }
    public void Update() { }
    public void OnBack() { }
    public void OnClose() { }
    public void OnDestroy() { }
    public void Open() { }
    public void OpenWithParent(Transform parent) { }
    public void Show() { }
    public void Hide() { }
    public void Close() { }
    public void Back() { }
    public void Destroy() { }
}

/// <summary>
/// A runtime over the shipped content with a recording face, a seeded prize random source and
/// captured log lines. Tests that need exact numbers replace tables with small ones of their own.
/// </summary>
public sealed class PrizeTestBed : IDisposable
{
    /// <summary>
    /// Here param1 is the target in pieces: 10 complete goods 1, and a single piece of goods 2001
    /// is 25 % of its 4. The bag tests derive their figures from these rows.
    /// </summary>
    public const string SmallGoods = """
        [
          {"key": 1, "type": 1, "weight": [10, 5, 0], "param1": 10, "rewardNum": 1, "icon": "a", "title": 900, "name": 901},
          {"key": 2, "type": 1, "weight": [10, 5, 0], "param1": 200, "rewardNum": 1, "icon": "b", "title": 900, "name": 902},
          {"key": 3, "type": 1, "weight": [10, 5, 0], "param1": 20, "rewardNum": 1, "icon": "c", "title": 900, "name": 903},
          {"key": 2001, "type": 2, "weight": [4, 4, 4], "param1": 4, "rewardNum": 7, "icon": "lucky", "title": 900, "name": 904}
        ]
        """;
    public const string SmallStages = """[{"id": 1, "stage": 0}, {"id": 2, "stage": 0.5}, {"id": 3, "stage": 0.9}]""";
    public const string SmallWeights = """[{"id": 1, "stage": 0, "weight": [1, 1]}, {"id": 2, "stage": 0.5, "weight": [1, 0]}, {"id": 3, "stage": 0.9, "weight": [1, 0]}]""";
    public const string SmallRewards = """[{"id": 1, "stage": 0.25}, {"id": 2, "stage": 2}]""";

    /// <summary>
    /// Field initialisers run before the constructor body, so lines logged while the runtime starts
    /// are captured too.
    /// </summary>
    private readonly LogCapture m_log = new();

    public PrizeTestBed(string? prefsFile = null, DateTime? now = null)
    {
        Game = new GameTestRuntime(prefsFile: prefsFile, now: now);
        Common.GameCore.AppFace.AssembleAppFace(Face);
        // A fixed seed makes the draws repeat from run to run.
        PuzzleUtils.Random = new PuzzleRandom(1234);
    }

    public GameTestRuntime Game { get; }

    public RecordingFace Face { get; } = new();

    public IReadOnlyList<string> Lines => m_log.Lines;

    public PrizesModel Model => PrizesModel.Instance;

    public bool Logged(string text) => m_log.Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Replaces the four draw tables with the small ones above (or given ones).</summary>
    public PrizeTestBed SmallTables(string goods = SmallGoods, string stages = SmallStages, string weights = SmallWeights, string rewards = SmallRewards)
    {
        // Loads over the shipped rows, so call it before the test draws or adds anything.
        var configs = ConfigMgr.Instance;
        configs.InitCoinfig<PuzzleCfg>(goods);
        configs.InitCoinfig<PuzzleStageCfg>(stages);
        configs.InitCoinfig<PuzzleWeightCfg>(weights);
        configs.InitCoinfig<RewardStageCfg>(rewards);
        // Returned so the call can be chained onto the constructor.
        return this;
    }

    public void Dispose() => m_log.Dispose();
}
