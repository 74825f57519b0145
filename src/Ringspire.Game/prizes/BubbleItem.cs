using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Tweens;
using Ringspire.Engine.UI;
using Ringspire.Game.Prizes;

/// <summary>
/// One of the six bubbles of the prize screen: a lot to collect for a rewarded video. It pops in,
/// bobs up and down, and after a claim pops out and comes back with a new lot.
/// </summary>
public sealed class BubbleItem
{
    public const string VideoTab = "puzzle_6bubble";
    public const string GetEvent = "puzzle_6bubble_get";

    public readonly SceneObject root;
    public SceneObject? puzzle;
    public Image? icon;
    public bool inited;
    public PuzzleInfo? goodsInfo;
    public PuzzleInfo? rewardInfo;
    public int index;
    public Vector3 startPos;
    public int flag = 1;
    public readonly PuzzlePrizesView? parent;
    public bool isPlaying;

    // From a claim until the new lot is in: the lot is spent, so the bubble takes no second claim.
    private bool m_closing;

    public BubbleItem(SceneObject root, PuzzlePrizesView? parent, PuzzleInfo? goodsInfo)
    {
        this.root = root;
        this.parent = parent;
        this.goodsInfo = goodsInfo;
    }

    private static PrizesModel Model => PrizesModel.Instance;

    /// <summary>Between a claim and the new lot's arrival.</summary>
    public bool IsClosing => m_closing;

    public void Init()
    {
        puzzle = PuzzleUtils.Find(root, "Image");
        icon = PuzzleUtils.Find<Image>(root, "icon");
        PuzzleUtils.Find<UIButton>(root, "btn_collect")?.OnClick(_ => Collect());
        inited = true;
        UpdateItem(goodsInfo, index, false);
        startPos = root.Transform.LocalPosition;
    }

    public void UpdateItem(PuzzleInfo? lot, int index, bool play)
    {
        if (lot is null || !inited) return;
        if (play) Show();
        goodsInfo = lot;
        this.index = index;
        puzzle?.SetActive(!Model.IsMysticPuzzle(lot.GoodsId));
        PrizeScreens.SetSprite(icon, Model.GetGoodsIconByGoodsId(lot.GoodsId, false));
    }

    public void Show()
    {
        var t = root.Transform;
        t.KillTweens();
        // Bobbing restarts from the resting height, not from wherever the last loop left it.
        if (isPlaying) t.LocalPosition = startPos;
        PrizeScreens.Appear(t, 0.2f, 0.05f).OnComplete(PlayAnimation);
        PrizeScreens.SetMessage(root, "btn_collect/Text", PrizeScreens.CollectText);
    }

    /// <summary>One half of the bob; it starts the other half when it ends, for as long as nothing stops it.</summary>
    public void PlayAnimation()
    {
        var t = root.Transform;
        var sequence = Tween.Sequence();
        // The resting height is read once the row has been laid out (set-up runs before the first layout).
        if (!isPlaying) startPos = t.LocalPosition;
        if (Ringspire.Engine.Loop.Runtime.Current.Motion.Reduced)
        {
            // Reduced motion: the bubble rests at its height instead of bobbing.
            t.LocalPosition = startPos;
            isPlaying = true;
            return;
        }
        if (flag == 1 && !isPlaying) sequence.AppendInterval(0.1f + 0.9f * PuzzleUtils.Random.Value());
        sequence.Append(t.TweenLocalMoveY(startPos.Y + flag * 10f, 2.5f).SetEase(EaseType.InQuad))
            .OnComplete(() =>
            {
                flag = -flag;
                PlayAnimation();
            });
        isPlaying = true;
    }

    /// <summary>The collect button: a rewarded video, then the congratulation dialog with the lot.</summary>
    public void Collect()
    {
        if (parent is { isTurning: true }) return;
        var lot = goodsInfo;
        if (lot is null || lot.IsGained || m_closing) return;
        Common.GameCore.AppFace.Instance.WatchVideo(ok => OnVideo(ok, lot), VideoTab, string.Empty);
    }

    private void OnVideo(bool ok, PuzzleInfo lot)
    {
        // The lot may have been taken meanwhile (a second answer for the same press); then nothing is offered.
        if (!ok || !ReferenceEquals(lot, goodsInfo) || lot.IsGained || m_closing) return;
        rewardInfo = PrizeScreens.RewardFor(lot);
        Common.GameCore.UIMgr.GetView<CongratulationDialog>().Open(rewardInfo, GainPuzzle, false, string.Empty);
    }

    public void GainPuzzle(float duration, bool success)
    {
        if (!success || m_closing || goodsInfo is null) return;
        if (PrizeScreens.Grant(goodsInfo, rewardInfo ?? goodsInfo, GetEvent)) UpdateItem(goodsInfo, index, false);
        Close(duration);
    }

    public void Close(float duration)
    {
        m_closing = true;
        var t = root.Transform;
        t.KillTweens();
        PrizeScreens.Vanish(t, duration).OnComplete(RandomNewPuzzle);
    }

    /// <summary>A new lot takes this bubble's place in the row and in the model's list.</summary>
    public void RandomNewPuzzle()
    {
        var lot = Model.RandomOncePuzzle(0, 0);
        var lots = Model.bubbleInfos;
        if (index >= 0 && index < lots.Count) lots[index] = lot;
        m_closing = false;
        rewardInfo = null;
        UpdateItem(lot, index, true);
        Model.SavePuzzlePrizesModel();
    }

    public void SetActive(bool value) => root.SetActive(value);
}
