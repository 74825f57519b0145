/*
 * Drives the puzzle prize screen end to end: wheel spins, bubble lots, the refresh cooldown and
 * the congratulation dialog that hands out a won lot. Each test opens the screen through the bed,
 * presses buttons, then advances game time with Seconds so that animations and countdowns run. A
 * press may first ask the recorded face for a video; its answer decides whether an offer opens,
 * and claiming the offer grants the lot and closes the dialog. The assertions then compare the
 * view, the model's bag and lots, and the stored prefs. Values the screen reads on opening, such
 * as a stored cooldown, are set before OpenScreen.
 */
using System.Numerics;
using Ringspire.Engine.Maths;
using FrameworkUi = Common.GameCore.UIMgr;

namespace Ringspire.Game.Tests.Prizes;

public sealed class PrizeScreenTests : IDisposable
{
    private readonly TempFolder m_data = new();
    private readonly PrizeScreenBed m_bed;

    /// <summary>
    /// xUnit builds a new instance per test, so each test starts with its own folder and prefs
    /// file. The folder's field initializer runs before this body, which needs its path.
    /// </summary>
    public PrizeScreenTests() => m_bed = new PrizeScreenBed(m_data.File("prefs.json"));

    /// <summary>
    /// The bed goes first because its prefs file lives in the folder that is removed next.
    /// </summary>
    public void Dispose()
    {
        m_bed.Dispose();
        m_data.Dispose();
    }

    private PrizesModel Model => m_bed.Model;

    private double Bag(int goods) => Model.GetGoodsNumByGoodsId(goods);

    /// <summary>Spins, lets the wheel stop and claims what it landed on; returns the slot.</summary>
    private int SpinAndClaim(PuzzlePrizesView view)
    {
        view.ClickSpin();
        Assert.True(view.isTurning);
        // Read while the wheel still turns, since claiming the lot changes the remaining slots and
        // the last claim redraws them all.
        var slot = view.rewardIndex;
        m_bed.Seconds(PuzzlePrizesView.SpinSeconds + 0.1);
        Assert.True(m_bed.Congratulation.HasOpenOffer);
        PrizeScreenBed.Tap(m_bed.Congratulation.btn_claim);
        // Lets the dialog finish closing and the wheel leave its turning state, so that a caller
        // can spin again straight away.
        m_bed.Seconds(1.6);
        return slot;
    }

    [Fact]
    public void Each_slot_stops_under_the_pointer_at_sixty_degrees_times_its_index()
    {
        var view = m_bed.OpenScreen();
        var disc = view.spin!.Transform;
        var pointer = view.Find("Panel/Scroll View/Viewport/Content/spin/pointer")!.Transform;
        for (var k = 0; k < 6; k++)
        {
            // Turning the disc by k steps should bring slot k to the top; slot 2, for example,
            // needs 120 degrees.
            disc.LocalRotation = Rotation.Euler(0, 0, PuzzlePrizesView.Spin_Rotate * k);
            m_bed.Layout();
            var slot = view._spinItems[k].root.Transform.Position;
            var centre = disc.Position;
            Assert.True(Math.Abs(slot.X - centre.X) < 0.5f, $"slot {k} is off the pointer's line by {slot.X - centre.X}");
            // The X check alone would also pass for a slot at the bottom, half a turn away, so the
            // height is compared as well.
            Assert.True(slot.Y > centre.Y, $"slot {k} is below the centre");
            Assert.True(pointer.Position.Y > slot.Y);
        }
    }

