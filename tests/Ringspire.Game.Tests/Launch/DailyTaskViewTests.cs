/*
 * Checks the daily rewards screen together with DailyModel: row order and looks, claims, the chest
 * on the progress bar, the 24-hour reset and the ways in and out. The tests usually bring the
 * model into a state first and then open the view, which draws its rows from it. Claims end in
 * m_rewards, because the constructor replaces the model's OpenCashReward callback with a recorder.
 * Two kinds of time are in play: Now moves the device clock that the daily reset uses, while
 * m_bed.Seconds runs frames for animations.
 */
using Ringspire.Engine.Core;
using Ringspire.Engine.UI;
using Ringspire.Game.Tests.Flow;
using Ringspire.Game.UI.Shared;

namespace Ringspire.Game.Tests.Launch;

/// <summary>The daily rewards screen over the shipped task table (tasks 1 … 5) and tree.</summary>
public sealed class DailyTaskViewTests : IDisposable
{
    private readonly FlowBed m_bed;
    private readonly List<(int Type, bool Double)> m_rewards = new();

    /// <summary>
    /// xUnit creates the class through this public constructor; it passes on the setting that turns
    /// the cash side on.
    /// </summary>
    public DailyTaskViewTests() : this(giftCard: true)
    {
    }

    private DailyTaskViewTests(bool giftCard)
    {
        m_bed = new FlowBed(giftCard: giftCard, levelScenes: [1]);
        DailyModel.Instance.LoadAllTask();
        // Recording the call keeps the reward view from opening over the screen under test, and
        // keeps the order and arguments of the claims.
        DailyModel.Instance.OpenCashReward = (type, bDouble) => m_rewards.Add((type, bDouble));
    }

    public void Dispose() => m_bed.Dispose();

    private static DailyModel Model => DailyModel.Instance;

    /// <summary>
    /// Passes through to the bed's device clock, so "Now +=" shifts the date without running a
    /// frame.
    /// </summary>
    private DateTime Now
    {
        get => m_bed.Bed.Game.Now;
        set => m_bed.Bed.Game.Now = value;
    }

    private DailyTaskView Open()
    {
        var view = FlowBed.Ui.GetView<DailyTaskView>();
        view.Open();
        return view;
    }

    /// <summary>
    /// The index is the row's place on the screen, not the task key: index 1 is task 3 in one test
    /// and task 2 in another, depending on which rows were claimed before opening.
    /// </summary>
    private static SceneObject Row(DailyTaskView view, int index) => view.itemGroup!.GetChild(index).SceneObject;

    private static string RowText(DailyTaskView view, int index, string path) => ViewLookup.Find<Text>(Row(view, index), path)!.Value;

    /// <summary>
    /// Gives null when the image or its sprite is missing, whereas RowText throws if the text is
    /// not there.
    /// </summary>
    private static string? Sprite(SceneObject? root, string path) => ViewLookup.Find<Image>(root, path)?.Sprite?.Name;

    /// <summary>
    /// One finished level counts for several tasks at once: three of them fill task 1 to 3/3 and
    /// bring task 3 to 3/8.
    /// </summary>
    private static void Finish(int levels)
    {
        for (var i = 0; i < levels; i++) Model.OnLevelFinish();
    }

