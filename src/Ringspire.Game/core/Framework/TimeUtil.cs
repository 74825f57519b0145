namespace Common.GameCore;

/// <summary>Date-times as 64-bit milliseconds since 1970-01-01 00:00:00 on the date-time's own clock (no zone conversion).</summary>
public static class TimeUtil
{
    private static readonly DateTime s_epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Whole milliseconds from the epoch to <paramref name="dateTime"/>, truncated toward zero.</summary>
    public static long ToTimeStamp(DateTime dateTime) => (dateTime.Ticks - s_epoch.Ticks) / TimeSpan.TicksPerMillisecond;

    /// <summary>The epoch plus <paramref name="milliseconds"/>; out-of-range values clamp to the calendar's ends.</summary>
    public static DateTime ToDateTime(long milliseconds)
    {
        var maxMs = (DateTime.MaxValue.Ticks - s_epoch.Ticks) / TimeSpan.TicksPerMillisecond;
        var minMs = (DateTime.MinValue.Ticks - s_epoch.Ticks) / TimeSpan.TicksPerMillisecond;
        var ms = Math.Clamp(milliseconds, minMs, maxMs);
        return new DateTime(s_epoch.Ticks + ms * TimeSpan.TicksPerMillisecond, DateTimeKind.Unspecified);
    }
}