    [Fact]
    public void A_spin_turns_the_whole_angle_in_three_seconds_and_its_lot_is_granted_once()
    {
        var view = m_bed.OpenScreen();
        var lots = Model.GetSpinInfos();
        // A copy, because claiming takes the slot out of the view's own list. The spin is expected
        // to land on the first entry.
        var before = view.spinRemainIds.ToList();

        view.ClickSpin();
        var slot = view.rewardIndex;
        Assert.Equal(before[0], slot);
        // Halfway through there must be no offer yet; the next 1.6 seconds bring the total to 3.1,
        // just past the three-second turn.
        m_bed.Seconds(1.5);
        Assert.False(m_bed.Congratulation.HasOpenOffer);
        m_bed.Seconds(1.6);

        var z = Rotation.ToEuler(view.spin!.Transform.LocalRotation).Z;
        // Full turns vanish from the Euler angle, so only the slot's own angle is left: slot 4
        // must rest at 240 degrees.
        Assert.Equal(slot * 60f % 360f, z, 0.01f);
        Assert.True(m_bed.Congratulation.HasOpenOffer);
        // The wheel counts as turning until the offer is claimed and closed, not just until the
        // disc stops.
        Assert.True(view.isTurning);

        var lot = lots[slot];
        // For a mystic puzzle the added amount is not compared with the lot's own number; the test
        // then only requires that something was added.
        var reward = Model.IsMysticPuzzle(lot.GoodsId) ? null : lot;
        var bagBefore = Model.bagGoodsInfos.Sum(e => e.GoodsNum);
        var claim = m_bed.Congratulation.btn_claim;
        PrizeScreenBed.Tap(claim);
        // Calls the handler directly, at once and again 0.2 seconds later during closing. Neither
        // repeat may grant the lot again, which the single get event and the bag total confirm.
        claim!.onClick!(claim);
        m_bed.Seconds(0.2);
        claim.onClick!(claim);

        Assert.True(lot.IsGained);
        Assert.Equal(1, m_bed.Face.Count(SpinItem.GetEvent));
        var added = Model.bagGoodsInfos.Sum(e => e.GoodsNum) - bagBefore;
        if (reward is not null) Assert.Equal(reward.GoodsNum, added, 6);
        Assert.True(added > 0);

        m_bed.Seconds(1.5);
        Assert.False(view.isTurning);
        Assert.Equal(Common.GameCore.EViewState.Close, FrameworkUi.GetState<CongratulationDialog>());
        Assert.DoesNotContain(slot, view.spinRemainIds);
    }

    [Fact]
    public void Spin_collect_and_refresh_look_disabled_while_the_wheel_turns_and_come_back_after()
    {
        var view = m_bed.OpenScreen();
        string[] buttons =
        [
            "Panel/Scroll View/Viewport/Content/spin/btn_spin",
            "Panel/Scroll View/Viewport/Content/spin/btn_refresh",
            "Panel/Scroll View/Viewport/Content/bubble/BubbleItem1/btn_collect",
            "Panel/Scroll View/Viewport/Content/bubble/BubbleItem6/btn_collect",
        ];
        // A button counts as grey by its image's material shader; an image with no material counts
        // as active.
        bool Grey(string path) => view.Find(path)!.GetComponent<Ringspire.Engine.UI.Image>()!.Material?.ShaderName == "UI/Grey";
        bool LabelGrey(string path) => view.Find(path + "/Text")!.GetComponent<Ringspire.Engine.UI.Text>()!.Material?.ShaderName == "UI/Grey";
        Assert.All(buttons, b => Assert.False(Grey(b), $"{b} grey before the spin"));

        view.ClickSpin();
        Assert.True(view.isTurning);
        Assert.All(buttons, b => Assert.True(Grey(b) && LabelGrey(b), $"{b} looks active while the wheel turns"));

        m_bed.Seconds(PuzzlePrizesView.SpinSeconds + 0.1);
        PrizeScreenBed.Tap(m_bed.Congratulation.btn_claim);
        m_bed.Seconds(1.6);
        Assert.False(view.isTurning);
        // Neither the image nor its label may stay grey, whereas during the spin both had to be.
        Assert.All(buttons, b => Assert.False(Grey(b) || LabelGrey(b), $"{b} still grey after the spin"));
    }

    [Fact]
    public void A_refused_video_leaves_the_wheel_untouched()
    {
        var view = m_bed.OpenScreen();
        var remaining = view.spinRemainIds.ToList();
        // Makes the face answer the video request with a refusal.
        m_bed.Face.Result = false;

        view.ClickSpin();
        m_bed.Seconds(3.5);

        // Shows that the video was really requested, so the still wheel comes from the refusal and
        // not from an ignored click.
        Assert.Equal(["puzzle_spin"], m_bed.Face.VideoTabs);
        Assert.False(view.isTurning);
        Assert.Equal(remaining, view.spinRemainIds);
        Assert.Equal(Quaternion.Identity, view.spin!.Transform.LocalRotation);
        Assert.False(m_bed.Congratulation.HasOpenOffer);
    }

    [Fact]
    public void After_six_won_spins_the_wheel_redraws_itself_while_the_refresh_still_cools_down()
    {
        // Set before opening so that the screen starts in cooldown. Six rounds of about 4.7
        // seconds use up roughly 28 of these 3000 seconds, so the refresh is still blocked at the
        // end.
        PuzzlePrizesPrefs.Instance.LastRefreshTime = 3000;
        var view = m_bed.OpenScreen();
        var first = Model.GetSpinInfos().ToList();
        var slots = new List<int>();
        for (var i = 0; i < 6; i++) slots.Add(SpinAndClaim(view));

        // The winning order is free, but sorted it must give each slot exactly once.
        Assert.Equal([0, 1, 2, 3, 4, 5], slots.Order());
        Assert.Equal(6, m_bed.Face.Count(SpinItem.GetEvent));
        var now = Model.GetSpinInfos();
        Assert.Equal(6, now.Count);
        Assert.All(now, lot => Assert.False(lot.IsGained));
        Assert.All(first, lot => Assert.DoesNotContain(lot, now));
        Assert.Equal(6, view.spinRemainIds.Distinct().Count());
        Assert.False(view.btn_reffersh!.ActiveSelf);
        Assert.True(view.btn_no_reffersh!.ActiveSelf);
    }

