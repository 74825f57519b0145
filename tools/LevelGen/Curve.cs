namespace Ringspire.LevelGen;

/// <summary>Motion kinds of a ring, numbered as the ring component reads them.</summary>
public enum RingKind
{
    JustRotation = 0,
    RotateAndStop = 1,
    SineRoation = 2,
    randdomSpeed = 3,
    RotateAndStopDump = 4,
    RotateAndStopSpring = 5,
}

/// <summary>An opening in a ring, in the ring's own angles (degrees from +Z toward +X).</summary>
public readonly record struct Gap(double Centre, double Width)
{
    public double Start => Centre - Width / 2;
}

public sealed record RingPlan(
    RingKind Kind,
    double Speed,
    double Duration,
    double StopAngle,
    double SineAmplitude,
    double SineFrequency,
    double StartYaw,
    IReadOnlyList<Gap> Gaps);

public sealed record StepPlan(int Blocks, IReadOnlyList<int> GemBlocks, RingPlan Ring);

public sealed record LevelPlan(int Number, Theme Theme, IReadOnlyList<StepPlan> Steps, int TreasureHealth, string FinalColor)
{
    public int MaxHeight
    {
        get
        {
            var max = 0;
            for (var k = 0; k < Steps.Count; k++) max = Math.Max(max, Steps[k].Blocks + (k == Steps.Count - 1 ? 1 : 0));
            return max;
        }
    }
}

/// <summary>
/// The difficulty curve: how many steps, blocks, which ring motions, how fast and how open, and
/// how tough the treasure is, level by level. docs/CONTENT.md ("Levels") has the same as a table.
/// </summary>
public static class Curve
{
    public const int LevelCount = 100;

    /// <summary>World radii of every ring (a block is 1.5 wide, so its corners reach 1.06).</summary>
    public const double RingInner = 1.55;
    public const double RingOuter = 1.85;
    public const double RingHeight = 0.6;

    public const double BallRadius = 0.18;

    /// <summary>Clearance kept between the ball and a ring's edge when it passes the gap.</summary>
    public const double SafetyMargin = 0.12;

    /// <summary>Narrowest gap the curve ever makes, degrees.</summary>
    public const double MinGapWidth = 36;

    /// <summary>Half the angle the ball and its margin take up at the ring's inner edge, degrees.</summary>
    public static double BallHalfAngle => Math.Asin((BallRadius + SafetyMargin) / RingInner) * 180 / Math.PI;

    /// <summary>The level at which each motion kind first appears.</summary>
    public static int Unlock(RingKind kind) => kind switch
    {
        RingKind.JustRotation => 1,
        RingKind.RotateAndStop => 8,
        RingKind.randdomSpeed => 14,
        RingKind.SineRoation => 20,
        RingKind.RotateAndStopSpring => 28,
        RingKind.RotateAndStopDump => 36,
        _ => int.MaxValue,
    };

    public static (int Min, int Max) StepRange(int n) => n switch
    {
        <= 2 => (1, 1),
        <= 15 => (2, 2),
        <= 30 => (2, 3),
        <= 50 => (3, 4),
        <= 75 => (4, 5),
        _ => (5, 6),
    };

    public static (int Min, int Max) GapCountRange(int n) => n switch
    {
        <= 15 => (1, 1),
        <= 40 => (1, 2),
        <= 70 => (2, 2),
        _ => (2, 3),
    };

    /// <summary>Typical block count of the level's towers before jitter.</summary>
    public static double BlockBase(int n) => 4 + 9.6 * Math.Pow(T(n), 0.85);

    /// <summary>Typical gap width in degrees before jitter: wide early, narrow late.</summary>
    public static double GapBase(int n) => 112 - 70 * Math.Pow(T(n), 0.8);

    /// <summary>Top speed a ring may reach, degrees a second.</summary>
    public static double SpeedCap(int n) => 40 + 110 * T(n);

    public static int TreasureHealth(int n) => (int)Math.Round(3 + 9 * T(n));

    private static double T(int n) => (n - 1) / (double)(LevelCount - 1);

    public static IReadOnlyList<LevelPlan> All()
    {
        var list = new List<LevelPlan>(LevelCount);
        for (var n = 1; n <= LevelCount; n++) list.Add(Level(n));
        return list;
    }

    public static LevelPlan Level(int n)
    {
        var rng = new Rng((ulong)n * 7919UL + 17UL);
        var theme = Themes.ForLevel(n);
        var (sMin, sMax) = StepRange(n);
        // Within a band the step count leans to the top as the band goes on.
        var steps = sMin == sMax ? sMin : (rng.Chance(0.35 + 0.5 * BandProgress(n)) ? sMax : sMin);
        // Every fifth level is a little harder, the one after it a breather.
        var pulse = n % 5 == 0 ? 1 : n % 5 == 1 && n > 1 ? -1 : 0;

        var stepSpecs = new List<StepPlan>(steps);
        for (var k = 0; k < steps; k++)
        {
            var blocks = (int)Math.Round(BlockBase(n) + rng.Range(-0.8, 0.8) + 0.4 * k + 0.6 * pulse);
            blocks = Math.Clamp(blocks, 4, 14);
            var gems = new List<int>();
            if (n >= 3 && rng.Chance(0.22 + 0.25 * T(n)))
            {
                gems.Add(rng.Int(1, blocks - 1));
                if (blocks >= 8 && rng.Chance(0.3))
                {
                    var second = rng.Int(1, blocks - 1);
                    if (!gems.Contains(second)) gems.Add(second);
                }
                gems.Sort();
            }
            stepSpecs.Add(new StepPlan(blocks, gems, Ring(n, k, steps, pulse, rng)));
        }
        var finalColor = Colours.Mix(theme.RingFrom, theme.RingTo, rng.Next());
        return new LevelPlan(n, theme, stepSpecs, Math.Min(12, TreasureHealth(n) + Math.Max(0, pulse)), finalColor);
    }

