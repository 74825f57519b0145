/*
 * Checks the rules MainControl applies between the game's cash and the withdrawal module: when a
 * reward may be doubled, which withdrawal task is current, what a card costs, and which notices
 * are passed on. The constructor registers small card and task tables, and each test sets its
 * experiments before it reads Runtime. State lives in singletons such as CurrencyModel,
 * WithdrawPrefs and WithdrawController, so the tests set it there and read the outcome from the
 * same place.
 */
using Ringspire.Engine.Core;

namespace Ringspire.Game.Tests.Economy;

public sealed class MainControlTests : IDisposable
{
    /// <summary>
    /// Cards 1 and 2 are the cash cards here; card 3 has another moneyType and a need far above any
    /// balance used, so charging it would show at once.
    /// </summary>
    private const string Cards = """
        [{"id":1,"price":10,"moneyType":2,"need":10},
         {"id":2,"price":20,"moneyType":2,"need":20},
         {"id":3,"price":5,"moneyType":1,"need":500}]
        """;

    /// <summary>
    /// The needs differ so that a progress of 12 finishes only task 3, while 20 finishes both.
    /// </summary>
    private const string Tasks = """
        [{"id":3,"need":12,"timeLimit":600},
         {"id":5,"need":20,"timeLimit":600}]
        """;

    private readonly EconomyFixture m_fx = new();

    public MainControlTests()
    {
        m_fx.Table("CardCfg", Cards).Table("TaskCfg", Tasks);
    }

    public void Dispose() => m_fx.Dispose();

    /// <summary>
    /// Stores the pair in WithdrawPrefs, where GetCurrentWithdrawTask finds it.
    /// </summary>
    private static void GiveTask(int card, int task) =>
        WithdrawPrefs.Instance.SaveWithDrawTask(new WithdrawTaskData { ItemIndex = card, TaskId = task });

    /// <summary>
    /// The reward in question is number paid + 1. With start 3 and interval 2 the doubles fall on
    /// rewards 3, 5 and 7, so paid counts of 2, 4 and 6 pass. An interval of 0 leaves only the
    /// start reward itself.
    /// </summary>
    [Theory]
    // start, interval, paid rewards so far -> may the next be doubled
    [InlineData(3, 2, 1, false)]
    [InlineData(3, 2, 2, true)]
    [InlineData(3, 2, 3, false)]
    [InlineData(3, 2, 4, true)]
    [InlineData(3, 2, 6, true)]
    [InlineData(1, 1, 0, true)]
    [InlineData(1, 1, 7, true)]
    [InlineData(1, 0, 0, true)]
    [InlineData(1, 0, 1, false)]
    [InlineData(2, -1, 5, true)]
    [InlineData(3, 3, 5, true)]
    [InlineData(3, 3, 6, false)]
    public void The_double_offer_comes_from_the_start_reward_on_at_the_interval(int start, int interval, int paid, bool expected)
    {
        m_fx.Experiments(giftCard: true, start, interval);
        _ = m_fx.Runtime;
        PlayerPrefsMgr.Instance.GotCashCount = paid;

        Assert.Equal(expected, MainControl.Instance.HasBonus());
    }

    [Fact]
    public void The_current_task_is_the_unfinished_one_with_the_smallest_id()
    {
        _ = m_fx.Runtime;
        // The larger id is saved first, so picking the first saved task would fail the test.
        GiveTask(1, 5);
        GiveTask(2, 3);

        Assert.True(MainControl.Instance.GetCurrentWithdrawTask(out var card, out var task));
        Assert.Equal((2, 3), (card!.id, task!.id));
    }

    [Fact]
    public void A_task_whose_need_equals_the_progress_is_finished_and_skipped()
    {
        _ = m_fx.Runtime;
        GiveTask(1, 5);
        GiveTask(2, 3);
        // Exactly the need of task 3, so that one counts as finished and the search moves on to
        // task 5 on card 1.
        WithdrawPrefs.Instance.TaskProgress = 12;

        Assert.True(MainControl.Instance.GetCurrentWithdrawTask(out var card, out var task));
        Assert.Equal((1, 5), (card!.id, task!.id));

        WithdrawPrefs.Instance.TaskProgress = 20;
        Assert.False(MainControl.Instance.GetCurrentWithdrawTask(out card, out task));
        Assert.Null(card);
        Assert.Null(task);
    }

