
/// <summary>
/// The one cash balance, in dollars. Every change is handed to the withdrawal component, announced
/// to the registered views and, when it crosses a multiple of 5 dollars, reported to analytics.
/// </summary>
public sealed class CurrencyModel : BaseModel<CurrencyModel>
{
    private const float BalanceStep = 5f;

    /// <summary>Kept in memory only; nothing reads it.</summary>
    public float CurrencyRate;

    private int point;

    public float Cash
    {
        get => PlayerPrefsMgr.Instance.MoneyValue;
        set
        {
            if (!float.IsFinite(value))
            {
                Ringspire.Engine.Logging.Log.Error($"CurrencyModel: refused a cash balance of {value}; the balance stays");
                return;
            }
            var old = PlayerPrefsMgr.Instance.MoneyValue;
            PlayerPrefsMgr.Instance.MoneyValue = value;
            WithdrawController.Instance.Gem = value;
            DataUpdate((int)ENotice.Cash);
            var bucket = (int)(value / BalanceStep);
            if (bucket != (int)(old / BalanceStep))
            {
                Utils.Upload103("blast_cash_balance", (bucket * (int)BalanceStep).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }

    /// <summary>A separate token count kept for the session only; the token presentation shows <see cref="Cash"/>.</summary>
    public int Point
    {
        get => point;
        set
        {
            point = value;
            DataUpdate((int)ENotice.Point);
        }
    }

    /// <summary>The text before every shown amount: the local symbol in cash presentation, nothing for tokens.</summary>
    public string Currency => GiftCardABTest.Instance.bSwitch ? LocalCurrencyModel.Instance.GetCurrencySymbol("$") : string.Empty;

    public void NoticeCash() => DataUpdate((int)ENotice.Cash);

    public void GotCash() => DataUpdate((int)ENotice.CashEat);
}