    [Fact]
    public void Rows_show_each_state_with_its_button_text_colour_progress_and_timer()
    {
        // Prepares three row states: task 1 complete but unclaimed, task 2 (index 1 in the list)
        // claimed in points, and the rest still open. The clock moves on after the claim so that
        // the timer has an hour behind it.
        Finish(3);
        Model.OnRevival();
        Model.ClaimTaskReward(Model.taskList[1], TaskState.RewardPoints);
        Now += TimeSpan.FromHours(1);

        var view = Open();

        // Open rows first in table order (1, 3, 4, 5 — task 1 waiting to be claimed), the claimed task 2 last.
        Assert.Equal([1, 3, 4, 5, 2], view.m_taskItemList.Select(i => i.Cfg!.key));
        Assert.Equal("CLAIM", RowText(view, 0, "ConfirmedBtn/Text"));
        Assert.Equal("claim_btn", Sprite(Row(view, 0), "ConfirmedBtn"));
        Assert.Equal("3/3", RowText(view, 0, "Progress/Text"));
        Assert.Equal("GO", RowText(view, 1, "ConfirmedBtn/Text"));
        Assert.Equal("go_btn", Sprite(Row(view, 1), "ConfirmedBtn"));
        Assert.Equal("3/8", RowText(view, 1, "Progress/Text"));
        Assert.Equal(3f / 8f, ViewLookup.Find<Image>(Row(view, 1), "Progress/Fill")!.FillAmount, 4);
        Assert.Equal("Finish 8 levels", RowText(view, 1, "Description"));

        var claimed = Row(view, 4);
        Assert.Equal("CLAIMED!", RowText(view, 4, "ConfirmedBtn/Text"));
        Assert.Equal("claimed_btn", Sprite(claimed, "ConfirmedBtn"));
        Assert.Equal(new Ringspire.Engine.Maths.Colour(0.3f, 0.34f, 0.41f, 1f), ViewLookup.Find<Text>(claimed, "ConfirmedBtn/Text")!.Color);
        Assert.Equal(Ringspire.Engine.Maths.Colour.White, ViewLookup.Find<Text>(Row(view, 0), "ConfirmedBtn/Text")!.Color);
        Assert.Equal("1/1", RowText(view, 4, "Progress/Text"));
        Assert.True(ViewLookup.Find(claimed, "TimeClock")!.ActiveInHierarchy);
        // A claimed row is locked for 24 hours; one hour has passed, which leaves 23 * 3600 =
        // 82,800 seconds.
        Assert.Equal(23 * 3600, ViewLookup.Find<TimerText>(claimed, "TimeClock/Text")!.timeValue);
        Assert.False(ViewLookup.Find(Row(view, 0), "TimeClock")!.ActiveInHierarchy);

        // Cash side on: open rows pay cash, the row claimed in points keeps its points icon.
        Assert.Equal("daily_rewards_money_img_money", Sprite(Row(view, 0), "Icon"));
        Assert.Equal("daily_rewards_money_img_integration", Sprite(claimed, "Icon"));
    }

    [Fact]
    public void Claiming_a_row_pays_through_the_reward_view_and_the_second_claim_opens_the_first_chest_which_pulses()
    {
        Finish(3);
        Model.OnRevival();
        var view = Open();
        var chest = view.pointBlock!;
        Assert.False(ViewLookup.Find(chest, "Money/Light")!.ActiveSelf);

        // The path matches the first row, which is task 1. The claimed row keeps its place while
        // the view stays open, so the next row is still at index 1.
        FlowBed.Tap(view, "Content/ScrollView/Viewport/Content/Item/ConfirmedBtn");
        Assert.Equal([(TaskState.RewardCash, true)], m_rewards);
        Assert.Equal("CLAIMED!", RowText(view, 0, "ConfirmedBtn/Text"));
        Assert.Contains("fb_mission_claim|1", m_bed.Uploads());
        // One claim of five fills a fifth of the bar, and that is not yet enough to light the
        // chest.
        Assert.Equal(0.2f, view.progressFill!.FillAmount, 4);
        Assert.False(ViewLookup.Find(chest, "Money/Light")!.ActiveSelf);

        // Task 2 (revive once) is the second open row.
        var second = Row(view, 1).GetComponent<DailyTaskItem>()!;
        Assert.Equal(2, second.Cfg!.key);
        second.OnButtonClick();

        Assert.Equal(TaskStateEnum.ToClaim, Model.ProgressStateList[0].state);
        Assert.True(ViewLookup.Find(chest, "Money/Light")!.ActiveSelf);
        Assert.False(ViewLookup.Find(chest, "Point")!.ActiveSelf);
        Assert.Equal("level_icon_money", Sprite(chest, "Money/Icon"));
        var icon = ViewLookup.Find<Transform>(chest, "Money/Icon")!;
        // One pulse takes a second: the icon peaks at 1.3 halfway and is back at 1 at the end.
        m_bed.Seconds(0.5);
        Assert.Equal(1.3f, icon.LocalScale.X, 2);
        m_bed.Seconds(0.5);
        Assert.Equal(1f, icon.LocalScale.X, 2);

        FlowBed.Tap(view, "Progress/Task2/Money/Icon");
        Assert.Equal(TaskStateEnum.Claimed, Model.ProgressStateList[0].state);
        // Two rows and the chest make three rewards, so the chest pays through the same callback
        // as the rows.
        Assert.Equal(3, m_rewards.Count);
        Assert.Contains("fb_mission_claim|6", m_bed.Uploads());
        Assert.False(ViewLookup.Find(chest, "Money/Light")!.ActiveSelf);
        Assert.Equal("level_icon_money_d", Sprite(chest, "Money/Icon"));
        // At 0.3 s a running pulse would be well above 1, so a scale of 1 shows that claiming has
        // stopped it.
        m_bed.Seconds(0.3);
        Assert.Equal(1f, icon.LocalScale.X, 3);
    }

