/*
 * Drives GameControl through loading, starting and finishing levels, and checks the scene chosen,
 * the stored level number, the analytics order and whether the settlement pays. A finish has two
 * steps: OnPreFinish stops play and decides whether cash can be paid, asking about the network if
 * needed, and OnGameFinish counts the level and opens the settlement once that question is
 * answered. The tests read the result from the view managers, the singletons and the calls
 * recorded by the bed's host. Two UI managers are involved, as the network dialog belongs to the
 * framework's and the other screens to the game's.
 */
using FrameworkUi = Common.GameCore.UIMgr;

namespace Ringspire.Game.Tests.Flow;

public sealed class GameControlTests : IDisposable
{
    /// <summary>
    /// Every scene a test loads has to be listed here; levels above 100 reuse these, as 250 plays
    /// scene 50.
    /// </summary>
    private readonly FlowBed m_bed = new(levelScenes: [1, 2, 4, 5, 50, 100]);

    public void Dispose() => m_bed.Dispose();

    private static GameControl Control => GameControl.Instance;
    private static PlayerPrefsMgr Prefs => PlayerPrefsMgr.Instance;
    private static SettlementView Settlement => FlowBed.Ui.GetView<SettlementView>();
    private static EViewState SettlementState => FlowBed.Ui.GetState<SettlementView>();
    private static NetTipDialog NetTip => FrameworkUi.GetView<NetTipDialog>();

