namespace Ringspire.Scripting;

/// <summary>How long a script step lets the game run before the script goes on.</summary>
public readonly record struct ScriptWait(long Frames, double Seconds)
{
    public static ScriptWait ForFrames(long frames) => new(frames, 0);

    public static ScriptWait ForSeconds(double seconds) => new(0, seconds);
}
