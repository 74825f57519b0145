using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Common.GameCore;
using Common.Net;
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Http;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Promises;
using Ringspire.Engine.Routines;
using Ringspire.Engine.Scenes;
using FrameworkNotices = Common.GameCore.NoticeCenter;
using FrameworkUi = Common.GameCore.UIMgr;
using LoadingView = Vantor.UI.LoadingView;

/// <summary>
/// The start-up sequence behind the loading screen: the level scene loads in the background while
/// the bar runs and the clock is set from the time server (retried through the no-network dialog
/// until it answers); then the remote cash-level table is fetched, the host is told loading is
/// over, and the held scene is let in before the main manager takes over.
/// </summary>
public sealed class LoadingHelper
{
    public const float WaitingTime = 12f;

    /// <summary>Real seconds a time fetch may take before it counts as failed.</summary>
    public const float TimeFetchSeconds = 20f;

    public const string TimePath = "/adv_time/time/getCurrentTime";
    public const string TableReplacedEvent = "table-replaced";
    public const string CashLevelTable = "cashlevel";

    private readonly NoticeCallback m_onABDataChange;
    private SceneLoadOperation? m_Operation;

    public LoadingHelper() => m_onABDataChange = OnABDataChange;

    public static LoadingHelper Instance => Singleton<LoadingHelper>.Instance;

    /// <summary>The background load of the level scene, held until the end of the sequence.</summary>
    public SceneLoadOperation? Operation => m_Operation;

    public void StartLoading()
    {
        var barFull = new PendingResult<bool>();
        FrameworkUi.GetView<LoadingView>().Open(barFull);
        FrameworkNotices.instance.Register((int)ENotice.ABData, m_onABDataChange);
        FrameworkNotices.instance.Register((int)ENotice.OpenAdsShow, m_onABDataChange);
        var timeSynced = new PendingResult<bool>();
        SyncNetworkTime(timeSynced);
        PendingResult<bool>.All(barFull, timeSynced).Done(_ => FinishLoading());
    }

    public void SyncNetworkTime(PendingResult<bool> promise) => SyncNetWorkTime(() => promise.Resolve(true));

    public void SyncNetWorkTime(Action callback) => CheckNetWorkTime(callback, false);

    /// <summary>Fetches the time; a failed or unusable answer opens the no-network dialog, whose retry fetches again.</summary>
    public void CheckNetWorkTime(Action callback, bool bWait)
    {
        var waiting = UIMgr.Instance.GetView<WaitingView>();
        if (bWait) waiting.Open();
        UIMgr.Instance.StartRoutine(GetData(TimeUrl(), text =>
        {
            if (bWait) waiting.Close();
            if (text.Length == 0 || !TrySyncTime(text))
            {
                FrameworkUi.GetView<NetTipDialog>().Open(() => CheckNetWorkTime(callback, bWait), null);
                return;
            }
            callback();
        }));
    }

    /// <summary>The level scene of the stored level, loaded now and held before activation.</summary>
    public void AsyncLoadLevel()
    {
        if (m_Operation is { IsDone: false }) return;
        var name = GameControl.LevelSceneName(PlayerPrefsMgr.Instance.LevelNumber);
        m_Operation = Runtime.Current.Scenes.LoadSceneAsync(name);
        m_Operation.AllowActivation = false;
    }

    /// <summary>Once bar and clock are done: the remote table (kept packaged on any failure), the host, the scene.</summary>
    public void FinishLoading()
    {
        FrameworkNotices.instance.Remove((int)ENotice.ABData, m_onABDataChange);
        FrameworkNotices.instance.Remove((int)ENotice.OpenAdsShow, m_onABDataChange);
        var row = ConfigMgr.Instance.GetConfig<ServerPrefixCfg>(ServerPrefixCfg.RemoteData);
        new RemoteDataWebApi(row).GetConfigV4(CashLevelTable).Done(answer =>
        {
            if (answer.ok) ReplaceCashLevels(answer.data);
            NexaToPlatform.FinishLoading();
            LoadGameScene();
        });
    }

    public void LoadGameScene()
    {
        if (m_Operation is null) AsyncLoadLevel();
        m_Operation!.AllowActivation = true;
        UIMgr.Instance.StartRoutine(AfterSceneLoad());
    }

