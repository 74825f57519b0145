using System.Numerics;

namespace Ringspire.Autoplay;

/// <summary>
/// One solid arc of a ring: the shape of a ring-segment collider (its fields, in its object's local
/// space) and where that object sits relative to the ring object, so the arc can be placed for any
/// rotation the ring may turn to.
/// </summary>
public struct RingArc
{
    public float InnerRadius;
    public float OuterRadius;
    public float Height;

    /// <summary>Degrees about local +Y from +Z toward +X.</summary>
    public float StartAngle;
    public float SweepAngle;

    /// <summary>The collider's centre in its object's local space.</summary>
    public Vector3 Center;

    /// <summary>The collider object's position relative to the ring object, in the ring's rotated frame, in world units.</summary>
    public Vector3 Offset;

    /// <summary>The collider object's rotation relative to the ring object.</summary>
    public Quaternion Rotation;

    /// <summary>The collider object's accumulated scale.</summary>
    public Vector3 Scale;

    /// <summary>An arc on the ring object itself (no offset, no turn, unit scale) from <paramref name="start"/> through <paramref name="sweep"/> degrees.</summary>
    public static RingArc Flat(float inner, float outer, float height, float start, float sweep) => new()
    {
        InnerRadius = inner,
        OuterRadius = outer,
        Height = height,
        StartAngle = start,
        SweepAngle = sweep,
        Rotation = Quaternion.Identity,
        Scale = Vector3.One,
    };
}

/// <summary>
/// What the bot knows of the current ring in one frame: its pose, its solid arcs (the shown
/// segment's enabled colliders) and how it moves. Reused from frame to frame.
/// </summary>
public sealed class RingSnapshot
{
    public const int MaxArcs = 32;

    private readonly RingArc[] m_arcs = new RingArc[MaxArcs];

    /// <summary>The ring object's world position.</summary>
    public Vector3 Position;

    /// <summary>The world rotation of the ring object's parent.</summary>
    public Quaternion ParentRotation = Quaternion.Identity;

    /// <summary>The ring object's local rotation as of the frame just run.</summary>
    public Quaternion LocalRotation = Quaternion.Identity;

    public RingMotion Motion = RingMotion.Still;

    public int ArcCount { get; private set; }

    public ReadOnlySpan<RingArc> Arcs => m_arcs.AsSpan(0, ArcCount);

    public void Clear()
    {
        ArcCount = 0;
        Position = Vector3.Zero;
        ParentRotation = Quaternion.Identity;
        LocalRotation = Quaternion.Identity;
        Motion = RingMotion.Still;
    }

    /// <summary>Adds an arc; arcs beyond <see cref="MaxArcs"/> are left out (false).</summary>
    public bool Add(in RingArc arc)
    {
        if (ArcCount == MaxArcs) return false;
        m_arcs[ArcCount++] = arc;
        return true;
    }
}
