using System.Numerics;

namespace Ringspire.Autoplay;

/// <summary>
/// Decides whether a ball released now would get through the ring. The ball leaves the muzzle in the
/// next frame and first moves in the frame after (physics runs before the frame's updates), so in
/// its k-th frame of flight it sweeps the k-th stretch of its path against the ring as the k frames
/// since now left it. Every pose the ring's motion allows for that frame and the one after is tested
/// along the path up to the point nearest the ring's centre, with the ball's radius plus a safety
/// margin. Allocates nothing.
/// </summary>
public sealed class GapPredictor
{
    /// <summary>The radius of the ball the shooter fires.</summary>
    public const float DefaultBallRadius = 0.18f;

    /// <summary>Clearance kept beyond the ball's radius, for what the model does not see.</summary>
    public const float DefaultMargin = 0.12f;

    /// <summary>Path samples are at most this far apart (well under the margin).</summary>
    private const float SampleSpacing = 0.04f;

    private const int MaxFrames = 240;

    private readonly Quaternion[] m_candidates = new Quaternion[Math.Max(MaxFrames + 2, RingMotion.MaxDriftSamples)];
    private readonly Vector3[] m_arcPositions = new Vector3[RingSnapshot.MaxArcs];
    private readonly Quaternion[] m_arcInverse = new Quaternion[RingSnapshot.MaxArcs];
    // Each placed arc lies inside a sphere: a point beyond it by more than the clearance (and a
    // centimetre for rounding) is clear of that arc, whatever Distance would work out.
    private readonly Vector3[] m_arcCentres = new Vector3[RingSnapshot.MaxArcs];
    private readonly float[] m_arcFarSquared = new float[RingSnapshot.MaxArcs];

    /// <summary>Slack on the bounding sphere, far above the rounding of either distance.</summary>
    private const float BoundSlack = 0.01f;

    public float BallRadius { get; set; } = DefaultBallRadius;
    public float Margin { get; set; } = DefaultMargin;

    /// <summary>
    /// True when a ball leaving <paramref name="muzzle"/> along <paramref name="direction"/> at
    /// <paramref name="speed"/>, in frames of <paramref name="frameSeconds"/>, keeps clear of every
    /// arc of <paramref name="ring"/> in every pose it may take. A ring with no arcs is always clear.
    /// </summary>
    public bool IsClear(RingSnapshot ring, Vector3 muzzle, Vector3 direction, float speed, float frameSeconds)
    {
        if (ring.ArcCount == 0) return true;
        if (direction.LengthSquared() < 1e-12f || speed <= 0 || !float.IsFinite(speed)) return true;
        if (frameSeconds <= 0 || !float.IsFinite(frameSeconds)) frameSeconds = 1f / 60f;
        direction = Vector3.Normalize(direction);

        var end = Vector3.Dot(ring.Position - muzzle, direction);
        if (end <= 0) return true;
        var clearance = BallRadius + Margin;
        var reach = Reach(ring) + clearance;
        // Well inside the inner radius nothing can touch the ball: only the band around the arcs is sampled.
        var hollow = MathF.Max(0, Hollow(ring) - clearance);
        var perFrame = speed * frameSeconds;
        var lastFrame = Math.Min(MaxFrames, (int)MathF.Ceiling(end / perFrame) + 1);

        // Ring pose j frames from now meets the ball's j-th stretch (and, to be safe, the (j-1)-th).
        for (var j = 1; j <= lastFrame + 1; j++)
        {
            var from = MathF.Max(0, (j - 2) * perFrame);
            var to = MathF.Min(end, j * perFrame);
            if (from > to) break;
            if (!StretchNearRing(ring.Position, muzzle, direction, from, to, reach)) continue;
            var count = ring.Motion.Candidates(ring.LocalRotation, j, frameSeconds, m_candidates);
            for (var c = 0; c < count; c++)
            {
                PlaceArcs(ring, m_candidates[c], clearance);
                if (!StretchClear(ring, muzzle, direction, from, to, reach, hollow, clearance)) return false;
            }
        }
        return true;
    }

    /// <summary>Signed-ish distance in world units from <paramref name="point"/> to an arc placed at <paramref name="position"/> with inverse rotation <paramref name="inverse"/> (0 inside).</summary>
    public static float Distance(in RingArc arc, Vector3 position, Quaternion inverse, Vector3 point)
    {
        var local = Vector3.Transform(point - position, inverse);
        var centre = arc.Center * arc.Scale;
        var x = local.X - centre.X;
        var y = local.Y - centre.Y;
        var z = local.Z - centre.Z;
        var planeScale = 0.5f * (MathF.Abs(arc.Scale.X) + MathF.Abs(arc.Scale.Z));
        var inner = arc.InnerRadius * planeScale;
        var outer = arc.OuterRadius * planeScale;
        var vertical = MathF.Max(MathF.Abs(y) - 0.5f * arc.Height * MathF.Abs(arc.Scale.Y), 0);
        var r2 = x * x + z * z;
        var r = MathF.Sqrt(r2);

        var start = arc.StartAngle;
        var sweep = arc.SweepAngle;
        if (sweep < 0)
        {
            start += sweep;
            sweep = -sweep;
        }
        if (sweep >= 360 || InSweep(MathF.Atan2(x, z) * (180f / MathF.PI), start, sweep))
        {
            var radial = MathF.Max(MathF.Max(inner - r, r - outer), 0);
            return MathF.Sqrt(radial * radial + vertical * vertical);
        }
        // Outside the sweep the nearest point lies on one of the two end faces.
        var best = float.MaxValue;
        for (var e = 0; e < 2; e++)
        {
            var a = (e == 0 ? start : start + sweep) * (MathF.PI / 180f);
            var along = x * MathF.Sin(a) + z * MathF.Cos(a);
            var onFace = Math.Clamp(along, inner, outer);
            var d2 = MathF.Max(r2 - 2 * onFace * along + onFace * onFace, 0) + vertical * vertical;
            best = MathF.Min(best, d2);
        }
        return MathF.Sqrt(best);
    }

