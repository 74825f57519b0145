namespace Ringspire.SoundGen.Dsp;

/// <summary>
/// Standard biquad filters (the usual cookbook forms), stepped one sample at a time so the cutoff
/// may move while a note plays.
/// </summary>
public sealed class Biquad
{
    public enum Kind { LowPass, HighPass, BandPass }

    private readonly Kind m_kind;
    private readonly double m_q;
    private double m_b0, m_b1, m_b2, m_a1, m_a2;
    private double m_x1, m_x2, m_y1, m_y2;
    private double m_cutoff = -1;

    public Biquad(Kind kind, double cutoff, double q = 0.707)
    {
        m_kind = kind;
        m_q = q;
        SetCutoff(cutoff);
    }

    public void SetCutoff(double cutoff)
    {
        cutoff = Math.Clamp(cutoff, 10, Signal.Rate * 0.45);
        if (cutoff == m_cutoff) return;
        m_cutoff = cutoff;
        var w = 2 * Math.PI * cutoff / Signal.Rate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * m_q);
        double b0, b1, b2;
        switch (m_kind)
        {
            case Kind.LowPass: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2; break;
            case Kind.HighPass: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        var a0 = 1 + alpha;
        m_b0 = b0 / a0; m_b1 = b1 / a0; m_b2 = b2 / a0;
        m_a1 = -2 * cos / a0; m_a2 = (1 - alpha) / a0;
    }

    public double Step(double x)
    {
        var y = m_b0 * x + m_b1 * m_x1 + m_b2 * m_x2 - m_a1 * m_y1 - m_a2 * m_y2;
        m_x2 = m_x1; m_x1 = x;
        m_y2 = m_y1; m_y1 = y;
        return y;
    }

    /// <summary>Filters a whole signal in place; a loop is run round twice so the seam carries the filter's memory.</summary>
    public void Process(Signal signal, Func<double, double>? cutoffAt = null)
    {
        var s = signal.Samples;
        if (signal.Loop)
        {
            for (var i = 0; i < s.Length; i++) Step(s[i]);
        }
        for (var i = 0; i < s.Length; i++)
        {
            if (cutoffAt is not null) SetCutoff(cutoffAt((double)i / Signal.Rate));
            s[i] = (float)Step(s[i]);
        }
    }
}
