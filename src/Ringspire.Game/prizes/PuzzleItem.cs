/*
 * Ties one goods id to a scene node and paints that goods' state onto it. The constructor only
 * stores its arguments, so Init has to follow: it finds the child nodes, hooks the tap and paints
 * once through UpdateItem. Each later UpdateItem rereads the config row and the model's count, so
 * it must be called again for a bag change to show.
 */
using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.UI;
using Ringspire.Game.Prizes;

/// <summary>One goods in the prize screen's goods list: icon, name and bag progress; a tap opens its prize list.</summary>
public sealed class PuzzleItem
{
    public readonly SceneObject root;
    public Image? icon;
    public Image? progress;
    public Text? name;
    public Text? rate;
    public bool inited;
    public int goodsId;
    public float goodsNum;
    public float rateNum;

    public PuzzleItem(SceneObject root, int goodsId)
    {
        this.root = root;
        this.goodsId = goodsId;
    }

    public void Init()
    {
        icon = PuzzleUtils.Find<Image>(root, "icon");
        progress = PuzzleUtils.Find<Image>(root, "progress/Image");
        name = PuzzleUtils.Find<Text>(root, "name");
        rate = PuzzleUtils.Find<Text>(root, "progress/Text");
        // The handler reads goodsId when tapped, so changing the field later also changes which
        // list opens.
        PuzzleUtils.Find<UIButton>(root, "icon")?.OnClick(_ => Common.GameCore.UIMgr.GetView<PrizesListDialog>().Open(goodsId));
        // Set before UpdateItem, which returns at once while this is false.
        inited = true;
        UpdateItem();
    }

    public void UpdateItem()
    {
        if (!inited || goodsId == 0) return;
        var row = ConfigMgr.Instance.GetConfig<PuzzleCfg>(goodsId);
        // An id without a config row leaves the previous picture and texts in place.
        if (row is null) return;
        goodsNum = PrizesModel.Instance.GetGoodsNumByGoodsId(goodsId);
        if (name is not null) name.Value = PuzzleUtils.GetMessage(row.name);
        setProgress(goodsNum, row.param1);
        PrizeScreens.SetSprite(icon, row.icon);
    }

    public void setProgress(float have, float need)
    {
        rateNum = PuzzleUtils.Rate(have, need);
        if (progress is not null) progress.FillAmount = rateNum;
        if (rate is not null) rate.Value = PuzzleUtils.RateText(have, need);
    }

    public void SetActive(bool value) => root.SetActive(value);

    /// <summary>Gives the node back (to its pool when it came from one).</summary>
    public void DeleteMe()
    {
        if (root.IsAlive) Common.GameCore.ResMgr.Instance.RecycleObject(root);
    }
}
