using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Tweens;

namespace Ringspire.Game.Prizes;

/// <summary>What the prize screen's items share: the atlas, the lot a take grants, and the grant itself.</summary>
internal static class PrizeScreens
{
    public const string AtlasPath = "UI/Atlas/Puzzle";

    // Message keys of the prize texts (the goods' own names and kinds come from their rows).
    public const int SpinText = 1;
    public const int RefreshText = 2;
    public const int CollectText = 3;
    public const int ClaimText = 4;
    public const int DeclineText = 5;
    public const int ScreenTitleText = 6;
    public const int CongratulationText = 7;
    public const int WheelTitleText = 8;
    public const int BubblesTitleText = 9;
    public const int GoodsTitleText = 10;
    public const int ExchangeHintText = 11;
    public const int PiecesWonText = 12;

    /// <summary>Sets the text at <paramref name="path"/> below <paramref name="root"/> to a prize message.</summary>
    public static void SetMessage(SceneObject? root, string path, int key)
    {
        if (PuzzleUtils.Find<Ringspire.Engine.UI.Text>(root, path) is { } label) label.Value = PuzzleUtils.GetMessage(key);
    }

    private static PrizesModel Model => PrizesModel.Instance;

    /// <summary>The lot a take grants: a mystic lot is revealed as a fresh draw that leaves its own pieces out.</summary>
    public static PuzzleInfo RewardFor(PuzzleInfo lot) =>
        Model.IsMysticPuzzle(lot.GoodsId) ? Model.RandomOncePuzzle(lot.GoodsId, lot.GoodsNum) : lot;

    /// <summary>
    /// Grants <paramref name="reward"/> for <paramref name="lot"/> once: the pieces go to the bag,
    /// the lot is marked collected, the event is sent and the state is stored at once, so a lot is
    /// never granted twice, not even across a restart. False when the lot was already collected.
    /// </summary>
    public static bool Grant(PuzzleInfo lot, PuzzleInfo reward, string eventName)
    {
        if (lot.IsGained) return false;
        if (double.IsFinite(reward.GoodsNum) && reward.GoodsNum > 0)
        {
            Model.AddGoods2BagList(reward.GoodsId, reward.GoodsNum);
        }
        else
        {
            // Only damaged stored lots hold no pieces; taking one must not take pieces out of the bag.
            Log.Error($"PrizesModel: a lot of goods {reward.GoodsId} holds {reward.GoodsNum} pieces; nothing added");
        }
        lot.IsGained = true;
        Common.GameCore.AppFace.Instance.Upload(eventName, string.Empty, Model.GetGoodsNameByGoodsId(reward.GoodsId, true), string.Empty, string.Empty);
        Model.SavePuzzlePrizesModel();
        return true;
    }

    /// <summary>Scale 0 → 1.1 in <paramref name="grow"/> s → 1 in <paramref name="settle"/> s, quadratic ease-out over the whole.</summary>
    public static SequenceHandle Appear(Transform target, float grow, float settle)
    {
        target.LocalScale = System.Numerics.Vector3.Zero;
        return Tween.Sequence()
            .Append(target.TweenScale(1.1f, grow).SetEase(EaseType.Linear))
            .Append(target.TweenScale(1f, settle).SetEase(EaseType.Linear))
            .SetEase(EaseType.OutQuad)
            .AsDecoration();
    }

    /// <summary>Scale → 1.1 in 0.05 s → 0 in 0.2 s, quartic ease-in over the whole, after <paramref name="wait"/> seconds.</summary>
    public static SequenceHandle Vanish(Transform target, float wait)
    {
        var sequence = Tween.Sequence();
        if (wait > 0f) sequence.AppendInterval(wait);
        return sequence
            .Append(target.TweenScale(1.1f, 0.05f).SetEase(EaseType.Linear))
            .Append(target.TweenScale(0f, 0.2f).SetEase(EaseType.Linear))
            .SetEase(EaseType.InQuart);
    }

    public static void SetSprite(Ringspire.Engine.UI.Image? image, string name)
    {
        if (image is null) return;
        image.Sprite = PuzzleUtils.PuzzleSprite(name);
    }
}