    private static double BandProgress(int n)
    {
        int[] starts = [1, 3, 16, 31, 51, 76, 101];
        for (var i = 0; i + 1 < starts.Length; i++)
        {
            if (n < starts[i + 1]) return (n - starts[i]) / (double)Math.Max(1, starts[i + 1] - starts[i] - 1);
        }
        return 1;
    }

    private static RingPlan Ring(int n, int step, int steps, int pulse, Rng rng)
    {
        var kind = PickKind(n, step, steps, rng);
        var cap = SpeedCap(n) * (1 + 0.08 * pulse);
        var dir = rng.Sign();

        // Gaps: count, width, and where they sit on the ring.
        var (gMin, gMax) = GapCountRange(n);
        var count = gMin == gMax ? gMin : (rng.Chance(0.3 + 0.5 * BandProgress(n)) ? gMax : gMin);
        // Swinging rings show the same gap again and again; give them a little more room.
        var swing = kind is RingKind.SineRoation or RingKind.RotateAndStopSpring;
        var width = GapBase(n) + rng.Range(-5, 5) - 4 * pulse + (swing ? 6 : 0) - 3 * (count - 1);
        width = Math.Max(MinGapWidth, width);
        var gaps = PlaceGaps(count, width, rng);

        double speed = 0, duration = 1, stopAngle = 180, amplitude = 0, frequency = 0, startYaw;
        const double lineOfFire = 180; // the shooter stands on the step's −Z side
        switch (kind)
        {
            case RingKind.JustRotation:
                speed = dir * Math.Min(cap, rng.Range(0.62, 0.8) * cap);
                startYaw = rng.Range(0, 360);
                break;
            case RingKind.RotateAndStop:
                speed = dir * Math.Min(cap, rng.Range(0.75, 0.95) * cap);
                startYaw = rng.Range(0, 360);
                break;
            case RingKind.randdomSpeed:
                speed = dir * rng.Int(20, 79);
                startYaw = rng.Range(0, 360);
                break;
            case RingKind.SineRoation:
            {
                // Swings across the line of fire: the gap sits on it at rest.
                amplitude = rng.Range(70, 110);
                frequency = Math.Round(Math.Min(cap / amplitude, rng.Range(0.9, 1.6)), 2);
                var g = gaps[rng.Int(0, gaps.Count - 1)];
                startYaw = lineOfFire - g.Centre;
                break;
            }
            case RingKind.RotateAndStopDump:
            {
                // A fraction of a turn at a time, always the same way round.
                stopAngle = dir * rng.Pick(new double[] { 60, 72, 90, 120 });
                duration = Math.Round(Math.Max(0.6, 3 * Math.Abs(stopAngle) / (cap * 1.4)), 2);
                startYaw = rng.Range(0, 360);
                break;
            }
            default:
            {
                // A pendulum: the line of fire lies a third of the way along the gap's swing.
                stopAngle = dir * rng.Range(90, 150);
                duration = Math.Round(Math.Max(0.8, 3 * Math.Abs(stopAngle) / (cap * 1.4)), 2);
                var g = gaps[rng.Int(0, gaps.Count - 1)];
                startYaw = lineOfFire - g.Centre - 0.33 * stopAngle;
                break;
            }
        }
        speed = Math.Round(speed, 1);
        stopAngle = Math.Round(stopAngle, 1);
        amplitude = Math.Round(amplitude, 1);
        startYaw = Math.Round(Normalise(startYaw), 1);
        return new RingPlan(kind, speed, duration, stopAngle, amplitude, frequency, startYaw, gaps);
    }

    private static RingKind PickKind(int n, int step, int steps, Rng rng)
    {
        var unlocked = new List<RingKind>();
        foreach (var kind in Enum.GetValues<RingKind>())
        {
            if (n >= Unlock(kind)) unlocked.Add(kind);
        }
        if (unlocked.Count == 1) return unlocked[0];
        // The first ring of a level stays calm; the newest kind shows up mostly on its own early levels.
        if (step == 0 && rng.Chance(0.55))
        {
            return n >= Unlock(RingKind.randdomSpeed) && rng.Chance(0.5) ? RingKind.randdomSpeed : RingKind.JustRotation;
        }
        var newest = unlocked[^1];
        foreach (var k in unlocked)
        {
            if (Unlock(k) > Unlock(newest)) newest = k;
        }
        if (n - Unlock(newest) < 4 && step == steps - 1) return newest;
        return unlocked[rng.Int(0, unlocked.Count - 1)];
    }

    private static List<Gap> PlaceGaps(int count, double width, Rng rng)
    {
        // Arcs between gaps share what is left, none shorter than a third of it split evenly.
        var rest = 360 - count * width;
        var arcs = new double[count];
        var sum = 0.0;
        for (var i = 0; i < count; i++)
        {
            arcs[i] = rng.Range(0.7, 1.3);
            sum += arcs[i];
        }
        var gaps = new List<Gap>(count);
        var at = rng.Range(0, 360);
        for (var i = 0; i < count; i++)
        {
            gaps.Add(new Gap(Math.Round(Normalise(at + width / 2), 1), Math.Round(width, 1)));
            at += width + rest * arcs[i] / sum;
        }
        gaps.Sort((a, b) => a.Centre.CompareTo(b.Centre));
        return gaps;
    }

    public static double Normalise(double degrees)
    {
        var d = degrees % 360;
        return d < 0 ? d + 360 : d;
    }
}
