/*
 * Drives the prize screen from PrizesModel: Init looks up the nodes and builds the row, bubble and
 * slot items, and OnShow fills them and registers for model updates. A spin runs through
 * ClickSpin, the video callback, StartSpin and Landed, then waits until FinishSpin or CancelSpin
 * releases the wheel. In between, isTurning makes the spin, refresh and back buttons do nothing.
 * spinRemainIds holds the slots still to be won, in the order they will come up. The refresh
 * cooldown is kept in PuzzlePrizesPrefs and written back on clock ticks, so a reopened screen can
 * resume it.
 */
using System.Globalization;
using System.Numerics;
using Common.GameCore;
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Tweens;
using Ringspire.Engine.UI;
using Ringspire.Game.Prizes;
using Ringspire.Game.UI;

/// <summary>
/// The prize screen: the goods with their bag progress, six bubbles to collect for a video each,
/// and the wheel of six lots spun after a video, refilled once an hour or for free after its
/// sixth win.
/// </summary>
public sealed class PuzzlePrizesView : Common.GameCore.MVC.FullView
{
    /// <summary>
    /// Degrees between neighbouring slots: six slots of 60 fill the circle, so this must change
    /// together with the number of lots.
    /// </summary>
    public const int Spin_Rotate = 60;
    public const float SpinSeconds = 3f;
    public const string SpinVideoTab = "puzzle_spin";
    private const string Content = "Panel/Scroll View/Viewport/Content/";

    public SceneObject? btn_reffersh;
    public SceneObject? btn_no_reffersh;
    public SceneObject? btn_spin;
    public SceneObject? puzzleItemObj;
    public SceneObject? puzzleContent;
    public SceneObject? spin;
    public readonly List<PuzzleItem> _puzzleItems = new();
    public readonly List<BubbleItem> _bubbleItems = new();
    public readonly List<SpinItem> _spinItems = new();
    /// <summary>
    /// Zero-based slots not yet won, without duplicates. StartSpin takes the head, so the shuffled
    /// order already decides the coming results.
    /// </summary>
    public readonly List<int> spinRemainIds = new();
    public Clocker? _clocker;
    public Text? lb_refresh;
    public bool isTurning;
    /// <summary>
    /// The slot of the spin under way. It is reset to 0, which is also a valid slot, so it means
    /// something only while isTurning is true.
    /// </summary>
    public int rewardIndex;

    private readonly Action<int> m_onClocking;
    /// <summary>
    /// Starts at a value no countdown reaches, so the first SetCooldownLabel call writes the label.
    /// </summary>
    private int m_shownSeconds = int.MinValue;

    public PuzzlePrizesView() => m_onClocking = OnClocking;

    public override string Path => "UI/PuzzlePrizes/PuzzlePrizesView";

    public override Common.GameCore.EViewType ViewType => Common.GameCore.EViewType.Middle;

    private static PrizesModel Model => PrizesModel.Instance;

    /// <summary>Seconds left on the refresh cooldown, as stored; a damaged value is kept within 0 .. one cooldown.</summary>
    public static int LastRefreshTime
    {
        get => Math.Clamp(PuzzlePrizesPrefs.Instance.LastRefreshTime, 0, PrizesModel.RefershCD);
        private set => PuzzlePrizesPrefs.Instance.LastRefreshTime = Math.Clamp(value, 0, PrizesModel.RefershCD);
    }

