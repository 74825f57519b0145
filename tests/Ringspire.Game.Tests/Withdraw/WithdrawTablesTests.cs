/*
 * Checks the withdrawal tables and the lookups built on them: service names and numbers, currency
 * rows, queue stages, and card defaults. Most tests use a WithdrawTestBed with small tables, and
 * some replace a table with inline JSON before reading rows through ConfigMgr. The last test loads
 * the shipped tables instead and checks the ordering and bounds that handing out tasks and moving
 * queues rely on. An edit to shipped data that breaks such a rule therefore fails here.
 */
using Common.GameCore;
using Ringspire.Engine.Loop;

namespace Ringspire.Game.Tests.Withdraw;

public sealed class WithdrawTablesTests
{
    [Theory]
    [InlineData("paytm", 28)]
    [InlineData("paypal", 1)]
    [InlineData("roblox", 34)]
    [InlineData("PayTM", -1)] // the comparison is exact; callers lower-case first
    [InlineData("", -1)]
    [InlineData(" paytm", -1)]
    [InlineData(null, -1)]
    public void Payment_services_are_numbered_by_their_exact_name(string? name, int expected)
    {
        Assert.Equal(expected, ConstMethodType.GetMethodType(name));
    }

    [Fact]
    public void Every_service_number_maps_back_to_its_name()
    {
        Assert.Equal(34, ConstMethodType.Count);
        // Going from number to name and back also catches a name used twice, because the second
        // number would come back as the first.
        for (var n = 1; n <= ConstMethodType.Count; n++) Assert.Equal(n, ConstMethodType.GetMethodType(ConstMethodType.GetMethodName(n)));
        Assert.Null(ConstMethodType.GetMethodName(35));
    }

    [Fact]
    public void Country_methods_are_parsed_in_order_once_per_row_and_bad_parts_are_left_out()
    {
        using var bed = new WithdrawTestBed();
        ConfigMgr.Instance.InitCoinfig<CurrencyCfg>("""
            [{"key": 1, "currency_symbol": "$", "from_dollar_ratio": 1, "country_method": "28, 31 ,29"},
             {"key": 2, "currency_symbol": "x", "from_dollar_ratio": 2, "country_method": "1,card,2"}]
            """);
        var row = ConfigMgr.Instance.GetConfig<CurrencyCfg>(1)!;
        // The spaces around the commas do not count, and the order of the text is kept.
        Assert.Equal(new[] { 28, 31, 29 }, row.CountryMethods);
        // Two reads must give the same list object, so the text is parsed once and then reused.
        Assert.Same(row.CountryMethods, row.CountryMethods);
        Assert.Equal(new[] { 1, 2 }, ConfigMgr.Instance.GetConfig<CurrencyCfg>(2)!.CountryMethods);
        // The unreadable part is skipped and logged, and the parts after it are still taken.
        Assert.True(bed.Logged("\"card\" in country_method"));
    }

    [Theory]
    [InlineData(9200, 1)]
    [InlineData(9000, 1)]
    [InlineData(6000, 2)]
    [InlineData(4999, 3)]
    [InlineData(12, 3)]
    public void A_queue_position_takes_the_first_stage_at_or_below_it(int position, int expectedRow)
    {
        // Stages run downwards and the first one not above the position wins: 6000 is below 9000
        // but not below 5000, so row 2 applies, while 4999 falls through to row 3.
        using var bed = new WithdrawTestBed();
        WithdrawTestBed.SmallTables(orders: """
            [{"id": 1, "stage": 9000, "time": 60, "deliveryNumMin": 1, "deliveryNumMax": 2},
             {"id": 2, "stage": 5000, "time": 60, "deliveryNumMin": 1, "deliveryNumMax": 2},
             {"id": 3, "stage": 0, "time": 60, "deliveryNumMin": 0, "deliveryNumMax": 0}]
            """);
        Assert.Equal(expectedRow, bed.Prefs.getTargetCfg(1, position)!.id);
        Runtime.Current.Prefs.SetInt("withdraw_task_processing_1", position);
        // A position of -1 makes getTargetCfg use the one stored for the card, which the line
        // above writes under the card's own key.
        Assert.Equal(expectedRow, bed.Prefs.getTargetCfg(1, -1)!.id);
    }

