/*
 * Drives the submit, instructions and approval dialogs of the withdrawal screen and checks their
 * texts, view states, notices, uploads and the stored record. The constructor creates the module
 * and sets a balance; a test then opens a card, types an account and submits. The approval follows
 * only after some played time, so tests run the bed for 1.5 seconds before they look at it. The
 * timeout tests skip submitting and open the approval on a task that is already held.
 */
using FrameworkUi = Common.GameCore.UIMgr;
using State = WithdrawTaskItem.TaskState;

namespace Ringspire.Game.Tests.Withdraw;

public sealed class WithdrawDialogTests : IDisposable
{
    private readonly WithdrawScreenBed m_bed = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so a test may change the balance without
    /// affecting others. The bed is a field initializer and so exists before the module is created
    /// here.
    /// </summary>
    public WithdrawDialogTests()
    {
        WithdrawMgr.CreateModule();
        WithdrawController.Instance.Gem = 35f;
    }

    public void Dispose() => m_bed.Dispose();

    /// <summary>
    /// Calls the button's click callback directly, without pointer input. The returned card
    /// supplies the configuration and pay type that tests pass on when they open a dialog again.
    /// </summary>
    private WithdrawTaskItem OpenCard(int id)
    {
        m_bed.Open();
        var card = m_bed.Card(id);
        card.cashBtn!.onClick!(card.cashBtn);
        return card;
    }

    private static Common.GameCore.EViewState StateOf<T>() where T : Common.GameCore.MVC.IView => FrameworkUi.GetState<T>();

    [Fact]
    public void The_dialogs_bind_their_texts_from_the_message_table()
    {
        OpenCard(1);
        var submit = m_bed.Submit;
        Assert.Equal(["Cash out", "Please enter your account", "Account or e-mail", "Submit", "₹750"],
            new[] { "Panel/Title", "Panel/DescLabel", "Panel/InputField/Placeholder", "Panel/Button/Text", "Panel/Amount" }
                .Select(p => submit.Find<Ringspire.Engine.UI.Text>(p)!.Value));
        Assert.Empty(m_bed.Bed.ContentErrors);

        var rules = FrameworkUi.GetView<WithdrawInstructionDialog>();
        // Invoking the link callback replaces a tap on the text and must open the instructions
        // dialog.
        m_bed.View.LinkText!.onHrefClick.Invoke("1");
        Assert.Equal(Common.GameCore.EViewState.Open, StateOf<WithdrawInstructionDialog>());
        Assert.Equal("Instructions", rules.Find<Ringspire.Engine.UI.Text>("Panel/Title")!.Value);
        Assert.StartsWith("1. Earn cash", rules.Find<Ringspire.Engine.UI.Text>("Panel/Scroll View/Viewport/DescLabel")!.Value);
    }

    [Fact]
    public void An_empty_account_shows_the_toast_and_changes_nothing()
    {
        OpenCard(1);
        m_bed.Submit.OnSubmitClick();

        // The toast is observed through its upload, whose entrance field carries the shown text.
        Assert.Equal(["Please enter your account"], m_bed.Face.Uploads.Where(u => u.Code == "all_toast_show").Select(u => u.Entrance));
        Assert.False(WithdrawPrefs.Instance.GetWithdrawTask(1).HasTask);
        Assert.Empty(m_bed.Notices);
        Assert.Equal(Common.GameCore.EViewState.Open, StateOf<WithdrawSubmitDialog>());
    }

    [Fact]
    public void Submitting_accepts_one_task_charges_once_and_shows_the_approval_in_local_currency()
    {
        var card = OpenCard(1);
        WithdrawComponentView.RaiseSelectPayType(31);
        // Opens the dialog again with the card's pay type after 31 was chosen; 31 must then reach
        // the stored pay type, the upload and the approval's picture.
        m_bed.Submit.OpenData(WithdrawPrefs.Instance.GetWithdrawTask(1), card.Card!, card.CurrentPayType);
        m_bed.TypeAccount("me@example.com");

        m_bed.Submit.OnSubmitClick();
        // Pressed again before the dialog has gone: nothing more happens.
        m_bed.Submit.OnSubmitClick();

        // Comparing the whole list fixes the order of the notices and also proves that the second
        // press added none.
        Assert.Equal(["new task", "item 1", "charge 1 1"], m_bed.Notices);
        var record = WithdrawPrefs.Instance.GetWithdrawTask(1);
        Assert.Equal(1, record.TaskId);
        Assert.Equal(31, WithdrawPrefs.Instance.GetCachePayType(1));
        Assert.Equal(State.Progress, card.State);
        Assert.True(WithdrawComponentView.haveGetTask);
        Assert.Equal([("redeem_cashout", "10", "31")], m_bed.Face.Uploads.Where(u => u.Code == "redeem_cashout"));

        m_bed.Play(1.5);
        var approval = m_bed.Approval;
        Assert.Equal(Common.GameCore.EViewState.Open, StateOf<WithdrawSuccessDialog>());
        Assert.Equal("₹750", approval.moneyLb!.Value);
        Assert.Equal("method_31", WithdrawScreenBed.SpriteOf(approval.cardImg));
        // The prefix stops inside the seconds because a little of the 24 hours has already run;
        // anything from 50 to 59 seconds passes.
        Assert.StartsWith("Finish 15 levels within 23h 59m 5", approval.desLabel!.Value);
        Assert.Equal("Waiting for approval", approval.Find<Ringspire.Engine.UI.Text>("Panel/Title")!.Value);
    }

