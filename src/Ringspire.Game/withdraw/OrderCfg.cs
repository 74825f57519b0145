using Common.GameCore;
using Ringspire.Game.Withdraw;

/// <summary>A stage of the request queue: applies from its queue position up, moves the queue every <see cref="time"/> seconds.</summary>
public sealed class OrderCfg : AbstractConfig
{
    public int id;

    /// <summary>The row applies to positions at or above this one; rows stand in descending order.</summary>
    public int stage;

    /// <summary>Seconds between two advances.</summary>
    public int time;

    public int deliveryNumMin;

    /// <summary>Exclusive bound of an advance.</summary>
    public int deliveryNumMax;

    public override int Key => id;

    /// <summary>The final stage: the queue does not move once it is reached.</summary>
    public bool IsTheLast => deliveryNumMin == 0 || deliveryNumMax == 0;

    /// <summary>One advance, drawn from min to max − 1; 0 in the final stage.</summary>
    public int GetDeliveryNum() => IsTheLast ? 0 : WithdrawRandom.Current.Range(deliveryNumMin, deliveryNumMax);
}
