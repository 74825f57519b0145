using Ringspire.Engine.Input;

namespace Ringspire.Engine.UI;

/// <summary>
/// A selectable that reports clicks. Subclasses may override <see cref="OnPointerClick"/> or
/// <see cref="Press"/> (long-press buttons, click sounds); <see cref="Press"/> does nothing unless
/// the button is active and interactable.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Press();
    }

    protected virtual void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
