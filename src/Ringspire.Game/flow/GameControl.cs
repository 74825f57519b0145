using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Routines;
using FrameworkUi = Common.GameCore.UIMgr;
using FrameworkViewState = Common.GameCore.EViewState;
using Ringspire.Game.Flow;

/// <summary>
/// The game's controller. This part ties a level to the rest of the game: starting it from the home
/// screen, the step and finish events, the settlement and loading the next level scene.
/// </summary>
public sealed partial class GameControl
{
    /// <summary>The finished levels that send the attribution milestone "level_complete_" + level.</summary>
    public static readonly IReadOnlyList<int> filter = Array.AsReadOnly(new[] { 1, 3, 5, 10, 15, 20, 30, 50, 80, 100, 150, 200, 250, 300, 500 });

    public const string LevelScenePrefix = "Level";

    /// <summary>Level scenes "Level1" … "Level100"; later level numbers play them again from the first.</summary>
    public const int LevelSceneCount = 100;

    public const string LevelCompleteEvent = "level-complete";

    /// <summary>Whether the level that just ended pays out at settlement.</summary>
    private bool m_canGetCash;

    internal bool CanGetCash => m_canGetCash;

    /// <summary>Posts <c>GameLoad</c> then <c>GameStart</c>.</summary>
    public void StartGame()
    {
        NoticeCenter.instance.SentNotification(ENotice.GameLoad);
        NoticeCenter.instance.SentNotification(ENotice.GameStart);
    }

    /// <summary>A step but the last was cleared: balls still in flight are removed.</summary>
    public void OnStepFinish() => BulletScript.Clear();

    /// <summary>The treasure broke: play stops and whether the level pays is decided.</summary>
    public void OnPreFinish()
    {
        if (GameManager._gameManager is { } manager) manager.GameStarted = false;
        BulletScript.Clear();
        NoticeCenter.instance.SentNotification(ENotice.GameBeforeEnd);
        m_canGetCash = false;
        if (GameModel.Instance.Mode == CashMode.Normal) return;
        m_canGetCash = true;
        CheckLottery();
    }

    /// <summary>
    /// A paying settlement needs the network: without it the no-network dialog offers to try again
    /// (the pay-out stays possible) or to go on without (the level then pays nothing).
    /// </summary>
    public void CheckLottery()
    {
        if (Runtime.Current.Device.InternetReachable) return;
        FrameworkUi.GetView<NetTipDialog>().Open(CheckLottery, () => m_canGetCash = false);
    }

    /// <summary>The treasure's opening ended: analytics, daily tasks, the settlement, the next level number.</summary>
    public void OnGameFinish()
    {
        var prefs = PlayerPrefsMgr.Instance;
        var level = prefs.LevelNumber;
        Utils.Upload103("fb_level_funnel", level.ToString(CultureInfo.InvariantCulture));
        Utils.Upload103("fb_level_completed");
        LevelCompleteUpload(level);
        DailyModel.Instance.OnLevelFinish();
        Runtime.Current.Events.Emit(LevelCompleteEvent, new JsonObject { ["level"] = level });
        StartRoutine(OpenSettlement(level));
        prefs.LevelNumber = level <= LevelSceneCount ? PlayedSceneNumber(level) + 1 : level + 1;
    }

    /// <summary>A debug shortcut: the level ends as if its treasure had opened.</summary>
    public void CheatWin()
    {
        OnPreFinish();
        OnGameFinish();
    }

    public void LevelCompleteUpload(int level)
    {
        if (!filter.Contains(level)) return;
        NexaToPlatform.UploadAf("level_complete_" + level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Opens the settlement of the level just played. A paying one waits while the no-network dialog
    /// is up, so the player's choice there decides whether it pays.
    /// </summary>
    public IEnumerator OpenSettlement(int levelNumber)
    {
        var settlement = UIMgr.Instance.GetView<SettlementView>();
        if (GameModel.Instance.Mode == CashMode.Normal)
        {
            settlement.Open(levelNumber, false, true);
            yield break;
        }
        var bDouble = MainControl.Instance.HasBonus();
        while (FrameworkUi.GetState<NetTipDialog>() == FrameworkViewState.Open) yield return WaitEndOfFrame.Instance;
        settlement.Open(levelNumber, m_canGetCash, bDouble);
    }

    /// <summary>Loads the scene of level <paramref name="levelNumber"/> (scenes cycle 1 to 100) and shows the home screen.</summary>
    public void LoadLevel(int levelNumber)
    {
        Runtime.Current.Scenes.LoadScene(LevelSceneName(levelNumber));
        OnLevelLoaded(false);
    }

    /// <summary>The home screen over the level; after a level (not at start-up) a claimable daily task shows first.</summary>
    public void OnLevelLoaded(bool first)
    {
        UIMgr.Instance.GetView<MainView>().Open();
        if (!first) TryToShowDailyTaskView();
    }

    public void TryToShowDailyTaskView()
    {
        if (!DailyModel.Instance.HasTaskToClaim()) return;
        LaterScreens.Open(LaterScreens.DailyTaskView);
    }

    /// <summary>"Level" + ((n − 1) mod 100) + 1: level 101 plays "Level1" again.</summary>
    public static string LevelSceneName(int levelNumber)
    {
        var index = ((levelNumber - 1) % LevelSceneCount + LevelSceneCount) % LevelSceneCount + 1;
        return LevelScenePrefix + index.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The number in the active level scene's name; the stored level when the scene is not a level.</summary>
    private static int PlayedSceneNumber(int storedLevel)
    {
        var name = Runtime.Current.Scenes.ActiveScene.Name;
        if (name.StartsWith(LevelScenePrefix, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(LevelScenePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            return number;
        }
        Log.Warning($"GameControl: the active scene \"{name}\" is not a level scene; level {storedLevel} counts as played");
        return storedLevel;
    }
}