    /// <summary>
    /// The scene is (level - 1) % 100 + 1: level 100 stays at 100 instead of becoming 0, 101 gives
    /// 1 and 250 gives 50.
    /// </summary>
    [Theory]
    [InlineData(1, "Level1")]
    [InlineData(50, "Level50")]
    [InlineData(100, "Level100")]
    [InlineData(101, "Level1")]
    [InlineData(102, "Level2")]
    [InlineData(250, "Level50")]
    public void LoadLevel_plays_the_scenes_one_to_a_hundred_in_a_cycle_and_shows_the_home_screen(int level, string scene)
    {
        Control.LoadLevel(level);
        Assert.Equal(EViewState.Open, FlowBed.Ui.GetState<MainView>());
        // The home screen is open at once, but the loaded scene is only checked as active after a
        // frame.
        m_bed.Frames(1);

        Assert.Equal(scene, m_bed.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(scene, GameControl.LevelSceneName(level));
    }

    [Fact]
    public void Finishing_level_100_leads_to_101_in_scene_one_and_the_count_goes_on_from_there()
    {
        Prefs.LevelNumber = 100;
        m_bed.EnterLevelScene(100);
        Control.OnGameFinish();
        Assert.Equal(101, Prefs.LevelNumber);

        Control.LoadLevel(Prefs.LevelNumber);
        m_bed.Frames(1);
        Assert.Equal("Level1", m_bed.Runtime.Scenes.ActiveScene.Name);
        Control.OnGameFinish();
        // Scene 1 is playing, yet the next level is 102 and not 2: above 100 the stored number is
        // counted up, not the scene's.
        Assert.Equal(102, Prefs.LevelNumber);

        Control.LoadLevel(Prefs.LevelNumber);
        m_bed.Frames(1);
        Assert.Equal("Level2", m_bed.Runtime.Scenes.ActiveScene.Name);
        Control.OnGameFinish();
        Assert.Equal(103, Prefs.LevelNumber);
    }

    [Fact]
    public void The_next_level_number_follows_the_played_scene_while_levels_are_at_most_100()
    {
        // A stored number that disagrees with the scene (here 5 while scene 4 plays) is corrected by the scene.
        Prefs.LevelNumber = 5;
        // Scene 4 gives 4 + 1 = 5; counting up from the stored 5 would have given 6.
        m_bed.EnterLevelScene(4);
        Control.OnGameFinish();
        Assert.Equal(5, Prefs.LevelNumber);
    }

    [Theory]
    [InlineData(4, null)]
    [InlineData(5, "af:level_complete_5")]
    public void Finishing_sends_the_funnel_the_completion_and_the_milestone_in_order_then_opens_the_settlement(int level, string? milestone)
    {
        Prefs.LevelNumber = level;
        m_bed.EnterLevelScene(level);
        // Removes the calls made while entering the scene, so only those of the finish are
        // compared.
        m_bed.Host.Calls.Clear();

        Control.OnGameFinish();

        var expected = new List<string> { $"fb_level_funnel|{level}", "fb_level_completed|" };
        if (milestone is not null) expected.Add(milestone);
        expected.Add("fb_interface_show|SettlementView");
        // Mission events also come from the daily tasks, so they are filtered out to keep the
        // expected order about the level itself.
        Assert.Equal(expected, m_bed.Analytics().Where(a => !a.StartsWith("fb_mission", StringComparison.Ordinal)).ToList());
        // The settlement shows the level just played, although the stored number has already moved
        // to the next.
        Assert.Equal(level, Settlement.m_levelNumber);
        Assert.Equal(level + 1, Prefs.LevelNumber);
        var finished = m_bed.Bed.Events.OfType(GameControl.LevelCompleteEvent);
        Assert.Equal(level, (int)Assert.Single(finished)["level"]!);
    }

    [Fact]
    public void Finishing_counts_towards_the_daily_level_tasks()
    {
        // StateList and taskList run in parallel, so the index of a state finds the task it
        // belongs to.
        var before = DailyModel.Instance.StateList.Where((_, i) => DailyModel.Instance.taskList[i].type == TaskType.LEVEL_FINISH).Sum(s => s.completed);
        Prefs.LevelNumber = 1;
        m_bed.EnterLevelScene(1);

        Control.OnGameFinish();

        var after = DailyModel.Instance.StateList.Where((_, i) => DailyModel.Instance.taskList[i].type == TaskType.LEVEL_FINISH).Sum(s => s.completed);
        // One finish adds one to each level task, so the sum grows by the number of such tasks.
        Assert.Equal(before + DailyModel.Instance.taskList.Count(t => t.type == TaskType.LEVEL_FINISH), after);
    }

    [Fact]
    public void In_normal_mode_no_pay_out_and_no_network_check_and_the_settlement_opens_at_once_with_the_double_flag()
    {
        GameModel.Instance.Mode = CashMode.Normal;
        // With the network off, a check would have opened the dialog; the None state below shows
        // it was never opened.
        m_bed.Runtime.Device.InternetReachable = false;

        Control.OnPreFinish();
        Assert.False(Control.CanGetCash);
        Assert.Equal(Common.GameCore.EViewState.None, FrameworkUi.GetState<NetTipDialog>());

        Control.OnGameFinish();
        Assert.Equal(EViewState.Open, SettlementState);
        Assert.False(Settlement.m_hasCash);
        Assert.True(Settlement.m_bDouble);
    }

    [Fact]
    public void The_treasure_stops_play_clears_the_balls_and_posts_the_end_before_the_settlement()
    {
        m_bed.EnterLevelScene(1);
        var manager = GameManager._gameManager!;
        manager.GameStarted = true;
        var heard = new List<ENotice>();
        GameNoticeCallback listen = (id, _) => heard.Add(id);
        NoticeCenter.instance.Register(ENotice.GameBeforeEnd, listen);
        // A live ball is needed here, since an empty list alone would not show that the pre-finish
        // clears it.
        var ball = new Ringspire.Engine.Core.SceneObject("Ball").AddComponent<BulletScript>();

        GameModel.Instance.Mode = CashMode.Cash;
        Control.OnPreFinish();
        NoticeCenter.instance.Remove(ENotice.GameBeforeEnd, listen);

        Assert.False(manager.GameStarted);
        Assert.Equal([ENotice.GameBeforeEnd], heard);
        Assert.Empty(BulletScript.bulletList);
        Assert.True(ball.IsSpent);
        Assert.False(ball.SceneObject.ActiveInHierarchy);
        Assert.True(Control.CanGetCash);
    }

    [Fact]
    public void StartGame_posts_load_then_start()
    {
        var heard = new List<ENotice>();
        GameNoticeCallback listen = (id, _) => heard.Add(id);
        // Start is registered before load, so the order heard comes from the posting and not from
        // the registration.
        NoticeCenter.instance.Register(ENotice.GameStart, listen);
        NoticeCenter.instance.Register(ENotice.GameLoad, listen);

        Control.StartGame();

        Assert.Equal([ENotice.GameLoad, ENotice.GameStart], heard);
    }

    [Fact]
    public void Without_network_the_paying_settlement_waits_for_the_dialog_and_the_fallback_pays_nothing()
    {
        GameModel.Instance.Mode = CashMode.Cash;
        m_bed.Runtime.Device.InternetReachable = false;

        Control.OnPreFinish();
        Assert.Equal(Common.GameCore.EViewState.Open, FrameworkUi.GetState<NetTipDialog>());
        Control.OnGameFinish();
        // Gives a settlement that merely opens late the time to appear; only an answer to the
        // dialog may release it.
        m_bed.Seconds(2);
        Assert.NotEqual(EViewState.Open, SettlementState);

        // The fallback releases the waiting settlement but gives up the pay-out, so the cash and
        // the payment count stay at 0.
        NetTip.OnFallback();
        m_bed.Seconds(1);

        Assert.Equal(EViewState.Open, SettlementState);
        Assert.False(Settlement.m_hasCash);
        Assert.False(Control.CanGetCash);
        Assert.Equal(0f, CurrencyModel.Instance.Cash);
        Assert.Equal(0, Prefs.GotCashCount);
    }

    [Fact]
    public void A_retry_without_network_asks_again_and_a_retry_with_network_lets_the_level_pay()
    {
        GameModel.Instance.Mode = CashMode.Cash;
        m_bed.Runtime.Device.InternetReachable = false;
        Control.OnPreFinish();
        Control.OnGameFinish();

        NetTip.OnRetry();
        // The dialog has to be open again after a retry that still finds no network, with the
        // settlement still held back.
        m_bed.Seconds(1);
        Assert.Equal(Common.GameCore.EViewState.Open, FrameworkUi.GetState<NetTipDialog>());
        Assert.NotEqual(EViewState.Open, SettlementState);

        m_bed.Runtime.Device.InternetReachable = true;
        NetTip.OnRetry();
        m_bed.Seconds(1);

        Assert.Equal(EViewState.Open, SettlementState);
        Assert.True(Settlement.m_hasCash);
        Assert.True(CurrencyModel.Instance.Cash > 0f);
        // The earlier failed attempts must not have paid, so exactly one payment is counted.
        Assert.Equal(1, Prefs.GotCashCount);
    }

    [Theory]
    [InlineData(1, 1, 0, true)]
    [InlineData(3, 2, 0, false)]
    [InlineData(3, 2, 2, true)]
    public void A_paying_settlement_offers_the_double_when_the_bonus_rule_allows(int cashOpen, int cashInterval, int paidBefore, bool offer)
    {
        // The class's own bed uses 1 for both values, so each case builds another with its row's
        // experiments before it touches the shared models. With start 3 and interval 2, no paid
        // rewards makes this the first and gives no offer; two paid makes it the third and does.
        using var bed = new FlowBed(cashOpen: cashOpen, cashInterval: cashInterval);
        Prefs.GotCashCount = paidBefore;
        GameModel.Instance.Mode = CashMode.Point;

        Control.CheatWin();

        Assert.Equal(EViewState.Open, FlowBed.Ui.GetState<SettlementView>());
        Assert.True(Settlement.m_hasCash);
        Assert.Equal(offer, Settlement.m_bDouble);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void After_a_level_a_claimable_daily_task_opens_its_screen_over_the_home_screen(bool first, bool opened)
    {
        // Three finishes are enough to make a shipped task claimable, which the next line confirms
        // before the real check.
        for (var i = 0; i < 3; i++) DailyModel.Instance.OnLevelFinish();
        Assert.True(DailyModel.Instance.HasTaskToClaim());

        Control.OnLevelLoaded(first);

        var shown = m_bed.Bed.Events.OfType("view-shown").Select(e => (string?)e["view"]).ToList();
        // The order matters: the daily screen has to be shown after the home screen to lie on top
        // of it. On the first load it stays closed even with a task waiting.
        Assert.Equal(opened ? ["MainView", "DailyTaskView"] : ["MainView"], shown);
        Assert.Equal(opened ? EViewState.Open : EViewState.None, FlowBed.Ui.GetState<DailyTaskView>());
    }
}
