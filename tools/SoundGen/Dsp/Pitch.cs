namespace Ringspire.SoundGen.Dsp;

/// <summary>Equal-tempered pitches by note number (60 is middle C).</summary>
public static class Pitch
{
    public const int E4 = 64, F4 = 65, G4 = 67;

    public static double Hz(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);
}