    [Fact]
    public void Submitting_again_for_a_card_that_holds_a_task_only_shows_the_approval_again()
    {
        var card = OpenCard(1);
        // Each read returns a separate object, so this one still says "no task" after the submit
        // below has stored one.
        var stale = WithdrawPrefs.Instance.GetWithdrawTask(1);
        m_bed.TypeAccount("me@example.com");
        m_bed.Submit.OnSubmitClick();
        m_bed.Bed.Seconds(1.5);
        m_bed.Approval.Close();
        m_bed.Bed.Seconds(1.5);

        // Reopened with the record read before the task was taken.
        m_bed.Submit.OpenData(stale, card.Card!, 28);
        m_bed.TypeAccount("me@example.com");
        m_bed.Submit.OnSubmitClick();
        m_bed.Bed.Seconds(1.5);

        Assert.Single(m_bed.Notices, n => n == "new task");
        Assert.Single(m_bed.Notices, n => n.StartsWith("charge", StringComparison.Ordinal));
        // The upload is sent for both submits, while the task and the charge happen once. The
        // approval must show the stored task 1 and not the stale record without one.
        Assert.Equal(2, m_bed.Face.Count("redeem_cashout"));
        Assert.Equal(Common.GameCore.EViewState.Open, StateOf<WithdrawSuccessDialog>());
        Assert.Equal(1, m_bed.Approval.TaskData!.TaskId);
    }

    /// <summary>
    /// Any ordered comparison with NaN is false, so a check that only rejects balance &lt; need
    /// would let NaN through. Both rows must leave no task, notice or upload.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(float.NaN)]
    public void A_short_or_unreadable_balance_accepts_no_task(float balance)
    {
        var card = OpenCard(1);
        WithdrawController.Instance.Gem = balance;
        m_bed.Submit.OpenData(WithdrawPrefs.Instance.GetWithdrawTask(1), card.Card!, 28);
        m_bed.TypeAccount("me@example.com");

        m_bed.Submit.OnSubmitClick();
        m_bed.Bed.Seconds(1.5);

        Assert.False(WithdrawPrefs.Instance.GetWithdrawTask(1).HasTask);
        Assert.Empty(m_bed.Notices);
        Assert.Equal(0, m_bed.Face.Count("redeem_cashout"));
        Assert.NotEqual(Common.GameCore.EViewState.Open, StateOf<WithdrawSuccessDialog>());
    }

    [Fact]
    public void A_task_that_times_out_while_its_approval_is_open_closes_it()
    {
        // Started 30 seconds short of 24 hours ago, so playing 31 seconds crosses the limit.
        m_bed.Hold(card: 1, task: 1, agoSeconds: 86400 - 30, payType: 28);
        WithdrawPrefs.Instance.InitTaskQueue();
        m_bed.Open();
        m_bed.Approval.OpenData(WithdrawPrefs.Instance.GetWithdrawTask(1), m_bed.Card(1).Card!, 28);
        m_bed.Bed.Frames(2);
        Assert.Equal("Finish 15 levels within 00m 30s", m_bed.Approval.desLabel!.Value);

        m_bed.Play(31);

        Assert.Contains("timeout 1", m_bed.Notices);
        Assert.Equal(Common.GameCore.EViewState.Close, StateOf<WithdrawSuccessDialog>());
        // The dialog closes before it writes a zero, so the label keeps its last refreshed text.
        Assert.Equal("Finish 15 levels within 00m 01s", m_bed.Approval.desLabel.Value);
    }

    [Fact]
    public void An_approval_opened_with_under_a_second_left_closes_at_its_first_refresh()
    {
        // With 0.6 seconds left, the time is already negative at the first refresh; the dialog
        // must close without ever showing a minus sign.
        m_bed.Hold(card: 1, task: 1, agoSeconds: 86400 - 0.6, payType: 28);
        m_bed.Open();
        m_bed.Approval.OpenData(WithdrawPrefs.Instance.GetWithdrawTask(1), m_bed.Card(1).Card!, 28);
        Assert.Equal(Common.GameCore.EViewState.Open, StateOf<WithdrawSuccessDialog>());

        m_bed.Play(1.5);

        Assert.Equal(Common.GameCore.EViewState.Close, StateOf<WithdrawSuccessDialog>());
        Assert.DoesNotContain("-", m_bed.Approval.desLabel!.Value);
    }

    /// <summary>
    /// Hours appear from 3600 seconds and days from 24 hours: 93,784 seconds become 1d 02h 03m 04s.
    /// Parts of a second are dropped, so 400 ms reads 00s, and negative times read as zero.
    /// </summary>
    [Theory]
    [InlineData(2 * 3600 + 5 * 60, "02h 05m 00s")]
    [InlineData(26 * 3600 + 3 * 60 + 4, "1d 02h 03m 04s")]
    [InlineData(59 * 60 + 59, "59m 59s")]
    [InlineData(0.4, "00m 00s")]
    [InlineData(-5, "00m 00s")]
    public void Time_texts_take_the_day_hour_or_minute_form(double seconds, string text)
    {
        Assert.Equal(text, WithdrawSuccessDialog.GetTimeText((long)(seconds * 1000)));
    }
}
