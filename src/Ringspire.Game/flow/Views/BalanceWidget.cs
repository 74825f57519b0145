using Ringspire.Engine.Core;
using Ringspire.Engine.UI;
using GameButton = NexaExtension.UIButton;
using Ringspire.Game.UI.Shared;

namespace Ringspire.Game.Flow.Views;

/// <summary>
/// The balance shown in a screen's top bar: "Cash" with the cash side on, "Point" otherwise (the
/// same balance as tokens). The shown widget's button calls the given action.
/// </summary>
internal static class BalanceWidget
{
    /// <summary>Shows the widget of the current presentation and returns its text.</summary>
    public static Text? Bind(SceneObject? topBar, Action onCash, Action onPoint)
    {
        var cashSide = GiftCardABTest.Instance.bSwitch;
        var cash = ViewLookup.Find(topBar, "Cash");
        var point = ViewLookup.Find(topBar, "Point");
        cash?.SetActive(cashSide);
        point?.SetActive(!cashSide);
        var shown = cashSide ? cash : point;
        var action = cashSide ? onCash : onPoint;
        shown?.GetComponent<GameButton>()?.OnClick(_ => action());
        return ViewLookup.Find<Text>(shown, "Text");
    }

    /// <summary>The currency text before the local amount of the balance.</summary>
    public static void Show(Text? text)
    {
        if (text is null) return;
        text.Value = CurrencyModel.Instance.Currency + LocalCurrencyModel.Instance.GetCurrencyText(CurrencyModel.Instance.Cash);
    }
}