    public override void Init()
    {
        Find<UIButton>("Panel/btn_back")?.OnClick(_ =>
        {
            if (!isTurning) Close();
        });
        spin = Find(Content + "spin/rewards");
        btn_reffersh = Find(Content + "spin/btn_refresh");
        btn_no_reffersh = Find(Content + "spin/btn_no_refresh");
        lb_refresh = Find<Text>(Content + "spin/btn_no_refresh/Text");
        btn_spin = Find(Content + "spin/btn_spin");
        puzzleContent = Find(Content + "prizes/Scroll View/Viewport/Content");
        puzzleItemObj = Find(Content + "prizes/Scroll View/PrizesItem");
        // The row template stays hidden; BuildGoodsList clones it and activates each clone itself.
        puzzleItemObj?.SetActive(false);
        btn_reffersh?.GetComponent<UIButton>()?.OnClick(_ => Refresh());
        btn_no_reffersh?.GetComponent<UIButton>()?.OnClick(static _ => { });
        btn_spin?.GetComponent<UIButton>()?.OnClick(_ => ClickSpin());
        Find<UIButton>(Content + "spin/spin")?.OnClick(_ => ClickSpin());
        AddTurnButton(btn_spin?.GetComponent<UIButton>());
        AddTurnButton(Find<UIButton>(Content + "spin/spin"));
        AddTurnButton(btn_reffersh?.GetComponent<UIButton>());
        _clocker = new Clocker(RoutineHost.Framework.Host);

        BuildGoodsList();
        // Node names count from 1 while the items' indexes count from 0, so BubbleItem1 gets index
        // 0. A missing node is skipped without stopping the rest.
        for (var i = 1; i <= PrizesModel.PrizesNumber; i++)
        {
            var node = Find(Content + "bubble/BubbleItem" + i.ToString(CultureInfo.InvariantCulture));
            if (node is null) continue;
            var item = new BubbleItem(node, this, null) { index = i - 1 };
            item.Init();
            _bubbleItems.Add(item);
            AddTurnButton(Find<UIButton>(Content + "bubble/BubbleItem" + i.ToString(CultureInfo.InvariantCulture) + "/btn_collect"));
        }
        for (var i = 1; i <= PrizesModel.PrizesNumber; i++)
        {
            var node = Find(Content + "spin/rewards/item" + i.ToString(CultureInfo.InvariantCulture));
            if (node is null) continue;
            var item = new SpinItem(node, this) { Index = i - 1 };
            item.Init();
            // Landed looks items up by list position, so that position has to match Index, which
            // holds only while no earlier node is missing.
            _spinItems.Add(item);
        }
    }

    public override void OnLanguage()
    {
        PrizeScreens.SetMessage(m_ViewObject, Content + "spin/btn_spin/Text", PrizeScreens.SpinText);
        PrizeScreens.SetMessage(m_ViewObject, Content + "spin/btn_refresh/Text", PrizeScreens.RefreshText);
        PrizeScreens.SetMessage(m_ViewObject, "Panel/Header/Title", PrizeScreens.ScreenTitleText);
        PrizeScreens.SetMessage(m_ViewObject, Content + "prizes/Title", PrizeScreens.GoodsTitleText);
        PrizeScreens.SetMessage(m_ViewObject, Content + "bubble/Title", PrizeScreens.BubblesTitleText);
        PrizeScreens.SetMessage(m_ViewObject, Content + "spin/Title", PrizeScreens.WheelTitleText);
    }

    public override void OnShow()
    {
        foreach (var item in _puzzleItems) item.UpdateItem();

        var bubbles = Model.GetBubbleInfos();
        for (var i = 0; i < _bubbleItems.Count; i++)
        {
            var item = _bubbleItems[i];
            if (i >= bubbles.Count)
            {
                item.SetActive(false);
                continue;
            }
            item.SetActive(true);
            item.UpdateItem(bubbles[i], i, true);
            // A bubble already collected gets a new puzzle on showing, unless its item is still
            // closing.
            if (bubbles[i].IsGained && !item.IsClosing) item.RandomNewPuzzle();
        }

        // Must come before the empty check below, because ShowWheel is what puts the unwon slots
        // into spinRemainIds.
        ShowWheel();
        // A wheel won out before a restart would wait for a spin it can no longer give: refill it now.
        if (!isTurning && spinRemainIds.Count == 0 && Model.spinInfos.Count > 0) RedrawWheel();

        Model.RegisterDataUpdate(this);

        var remaining = LastRefreshTime;
        ShowRefreshButton(remaining <= 0);
        // OnClose leaves the clocker alone, so it may still be counting here; StartClocker then
        // only updates the label.
        if (remaining > 0) StartClocker();
    }

