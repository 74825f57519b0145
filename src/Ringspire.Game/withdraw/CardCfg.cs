using Common.GameCore;

/// <summary>One cash-out offer: a price in dollars and the balance of one money type that activates it.</summary>
public sealed class CardCfg : AbstractConfig
{
    public int id;

    /// <summary>Cash-out amount in dollars.</summary>
    public int price;

    /// <summary>Which balance the card is measured against (1 Coin … 6 Other2).</summary>
    public int moneyType;

    /// <summary>Balance needed to activate the card.</summary>
    public int need;

    /// <summary>Listed only when the controller's show-type list holds it; 1 when a table leaves it out.</summary>
    public int showType = 1;

    public override int Key => id;

    /// <summary>The activation balance in local currency units.</summary>
    public double TurlyNeed() => WithdrawController.Instance.DollarRatio() * need;
}
