namespace Ringspire.SoundGen.Dsp;

/// <summary>Amplitude shapes over a note's own time in seconds.</summary>
public static class Envelopes
{
    public delegate double Envelope(double t);

    /// <summary>A quick linear rise then an exponential fall with the given time constant.</summary>
    public static Envelope Percussive(double attack, double decay) => t =>
        t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Attack, decay to a sustain level, hold until <paramref name="length"/>, then a curved release.</summary>
    public static Envelope Adsr(double attack, double decay, double sustain, double release, double length) => t =>
    {
        if (t < 0) return 0;
        var level = t < attack ? t / attack
            : t < attack + decay ? 1 - (1 - sustain) * (t - attack) / decay
            : sustain;
        if (t <= length) return level;
        var r = (t - length) / release;
        return r >= 1 ? 0 : level * (1 - r) * (1 - r);
    };
}