    [Fact]
    public void Taking_a_cash_card_costs_its_need_and_other_cards_cost_nothing()
    {
        _ = m_fx.Runtime;
        CurrencyModel.Instance.Cash = 30f;
        var tasks = ConfigMgrTasks();

        // Card 3 is taken first, so the unchanged 30 is checked before any cash is spent.
        MainControl.Instance.GetWithdrawTaskCfg(Card(3), tasks);
        Assert.Equal(30f, CurrencyModel.Instance.Cash);

        MainControl.Instance.GetWithdrawTaskCfg(Card(2), tasks);
        // Card 2 needs 20, so 30 - 20 leaves 10, and the withdrawal controller's Gem has to follow
        // the new balance.
        Assert.Equal(10f, CurrencyModel.Instance.Cash);
        Assert.Equal(10f, WithdrawController.Instance.Gem);
    }

    [Fact]
    public void With_the_cash_side_off_no_withdrawal_module_runs()
    {
        m_fx.Experiments(giftCard: false);
        _ = m_fx.Runtime;
        CurrencyModel.Instance.Cash = 8f;
        // Zeroed after the cash is set, so a Gem of 8 at the end could only come from OnGameEnter.
        WithdrawController.Instance.Gem = 0f;

        MainControl.Instance.OnGameEnter();

        Assert.Null(SceneObject.Find("WithDrawModule"));
        Assert.Null(WithdrawController.GetTaskCallBackNotice);
        Assert.Null(WithdrawController.CreateNewTaskNotice);
        Assert.Equal(0f, WithdrawController.Instance.Gem);
    }

    [Fact]
    public void Entering_with_the_cash_side_on_starts_the_module_and_forwards_its_notices()
    {
        m_fx.Experiments(giftCard: true);
        // The device reports JP, which matches the second row, so its key 4 is the currency
        // expected below; the US row shows that the first row is not simply taken.
        m_fx.Table("CurrencyCfg", """[{"key":1,"country_code":"US","currency_symbol":"$","from_dollar_ratio":1,"country_method":"1"},{"key":4,"country_code":"JP","currency_symbol":"¥","from_dollar_ratio":150,"country_method":"17"}]""");
        m_fx.Host.DevicesInfo = """{"country":"JP"}""";
        _ = m_fx.Runtime;
        CurrencyModel.Instance.Cash = 25f;
        var heard = new List<string>();
        MainControl.CreateNewTaskNotice += () => heard.Add("new");
        MainControl.TaskTimeOutNotice += i => heard.Add("timeout " + i);
        MainControl.UpdateTaskProgressNotice += () => heard.Add("progress");
        MainControl.CloseWithdrawComponentNotice += got => heard.Add("close " + got);

        MainControl.Instance.OnGameEnter();
        // Entering twice must not subscribe twice: each notice raised below is expected in the
        // list just once.
        MainControl.Instance.OnGameEnter();

        Assert.NotNull(SceneObject.Find("WithDrawModule"));
        Assert.Equal(4, WithdrawController.Instance.Currency);
        Assert.Equal(25f, WithdrawController.Instance.Gem);
        // Drops anything heard while entering, so the list holds only the notices raised from here
        // on.
        heard.Clear();
        WithdrawController.Instance.RaiseCreateNewTask();
        WithdrawController.Instance.RaiseTaskTimeOut(2);
        WithdrawPrefs.Instance.TaskProgress = 3;
        WithdrawController.Instance.RaiseCloseWithdrawComponent(true);
        // Card 1 needs 10, so the balance falls from 25 to 15. This callback is handled by
        // MainControl itself and adds no entry to the list.
        WithdrawController.Instance.RaiseGetTaskCallBack(Card(1), ConfigMgrTasks());
        Assert.Equal(["new", "timeout 2", "progress", "close True"], heard);
        Assert.Equal(15f, CurrencyModel.Instance.Cash);
    }

    [Fact]
    public void A_removed_subscriber_hears_nothing_more()
    {
        m_fx.Experiments(giftCard: true);
        _ = m_fx.Runtime;
        var count = 0;
        // Kept in a variable because the removal below needs an equal delegate.
        CreateNewTask handler = () => count++;
        MainControl.CreateNewTaskNotice += handler;
        MainControl.Instance.OnGameEnter();

        WithdrawController.Instance.RaiseCreateNewTask();
        MainControl.CreateNewTaskNotice -= handler;
        WithdrawController.Instance.RaiseCreateNewTask();

        Assert.Equal(1, count);
    }

    private static CardCfg Card(int id) => Common.GameCore.ConfigMgr.Instance.GetConfig<CardCfg>(id)!;

    private static TaskCfg ConfigMgrTasks() => Common.GameCore.ConfigMgr.Instance.GetConfig<TaskCfg>(3)!;
}
