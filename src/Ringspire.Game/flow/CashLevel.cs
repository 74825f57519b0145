using Common.GameCore;

/// <summary>One rung of the cash ladder; the table gives hundredths of a dollar, the accessors dollars.</summary>
public sealed class CashLevel : AbstractConfig
{
    public int key;
    public double threshold;
    public int minValue;
    public int maxValue;

    public override int Key => key;

    /// <summary>Upper bound of lifetime earnings for this rung, in dollars.</summary>
    public double Threshold => threshold / 100;

    public float MinValue => minValue / 100f;

    public float MaxValue => maxValue / 100f;
}
