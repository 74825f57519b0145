namespace Ringspire.LevelGen;

/// <summary>A point or direction on the ground plane (x, z).</summary>
public readonly record struct P2(double X, double Z)
{
    public static P2 operator +(P2 a, P2 b) => new(a.X + b.X, a.Z + b.Z);
    public static P2 operator -(P2 a, P2 b) => new(a.X - b.X, a.Z - b.Z);
    public static P2 operator *(P2 a, double s) => new(a.X * s, a.Z * s);
    public double Length => Math.Sqrt(X * X + Z * Z);
    public P2 Normalised => this * (1 / Length);

    /// <summary>The direction a quarter turn clockwise seen from above (+Z forward, +X right).</summary>
    public P2 Right => new(Z, -X);

    /// <summary>Yaw in degrees of a heading: 0 along +Z, 90 along +X.</summary>
    public double Yaw => Math.Atan2(X, Z) * 180 / Math.PI;

    public static P2 FromYaw(double degrees) => new(Math.Sin(degrees * Math.PI / 180), Math.Cos(degrees * Math.PI / 180));
}

/// <summary>
/// Where everything of a level stands: towers along a gently winding line, the firing spot of each
/// step six units in front of its tower, and two waypoints per walk (a turn beside the emptied
/// tower, then the next firing spot along the next line of fire).
/// </summary>
public sealed class Layout
{
    public const double FiringDistance = 6;
    public const double TurnSideOffset = 3.4;
    public const double IslandRadius = 2.75;

    public Layout(LevelPlan level)
    {
        var rng = new Rng((ulong)level.Number * 104729UL + 3UL);
        var n = level.Steps.Count;
        Towers = new P2[n];
        Approach = new P2[n];
        Firing = new P2[n];
        var waypoints = new List<P2>();
        Firing[0] = new P2(0, 0);
        Approach[0] = new P2(0, 1);
        Towers[0] = Firing[0] + Approach[0] * FiringDistance;
        var heading = 0.0;
        var side = rng.Sign();
        for (var k = 0; k + 1 < n; k++)
        {
            // Bend a little each step, drifting back toward the main direction.
            heading = Math.Clamp(heading * 0.5 + rng.Range(12, 26) * side, -32, 32);
            var next = Towers[k] + P2.FromYaw(heading) * rng.Range(14.5, 16.5);
            var toNext = next - Towers[k];
            var d = Approach[k];
            var cross = d.Z * toNext.X - d.X * toNext.Z; // > 0: the next tower lies to the right
            var turnSide = cross >= 0 ? 1 : -1;
            var turn = Towers[k] + d.Right * (TurnSideOffset * turnSide) + d * 1.2;
            waypoints.Add(turn);
            Towers[k + 1] = next;
            Approach[k + 1] = (next - turn).Normalised;
            Firing[k + 1] = next - Approach[k + 1] * FiringDistance;
            waypoints.Add(Firing[k + 1]);
            side = rng.Chance(0.7) ? -side : side;
        }
        Waypoints = waypoints;
    }

    public P2[] Towers { get; }

    /// <summary>Direction of the line of fire at each step (from the firing spot to the tower).</summary>
    public P2[] Approach { get; }

    public P2[] Firing { get; }

    public IReadOnlyList<P2> Waypoints { get; }

    public (P2 Min, P2 Max) Bounds()
    {
        double x0 = double.MaxValue, z0 = double.MaxValue, x1 = double.MinValue, z1 = double.MinValue;
        foreach (var p in Towers.Concat(Firing))
        {
            x0 = Math.Min(x0, p.X); z0 = Math.Min(z0, p.Z);
            x1 = Math.Max(x1, p.X); z1 = Math.Max(z1, p.Z);
        }
        return (new P2(x0, z0), new P2(x1, z1));
    }
}
