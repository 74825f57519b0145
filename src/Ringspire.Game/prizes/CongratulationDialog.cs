using Common.GameCore;
using Ringspire.Engine.Tweens;
using Ringspire.Engine.UI;
using FrameworkDialog = Common.GameCore.MVC.Dialog;
using Ringspire.Game.Prizes;

/// <summary>
/// Confirms a lot taken from a bubble, a wheel slot or a lucky bubble, claimed at once or after a
/// video, and runs the goods' progress up to what the bag then holds. Each offer is settled once:
/// claimed or declined; an offer made while another is on screen waits for it.
/// </summary>
public sealed class CongratulationDialog : FrameworkDialog
{
    public Text? name;
    public Text? lb_rate;
    public Image? progress;
    public Image? icon;
    public UIButton? btn_claim;
    public UIButton? btn_claim_ad;
    public UIButton? btn_thanks;
    public Text? amount;
    public PuzzleInfo? puzzleInfo;
    public bool needADs;
    public Action<float, bool>? callBack;
    public string tab = string.Empty;
    public float duration = 0.5f;

    private readonly Queue<Offer> m_waiting = new();
    private bool m_settled = true;
    private bool m_videoPending;
    private TweenHandle m_fill;
    private Ringspire.Game.UI.Shared.PanelFit? m_fit;

    public override string Path => "UI/PuzzlePrizes/CongratulationDialog";

    public override Common.GameCore.EViewType ViewType => Common.GameCore.EViewType.Middle;

    public override int order => 20;

    private static PrizesModel Model => PrizesModel.Instance;

    /// <summary>An offer is on screen and not yet claimed or declined.</summary>
    public bool HasOpenOffer => !m_settled;

    /// <summary>Offers waiting for the one on screen to be settled.</summary>
    public int WaitingOffers => m_waiting.Count;

    private bool IsShowing => root is { } r && r.SceneObject.ActiveSelf;

    public void Open(PuzzleInfo puzzleInfo, Action<float, bool>? callback, bool needAds, string tab)
    {
        var offer = new Offer(puzzleInfo, callback, needAds, tab ?? string.Empty);
        // While an offer is open, or the last one's progress still runs, the new one waits its turn.
        if (!m_settled || IsShowing)
        {
            m_waiting.Enqueue(offer);
            return;
        }
        Present(offer);
    }

    public override void Init()
    {
        name = Find<Text>("Panel/name");
        lb_rate = Find<Text>("Panel/progress/Text");
        progress = Find<Image>("Panel/progress/Image");
        icon = Find<Image>("Panel/icon");
        btn_claim = Find<UIButton>("Panel/btn_claim")?.SetKey(0).OnClick(OnClaim);
        btn_claim_ad = Find<UIButton>("Panel/btn_claim_ad")?.SetKey(1).OnClick(OnClaim);
        btn_thanks = Find<UIButton>("Panel/btn_thanks")?.OnClick(_ => Decline());
        amount = Find<Text>("Panel/amount");
        if (Find<RectTransform>("Panel") is { } frame) m_fit = new Ringspire.Game.UI.Shared.PanelFit(frame, FramePadding, "Shadow", "Body");
    }

    /// <summary>Room under the lowest button, in canvas units.</summary>
    public const float FramePadding = 56f;

    public override void OnLanguage()
    {
        PrizeScreens.SetMessage(m_ViewObject, "Panel/btn_claim/Text", PrizeScreens.ClaimText);
        PrizeScreens.SetMessage(m_ViewObject, "Panel/btn_claim_ad/Text", PrizeScreens.ClaimText);
        PrizeScreens.SetMessage(m_ViewObject, "Panel/btn_thanks", PrizeScreens.DeclineText);
        PrizeScreens.SetMessage(m_ViewObject, "Panel/title", PrizeScreens.CongratulationText);
    }