    [Fact]
    public void The_cooldown_label_shows_the_hour_as_zero_then_counts_down_and_reopening_keeps_one_countdown()
    {
        // The label has only minutes and seconds, so 3600 wraps to zero minutes, while a negative
        // value is held at zero.
        Assert.Equal("00m:00s", PuzzlePrizesView.CooldownText(3600));
        Assert.Equal("59m:59s", PuzzlePrizesView.CooldownText(3599));
        Assert.Equal("01m:05s", PuzzlePrizesView.CooldownText(65));
        Assert.Equal("00m:00s", PuzzlePrizesView.CooldownText(-3));

        var view = m_bed.OpenScreen();
        PrizeScreenBed.Tap(view.btn_reffersh!.GetComponent<UIButton>());
        Assert.Equal("00m:00s", view.lb_refresh!.Value);
        Assert.True(view.btn_no_reffersh!.ActiveSelf);
        m_bed.Seconds(1.05);
        Assert.Equal("59m:59s", view.lb_refresh.Value);
        Assert.Equal(3599, PuzzlePrizesPrefs.Instance.LastRefreshTime);

        // The countdown goes on while the screen is closed: two seconds take 3599 to 3597, and
        // three more after reopening give 3594. The extra 0.05 in each wait lets the last tick
        // land.
        view.Close();
        m_bed.Seconds(2.05);
        view.Open();
        Assert.Equal("59m:57s", view.lb_refresh.Value);
        m_bed.Seconds(3.05);
        // One countdown: three seconds take three seconds off, not six.
        Assert.Equal(3594, PuzzlePrizesPrefs.Instance.LastRefreshTime);
    }

    [Theory]
    [InlineData(-50, true)]
    [InlineData(int.MaxValue, false)]
    public void A_damaged_stored_cooldown_is_kept_within_one_hour(int stored, bool available)
    {
        PuzzlePrizesPrefs.Instance.LastRefreshTime = stored;
        var view = m_bed.OpenScreen();

        Assert.Equal(available, view.btn_reffersh!.ActiveSelf);
        if (!available) Assert.Equal("00m:00s", view.lb_refresh!.Value);
        m_bed.Seconds(1.05);
        // The negative case only needs to stay at or below the hour; the oversized one must have
        // been cut to 3600 and may have lost one second by now.
        Assert.InRange(PuzzlePrizesPrefs.Instance.LastRefreshTime, available ? int.MinValue : 3599, 3600);
    }

    [Fact]
    public void A_bubble_is_collected_for_a_video_granted_once_and_replaced_but_not_during_a_spin()
    {
        var view = m_bed.OpenScreen();
        var bubble = view._bubbleItems[2];
        var lot = bubble.goodsInfo!;
        var button = bubble.root.Transform.Find("btn_collect")!.SceneObject.GetComponent<UIButton>();

        view.ClickSpin();
        // Pressed during the spin, this must not request a video, so the spin's own tab stays the
        // only one recorded.
        PrizeScreenBed.Tap(button);
        Assert.Equal(["puzzle_spin"], m_bed.Face.VideoTabs);
        m_bed.Seconds(3.1);
        PrizeScreenBed.Tap(m_bed.Congratulation.btn_claim);
        m_bed.Seconds(1.6);
        Assert.False(view.isTurning);

        // Taken after the spin's lot was claimed, so any later growth comes from the bubble alone.
        var bag = Model.bagGoodsInfos.Sum(e => e.GoodsNum);
        PrizeScreenBed.Tap(button);
        Assert.Equal("puzzle_6bubble", m_bed.Face.VideoTabs[^1]);
        PrizeScreenBed.Tap(m_bed.Congratulation.btn_claim);
        PrizeScreenBed.Tap(m_bed.Congratulation.btn_claim);
        // The lot is spent: a second press during its close animation offers nothing.
        PrizeScreenBed.Tap(button);
        m_bed.Seconds(1.5);

        Assert.True(lot.IsGained);
        Assert.Equal(1, m_bed.Face.Count(BubbleItem.GetEvent));
        Assert.True(Model.bagGoodsInfos.Sum(e => e.GoodsNum) > bag);
        Assert.NotSame(lot, Model.bubbleInfos[2]);
        // The model's new lot and the one the bubble shows must be the same object, or a later
        // claim would settle a lot the model does not hold.
        Assert.Same(Model.bubbleInfos[2], bubble.goodsInfo);
        Assert.False(m_bed.Congratulation.HasOpenOffer);
    }

