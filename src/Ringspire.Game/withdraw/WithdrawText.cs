using System.Globalization;
using Ringspire.Engine.Logging;

namespace Ringspire.Game.Withdraw;

/// <summary>
/// Amounts and durations as the withdrawal screens write them: a local amount is the currency
/// symbol followed by the value in "0.##"; a duration uses the day, hour or minute form.
/// </summary>
public static class WithdrawText
{
    public const string DollarSymbol = "$";
    public const string AmountFormat = "0.##";

    /// <summary>The symbol and rate of the player's currency; dollars when no usable row exists.</summary>
    public static (string Symbol, double Ratio) Currency()
    {
        var row = WithdrawController.Instance.GetCurrencyCfg();
        if (row is null) return (DollarSymbol, 1.0);
        var ratio = row.from_dollar_ratio;
        if (double.IsFinite(ratio) && ratio > 0) return (row.currency_symbol ?? string.Empty, ratio);
        Log.Error($"CurrencyCfg {row.key}: from_dollar_ratio {ratio.ToString(CultureInfo.InvariantCulture)} is not a rate; amounts show in dollars");
        return (DollarSymbol, 1.0);
    }

    /// <summary>A number written "0.##"; anything that is not a finite number writes 0.</summary>
    public static string Number(double value) =>
        (double.IsFinite(value) ? value : 0.0).ToString(AmountFormat, CultureInfo.InvariantCulture);

    /// <summary>A dollar amount in the player's currency, symbol first.</summary>
    public static string LocalAmount(double dollars)
    {
        var (symbol, ratio) = Currency();
        return symbol + Number(ratio * dollars);
    }

    /// <summary>
    /// A remaining duration: "1d 02h 03m 04s" with a whole day, "02h 03m 04s" with an hour, else
    /// "03m 04s". A negative duration (a deadline already passed) reads as zero.
    /// </summary>
    public static string Duration(long milliseconds)
    {
        var span = TimeSpan.FromMilliseconds(Math.Max(0L, milliseconds));
        var inv = CultureInfo.InvariantCulture;
        if (span.TotalDays >= 1) return string.Format(inv, "{0}d {1:D2}h {2:D2}m {3:D2}s", (int)span.TotalDays, span.Hours, span.Minutes, span.Seconds);
        if (span.TotalHours >= 1) return string.Format(inv, "{0:D2}h {1:D2}m {2:D2}s", span.Hours, span.Minutes, span.Seconds);
        return string.Format(inv, "{0:D2}m {1:D2}s", span.Minutes, span.Seconds);
    }

    /// <summary>
    /// Milliseconds left of a task accepted at <paramref name="startMs"/>, never more than the
    /// task's whole limit: a device clock set back before the acceptance does not add time.
    /// </summary>
    public static long Remaining(long startMs, int timeLimitSeconds, long nowMs)
    {
        var limit = timeLimitSeconds * 1000L;
        return Math.Min(startMs + limit - nowMs, limit);
    }

    public static long NowMs() => Common.GameCore.TimeUtil.ToTimeStamp(Common.GameCore.TimeMgr.Instance.NowTime);
}