    private static bool InSweep(float angle, float start, float sweep)
    {
        var d = (angle - start) % 360f;
        if (d < 0) d += 360f;
        return d <= sweep;
    }

    private void PlaceArcs(RingSnapshot ring, Quaternion local, float clearance)
    {
        var ringWorld = Quaternion.Normalize(ring.ParentRotation * local);
        var arcs = ring.Arcs;
        for (var i = 0; i < arcs.Length; i++)
        {
            ref readonly var arc = ref arcs[i];
            m_arcPositions[i] = ring.Position + Vector3.Transform(arc.Offset, ringWorld);
            var arcWorld = Quaternion.Normalize(ringWorld * arc.Rotation);
            m_arcInverse[i] = Quaternion.Inverse(arcWorld);
            var radius = Bound(arc, out var localCentre);
            m_arcCentres[i] = m_arcPositions[i] + Vector3.Transform(localCentre, arcWorld);
            var far = radius + clearance + BoundSlack;
            m_arcFarSquared[i] = far * far;
        }
    }

    /// <summary>
    /// A sphere (its centre in the arc's own space, its radius returned) holding the arc's piece of
    /// ring as <see cref="Distance"/> measures it: centred in the middle of the sweep, reaching its
    /// farthest corner. A point of the piece at radius ρ and angle φ from the middle lies
    /// √(ρ² + m² − 2ρm cos φ) from a centre at radius m, largest at a corner.
    /// </summary>
    public static float Bound(in RingArc arc, out Vector3 centre)
    {
        centre = arc.Center * arc.Scale;
        var planeScale = 0.5f * (MathF.Abs(arc.Scale.X) + MathF.Abs(arc.Scale.Z));
        var inner = MathF.Abs(arc.InnerRadius) * planeScale;
        var outer = MathF.Abs(arc.OuterRadius) * planeScale;
        var halfHeight = 0.5f * MathF.Abs(arc.Height) * MathF.Abs(arc.Scale.Y);
        var sweep = MathF.Abs(arc.SweepAngle);
        var planar = MathF.Max(inner, outer);
        if (sweep < 360f)
        {
            var start = arc.SweepAngle < 0 ? arc.StartAngle + arc.SweepAngle : arc.StartAngle;
            var middle = (start + 0.5f * sweep) * (MathF.PI / 180f);
            var half = 0.5f * sweep * (MathF.PI / 180f);
            var m = 0.5f * (inner + outer);
            centre += new Vector3(MathF.Sin(middle) * m, 0f, MathF.Cos(middle) * m);
            var cos = MathF.Cos(half);
            var toOuter = MathF.Sqrt(MathF.Max(outer * outer + m * m - 2f * outer * m * cos, 0f));
            var toInner = MathF.Sqrt(MathF.Max(inner * inner + m * m - 2f * inner * m * cos, 0f));
            planar = MathF.Max(toOuter, toInner);
        }
        return MathF.Sqrt(planar * planar + halfHeight * halfHeight);
    }

    private bool StretchClear(RingSnapshot ring, Vector3 muzzle, Vector3 direction, float from, float to, float reach, float hollow, float clearance)
    {
        var arcs = ring.Arcs;
        var steps = Math.Max(1, (int)MathF.Ceiling((to - from) / SampleSpacing));
        for (var s = 0; s <= steps; s++)
        {
            var point = muzzle + direction * (from + (to - from) * s / steps);
            var d2 = Vector3.DistanceSquared(point, ring.Position);
            if (d2 > reach * reach || d2 < hollow * hollow) continue;
            for (var i = 0; i < arcs.Length; i++)
            {
                if (Vector3.DistanceSquared(point, m_arcCentres[i]) > m_arcFarSquared[i]) continue;
                if (Distance(arcs[i], m_arcPositions[i], m_arcInverse[i], point) < clearance) return false;
            }
        }
        return true;
    }

    private static bool StretchNearRing(Vector3 centre, Vector3 muzzle, Vector3 direction, float from, float to, float reach)
    {
        var along = Math.Clamp(Vector3.Dot(centre - muzzle, direction), from, to);
        return Vector3.DistanceSquared(muzzle + direction * along, centre) <= reach * reach;
    }

    /// <summary>How far from the ring's position every arc stays (its inner radius, less its offset).</summary>
    private static float Hollow(RingSnapshot ring)
    {
        var hollow = float.MaxValue;
        foreach (ref readonly var arc in ring.Arcs)
        {
            var plane = MathF.Min(MathF.Abs(arc.Scale.X), MathF.Abs(arc.Scale.Z));
            hollow = MathF.Min(hollow, arc.InnerRadius * plane - arc.Offset.Length() - (arc.Center * arc.Scale).Length());
        }
        return hollow;
    }

    /// <summary>How far from the ring's position any of its arcs reaches.</summary>
    private static float Reach(RingSnapshot ring)
    {
        var reach = 0f;
        foreach (ref readonly var arc in ring.Arcs)
        {
            var plane = MathF.Max(MathF.Abs(arc.Scale.X), MathF.Abs(arc.Scale.Z));
            var extent = new Vector2(arc.OuterRadius * plane, 0.5f * arc.Height * MathF.Abs(arc.Scale.Y)).Length();
            reach = MathF.Max(reach, arc.Offset.Length() + (arc.Center * arc.Scale).Length() + extent);
        }
        return reach;
    }
}
