namespace Ringspire.SoundGen.Dsp;

/// <summary>Adds notes and noise bursts into a signal, and finishes a signal for writing.</summary>
public static class Synth
{
    /// <summary>
    /// Adds a note: phase-accumulating <paramref name="wave"/> at a frequency that may glide
    /// (<paramref name="frequency"/> of the note's own time), shaped by <paramref name="envelope"/>.
    /// </summary>
    public static void Note(Signal into, double start, double length, Func<double, double> frequency,
        Waves.Wave wave, Envelopes.Envelope envelope, double gain, Biquad? filter = null)
    {
        var first = Signal.ToIndex(start);
        var count = Signal.ToIndex(length);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / Signal.Rate;
            var increment = frequency(t) / Signal.Rate;
            var v = wave(phase, increment) * envelope(t) * gain;
            if (filter is not null) v = filter.Step(v);
            into.Add(first + i, v);
            phase += increment;
        }
    }

    public static void Note(Signal into, double start, double length, double frequency,
        Waves.Wave wave, Envelopes.Envelope envelope, double gain, Biquad? filter = null) =>
        Note(into, start, length, _ => frequency, wave, envelope, gain, filter);

    /// <summary>Adds filtered noise shaped by an envelope; the filter's cutoff may move over the burst.</summary>
    public static void NoiseBurst(Signal into, double start, double length, Noise noise, Envelopes.Envelope envelope,
        double gain, Biquad? filter = null, Func<double, double>? cutoffAt = null)
    {
        var first = Signal.ToIndex(start);
        var count = Signal.ToIndex(length);
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / Signal.Rate;
            var v = noise.Next();
            if (filter is not null)
            {
                if (cutoffAt is not null) filter.SetCutoff(cutoffAt(t));
                v = filter.Step(v);
            }
            into.Add(first + i, v * envelope(t) * gain);
        }
    }

    /// <summary>A glide from one frequency to another over <paramref name="time"/> seconds, even in pitch.</summary>
    public static Func<double, double> Glide(double from, double to, double time) => t =>
        t >= time ? to : from * Math.Pow(to / from, t / time);

    /// <summary>A steady pitch with a gentle vibrato that fades in.</summary>
    public static Func<double, double> Vibrato(double frequency, double rate, double depth, double delay) => t =>
    {
        var amount = t < delay ? 0 : Math.Min(1, (t - delay) / 0.2) * depth;
        return frequency * (1 + amount * Math.Sin(2 * Math.PI * rate * t));
    };

    /// <summary>A feedback echo; loops echo round the seam, so the tail of the end sounds at the start.</summary>
    public static void Echo(Signal signal, double delaySeconds, double feedback, double mix)
    {
        var s = signal.Samples;
        var d = Signal.ToIndex(delaySeconds);
        var dry = (float[])s.Clone();
        var wet = new float[s.Length];
        var passes = signal.Loop ? 4 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < s.Length; i++)
            {
                var j = i - d;
                double back = j >= 0 ? wet[j] : signal.Loop ? wet[j + s.Length] : 0;
                wet[i] = (float)((j >= 0 ? dry[j] : signal.Loop ? dry[j + s.Length] : 0) + feedback * back);
            }
        }
        for (var i = 0; i < s.Length; i++) s[i] = (float)(dry[i] + mix * wet[i]);
    }

    /// <summary>Soft saturation for weight without harsh clipping.</summary>
    public static void Saturate(Signal signal, double drive)
    {
        var s = signal.Samples;
        var norm = Math.Tanh(drive);
        for (var i = 0; i < s.Length; i++) s[i] = (float)(Math.Tanh(s[i] * drive) / norm);
    }

    /// <summary>
    /// Removes rumble and DC, scales the peak to <paramref name="peakDb"/> below full scale and, for
    /// one-shots, fades the very end so the last sample is silent.
    /// </summary>
    public static void Finish(Signal signal, double peakDb)
    {
        new Biquad(Biquad.Kind.HighPass, 30).Process(signal);
        var s = signal.Samples;
        if (!signal.Loop)
        {
            var fade = Math.Min(s.Length, Signal.ToIndex(0.012));
            for (var i = 0; i < fade; i++) s[s.Length - 1 - i] *= (float)((double)i / fade);
        }
        var peak = 0f;
        foreach (var v in s) peak = Math.Max(peak, Math.Abs(v));
        if (peak <= 0) return;
        var scale = (float)(Math.Pow(10, peakDb / 20) / peak);
        for (var i = 0; i < s.Length; i++) s[i] *= scale;
    }
}
