/*
 * Moves or scales one transform along the channel chosen in Start. Capture reads the channel's
 * current value when the tween first starts, and Apply writes the blend of that value and the
 * target back to the same channel. Both must agree on how a channel is stored.
 */
using System.Numerics;
using Ringspire.Engine.Core;

namespace Ringspire.Engine.Tweens;

internal enum TransformChannel
{
    Position,
    LocalPosition,
    LocalX,
    LocalY,
    LocalZ,
    LocalScale,
}

/// <summary>Moves or scales a transform. One-axis moves write only their axis, so X and Y tweens can run together.</summary>
internal sealed class TransformTween : TweenCore
{
    private Transform? m_transform;
    private TransformChannel m_channel;
    /// <summary>
    /// One-axis channels keep their single number in X, whichever axis they drive, and m_to follows
    /// the same layout.
    /// </summary>
    private Vector3 m_from;
    private Vector3 m_to;

    internal override TweenKind Kind => TweenKind.Transform;

    internal static TweenHandle Start(Transform? transform, TransformChannel channel, Vector3 to, float seconds)
    {
        var manager = TweenManager.ForNewTween(transform, "move or scale");
        if (manager is null || transform is null) return default;
        var t = manager.Rent<TransformTween>(TweenKind.Transform, seconds);
        t.m_transform = transform;
        t.Subject = transform;
        t.m_channel = channel;
        t.m_to = to;
        return new TweenHandle(t);
    }

    protected override void Capture()
    {
        var tr = m_transform!;
        m_from = m_channel switch
        {
            TransformChannel.Position => tr.Position,
            TransformChannel.LocalScale => tr.LocalScale,
            TransformChannel.LocalX => new Vector3(tr.LocalPosition.X, 0, 0),
            TransformChannel.LocalY => new Vector3(tr.LocalPosition.Y, 0, 0),
            TransformChannel.LocalZ => new Vector3(tr.LocalPosition.Z, 0, 0),
            _ => tr.LocalPosition,
        };
    }

    protected override void Apply(float eased)
    {
        var tr = m_transform!;
        var v = TweenMath.Lerp(m_from, m_to, eased);
        switch (m_channel)
        {
            case TransformChannel.Position: tr.Position = v; break;
            case TransformChannel.LocalPosition: tr.LocalPosition = v; break;
            case TransformChannel.LocalScale: tr.LocalScale = v; break;
            case TransformChannel.LocalX: tr.LocalPosition = tr.LocalPosition with { X = v.X }; break;
            // Takes the current position afresh and replaces one component, leaving the others as
            // another tween set them. A move to local Y = 5 holds (5, 0, 0) as its target, so the
            // value comes from v.X.
            case TransformChannel.LocalY: tr.LocalPosition = tr.LocalPosition with { Y = v.X }; break;
            case TransformChannel.LocalZ: tr.LocalPosition = tr.LocalPosition with { Z = v.X }; break;
        }
    }

    internal override void Recycle()
    {
        // Released before the base call, which returns the tween for reuse; the next Start sets a
        // new transform.
        m_transform = null;
        base.Recycle();
    }
}
