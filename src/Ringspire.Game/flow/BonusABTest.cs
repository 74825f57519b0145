/*
 * Reads three integers from the host's JSON through ABData; one missing or malformed member puts
 * all three back to their defaults, on Reset too.
 */
using Ringspire.Game.Flow;

/// <summary>When the double reward is offered; the three values are taken together or not at all.</summary>
public sealed class BonusABTest : BaseABTest<BonusABTest>
{
    public const int DefaultCashStartTimes = 3;
    public const int DefaultCashIntervalTimes = 3;
    public const int DefaultCashDailyLimitTimes = 10;

    public override int ID => 904;

    public int CashStartTimes { get; private set; } = DefaultCashStartTimes;
    public int CashIntervalTimes { get; private set; } = DefaultCashIntervalTimes;
    public int CashDailyLimitTimes { get; private set; } = DefaultCashDailyLimitTimes;

    /// <summary>
    /// Called from the base constructor, after the property initialisers have run, so they cannot
    /// overwrite these results.
    /// </summary>
    public override void Init()
    {
        var json = getABData();
        // Locals, because a failure at "daily_limit" comes after the first two are already
        // assigned.
        int start = 0, interval = 0, limit = 0;
        var ok = ABData.TryRead(json, first =>
        {
            start = ABData.Integer(first, "cash_open");
            interval = ABData.Integer(first, "cash_interval");
            limit = ABData.Integer(first, "daily_limit");
        });
        CashStartTimes = ok ? start : DefaultCashStartTimes;
        CashIntervalTimes = ok ? interval : DefaultCashIntervalTimes;
        CashDailyLimitTimes = ok ? limit : DefaultCashDailyLimitTimes;
    }
}
