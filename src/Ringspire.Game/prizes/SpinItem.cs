/*
 * Displays one wheel slot and settles the win when the wheel stops on it. PuzzlePrizesView
 * supplies the lot through UpdateItem and calls SetSelected after the rotation; the dialog then
 * answers through GainPuzzle. A refusal returns the slot through CancelSpin, while a granted lot
 * leads to FinishSpin after a short delay.
 */
using Ringspire.Engine.Core;
using Ringspire.Engine.Tweens;
using Ringspire.Engine.UI;
using Ringspire.Game.Prizes;
using Ringspire.Game.UI;

/// <summary>One of the six wheel slots: its lot, and the mark once it has been won.</summary>
public sealed class SpinItem
{
    public const string GetEvent = "puzzle_spin_get";

    public readonly SceneObject root;
    public SceneObject? choice;
    public Image? icon;
    public Text? name;
    public bool inited;
    public PuzzleInfo? goodsInfo;
    /// <summary>
    /// What the dialog offered for goodsInfo, kept so that GainPuzzle grants the same reward the
    /// player was shown.
    /// </summary>
    public PuzzleInfo? rewardInfo;
    public readonly PuzzlePrizesView? parent;

    public SpinItem(SceneObject root, PuzzlePrizesView? parent)
    {
        this.root = root;
        this.parent = parent;
    }

    private static PrizesModel Model => PrizesModel.Instance;

    /// <summary>The slot's place on the wheel (node item{index + 1}).</summary>
    public int Index { get; init; }

    public void Init()
    {
        choice = PuzzleUtils.Find(root, "choice");
        icon = PuzzleUtils.Find<Image>(root, "icon");
        name = PuzzleUtils.Find<Text>(root, "name");
        inited = true;
        // Paints a lot that was assigned before the nodes were found; with none it changes
        // nothing.
        UpdateItem(goodsInfo, false);
    }

    public void UpdateItem(PuzzleInfo? lot, bool play)
    {
        // The lot is stored even before Init. A null lot leaves the old picture in place, so the
        // view hides the slot itself.
        goodsInfo = lot;
        if (lot is null || !inited) return;
        choice?.SetActive(lot.IsGained);
        if (name is not null) name.Value = Model.GetGoodsNameByGoodsId(lot.GoodsId, false);
        PrizeScreens.SetSprite(icon, Model.GetGoodsIconByGoodsId(lot.GoodsId, false));
        if (play) Show();
    }

    public void Show()
    {
        // Stops an appearance still running, so two tweens do not drive the same transform.
        root.Transform.KillTweens();
        PrizeScreens.Appear(root.Transform, 0.2f, 0.1f);
    }

    /// <summary>The wheel stopped here: the congratulation dialog offers the lot (revealed when mystic).</summary>
    public void SetSelected()
    {
        if (goodsInfo is null)
        {
            parent?.CancelSpin(Index);
            return;
        }
        rewardInfo = PrizeScreens.RewardFor(goodsInfo);
        Common.GameCore.UIMgr.GetView<CongratulationDialog>().Open(rewardInfo, GainPuzzle, false, string.Empty);
    }

    public void GainPuzzle(float duration, bool success)
    {
        if (goodsInfo is null) return;
        if (!success)
        {
            // Not taken: the wheel stops turning and the slot stays to be won.
            parent?.CancelSpin(Index);
            return;
        }
        if (!PrizeScreens.Grant(goodsInfo, rewardInfo ?? goodsInfo, GetEvent)) return;
        // Repainted after the grant so that the mark follows the lot's current IsGained.
        UpdateItem(goodsInfo, false);
        RoutineHost.Framework.StartRoutine(PlayAnimation(duration));
    }

    public System.Collections.IEnumerator PlayAnimation(float duration)
    {
        // The wheel stays blocked for the given duration plus half a second: 1 gives 1.5 seconds.
        // FinishSpin may redraw all the slots, so the wait keeps the won mark visible first.
        yield return new Ringspire.Engine.Routines.WaitSeconds(duration + 0.5f);
        parent?.FinishSpin();
    }

    public void SetActive(bool value) => root.SetActive(value);
}