    [Fact]
    public void Advances_are_drawn_below_their_bound_and_the_final_stage_gives_none()
    {
        using var bed = new WithdrawTestBed();
        var row = new OrderCfg { deliveryNumMin = 20, deliveryNumMax = 23 };
        // The upper bound is exclusive, so 20 to 23 gives 20, 21 or 22. Over 300 draws, missing
        // one of three values is practically impossible.
        var seen = Enumerable.Range(0, 300).Select(_ => row.GetDeliveryNum()).ToHashSet();
        Assert.Equal(new[] { 20, 21, 22 }, seen.Order());
        // A zero in either bound marks the final stage; the other bound is then ignored, so even a
        // maximum of 5 gives an advance of 0.
        Assert.True(new OrderCfg { deliveryNumMin = 0, deliveryNumMax = 5 }.IsTheLast);
        Assert.True(new OrderCfg { deliveryNumMin = 5, deliveryNumMax = 0 }.IsTheLast);
        Assert.Equal(0, new OrderCfg { deliveryNumMin = 0, deliveryNumMax = 5 }.GetDeliveryNum());
    }

    [Fact]
    public void A_card_without_a_show_type_column_is_listed_by_default()
    {
        using var bed = new WithdrawTestBed();
        // Card 1 leaves the column out and gets 1; card 2 sets 2 itself, and the default must not
        // overwrite it.
        Assert.Equal(1, ConfigMgr.Instance.GetConfig<CardCfg>(1)!.showType);
        Assert.Equal(2, ConfigMgr.Instance.GetConfig<CardCfg>(2)!.showType);
    }

    [Fact]
    public void The_activation_balance_is_shown_in_local_currency_and_a_missing_currency_falls_back_to_row_1()
    {
        using var bed = new WithdrawTestBed();
        ConfigMgr.Instance.InitCoinfig<CurrencyCfg>("""
            [{"key": 1, "currency_symbol": "$", "from_dollar_ratio": 1, "country_method": "1"},
             {"key": 10, "currency_symbol": "¥", "from_dollar_ratio": 150, "country_method": "17"}]
            """);
        var card = ConfigMgr.Instance.GetConfig<CardCfg>(1)!;
        // The need of 10 dollars at 150 a dollar gives 1500.
        WithdrawController.Instance.Init(10, null);
        Assert.Equal(1500.0, card.TurlyNeed());
        // No row has key 77, so row 1 with ratio 1 applies and the need reads 10 again.
        WithdrawController.Instance.Init(77, null);
        Assert.Equal("$", WithdrawController.Instance.GetCurrencyCfg()!.currency_symbol);
        Assert.Equal(10.0, card.TurlyNeed());
        // Passing null for the show types leaves the list at type 1 alone.
        Assert.Equal(new[] { 1 }, WithdrawController.Instance.ShowTypeList);
    }

    [Fact]
    public void The_shipped_tables_keep_the_rules_the_module_relies_on()
    {
        using var bed = new WithdrawTestBed(smallTables: false);
        var cards = ConfigMgr.Instance.GetAllConfig<CardCfg>();
        var tasks = ConfigMgr.Instance.GetAllConfig<TaskCfg>();
        var orders = ConfigMgr.Instance.GetAllConfig<OrderCfg>();
        Assert.Contains(cards, c => c.showType == 1 && c.moneyType == 2);
        // A task is held by one card at a time, so fewer tasks than cards could leave a card
        // without one.
        Assert.True(tasks.Length >= cards.Length, "a task for every card");
        Assert.All(tasks, t => Assert.True(t.id > 0 && t.need > 0 && t.timeLimit > 0));
        // Tasks go out in table order, so rising needs hand out the easier ones first. Equal
        // neighbours are allowed.
        Assert.Equal(tasks.Select(t => t.need).Order(), tasks.Select(t => t.need));
        // The stage lookup stops at the first match, so a higher stage placed after a lower one
        // would not be reached.
        Assert.Equal(orders.Select(o => o.stage).OrderDescending(), orders.Select(o => o.stage));
        Assert.True(orders[^1].IsTheLast && orders[^1].stage <= 0, "the final stage applies to every position");
        // The maximum must exceed the minimum because it is exclusive; equal bounds would leave no
        // value to draw.
        Assert.All(orders[..^1], o => Assert.True(!o.IsTheLast && o.time > 0 && o.deliveryNumMax > o.deliveryNumMin && o.deliveryNumMin > 0));
        // Every stage but the last can only step down into a lower stage, never past position 0.
        for (var i = 0; i < orders.Length - 1; i++) Assert.True(orders[i].stage - (orders[i].deliveryNumMax - 1) >= 0);
    }
}
