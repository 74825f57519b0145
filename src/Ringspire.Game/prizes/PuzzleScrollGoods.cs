using Ringspire.Engine.Core;
using Ringspire.Engine.UI;

/// <summary>
/// The prize list's gallery area: a swipe turns one page, left for the next and right for the
/// previous — left and right of the gallery's own layout, which a right-to-left language draws
/// mirrored, so there a swipe to the right brings the next page.
/// </summary>
public sealed class PuzzleScrollGoods : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public PrizesListDialog? parent;
    public float posX;

    protected override void OnStart()
    {
        parent ??= Common.GameCore.UIMgr.GetView<PrizesListDialog>();
    }

    public void OnBeginDrag(PointerEventData eventData) => posX = eventData.Position.X;

    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData)
    {
        var x = eventData.Position.X;
        if (parent is null || x == posX) return;
        var leftwards = x < posX;
        if (UISystem.Of(this)?.RightToLeft == true) leftwards = !leftwards;
        parent.GotoNext(isLeft: leftwards);
    }
}
