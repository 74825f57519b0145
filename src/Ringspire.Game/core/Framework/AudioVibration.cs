using Ringspire.Engine.Logging;

namespace Common.GameCore;

/// <summary>
/// The phone's vibrator. A desktop has none, so every request is accepted and written to the log
/// instead; callers behave exactly as on a phone.
/// </summary>
public static class Vibration
{

    public static void Vibrate(long milliseconds)
    {
        Announce();
        // Every block hit vibrates: the text is made only when the log will show it.
        if (Log.Enabled) Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"vibrate {milliseconds} ms"));
    }

    /// <summary>Alternating off/on durations in milliseconds; <paramref name="repeat"/> is the index to loop from, -1 for once.</summary>
    public static void Vibrate(long[]? pattern, int repeat)
    {
        Announce();
        if (pattern is null || pattern.Length == 0)
        {
            Log.Error("vibrate: empty pattern");
            return;
        }
        if (repeat < -1 || repeat >= pattern.Length)
        {
            Log.Error($"vibrate: repeat index {repeat} is outside the pattern of {pattern.Length}");
            return;
        }
        Log.Info($"vibrate pattern [{string.Join(", ", pattern)}] repeat {repeat}");
    }

    public static void Cancel()
    {
        Announce();
        Log.Info("vibrate: cancel");
    }

    /// <summary>Always true, as on the phone, whatever the hardware.</summary>
    public static bool HasVibrator() => true;

    private static void Announce()
    {
        // Once per run.
        if (Ringspire.Engine.Core.Singleton<Announced>.InstanceOrNull is not { } announced || announced.Done) return;
        announced.Done = true;
        Log.Info("vibration: this device has no vibrator; requests are logged only");
    }

    private sealed class Announced
    {
        public bool Done;
    }
}
