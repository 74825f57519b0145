/*
 * Turns a transform, in local or world space, towards an orientation given in Euler angles. Start
 * only stores the request; Capture reads the current rotation when the tween first starts, and
 * Apply then writes a blend of start and target for each eased progress.
 */
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.Tweens;

/// <summary>Turns a transform to Euler angles (degrees), the shortest way or through the whole angle difference.</summary>
internal sealed class RotateTween : TweenCore
{
    private Transform? m_transform;
    private bool m_local;
    private RotateMode m_mode;
    private Vector3 m_toEuler;
    private Vector3 m_fromEuler;
    private Quaternion m_from;
    private Quaternion m_to;

    internal override TweenKind Kind => TweenKind.Rotate;

    internal static TweenHandle Start(Transform? transform, bool local, Vector3 euler, float seconds, RotateMode mode)
    {
        var manager = TweenManager.ForNewTween(transform, "rotate");
        if (manager is null || transform is null) return default;
        var t = manager.Rent<RotateTween>(TweenKind.Rotate, seconds);
        t.m_transform = transform;
        t.Subject = transform;
        t.m_local = local;
        t.m_mode = mode;
        t.m_toEuler = euler;
        return new TweenHandle(t);
    }

    protected override void Capture()
    {
        m_from = m_local ? m_transform!.LocalRotation : m_transform!.WorldRotation;
        m_to = Rotation.Euler(m_toEuler);
        // A quaternion keeps no count of full turns, so the whole difference is measured from the
        // angles recovered here, not from turns made earlier.
        m_fromEuler = Rotation.ToEuler(m_from);
    }

    protected override void Apply(float eased)
    {
        Quaternion q;
        // The exact ends bypass the blending, so the tween lands on the target itself and a rewind
        // restores the very rotation that was read, without a round trip through Euler angles.
        if (eased == 1f) q = m_to;
        else if (eased == 0f) q = m_from;
        else if (m_mode == RotateMode.WholeDifference) q = Rotation.Euler(TweenMath.Lerp(m_fromEuler, m_toEuler, eased));
        else q = Quaternion.Normalize(Quaternion.Slerp(m_from, m_to, eased));
        if (m_local) m_transform!.LocalRotation = q;
        else m_transform!.WorldRotation = q;
    }

    internal override void Recycle()
    {
        m_transform = null;
        base.Recycle();
    }
}