    /// <summary>
    /// The last case goes past the end: seven claims still light five markers and fill the bar to
    /// 1, while two light Mark1 and Mark2 and fill it to 0.4.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 5)]
    public void The_bar_lights_one_marker_per_claim_up_to_five(int claims, int lit)
    {
        PlayerPrefsMgr.Instance.TaskCount = claims;
        var view = Open();

        var markers = Enumerable.Range(1, 5).Select(k => ViewLookup.Find(view.progressBlock, $"Mark{k}/On")!.ActiveSelf).ToList();
        Assert.Equal(Enumerable.Range(1, 5).Select(k => k <= lit), markers);
        Assert.Equal(lit / 5f, view.progressFill!.FillAmount, 4);
    }

    [Fact]
    public void A_claimed_row_whose_day_is_over_starts_again_when_shown_and_when_the_game_returns_to_the_foreground()
    {
        Model.OnRevival();
        Model.ClaimTaskReward(Model.taskList[1], TaskState.RewardCash);
        // One minute short of the full day, so opening the view must still show the row as
        // claimed.
        Now += TimeSpan.FromHours(23) + TimeSpan.FromMinutes(59);
        var view = Open();
        Assert.Equal(2, view.m_taskItemList[^1].Cfg!.key);
        Assert.Equal("CLAIMED!", RowText(view, 4, "ConfirmedBtn/Text"));

        // Two minutes later the 24 hours are over: the launched game refreshes the row on resume.
        Now += TimeSpan.FromMinutes(2);
        // No login runs in this test, so the flag is set by hand. Pausing and then resuming stands
        // for the return to the foreground, and the view stays open throughout.
        var main = new SceneObject("MainMgr").AddComponent<MainMgr>();
        main.logined = true;
        m_bed.Runtime.Pause(true);
        m_bed.Runtime.Pause(false);

        Assert.Equal("GO", RowText(view, 4, "ConfirmedBtn/Text"));
        Assert.Equal(TaskStateEnum.Normal, Model.StateList[1].state);
        // The earlier revival no longer counts; the task has to be done again from zero.
        Assert.Equal(0, Model.StateList[1].completed);
    }

    [Fact]
    public void Go_closes_the_daily_and_home_screens_and_starts_a_level()
    {
        // The home screen is opened first, or the check that it is not open at the end would pass
        // without proving anything.
        FlowBed.Ui.GetView<MainView>().Open();
        var view = Open();
        var starts = 0;
        NoticeCenter.instance.Register(ENotice.GameStart, (_, _) => starts++);

        // Nothing has been finished, so the first row's button says GO and starts a level instead
        // of claiming.
        FlowBed.Tap(view, "Content/ScrollView/Viewport/Content/Item/ConfirmedBtn");

        Assert.Equal(1, starts);
        Assert.NotEqual(EViewState.Open, FlowBed.Ui.GetState<DailyTaskView>());
        Assert.NotEqual(EViewState.Open, FlowBed.Ui.GetState<MainView>());
    }

    [Fact]
    public void The_home_screens_reward_button_opens_the_screen()
    {
        FlowBed.Ui.GetView<MainView>().Open();
        FlowBed.Tap(FlowBed.Ui.GetView<MainView>(), "BtnList/Reward");

        Assert.Equal(EViewState.Open, FlowBed.Ui.GetState<DailyTaskView>());
        Assert.Contains("fb_home_click|reward", m_bed.Uploads());
    }
}
