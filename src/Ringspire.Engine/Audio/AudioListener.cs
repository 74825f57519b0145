using Ringspire.Engine.Loop;

namespace Ringspire.Engine.Audio;

/// <summary>The global output volume of the running game (the sound switch sets it to 0 or 1).</summary>
public static class AudioListener
{
    /// <summary>0 to 1; out-of-range values are clamped, and without a runtime reads 1 and ignores writes.</summary>
    public static float Volume
    {
        get => Runtime.CurrentOrNull?.Audio.Volume ?? 1f;
        set
        {
            if (Runtime.CurrentOrNull is { } runtime) runtime.Audio.Volume = Clamp01(value);
        }
    }

    internal static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
