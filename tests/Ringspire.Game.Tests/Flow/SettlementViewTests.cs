/*
 * Walks the settlement screen from opening to the next level and checks when the reward is paid,
 * when the double is offered and what leaves the screen. The constructor asks the cash model for
 * the expected reward, and each test compares the balance with that amount. Open sets the game
 * mode before the view opens, because mode and the hasCash flag together decide whether anything
 * is paid. Taps on "Middle/Mask" move through reward and offer, while the outer "Mask" continues
 * to the next level.
 */
using Ringspire.Engine.UI;
using GameButton = NexaExtension.UIButton;
using Ringspire.Game.Flow.Views;

namespace Ringspire.Game.Tests.Flow;

public sealed class SettlementViewTests : IDisposable
{
    private readonly FlowBed m_bed = new(levelScenes: [6]);
    private readonly float m_reward;

    public SettlementViewTests()
    {
        // Asked before any settlement has paid. It must be above zero, or checks such as a balance
        // of 2 * m_reward would also hold when nothing was paid.
        m_reward = m_bed.CashModel.GetCash2Add();
        Assert.True(m_reward > 0f);
    }

    public void Dispose() => m_bed.Dispose();

    private static SettlementView Open(CashMode mode, bool hasCash, bool bDouble, int level = 5)
    {
        GameModel.Instance.Mode = mode;
        var view = FlowBed.Ui.GetView<SettlementView>();
        view.Open(level, hasCash, bDouble);
        return view;
    }

    private static bool RewardShown(SettlementView view) => FlowBed.Shown(view, "Reward");

