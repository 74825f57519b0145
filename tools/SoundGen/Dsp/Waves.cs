namespace Ringspire.SoundGen.Dsp;

/// <summary>Periodic waveforms of a phase in cycles; square and saw are band-limited so they do not buzz.</summary>
public static class Waves
{
    public delegate double Wave(double phase, double increment);

    public static readonly Wave Sine = static (p, _) => Math.Sin(2 * Math.PI * p);

    public static readonly Wave Saw = static (p, dt) =>
    {
        var f = Frac(p);
        return 2 * f - 1 - PolyBlep(f, dt);
    };

    public static readonly Wave Square = static (p, dt) =>
    {
        var f = Frac(p);
        var v = f < 0.5 ? 1.0 : -1.0;
        return v + PolyBlep(f, dt) - PolyBlep(Frac(f + 0.5), dt);
    };

    /// <summary>The first odd harmonics of a triangle: its hollow tone without the top end that would alias.</summary>
    public static readonly Wave SoftTriangle = Partials((1, 1.0), (3, 1.0 / 9), (5, 1.0 / 25), (7, 1.0 / 49));

    /// <summary>A sine with quieter upper partials (a soft bell or mallet); partials that would alias are left out.</summary>
    public static Wave Partials(params (double Ratio, double Gain)[] partials) => (p, dt) =>
    {
        var sum = 0.0;
        foreach (var (ratio, gain) in partials)
        {
            if (ratio * dt < 0.45) sum += gain * Math.Sin(2 * Math.PI * p * ratio);
        }
        return sum;
    };

    private static double Frac(double x) => x - Math.Floor(x);

    // Smooths the jump of a discontinuous wave over one sample either side.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
