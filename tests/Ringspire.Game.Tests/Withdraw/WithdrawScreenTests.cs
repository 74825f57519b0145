/*
 * Checks what the withdrawal screen shows and how it reacts to balance, service choice, time and
 * reopening. Each test of the live screen makes its own WithdrawScreenBed, prepares balance,
 * progress and held tasks, opens the screen, and then reads card states, label texts and sprite
 * names. Tests that need deadlines checked or queues advanced also call WithdrawMgr.CreateModule;
 * without it the screen merely displays what is stored. Money texts follow from the bed's rate of
 * 75 rupees a dollar, so 10 dollars reads as ₹750. One test calls PayTypesFor directly, with no
 * bed.
 */
using Ringspire.Engine.UI;
using static Ringspire.Game.Tests.Withdraw.WithdrawScreenBed;
using State = WithdrawTaskItem.TaskState;

namespace Ringspire.Game.Tests.Withdraw;

public sealed class WithdrawScreenTests
{
    /// <summary>
    /// PayTM resolves to 28 although GetMethodType matches exact lower-case names, so the campaign
    /// name has to be lower-cased on the way. An unknown name adds nothing and leaves the list as
    /// it was.
    /// </summary>
    [Theory]
    // A campaign service already listed shows twice: first and at its own place.
    [InlineData(new[] { 28, 31, 29 }, "PayTM", new[] { 28, 28, 31, 29 })]
    // Nine after the insertion: the last one is dropped.
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, "roblox", new[] { 34, 1, 2, 3, 4, 5, 6, 7 })]
    // Nine without a campaign are shown whole.
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, "", new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(new[] { 1, 2 }, "nosuchpay", new[] { 1, 2 })]
    // A currency without services still offers one, so the screen always has a selection.
    [InlineData(new int[0], "", new[] { 1 })]
    public void The_service_row_puts_the_campaign_first_and_keeps_at_most_eight_after_it(int[] methods, string campaign, int[] expected)
    {
        Assert.Equal(expected, WithdrawComponentView.PayTypesFor(methods, campaign));
    }

    [Fact]
    public void The_screen_lists_the_currency_services_and_the_cards_in_reverse_table_order()
    {
        using var bed = new WithdrawScreenBed(campaign: "PayTM");
        var view = bed.Open();

        // Order is read from the children of the scroll content, since that is the order the
        // player sees.
        var payList = view.pay_scroller!.Content!;
        var payTypes = Enumerable.Range(0, payList.ChildCount).Select(i => payList.GetChild(i).SceneObject.GetComponent<WithdrawPayItem>()!.PayType);
        Assert.Equal([28, 28, 31, 29], payTypes);
        // The selection starts at the first entry of the row, here the campaign service.
        Assert.Equal(28, WithdrawComponentView.CurrentPayType);
        Assert.Equal("method_28", SpriteOf(payList.GetChild(0).SceneObject.GetComponent<Image>()));

        var cardList = view.task_scroller!.Content!;
        var ids = Enumerable.Range(0, cardList.ChildCount).Select(i => cardList.GetChild(i).SceneObject.GetComponent<WithdrawTaskItem>()!.Card!.id);
        Assert.Equal([4, 3, 2, 1], ids);
        Assert.Empty(bed.Bed.ContentErrors);
    }

    [Fact]
    public void Each_card_shows_its_state_group_background_and_texts()
    {
        using var bed = new WithdrawScreenBed();
        // With 35 dollars, card 3, priced at 30, can be cashed out, while card 4 still falls short
        // of its 50.
        WithdrawController.Instance.Gem = 35f;
        // Progress 20 meets the 15 levels of task 1 and is half of the 40 levels of task 2.
        WithdrawPrefs.Instance.TaskProgress = 20;
        bed.Hold(card: 1, task: 1, agoSeconds: 3600, payType: 29); // needs 15 levels: done, so queued
        // No module exists in this test to react to progress, so the queue is started by hand. The
        // fixed random source puts it at 9200.
        WithdrawPrefs.Instance.StartProcessing(1);
        bed.Hold(card: 2, task: 2, agoSeconds: 2 * 3600, payType: 31); // needs 40 levels in 48 h

        bed.Open();

        var expected = new Dictionary<int, (State State, string Group, string Bg)>
        {
            [1] = (State.Processing, "Processing", "cashout_bg_label_green"),
            [2] = (State.Progress, "Progress", "cashout_bg_label_purple"),
            [3] = (State.Active, "Active", "cashout_bg_label_blue"),
            [4] = (State.UnActive, "UnActive", "cashout_bg_label_blue"),
        };
        foreach (var (id, want) in expected)
        {
            var card = bed.Card(id);
            Assert.Equal(want.State, card.State);
            // Collects the groups that are switched on and compares the whole list, so a second
            // visible group fails the test as well as a missing one.
            Assert.Equal([want.Group], new[] { "UnActive", "Active", "Progress", "Processing" }.Where(g => card.Transform.Find(g)!.SceneObject.ActiveSelf));
            Assert.Equal(want.Bg, SpriteOf(card.BgImg));
        }
        Assert.Equal("You are number <color=#ffc000>9200</color> in the queue", bed.Card(1).processingLabel!.Value);
        // The limit is 48 hours and 2 have gone, which leaves 46 hours, or 1 day and 22 hours.
        Assert.Equal("Finish <color=#ff8400>40</color> levels within <color=#ff8400>1d 22h 00m 00s</color>", bed.Card(2).progressLabel!.Value);
        Assert.Equal("20/40", bed.Card(2).ProgressLabel!.Value);
        Assert.Equal(0.5f, bed.Card(2).progressSlider!.Value, 3);
        // 30 dollars at 75 is 2250 rupees.
        Assert.Equal("₹2250", bed.Card(3).priceLb!.Value);
        // The balance is converted like the need: 35 * 75 = 2625 and 50 * 75 = 3750.
        Assert.Equal("₹2625/₹3750", bed.Card(4).ActProgressLabel!.Value);
        // Cards with a task show the service they were accepted with, the others the selection.
        Assert.Equal(["method_29", "method_31", "method_28", "method_28"], new[] { 1, 2, 3, 4 }.Select(i => SpriteOf(bed.Card(i).payIcon)));
        Assert.Equal(["Gem", "Gem"], new[] { SpriteOf(bed.Card(4).UnActPriceIcon), SpriteOf(bed.Card(3).ActPriceIcon) });
    }

    /// <summary>
    /// By default both numbers are converted: 7.5 * 75 = 562.5 and 10 * 75 = 750. With
    /// ProgressWithoutCurrency set they stay 7.5 and 10, but the currency symbol is still printed.
    /// </summary>
    [Theory]
    [InlineData(false, "₹562.5/₹750")]
    [InlineData(true, "₹7.5/₹10")]
    public void The_balance_still_to_collect_reads_in_local_currency_unless_told_otherwise(bool raw, string text)
    {
        using var bed = new WithdrawScreenBed();
        WithdrawController.Instance.ProgressWithoutCurrency = raw;
        WithdrawController.Instance.Gem = 7.5f;
        bed.Open();

        var card = bed.Card(1);
        Assert.Equal(State.UnActive, card.State);
        Assert.Equal(text, card.ActProgressLabel!.Value);
        // The bar is the same in both cases, because 7.5 / 10 and 562.5 / 750 are both 0.75.
        Assert.Equal(0.75f, card.ActiveProgress!.Value, 3);
    }

    [Fact]
    public void A_balance_reaching_the_need_brings_the_cash_out_button_and_falling_back_takes_it_away()
    {
        using var bed = new WithdrawScreenBed();
        bed.Open();
        var card = bed.Card(1);
        Assert.Equal(State.UnActive, card.State);

        // The bound is inclusive: exactly 10 activates the card and 9.99 does not. No frame runs
        // between the write and the check, so the card must react to the balance notice itself.
        WithdrawController.Instance.Gem = 10f;
        Assert.Equal(State.Active, card.State);
        Assert.True(card.cashBtn!.SceneObject.ActiveInHierarchy);

        WithdrawController.Instance.Gem = 9.99f;
        Assert.Equal(State.UnActive, card.State);
    }

    /// <summary>
    /// Infinity would otherwise meet the need of every card, and NaN would spoil the text and the
    /// bar, so both must be read as a balance of 0.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_balance_that_is_not_a_number_counts_as_nothing(float balance)
    {
        using var bed = new WithdrawScreenBed();
        WithdrawController.Instance.Gem = balance;
        bed.Open();

        Assert.All(bed.View.itemTasks, c => Assert.Equal(State.UnActive, c.State));
        Assert.Equal("₹0/₹750", bed.Card(1).ActProgressLabel!.Value);
        Assert.Equal(0f, bed.Card(1).ActiveProgress!.Value);
    }

    [Fact]
    public void Choosing_a_service_moves_the_mark_and_changes_only_the_cards_without_a_task()
    {
        using var bed = new WithdrawScreenBed();
        WithdrawController.Instance.Gem = 35f;
        // Card 2 was accepted with service 28 and must keep that icon when the selection moves.
        bed.Hold(card: 2, task: 1, agoSeconds: 60, payType: 28);
        var view = bed.Open();
        var items = Enumerable.Range(0, 3).Select(i => view.pay_scroller!.Content!.GetChild(i).SceneObject.GetComponent<WithdrawPayItem>()!).ToList();

        // The row is 28, 31, 29, so index 2 is service 29.
        items[2].Choose();

        Assert.Equal(29, WithdrawComponentView.CurrentPayType);
        Assert.Equal([false, false, true], items.Select(i => i.SelectImg!.ActiveSelf));
        Assert.Equal(["method_29", "method_28", "method_29", "method_29"], new[] { 1, 2, 3, 4 }.Select(i => SpriteOf(bed.Card(i).payIcon)));

        // The choice outlives the screen: shown again, everything agrees on it.
        view.Close();
        // The items fetched before closing are checked again, so the mark has to be right on those
        // same objects after reopening.
        view.Open();
        Assert.Equal([false, false, true], items.Select(i => i.SelectImg!.ActiveSelf));
    }

    [Fact]
    public void A_timed_out_card_is_free_again_and_takes_the_service_chosen_now()
    {
        using var bed = new WithdrawScreenBed();
        // The module is what clears a task past its deadline; without it the card would stay in
        // Progress.
        WithdrawMgr.CreateModule();
        // Task 1 allows 24 hours, or 86400 seconds, so 2 seconds are left and the 3 seconds played
        // below pass the deadline.
        bed.Hold(card: 1, task: 1, agoSeconds: 86400 - 2, payType: 31);
        // Run after Hold, so that task 1 counts as held and is not stacked as free.
        WithdrawPrefs.Instance.InitTaskQueue();
        bed.Open();
        Assert.Equal(State.Progress, bed.Card(1).State);
        // Changing the selection while the task runs must not touch the card; its stored service
        // 31 gives way to 29 after the timeout.
        WithdrawComponentView.RaiseSelectPayType(29);
        Assert.Equal("method_31", SpriteOf(bed.Card(1).payIcon));

        bed.Play(3);

        Assert.Contains("timeout 1", bed.Notices);
        // The balance is still 0, so the freed card returns to UnActive rather than Active.
        Assert.Equal(State.UnActive, bed.Card(1).State);
        Assert.Equal("method_29", SpriteOf(bed.Card(1).payIcon));
        Assert.Equal(29, bed.Card(1).CurrentPayType);
    }

    [Fact]
    public void The_deadline_counts_down_each_second_and_is_left_alone_once_it_has_passed()
    {
        using var bed = new WithdrawScreenBed();
        // With 2.5 seconds left the text reads 02, since fractions are cut off. After 1.2 more
        // seconds 1.3 are left, which reads 01.
        bed.Hold(card: 1, task: 1, agoSeconds: 86400 - 2.5, payType: 28);
        bed.Open();
        var label = bed.Card(1).progressLabel!;
        Assert.EndsWith("<color=#ff8400>00m 02s</color>", label.Value);

        bed.Play(1.2);
        Assert.EndsWith("<color=#ff8400>00m 01s</color>", label.Value);

        // Half a second left reads as zero; past the deadline (no module here clears the task) the
        // card keeps that text rather than a negative time.
        bed.Play(3);
        Assert.Equal(State.Progress, bed.Card(1).State);
        Assert.EndsWith("<color=#ff8400>00m 00s</color>", label.Value);
        Assert.DoesNotContain("-", label.Value);
    }

    [Fact]
    public void A_device_clock_set_back_after_accepting_never_shows_more_than_the_task_allows()
    {
        using var bed = new WithdrawScreenBed();
        // Accepted an hour "in the future": the clock was set back by an hour since.
        bed.Hold(card: 1, task: 1, agoSeconds: -3600, payType: 28);
        // Plain subtraction would give 25 hours left; the text must stop at the 24 hours of the
        // task.
        bed.Open();

        Assert.EndsWith("<color=#ff8400>1d 00h 00m 00s</color>", bed.Card(1).progressLabel!.Value);
    }

    [Fact]
    public void The_queue_text_follows_the_queue_while_the_screen_is_open()
    {
        using var bed = new WithdrawScreenBed();
        WithdrawMgr.CreateModule();
        WithdrawPrefs.Instance.TaskProgress = 20;
        bed.Hold(card: 1, task: 1, agoSeconds: 60, payType: 28);
        WithdrawPrefs.Instance.StartProcessing(1);
        bed.Open();
        Assert.Contains(">9200<", bed.Card(1).processingLabel!.Value);

        // Long enough for one advance, with two seconds to spare: 9200 - 20 = 9180. The label is
        // checked next to the stored position, so a stale text would show.
        bed.Play(62);

        Assert.Equal(9180, WithdrawPrefs.Instance.GetTaskProcessing(1));
        Assert.Equal("You are number <color=#ffc000>9180</color> in the queue", bed.Card(1).processingLabel!.Value);
    }

    /// <summary>
    /// The index counts table rows from 0, not places on screen. Index 0 is card 1, although the
    /// reversed list shows that card last.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    public void The_guide_points_at_the_card_of_its_table_position(int index, int cardId)
    {
        using var bed = new WithdrawScreenBed();
        // OpenWithGuide opens the screen itself, so Open on the bed is not called.
        bed.View.OpenWithGuide(index);
        bed.Bed.Frames(2);

        Assert.Equal([cardId], bed.View.itemTasks.Where(c => c.GuideObject!.ActiveSelf).Select(c => c.Card!.id));

        // Shown again, the screen starts without the finger.
        bed.View.Close();
        bed.View.Open();
        Assert.DoesNotContain(bed.View.itemTasks, c => c.GuideObject!.ActiveSelf);
    }

    [Fact]
    public void A_guide_index_without_a_card_logs_and_points_at_nothing()
    {
        using var bed = new WithdrawScreenBed();
        bed.View.OpenWithGuide(9);

        // An index past the four cards is reported in the log instead of thrown, and the finger
        // stays hidden throughout.
        Assert.Contains(WithdrawComponentView.GuideMissingError, bed.Bed.LogLines);
        Assert.DoesNotContain(bed.View.itemTasks, c => c.GuideObject!.ActiveSelf);
    }

    [Theory]
    // A country without a row of its own shows dollars (the dollar row stands in).
    [InlineData(WithdrawScreenBed.Currencies, 99, "$10", new[] { 1, 2, 22 })]
    // No currency rows at all: still dollars, and one service to choose.
    [InlineData("[]", 99, "$10", new[] { 1 })]
    public void A_currency_without_a_row_shows_dollars(string currencies, int currency, string price, int[] services)
    {
        // Row 1 lends its services as well as its symbol, hence 1, 2, 22. With an empty table the
        // price stays at 10, unconverted, and service 1 is the one offered.
        using var bed = new WithdrawScreenBed(currency, currencies);
        var view = bed.Open();

        Assert.Equal(price, bed.Card(1).priceLb!.Value);
        var payList = view.pay_scroller!.Content!;
        Assert.Equal(services, Enumerable.Range(0, payList.ChildCount).Select(i => payList.GetChild(i).SceneObject.GetComponent<WithdrawPayItem>()!.PayType));
    }

    [Fact]
    public void Closing_the_screen_tells_the_host_whether_a_task_was_taken_since_it_was_shown()
    {
        using var bed = new WithdrawScreenBed();
        WithdrawMgr.CreateModule();
        // Card 1 needs 10 dollars, so this balance makes it Active and lets the click below lead
        // to the submit dialog.
        WithdrawController.Instance.Gem = 35f;
        var view = bed.Open();
        view.Close();

        view.Open();
        bed.Card(1).OnClick();
        bed.TypeAccount("me@example.com");
        // Submitting the account is what takes the task, so this opening must close with True.
        bed.Submit.OnSubmitClick();
        view.Close();

        // A third round without a click shows that the flag is reset at opening and does not carry
        // over from the submitted task.
        view.Open();
        view.Close();

        Assert.Equal(["close False", "close True", "close False"], bed.Notices.Where(n => n.StartsWith("close", StringComparison.Ordinal)));
    }
}
