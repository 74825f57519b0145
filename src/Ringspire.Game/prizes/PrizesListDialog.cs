/*
 * Fills its gallery from the goods' config row, growing a pool of pages and dots that later goods
 * reuse. Opening with a goods id stores the id, and OnShow then reads it to fill the texts, the
 * progress and the gallery. Swipes and dots both turn pages through GotoNextByIndex, which also
 * switches the matching dot on. setProgress decides whether the claim button shows, and a claim
 * runs it again with the count read back from the model.
 */
using Common.GameCore;
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Tweens;
using Ringspire.Engine.UI;
using FrameworkDialog = Common.GameCore.MVC.Dialog;
using Ringspire.Game.Prizes;

/// <summary>
/// One goods up close: name, kind, a gallery of pictures to swipe through with page dots, the bag
/// progress and, once the target is reached, the claim that exchanges the goods.
/// </summary>
public sealed class PrizesListDialog : FrameworkDialog
{
    public const float PageSeconds = 0.5f;

    public Text? name;
    public Text? lb_type;
    public Text? lb_rate;
    public Image? progress;
    public SceneObject? pointItem;
    public SceneObject? pointContent;
    public SceneObject? iconItem;
    public SceneObject? iconContent;
    public UIButton? btn_claim;
    public int goodsId;
    /// <summary>
    /// The page in view. It also ends the round trip between a dot and GotoNextByIndex, which
    /// returns early when asked for this same page.
    /// </summary>
    public int index;
    /// <summary>
    /// Runs parallel to pointItems: entry i of both lists is page i. AddPage extends both together,
    /// and OnShow hides surplus entries instead of removing them.
    /// </summary>
    public readonly List<SceneObject> iconItems = new();
    public readonly List<PointItem> pointItems = new();
    /// <summary>
    /// The width of the page template, used as the distance between pages. At a width of 300, page
    /// 2 sits at x 600 and the content moves to x -600 to show it.
    /// </summary>
    public float startPosX;
    public float startPosY;
    /// <summary>
    /// The rate from the last setProgress call; Claim tests it again before exchanging.
    /// </summary>
    public float rateNum;

    public override string Path => "UI/PuzzlePrizes/PrizesListDialog";

    private static PrizesModel Model => PrizesModel.Instance;

    /// <summary>
    /// Looked up anew on each read, so it follows goodsId; null when no row exists for that id.
    /// </summary>
    private PuzzleCfg? Row => ConfigMgr.Instance.GetConfig<PuzzleCfg>(goodsId);

    /// <summary>Pages the goods shown has (the gallery may hold more, hidden, from an earlier goods).</summary>
    public int PageCount => Row?.showPaths.Length ?? 0;

    public void Open(int goodsId)
    {
        // Must be set before the dialog opens, because OnShow picks the row by it.
        this.goodsId = goodsId;
        Open();
    }

    public override void Init()
    {
        Find<UIButton>("Panel/btn_close")?.OnClick(_ => Close());
        name = Find<Text>("Panel/des");
        lb_type = Find<Text>("Panel/lb_type");
        lb_rate = Find<Text>("Panel/progress/Text");
        progress = Find<Image>("Panel/progress/Image");
        pointItem = Find("Panel/point");
        pointContent = Find("Panel/points");
        iconItem = Find("Panel/Scroll View/Viewport/item");
        iconContent = Find("Panel/Scroll View/Viewport/Content");
        // The dot and page templates stay hidden; only their copies, made in AddPage, are switched
        // on.
        pointItem?.SetActive(false);
        iconItem?.SetActive(false);
        if (Find<RectTransform>("Panel") is { } frame) m_fit = new Ringspire.Game.UI.Shared.PanelFit(frame, CongratulationDialog.FramePadding, "Shadow", "Body");
        startPosX = (iconItem?.Transform as RectTransform)?.Rect.Width ?? 0f;
        startPosY = iconContent?.Transform.LocalPosition.Y ?? 0f;
        btn_claim = Find<UIButton>("Panel/btn_claim");
        btn_claim?.OnClick(_ => Claim());
    }

    public override void OnLanguage()
    {
        PrizeScreens.SetMessage(m_ViewObject, "Panel/btn_claim/Text", PrizeScreens.ClaimText);
        PrizeScreens.SetMessage(m_ViewObject, "Panel/hint", PrizeScreens.ExchangeHintText);
    }

    public override void OnShow()
    {
        var row = Row;
        if (row is null)
        {
            Ringspire.Engine.Logging.Log.Error($"PrizesListDialog: no goods {goodsId}");
            return;
        }
        if (name is not null) name.Value = Model.GetGoodsNameByGoodsId(goodsId, true);
        if (lb_type is not null) lb_type.Value = PuzzleUtils.GetMessage(row.title);
        setProgress(Model.GetGoodsNumByGoodsId(goodsId), row.param1);

        var paths = row.showPaths;
        // Covers both the pages needed and those already built. With 5 built and 3 paths, entries
        // 3 and 4 are hidden; with 2 built and 4 paths, entries 2 and 3 are added.
        var count = Math.Max(paths.Length, pointItems.Count);
        for (var i = 0; i < count; i++)
        {
            if (i >= paths.Length)
            {
                pointItems[i].SetActive(false);
                iconItems[i].SetActive(false);
                continue;
            }
            // AddPage appends, so i equals the list's count here. It fails when a template or
            // container is missing, and going on would then index past the end of the lists.
            if (i >= pointItems.Count && !AddPage(i)) break;
            pointItems[i].SetIndex(i);
            pointItems[i].SetActive(true);
            PrizeScreens.SetSprite(PuzzleUtils.Find<Image>(iconItems[i], "Image"), paths[i]);
            iconItems[i].SetActive(true);
        }
        index = 0;
        // init is true because page 0 is already the current index; without it the same-page check
        // would return and leave the content where the last goods left it.
        if (pointItems.Count > 0) GotoNextByIndex(0, true);
    }

