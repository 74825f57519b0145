using System.Globalization;
using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.Diagnostics;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using FrameworkUi = Common.GameCore.UIMgr;
using LoadingView = Vantor.UI.LoadingView;

/// <summary>
/// The running game's composition root, on the "Splash" scene and kept across every later load:
/// it installs the game's platform face, loads settings and daily tasks, starts the loading
/// sequence, and at launch enters the main flow and does the daily bookkeeping. It also saves the
/// prize state when the application pauses or quits.
/// </summary>
public sealed class MainMgr : Component
{
    public const string GameStayEvent = "game_stay_";

    public bool logined;

    /// <summary>A date packed as year × 10000 + month × 100 + day.</summary>
    public static int DayNumber(DateTime date) => date.Year * 10000 + date.Month * 100 + date.Day;

    protected override void OnStart()
    {
        // One manager per run: a second copy (a scene that brings another) leaves at once.
        foreach (var root in Runtime.Scenes.Persistent.Roots)
        {
            if (root.GetComponent<MainMgr>() is { } other && !ReferenceEquals(other, this) && other.IsAlive)
            {
                Runtime.Destroy(SceneObject);
                return;
            }
        }
        AppFace.AssembleAppFace(AppFaceMgr.instance);
        Runtime.KeepAcrossLoads(SceneObject);
        NexaToPlatform.ShowBanner(false);
        SettingModel.Instance.LoadSetting();
        DailyModel.Instance.LoadAllTask();
        _ = PlatformToNexa.Instance;
        LoadingHelper.Instance.StartLoading();
        NexaToPlatform.EnterGame();
    }

    /// <summary>The level scene is in: the loading screen goes, the home screen comes, the day is counted.</summary>
    public void OnGameLaunch()
    {
        FrameworkUi.GetView<LoadingView>().Close();
        logined = true;
        MainControl.Instance.OnGameEnter();
        GameControl.Instance.OnLevelLoaded(true);
        SignIn();
        DailyModel.Instance.CheckToResetTask();
        GameControl.Instance.TryToShowDailyTaskView();
        ShowPlayerNotices();
    }

    /// <summary>What start-up had to tell the player (data set aside) is shown once the interface is up.</summary>
    private void ShowPlayerNotices()
    {
        if (Runtime.Services.Get<PlayerNotices>() is not { } notices) return;
        while (notices.TryTakeUnshown(out var notice)) Common.GameCore.Toast.ShowText(notice.Short);
    }

    /// <summary>Records the open day and counts days of play ("game_stay_" + count, once per calendar day).</summary>
    public void SignIn()
    {
        var prefs = PlayerPrefsMgr.Instance;
        var now = TimeMgr.Instance.NowTime;
        var today = DayNumber(now);
        var last = prefs.LastOpenGameDay;
        if (last == -1)
        {
            prefs.LastOpenGameDay = today;
            OnFirstSignInToday(0, true);
        }
        else if (last < today)
        {
            var days = DaysSince(last, now);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "隔了{0}天登陆!", days));
            prefs.LastOpenGameDay = today;
            OnFirstSignInToday(days, false);
        }

        var now2 = TimeMgr.Instance.NowTime;
        var previous = TimeUtil.ToDateTime(prefs.LastOpenGameTimestamp);
        prefs.LastOpenGameTimestamp = TimeUtil.ToTimeStamp(now2);
        var threshold = previous.Date.AddDays(1);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "need = {0}", threshold.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)));
        if (now2 > threshold)
        {
            prefs.GameDayCount += 1;
            NexaToPlatform.UploadAf(GameStayEvent + prefs.GameDayCount.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The first open of a calendar day: the cash introduction on the very first one, and the daily reset.</summary>
    public void OnFirstSignInToday(int days, bool firstSignIn)
    {
        if (firstSignIn && GiftCardABTest.Instance.bSwitch) UIMgr.Instance.GetView<CashIntroView>().Open();
        DailyModel.Instance.ResetProgress();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!logined) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "OnApplicationPause: {0}", paused));
        if (paused)
        {
            PrizesModel.Instance.ExitPrizesModel();
            return;
        }
        var daily = UIMgr.Instance.GetView<DailyTaskView>();
        if (daily.Showing()) daily.OnViewFocus();
    }

    protected override void OnApplicationQuit() => PrizesModel.Instance.ExitPrizesModel();

    /// <summary>Whole calendar days from the stored day number to <paramref name="now"/>'s date; 0 for an unreadable day.</summary>
    private static int DaysSince(int last, DateTime now)
    {
        try
        {
            var lastDate = new DateTime(last / 10000, last % 10000 / 100, last % 100);
            return (int)(now.Date - lastDate).TotalDays;
        }
        catch (ArgumentOutOfRangeException)
        {
            Log.Warning($"MainMgr: the stored open day {last} is not a date");
            return 0;
        }
    }
}
