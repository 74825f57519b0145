/// <summary>The game's copy of the vibrator: the same behaviour as the framework's, which it forwards to.</summary>
public static class Vibration
{
    public static void Vibrate(long milliseconds) => Common.GameCore.Vibration.Vibrate(milliseconds);

    public static void Vibrate(long[]? pattern, int repeat) => Common.GameCore.Vibration.Vibrate(pattern, repeat);

    public static void Cancel() => Common.GameCore.Vibration.Cancel();

    public static bool HasVibrator() => Common.GameCore.Vibration.HasVibrator();
}