    public override void OnShow()
    {
        if (puzzleInfo is null) return;
        var goods = puzzleInfo.GoodsId;
        if (name is not null) name.Value = Model.GetGoodsNameByGoodsId(goods, true);
        setProgress(Model.GetGoodsNumByGoodsId(goods), Target(goods), true);
        PrizeScreens.SetSprite(icon, Model.GetGoodsIconByGoodsId(goods, true));
        btn_claim?.SceneObject.SetActive(!needADs);
        btn_claim_ad?.SceneObject.SetActive(needADs);
        btn_thanks?.SceneObject.SetActive(needADs);
        if (amount is not null) amount.Value = PiecesText(PuzzleUtils.GetMessage(PrizeScreens.PiecesWonText), puzzleInfo.GoodsNum);
        m_fit?.Fit();
    }

    /// <summary>"+N pieces" in the player's language: the lot's count (up to two decimals) in the message's place holder.</summary>
    public static string PiecesText(string message, double pieces) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, message, pieces.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));

    public void OnClaim(UIButton button)
    {
        if (m_settled || puzzleInfo is null) return;
        if (button.Key != 1)
        {
            Grant();
            return;
        }
        if (m_videoPending) return;
        m_videoPending = true;
        var offer = puzzleInfo;
        Common.GameCore.AppFace.Instance.WatchVideo(ok =>
        {
            m_videoPending = false;
            // Only the offer the video was watched for is granted, and only while it is still open.
            if (ok && !m_settled && ReferenceEquals(offer, puzzleInfo)) Grant();
        }, tab, string.Empty);
    }

    /// <summary>Fills the bar to have / need, at once when <paramref name="init"/>, else over <see cref="duration"/> and then closes.</summary>
    public void setProgress(float have, float need, bool init)
    {
        var target = PuzzleUtils.Rate(have, need);
        if (lb_rate is not null) lb_rate.Value = PuzzleUtils.RateText(have, need);
        m_fill.Kill();
        if (progress is null)
        {
            if (!init) Close();
            return;
        }
        if (init)
        {
            progress.FillAmount = target;
            return;
        }
        var bar = progress;
        m_fill = Tween.To(() => bar.FillAmount, v => bar.FillAmount = v, target, duration).SetEase(EaseType.Linear).OnComplete(Close);
    }

    public override void OnClose()
    {
        m_fill.Kill();
        if (!m_settled)
        {
            // Closed by other means (the dialog deleted, say): the offer counts as declined.
            Decline(closing: true);
        }
        if (m_waiting.Count > 0) WaitForFrame(PresentNext);
    }

    public override void OnDestroy() => m_waiting.Clear();

    private void Grant()
    {
        m_settled = true;
        var info = puzzleInfo!;
        Invoke(callBack, duration, true);
        setProgress(Model.GetGoodsNumByGoodsId(info.GoodsId), Target(info.GoodsId), false);
    }

    private void Decline(bool closing = false)
    {
        if (m_settled) return;
        m_settled = true;
        Common.GameCore.NoticeCenter.instance.SentNotification((int)PrizesModel.ENotice.PassPuzzleReward, null);
        Invoke(callBack, 0f, false);
        if (!closing) Close();
    }

    private void Present(Offer offer)
    {
        puzzleInfo = offer.Info;
        callBack = offer.Callback;
        needADs = offer.NeedAds;
        tab = offer.Tab;
        m_settled = false;
        m_videoPending = false;
        Open();
    }

    private void PresentNext()
    {
        if (m_waiting.Count == 0 || !m_settled || IsShowing) return;
        Present(m_waiting.Dequeue());
    }

    private static void Invoke(Action<float, bool>? callback, float seconds, bool success)
    {
        try
        {
            callback?.Invoke(seconds, success);
        }
        catch (Exception e)
        {
            Ringspire.Engine.Logging.Log.Error($"CongratulationDialog: the offer's callback failed: {e}");
        }
    }

    private static float Target(int goodsId) => ConfigMgr.Instance.GetConfig<PuzzleCfg>(goodsId)?.param1 ?? 0;

    private sealed record Offer(PuzzleInfo Info, Action<float, bool>? Callback, bool NeedAds, string Tab);
}
