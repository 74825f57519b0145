using Cinderon.NewScripts;
using Ringspire.Engine.UI;

/// <summary>Paying a reward into the balance and showing it with its cash or token icon: shared by the settlement and the cash reward screen.</summary>
internal static class RewardDisplay
{
    /// <summary>The balance and the lifetime earnings grow by <paramref name="amount"/> dollars.</summary>
    public static void Pay(float amount)
    {
        CurrencyModel.Instance.Cash += amount;
        PlayerPrefsMgr.Instance.TotalMoneyValue += amount;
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
            ? string.Format("{0} {1}", local.GetCurrencySymbol("$"), local.GetCurrencyText(amount))
            : local.GetCurrencyText(amount);
    }
}
