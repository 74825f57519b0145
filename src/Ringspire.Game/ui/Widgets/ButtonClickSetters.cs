using GameButton = NexaExtension.UIButton;

// In the global namespace on purpose: every caller of either button sees the setter without a
// using, as it would see a member of the button.

/// <summary>
/// The fluent <c>OnClick(action)</c> of both buttons. The platform button already has a click
/// event named <c>OnClick</c>; as a method of the buttons the setter would hide it, as an
/// extension it stands beside it: <c>button.OnClick(action)</c> sets the action,
/// <c>button.OnClick.AddListener(…)</c> still reaches the platform event.
/// </summary>
public static class ButtonClickSetters
{
    /// <summary>Sets the framework button's click action (deriving its analytics tag) and returns the button.</summary>
    public static UIButton OnClick(this UIButton button, Action<UIButton>? action)
    {
        button.onClick = action;
        return button;
    }

    /// <summary>Sets the game button's click action and returns the button.</summary>
    public static GameButton OnClick(this GameButton button, Action<GameButton>? action)
    {
        button.onClick = action;
        return button;
    }
}