    public override void UpdateData(int code)
    {
        if (code != (int)PrizesModel.ENotice.UpdatePuzzleList) return;
        foreach (var item in _puzzleItems) item.UpdateItem();
    }

    public override void OnClose() => Model.UnRegisterDataUpdate(this);

    public override void OnDestroy()
    {
        foreach (var item in _puzzleItems) item.DeleteMe();
        _puzzleItems.Clear();
        _bubbleItems.Clear();
        _spinItems.Clear();
        spinRemainIds.Clear();
        _clocker?.StopClocker();
        isTurning = false;
        m_turnButtons.Clear();
    }

    // ---- the wheel ------------------------------------------------------------------------------

    // The buttons a turning wheel ignores: they look disabled for as long as it turns.
    private readonly List<UIButton> m_turnButtons = new();

    private void AddTurnButton(UIButton? button)
    {
        if (button is not null) m_turnButtons.Add(button);
    }

    private void ShowTurning(bool turning)
    {
        foreach (var button in m_turnButtons)
        {
            if (turning) button.ToGrey();
            else button.ToColor();
        }
    }

    public void ClickSpin()
    {
        if (isTurning) return;
        Common.GameCore.AppFace.Instance.WatchVideo(OnSpinVideo, SpinVideoTab, string.Empty);
    }

    private void OnSpinVideo(bool ok)
    {
        // The wheel is tested again because its state may have changed between the click and the
        // video's result. Without a successful video no slot is used up.
        if (!ok || spinRemainIds.Count == 0 || isTurning) return;
        StartSpin();
    }

    public void StartSpin()
    {
        if (spinRemainIds.Count == 0 || spin is null) return;
        isTurning = true;
        ShowTurning(true);
        rewardIndex = spinRemainIds[0];
        // The slot leaves the list before the wheel lands, so a spin that ends unclaimed has to
        // return it through CancelSpin.
        spinRemainIds.RemoveAt(0);
        var t = spin.Transform;
        var euler = Rotation.ToEuler(t.LocalRotation);
        // The callback captures this local copy, because the rewardIndex field is reset when a
        // spin ends.
        var slot = rewardIndex;
        t.KillTweens();
        // 1080 is three full turns, added so the wheel visibly spins before it rests at slot × 60.
        // Slot 4 gives 240 + 1080 = 1320, which comes to rest at 240 degrees.
        t.TweenLocalRotate(new Vector3(euler.X, euler.Y, slot * Spin_Rotate + 1080f), SpinSeconds, RotateMode.WholeDifference)
            .SetEase(EaseType.InOutQuart)
            .OnComplete(() => Landed(slot));
    }

    private void Landed(int slot)
    {
        if (slot < 0 || slot >= _spinItems.Count)
        {
            Log.Error($"PuzzlePrizesView: the wheel stopped on slot {slot}, which has no item");
            // No item can claim this slot, so the spin is cancelled here; otherwise isTurning
            // would stay true and block the buttons.
            CancelSpin(slot);
            return;
        }
        _spinItems[slot].SetSelected();
    }

    /// <summary>The won lot is in the bag: the wheel is free again, and refills itself once every slot is won.</summary>
    public void FinishSpin()
    {
        isTurning = false;
        ShowTurning(false);
        rewardIndex = 0;
        // This refill is free: unlike Refresh, it leaves the stored cooldown as it is.
        if (spinRemainIds.Count == 0) RedrawWheel();
    }

    /// <summary>A spin that ended without a claim: the slot goes back among those still to be won.</summary>
    public void CancelSpin(int slot)
    {
        // Ignores a call when no spin is under way, so cancelling twice or after FinishSpin
        // changes nothing.
        if (!isTurning) return;
        isTurning = false;
        ShowTurning(false);
        rewardIndex = 0;
        // The slot joins the end of the list: cancelling 1 with 3 and 5 left gives 3, 5, 1, so it
        // comes up last unless ShowWheel shuffles again.
        if (slot >= 0 && slot < Model.spinInfos.Count && !Model.spinInfos[slot].IsGained && !spinRemainIds.Contains(slot)) spinRemainIds.Add(slot);
    }

