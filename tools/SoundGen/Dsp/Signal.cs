namespace Ringspire.SoundGen.Dsp;

/// <summary>
/// A mono buffer of float samples at <see cref="Rate"/>. Loops add into it circularly, so a note
/// that rings past the end continues at the start and the seam cannot click.
/// </summary>
public sealed class Signal
{
    public const int Rate = 22050;

    public Signal(double seconds, bool loop = false)
    {
        Samples = new float[(int)Math.Round(seconds * Rate)];
        Loop = loop;
    }

    public float[] Samples { get; }
    public bool Loop { get; }
    public int Length => Samples.Length;
    public double Seconds => (double)Length / Rate;

    public static int ToIndex(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Adds a value at an index; past the end it wraps for loops and is dropped otherwise.</summary>
    public void Add(int index, double value)
    {
        if (index < 0) return;
        if (index >= Length)
        {
            if (!Loop) return;
            index %= Length;
        }
        Samples[index] += (float)value;
    }
}