    [Fact]
    public void A_lot_holding_no_pieces_takes_nothing_out_of_the_bag()
    {
        // Starts with three pieces so that wrongly adding the lot's -2 would show up as 1.
        Model.AddGoods2BagList(1001, 3);
        var view = m_bed.OpenScreen();
        var bubble = view._bubbleItems[0];
        var broken = new PuzzleInfo { GoodsId = 1001, GoodsNum = -2, GoodsType = 1 };
        Model.bubbleInfos[0] = broken;
        // The bubble keeps its own reference to its lot, so it is given the same object that was
        // just put into the model.
        bubble.UpdateItem(broken, 0, false);

        PrizeScreenBed.Tap(bubble.root.Transform.Find("btn_collect")!.SceneObject.GetComponent<UIButton>());
        PrizeScreenBed.Tap(m_bed.Congratulation.btn_claim);
        m_bed.Seconds(1.5);

        Assert.Equal(3, Bag(1001));
        Assert.True(broken.IsGained);
        Assert.NotSame(broken, Model.bubbleInfos[0]);
    }

    [Fact]
    public void A_claimed_lot_is_stored_at_once_so_a_restart_neither_loses_nor_repeats_it()
    {
        var view = m_bed.OpenScreen();
        var slot = SpinAndClaim(view);
        // Copies the values out, so the comparison does not depend on the first run's live
        // entries.
        var bag = Model.bagGoodsInfos.Select(e => (e.GoodsId, e.GoodsNum)).ToList();
        m_bed.Game.Frames(2);

        // No clean exit: the process just ends, and the next run starts from the file.
        using var next = new PrizeScreenBed(m_data.File("prefs.json"), m_bed);
        next.Model.ReadPuzzlePrizesModel();
        Assert.Equal(bag, next.Model.bagGoodsInfos.Select(e => (e.GoodsId, e.GoodsNum)).ToList());
        Assert.True(next.Model.GetSpinInfos()[slot].IsGained);
        var reopened = next.OpenScreen();
        Assert.DoesNotContain(slot, reopened.spinRemainIds);
        Assert.Equal(5, reopened.spinRemainIds.Count);
    }

    [Fact]
    public void A_wheel_won_out_before_a_restart_is_refilled_when_the_screen_opens()
    {
        foreach (var lot in Model.GetSpinInfos()) lot.IsGained = true;
        // A copy of the won lots, kept to prove that opening the screen draws new ones and does
        // not just reset these.
        var won = Model.spinInfos.ToList();

        var view = m_bed.OpenScreen();

        Assert.Equal(6, view.spinRemainIds.Count);
        Assert.All(Model.spinInfos, lot => Assert.DoesNotContain(lot, won));
    }

    [Fact]
    public void An_offer_made_while_another_is_open_waits_and_each_is_settled_once()
    {
        m_bed.OpenScreen();
        var calls = new List<string>();
        var a = new PuzzleInfo { GoodsId = 1001, GoodsNum = 1, GoodsType = 1 };
        var b = new PuzzleInfo { GoodsId = 1002, GoodsNum = 2, GoodsType = 1 };
        var dialog = m_bed.Congratulation;
        // The first offer is claimed without a video; the second goes through the video button
        // under its own tab.
        dialog.Open(a, (_, ok) => calls.Add("a:" + ok), false, string.Empty);
        dialog.Open(b, (_, ok) => calls.Add("b:" + ok), true, "puzzle_flybubble");

        Assert.Same(a, dialog.puzzleInfo);
        // The open offer is not counted among the waiting ones.
        Assert.Equal(1, dialog.WaitingOffers);
        PrizeScreenBed.Tap(dialog.btn_claim);
        m_bed.Seconds(1.2);
        Assert.Same(b, dialog.puzzleInfo);
        Assert.True(dialog.btn_claim_ad!.SceneObject.ActiveSelf);

        // With no result set, the video stays pending until Answer is called, so the second press
        // falls while the first is unanswered and must not request another.
        m_bed.Face.Result = null;
        PrizeScreenBed.Tap(dialog.btn_claim_ad);
        PrizeScreenBed.Tap(dialog.btn_claim_ad);
        m_bed.Face.Answer(false);
        // A refused video leaves the offer open; only the thanks button then settles it, with
        // false.
        Assert.True(dialog.HasOpenOffer);
        PrizeScreenBed.Tap(dialog.btn_thanks);
        m_bed.Seconds(1);

        Assert.Equal(["a:True", "b:False"], calls);
        Assert.Equal(["puzzle_flybubble"], m_bed.Face.VideoTabs);
    }
}
