/*
 * Exercises the cash reward screen from opening to payment, including the offer to double the
 * reward for a watched video. Opening pays the reward once; with the offer enabled, the first tap
 * on the mask reveals the bonus panel, where the player takes the video or declines. The tests
 * press buttons through their click handlers and play the platform's part by sending the video
 * answer as a message. Results are read from the currency model, the stored totals, the uploads
 * and the calls recorded by the host.
 */
using GameButton = NexaExtension.UIButton;
using Ringspire.Game.Data;

namespace Ringspire.Game.Tests.Dialogs;

public sealed class CashRewardViewTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the bed is in place before the
    /// constructor touches any model or view.
    /// </summary>
    private readonly DialogBed m_bed = new();
    private readonly CashRewardView m_view;
    private readonly float m_reward;

    public CashRewardViewTests()
    {
        // A constant source makes each draw give the same amount, so m_reward, drawn here without
        // being paid, equals what the screen pays later.
        CashModel.Instance.Value = static () => 0.5f;
        m_reward = CashModel.Instance.GetCash2Add();
        Assert.True(m_reward > 0f);
        m_view = global::UIMgr.Instance.GetView<CashRewardView>();
    }

    public void Dispose() => m_bed.Dispose();

    /// <summary>
    /// Calls the handler directly, without looking at visibility or Interactable. Repeated and late
    /// taps therefore reach the view's own logic, which has to ignore them.
    /// </summary>
    private void Tap(string path)
    {
        var button = m_view.Find<GameButton>(path);
        Assert.NotNull(button);
        button.onClick!(button);
    }

    /// <summary>
    /// Plays the platform's reply to a video request: in these tests "103:1" leads to the double
    /// and "103:0" does not.
    /// </summary>
    private void Answer(string response) => m_bed.Bed.Runtime.Messages.Send("PlatformToNexa", "Response", response);

    /// <summary>
    /// Counts requests over the whole test, so a second attempt gives 2.
    /// </summary>
    private int VideoRequests => m_bed.Bed.Host.Calls.Count(c => c.Method == "WatchVideoBridge");

    private List<string> DoubleClicks => m_bed.Bed.Uploads().Where(u => u.StartsWith("fb_doublereward_click", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Showing_pays_one_draw_counts_it_and_shows_it_as_cash()
    {
        m_view.Open(0, bDouble: false);

        Assert.Equal(m_reward, CurrencyModel.Instance.Cash, 4);
        Assert.Equal(m_reward, PlayerPrefsMgr.Instance.TotalMoneyValue, 4);
        Assert.Equal(1, PlayerPrefsMgr.Instance.GotCashCount);
        // The view keeps the amount of this draw, which a later doubling pays again.
        Assert.Equal(m_reward, m_view.last_cashValue);
        var text = m_view.Find<Ringspire.Engine.UI.Text>("Panel/Reward/icon_money/Text")!.Value;
        Assert.StartsWith("$ ", text);
        Assert.Equal("cash", m_view.Find<Ringspire.Engine.UI.Image>("Panel/Reward/icon_money")!.Sprite!.Name);
    }

    [Fact]
    public void The_offer_buttons_read_a_language_chosen_after_the_screen_was_loaded()
    {
        // The first opening loads the screen and fills the offer texts before the language
        // changes, so stale texts would be caught below.
        m_view.Open(0, bDouble: true);
        Tap("Panel/Mask");
        m_view.Close();

        Assert.True(GameLanguage.Instance.Choose("de"));
        m_view.Open(0, bDouble: true);
        Tap("Panel/Mask");

        var claim = Common.GameCore.ConfigMgr.Instance.GetMessageCfg("CLAIM")!;
        // Guards the next check: if both languages had the same text, an unchanged label would
        // pass too.
        Assert.NotEqual(claim.message, claim.de);
        Assert.Equal(claim.de, m_view.Find<Ringspire.Engine.UI.Text>("Panel/Bonus/TakeBtn/Text")!.Value);
        Assert.Equal(Common.GameCore.ConfigMgr.Instance.GetMessageCfg("NO_THANKS")!.de, m_view.Find<Ringspire.Engine.UI.Text>("Panel/Bonus/NoThank/Text")!.Value);
    }

    /// <summary>
    /// A watched video brings the total to two rewards, but the draw still counts once. After a
    /// refusal the single payment stays, nothing is uploaded and the bonus panel remains open.
    /// </summary>
    [Theory]
    [InlineData("103:1", 2, "fb_doublereward_click||take||")]
    [InlineData("103:0", 1, null)]
    public void Take_doubles_only_for_a_watched_video(string answer, int payouts, string? upload)
    {
        m_view.Open(0, bDouble: true);
        Tap("Panel/Mask");
        Assert.True(m_view.Find("Panel/Bonus")!.ActiveSelf);
        // The mask is disabled while the offer is up, leaving the two bonus buttons as the way on.
        Assert.False(m_view.Find<GameButton>("Panel/Mask")!.Interactable);
        Assert.Equal(Common.GameCore.ConfigMgr.Instance.GetMessage("CLAIM"), m_view.Find<Ringspire.Engine.UI.Text>("Panel/Bonus/TakeBtn/Text")!.Value);
        Assert.Equal("No, thanks", m_view.Find<Ringspire.Engine.UI.Text>("Panel/Bonus/NoThank/Text")!.Value);

        Tap("Panel/Bonus/TakeBtn");
        Answer(answer);

        Assert.Equal(m_reward * payouts, CurrencyModel.Instance.Cash, 4);
        Assert.Equal(m_reward * payouts, PlayerPrefsMgr.Instance.TotalMoneyValue, 4);
        Assert.Equal(1, PlayerPrefsMgr.Instance.GotCashCount);
        Assert.Equal(upload is null ? [] : [upload], DoubleClicks);
        Assert.Equal(payouts == 2, !m_view.Find("Panel/Bonus")!.ActiveSelf);
    }

    [Fact]
    public void Repeated_taps_and_answers_pay_the_double_once_and_the_next_mask_tap_closes()
    {
        m_view.Open(0, bDouble: true);
        Tap("Panel/Mask");
        Tap("Panel/Bonus/TakeBtn");
        Tap("Panel/Bonus/TakeBtn");
        // Declining is also ignored while the video is pending; otherwise the dialog could close
        // under a running request.
        Tap("Panel/Bonus/NoThank");
        Assert.Equal(1, VideoRequests);

        Answer("103:1");
        // The second answer finds no pending request and pays nothing, so the total stays at two
        // rewards.
        Answer("103:1");
        Tap("Panel/Bonus/TakeBtn");
        Assert.Equal(1, VideoRequests);
        Assert.Equal(2 * m_reward, CurrencyModel.Instance.Cash, 4);

        Tap("Panel/Mask");
        m_bed.Settle();
        Assert.Equal(global::EViewState.Close, global::UIMgr.Instance.GetState<CashRewardView>());
        Assert.Equal(2 * m_reward, CurrencyModel.Instance.Cash, 4);
    }

    [Fact]
    public void A_refused_video_leaves_the_offer_open_for_another_try()
    {
        m_view.Open(0, bDouble: true);
        Tap("Panel/Mask");
        Tap("Panel/Bonus/TakeBtn");
        Answer("103:0");
        // The refusal must clear the pending state, or this tap would send no second request.
        Tap("Panel/Bonus/TakeBtn");
        Answer("103:1");

        Assert.Equal(2, VideoRequests);
        Assert.Equal(2 * m_reward, CurrencyModel.Instance.Cash, 4);
    }

    [Fact]
    public void No_thanks_closes_with_the_single_payment()
    {
        // The first argument picks the icon: 1 shows "integration" here, where 0 shows "cash" in
        // the first test.
        m_view.Open(1, bDouble: true);
        Tap("Panel/Mask");
        Tap("Panel/Bonus/NoThank");
        m_bed.Settle();

        Assert.Equal(["fb_doublereward_click||nothanks||"], DoubleClicks);
        Assert.Equal(m_reward, CurrencyModel.Instance.Cash, 4);
        Assert.Equal(global::EViewState.Close, global::UIMgr.Instance.GetState<CashRewardView>());
        Assert.Equal("integration", m_view.Find<Ringspire.Engine.UI.Image>("Panel/Reward/icon_money")!.Sprite!.Name);
    }

    [Fact]
    public void Without_the_offer_the_mask_closes_at_once()
    {
        m_view.Open(0, bDouble: false);
        Tap("Panel/Mask");
        m_bed.Settle();

        Assert.False(m_view.Find("Panel/Bonus")!.ActiveSelf);
        Assert.Equal(global::EViewState.Close, global::UIMgr.Instance.GetState<CashRewardView>());
        Assert.Equal(0, VideoRequests);
    }

    [Fact]
    public void A_video_answered_after_the_dialog_was_shown_again_doubles_its_own_reward_only()
    {
        m_view.Open(0, bDouble: true);
        Tap("Panel/Mask");
        Tap("Panel/Bonus/TakeBtn");
        m_view.Close();
        m_bed.Settle();
        m_view.Open(0, bDouble: true);
        // The answer belongs to the first showing. Two openings paid one reward each and the late
        // answer adds a third, while the new showing stays at step 0 with its own offer untouched.
        Answer("103:1");

        Assert.Equal(3 * m_reward, CurrencyModel.Instance.Cash, 4);
        Assert.Equal(0, m_view.bonusStep);
        Assert.Empty(DoubleClicks);
    }
}