    /// <summary>Waits, frame end by frame end, until the level scene is in, then launches the game.</summary>
    public IEnumerator AfterSceneLoad()
    {
        var operation = m_Operation!;
        while (!operation.IsDone) yield return WaitEndOfFrame.Instance;
        if (Runtime.Current.Scenes.FindComponent<MainMgr>() is { } main) main.OnGameLaunch();
        else Log.Error("LoadingHelper: no MainMgr to launch the game");
    }

    /// <summary>Counts the host's opening advert, and changed experiment data when the cash side is on.</summary>
    public void OnABDataChange(int type, object? msg)
    {
        var counts = type == (int)ENotice.OpenAdsShow || (type == (int)ENotice.ABData && GiftCardABTest.Instance.bSwitch);
        if (!counts) return;
        FrameworkUi.GetView<LoadingView>().DataLoaded(1);
    }

    /// <summary>A routine that calls <paramref name="callback"/> at the first frame end after <paramref name="seconds"/> of real time.</summary>
    public IEnumerator StartTimeOut(float seconds, Action callback)
    {
        var clock = Runtime.Current.Clock;
        var start = clock.RealtimeSinceStartup;
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            if (clock.RealtimeSinceStartup - start < seconds) continue;
            callback();
            yield break;
        }
    }

    /// <summary>The time server's address under this run's servers.</summary>
    public static string TimeUrl() => (ServerAddresses.Instance.Server ?? string.Empty) + TimePath;

    /// <summary>
    /// Reads {"currentTime": ms}: the value must be a JSON integer. The clock is set to it in the
    /// device's local time; false (nothing set) for any other answer.
    /// </summary>
    public static bool TrySyncTime(string text)
    {
        Log.Info(text);
        try
        {
            if (JsonInput.ParseNode(text, default) is not JsonObject answer) throw new FormatException("the answer is not a JSON object");
            if (answer["currentTime"] is not JsonValue value || value.GetValueKind() != JsonValueKind.Number || !value.TryGetValue<long>(out var ms))
                throw new FormatException("\"currentTime\" is not a whole number");
            var local = DateTimeOffset.FromUnixTimeMilliseconds(ms).LocalDateTime;
            Log.Info(local.ToString(CultureInfo.InvariantCulture));
            TimeMgr.Instance.SyncTime(local);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentOutOfRangeException or InvalidOperationException)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "获取网络时间失败：{0}", e.Message));
            return false;
        }
    }

    /// <summary>Installs the table carried as a JSON string under "cashlevel"; anything else leaves the packaged one.</summary>
    public static bool ReplaceCashLevels(string? data)
    {
        string table;
        try
        {
            if (JsonInput.ParseNode(data ?? string.Empty, default) is not JsonObject answer) throw new FormatException("the answer is not a JSON object");
            if (answer[CashLevelTable] is not JsonValue value || value.GetValueKind() != JsonValueKind.String)
                throw new FormatException("\"" + CashLevelTable + "\" is missing or not a text");
            table = value.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Log.Error("remote cash levels not used: " + e.Message);
            return false;
        }
        if (!ConfigMgr.Instance.InitCoinfig<CashLevel>(table)) return false;
        var rows = ConfigMgr.Instance.GetAllConfig<CashLevel>().Length;
        Runtime.Current.Events.Emit(TableReplacedEvent, new JsonObject { ["table"] = nameof(CashLevel), ["rows"] = rows });
        return true;
    }

    private IEnumerator GetData(string url, Action<string> onText)
    {
        var request = Runtime.Current.Http.CreateRequest(url, "GET");
        request.Download = new BufferedDownload();
        var timedOut = false;
        var timeOut = UIMgr.Instance.StartRoutine(StartTimeOut(TimeFetchSeconds, () =>
        {
            Log.Info("时间请求超时");
            timedOut = true;
            request.Abort();
        }));
        yield return request.Send();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "responseCode: {0}; http: {1}, net: {2}\nerror: {3}",
            request.StatusCode, request.IsHttpError, request.IsNetworkError, request.Error));
        UIMgr.Instance.StopRoutine(timeOut);
        var ok = !request.IsNetworkError && !request.IsHttpError && !timedOut;
        onText(ok ? request.DownloadText : string.Empty);
    }
}