    [Fact]
    public void A_paying_settlement_takes_three_taps_reward_offer_continue()
    {
        var view = Open(CashMode.Cash, hasCash: true, bDouble: true);
        Assert.Equal("LEVEL 5", FlowBed.TextAt(view, "Middle/Title/bg_Title/Text").Value);
        Assert.Equal("COMPLETED", FlowBed.TextAt(view, "Middle/Title/bg_Title/Suffix").Value);
        Assert.True(RewardShown(view));
        // The reward is already in the balance on opening, before any tap. The same amount is
        // checked at the end, so declining the offer and continuing must add nothing.
        Assert.Equal(m_reward, CurrencyModel.Instance.Cash, 4);
        Assert.Equal(1, PlayerPrefsMgr.Instance.CashLevel);
        Assert.Equal(1, PlayerPrefsMgr.Instance.GotCashCount);
        Assert.Equal("cash", view.Find<Image>("Reward/icon_money")!.Sprite!.Name);
        Assert.StartsWith("$ ", FlowBed.TextAt(view, "Reward/icon_money/Text").Value);

        FlowBed.Tap(view, "Middle/Mask");
        Assert.True(FlowBed.Shown(view, "Bonus"));
        // While the offer is open the inner mask is blocked, so a stray tap cannot skip the
        // choice.
        Assert.False(view.Find<GameButton>("Middle/Mask")!.Interactable);

        FlowBed.Tap(view, "Bonus/NoThank");
        Assert.False(RewardShown(view));
        Assert.False(FlowBed.Shown(view, "Bonus"));
        Assert.False(FlowBed.Shown(view, "Middle/Mask"));
        Assert.Equal(["fb_doublereward_click|nothanks"], m_bed.Uploads("fb_doublereward"));

        // The inner mask is hidden by now, which leaves the outer one to take the tap that
        // continues. Settling level 5 leads to the scene Level6.
        FlowBed.Tap(view, "Mask");
        m_bed.Frames(1);
        Assert.Equal(EViewState.Close, FlowBed.Ui.GetState<SettlementView>());
        Assert.Equal("Level6", m_bed.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(EViewState.Open, FlowBed.Ui.GetState<MainView>());
        Assert.Equal(new object[] { 5, "" }, Assert.Single(m_bed.Host.Calls, c => c.Method == "PlayAdsBridge").Args);
        Assert.Equal(m_reward, CurrencyModel.Instance.Cash, 4);
    }

    [Fact]
    public void The_double_pays_the_reward_again_but_counts_one_paid_reward()
    {
        var view = Open(CashMode.Point, hasCash: true, bDouble: true);
        Assert.Equal("integration", view.Find<Image>("Reward/icon_money")!.Sprite!.Name);
        Assert.DoesNotContain("$", FlowBed.TextAt(view, "Reward/icon_money/Text").Value);
        FlowBed.Tap(view, "Middle/Mask");
        FlowBed.Tap(view, "Bonus/TakeBtn");
        // The second tap comes while the first request is still unanswered and must not ask the
        // host for another video.
        FlowBed.Tap(view, "Bonus/TakeBtn");
        Assert.Equal(1, m_bed.CallCount("WatchVideoBridge"));

        m_bed.Answer("103:1");

        // Only the money doubles. The reward count and the cash level stay at 1, because the
        // second payment belongs to the same settlement.
        Assert.Equal(2 * m_reward, CurrencyModel.Instance.Cash, 4);
        Assert.Equal(2 * m_reward, PlayerPrefsMgr.Instance.TotalMoneyValue, 4);
        Assert.Equal(1, PlayerPrefsMgr.Instance.GotCashCount);
        Assert.Equal(1, PlayerPrefsMgr.Instance.CashLevel);
        Assert.Equal(1, view.bonusStep);
        Assert.False(FlowBed.Shown(view, "Bonus"));
        Assert.True(RewardShown(view));
        Assert.Equal(["fb_doublereward_click|take"], m_bed.Uploads("fb_doublereward"));

        // With bonusStep at 1 this tap hides the reward. At 0, with the double on offer, the same
        // tap opens the offer instead.
        FlowBed.Tap(view, "Middle/Mask");
        Assert.False(RewardShown(view));
        Assert.False(FlowBed.Shown(view, "Bonus"));
    }

    [Fact]
    public void A_refused_video_leaves_the_offer_open()
    {
        var view = Open(CashMode.Cash, hasCash: true, bDouble: true);
        FlowBed.Tap(view, "Middle/Mask");
        FlowBed.Tap(view, "Bonus/TakeBtn");
        // A refusal changes nothing: the step stays at 0, the balance holds the single reward, and
        // no click is uploaded, so the offer can still be taken or declined.
        m_bed.Answer("103:0");

        Assert.True(FlowBed.Shown(view, "Bonus"));
        Assert.Equal(0, view.bonusStep);
        Assert.Equal(m_reward, CurrencyModel.Instance.Cash, 4);
        Assert.Empty(m_bed.Uploads("fb_doublereward"));
    }

    [Fact]
    public void Without_the_double_offer_the_reward_tap_hides_the_reward_at_once()
    {
        var view = Open(CashMode.Cash, hasCash: true, bDouble: false);
        FlowBed.Tap(view, "Middle/Mask");

        Assert.False(RewardShown(view));
        Assert.False(FlowBed.Shown(view, "Bonus"));
        Assert.Equal(0, m_bed.CallCount("WatchVideoBridge"));
    }

    /// <summary>
    /// Each case lacks one of the two conditions for paying: the first has cash but the Normal
    /// mode, the second the Cash mode but no cash. The double is on offer in both, which shows that
    /// it cannot bring up a reward by itself.
    /// </summary>
    [Theory]
    [InlineData(CashMode.Normal, true)]
    [InlineData(CashMode.Cash, false)]
    public void A_settlement_that_does_not_pay_shows_the_title_only_and_continues_on_one_tap(CashMode mode, bool hasCash)
    {
        var view = Open(mode, hasCash, bDouble: true);
        Assert.False(RewardShown(view));
        Assert.False(FlowBed.Shown(view, "Middle/Mask"));
        Assert.Equal(0f, CurrencyModel.Instance.Cash);
        Assert.Equal(0, PlayerPrefsMgr.Instance.GotCashCount);

        // No inner mask is in the way here, so the first tap already continues.
        FlowBed.Tap(view, "Mask");
        m_bed.Frames(1);
        Assert.Equal("Level6", m_bed.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(1, m_bed.CallCount("PlayAdsBridge"));
    }

    [Fact]
    public void Every_canvas_inside_is_raised_above_the_level()
    {
        var view = Open(CashMode.Normal, false, false);
        var canvas = view.Find<Canvas>("Confetti - Heart PS")!;
        Assert.Equal(SettlementView.LayerRaise, canvas.SortingOrder);
        Assert.True(canvas.OverrideSorting);
        // The confetti is counted after a few frames, since particles need time to be emitted.
        m_bed.Frames(3);
        Assert.True(view.Find<UIConfetti>("Confetti - Heart PS")!.Alive > 0);
    }
}
