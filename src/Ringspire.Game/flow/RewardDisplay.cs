using System.Globalization;
using Ringspire.Engine.Core;
using Ringspire.Engine.UI;
using GameButton = NexaExtension.UIButton;
using Ringspire.Game.Flow.Dialogs;

namespace Ringspire.Game.Flow;

/// <summary>Paying a reward into the balance and showing it with its cash or token icon: shared by the settlement and the cash reward screen.</summary>
internal static class RewardDisplay
{
    /// <summary>The balance and the lifetime earnings grow by <paramref name="amount"/> dollars.</summary>
    public static void Pay(float amount)
    {
        CurrencyModel.Instance.Cash += amount;
        PlayerPrefsMgr.Instance.TotalMoneyValue += amount;
    }

    /// <summary>The double-reward offer panel: its take and decline buttons.</summary>
    public static void BindOffer(SceneObject? bonus, Action take, Action decline)
    {
        bonus?.Find<GameButton>("TakeBtn")?.OnClick(_ => take());
        bonus?.Find<GameButton>("NoThank")?.OnClick(_ => decline());
    }

    /// <summary>The offer buttons' labels (the table's shared rows), set again whenever the language changes.</summary>
    public static void LabelOffer(SceneObject? bonus)
    {
        DialogText.Set(bonus, "TakeBtn/Text", DialogText.Get("CLAIM"));
        DialogText.Set(bonus, "NoThank/Text", DialogText.Get("NO_THANKS"));
    }

    /// <summary>The icon "cash" with "symbol amount", or "integration" with the amount alone; the icon at its sprite's size.</summary>
    public static void Show(Image? icon, Text? text, float amount, bool cash)
    {
        var local = LocalCurrencyModel.Instance;
        if (icon is not null)
        {
            icon.Sprite = ResMgr.Instance.LoadSpriteWithAtlas(GameAtlas.Settlement, cash ? "cash" : "integration");
            icon.SetNativeSize();
        }
        if (text is null) return;
        text.Value = cash
            ? string.Format(CultureInfo.CurrentCulture, "{0} {1}", local.GetCurrencySymbol("$"), local.GetCurrencyText(amount))
            : local.GetCurrencyText(amount);
    }
}
