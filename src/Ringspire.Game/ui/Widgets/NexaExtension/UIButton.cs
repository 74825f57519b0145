using Ringspire.Engine.Input;
using Ringspire.Engine.UI;
using Ringspire.Game.UI.Shared;

namespace NexaExtension;

/// <summary>
/// The game's button: a click action that receives the button, a logical disabled state in which
/// clicks do nothing, and a cool-down that greys the button after each click and brings it back
/// after <see cref="UIButtonCore{TSelf}.CDTime"/> seconds. It plays no sound (its sound id is only
/// carried for the owner) and reports nothing.
/// </summary>
public class UIButton : UIButtonCore<UIButton>
{
    public override void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (!m_disabled && IsInteractable())
        {
            if (CDTime > 0f) SetDisabled(msg_key, autoEnable: true, grey: true);
            RunClickAction();
        }
        base.OnPointerClick(eventData);
    }

    private protected override void GreyOutGraphic(Graphic graphic) => global::UIMgr.Instance.SetToGrey(graphic);

    private protected override void RestoreGraphic(Graphic graphic) => global::UIMgr.Instance.ResetGraphic(graphic);
}