    private void Refresh()
    {
        if (isTurning) return;
        // Stored before StartClocker runs, since that method reads its starting seconds from here.
        LastRefreshTime = PrizesModel.RefershCD;
        RedrawWheel();
        ShowRefreshButton(false);
        StartClocker();
    }

    private void RedrawWheel()
    {
        if (spin is not null)
        {
            spin.Transform.KillTweens();
            spin.Transform.LocalRotation = Quaternion.Identity;
        }
        Model.RefreshSpinInfos();
        // ShowWheel only adds slots and never removes any, so the old wheel's entries must go
        // before the new lots are shown.
        spinRemainIds.Clear();
        ShowWheel();
    }

    private void ShowWheel()
    {
        var lots = Model.GetSpinInfos();
        for (var i = 0; i < _spinItems.Count; i++)
        {
            var item = _spinItems[i];
            if (i >= lots.Count)
            {
                item.UpdateItem(null, false);
                item.SetActive(false);
                continue;
            }
            item.SetActive(true);
            item.UpdateItem(lots[i], true);
            // The Contains test lets ShowWheel run on each opening without listing a slot twice.
            // Slots that have no lot never get this far.
            if (!lots[i].IsGained && !spinRemainIds.Contains(i)) spinRemainIds.Add(i);
        }
        PuzzleUtils.Shuffle(spinRemainIds);
    }

    // ---- the refresh cooldown -------------------------------------------------------------------

    /// <summary>"mm" within the hour and "ss": 3600 seconds show as 00m:00s.</summary>
    public static string CooldownText(int seconds)
    {
        seconds = Math.Max(seconds, 0);
        // 125 seconds gives 02m:05s and 3599 gives 59m:59s; a negative count was raised to 0
        // above.
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}m:{1:D2}s", seconds / 60 % 60, seconds % 60);
    }

    private void StartClocker()
    {
        var remaining = LastRefreshTime;
        SetCooldownLabel(remaining);
        // A running clocker keeps its own count, so a second start is skipped.
        if (_clocker is null || _clocker.IsClocking) return;
        _clocker.StartRealTimeClocker(m_onClocking, remaining, false, 0f);
    }

    private void OnClocking(int seconds)
    {
        SetCooldownLabel(seconds);
        // Saving each reported second lets the cooldown continue from the last tick after the
        // screen is rebuilt.
        LastRefreshTime = seconds;
        if (seconds <= 0) ShowRefreshButton(true);
    }

    private void SetCooldownLabel(int seconds)
    {
        // Skips formatting and setting the text when the shown second has not changed.
        if (lb_refresh is null || seconds == m_shownSeconds) return;
        m_shownSeconds = seconds;
        lb_refresh.Value = CooldownText(seconds);
    }

    private void ShowRefreshButton(bool available)
    {
        // The two buttons share one place in the layout logic: one is active exactly when the
        // other is not.
        btn_reffersh?.SetActive(available);
        btn_no_reffersh?.SetActive(!available);
    }

    // ---- the goods list ---------------------------------------------------------------------------

    private void BuildGoodsList()
    {
        var rows = ConfigMgr.Instance.GetAllConfig<PuzzleCfg>();
        // Covers both lists: with 3 items and 5 rows, indexes 3 and 4 are created; with 5 items
        // and 3 rows, items 3 and 4 are hidden.
        var count = Math.Max(_puzzleItems.Count, rows.Length);
        for (var i = 0; i < count; i++)
        {
            if (i >= rows.Length)
            {
                _puzzleItems[i].SetActive(false);
                continue;
            }
            if (i < _puzzleItems.Count) continue;
            if (puzzleItemObj is null || puzzleContent is null) return;
            var node = Instantiator.Instantiate(puzzleItemObj, puzzleContent.Transform);
            node.Name = "PrizesItem" + rows[i].key.ToString(CultureInfo.InvariantCulture);
            var item = new PuzzleItem(node, rows[i].key);
            item.Init();
            item.SetActive(true);
            _puzzleItems.Add(item);
        }
    }
}