    /// <summary>Shows page <paramref name="index"/>: at once when <paramref name="init"/>, else sliding in 0.5 s.</summary>
    public void GotoNextByIndex(int index, bool init)
    {
        // A swipe past either end is ignored. PageCount shuts out hidden pages of an earlier
        // goods, and the list's count shuts out pages that could not be built.
        if (index < 0 || index >= PageCount || index >= pointItems.Count) return;
        if (index == this.index && !init) return;
        // Set before the dot is switched on: its listener may call straight back in here, and the
        // same-page check then stops it.
        this.index = index;
        pointItems[index].IsOn();
        if (iconContent is null) return;
        var t = iconContent.Transform;
        // A slide still running would keep moving the content against the new position.
        t.KillTweens();
        var x = -startPosX * index;
        if (init)
        {
            var p = t.LocalPosition;
            t.LocalPosition = new System.Numerics.Vector3(x, p.Y, p.Z);
        }
        else
        {
            t.TweenLocalMoveX(x, PageSeconds);
        }
    }

    /// <summary>One page on: forward when <paramref name="isLeft"/> (the finger went left), back otherwise.</summary>
    public void GotoNext(bool isLeft) => GotoNextByIndex(index + (isLeft ? 1 : -1), false);

    public void setProgress(float have, float need)
    {
        rateNum = PuzzleUtils.Rate(have, need);
        if (progress is not null) progress.FillAmount = rateNum;
        if (lb_rate is not null) lb_rate.Value = PuzzleUtils.RateText(have, need);
        btn_claim?.SceneObject.SetActive(rateNum >= 1f);
        // Fitted after the claim button is shown or hidden, since the frame's lower edge depends
        // on it.
        m_fit?.Fit();
    }

    // The frame ends under the claim button when it shows, else under the progress bar.
    private Ringspire.Game.UI.Shared.PanelFit? m_fit;

    public override void OnClose() => iconContent?.Transform.KillTweens();

    public override void OnDestroy()
    {
        foreach (var point in pointItems) point.DeleteMe();
        foreach (var page in iconItems)
        {
            if (page.IsAlive) Ringspire.Engine.Loop.Runtime.Current.Destroy(page);
        }
        // Emptied so that a later OnShow builds new pages instead of touching destroyed ones.
        pointItems.Clear();
        iconItems.Clear();
    }

    private void Claim()
    {
        if (rateNum < 1f) return;
        var row = Row;
        if (row is null) return;
        Model.GiveOutRewards(goodsId, row.rewardNum, row.param1);
        // The count is read again after the exchange; if it still reaches param1, the button stays
        // for another claim.
        setProgress(Model.GetGoodsNumByGoodsId(goodsId), row.param1);
    }

    private bool AddPage(int i)
    {
        // Checked before anything is created, so a failure leaves both lists at equal length.
        if (pointItem is null || pointContent is null || iconItem is null || iconContent is null) return false;
        var dot = Instantiator.Instantiate(pointItem, pointContent.Transform);
        dot.Name = "point" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var point = new PointItem(dot, this);
        point.Init();
        point.SetIndex(i);
        pointItems.Add(point);
        var page = Instantiator.Instantiate(iconItem, iconContent.Transform);
        page.Name = "item" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var pos = page.Transform.LocalPosition;
        page.Transform.LocalPosition = new System.Numerics.Vector3(startPosX * i, pos.Y, pos.Z);
        iconItems.Add(page);
        return true;
    }
}

/// <summary>One page dot of the prize list's gallery; switched on by the player it turns to its page.</summary>
public sealed class PointItem
{
    public readonly SceneObject root;
    public readonly PrizesListDialog parent;
    public Toggle? toggle;
    public int index;

    public PointItem(SceneObject root, PrizesListDialog parent)
    {
        this.root = root;
        this.parent = parent;
    }

    public void Init()
    {
        toggle = root.GetComponent<Toggle>();
        // The listener also runs when a dot goes off, which is ignored. It reads index when it
        // fires, so SetIndex takes effect without a new listener.
        toggle?.OnValueChanged.AddListener(on =>
        {
            if (on) parent.GotoNextByIndex(index, false);
        });
    }

    public void SetIndex(int index) => this.index = index;

    public void IsOn()
    {
        if (toggle is not null) toggle.IsOn = true;
    }

    public void SetActive(bool value) => root.SetActive(value);

    public void DeleteMe()
    {
        if (root.IsAlive) Ringspire.Engine.Loop.Runtime.Current.Destroy(root);
    }
}
