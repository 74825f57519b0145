using System.Numerics;
using Ringspire.Engine.Core;

namespace Ringspire.Engine.Tweens;

/// <summary>Tweens of a transform's placement. Start values are read when each tween starts.</summary>
public static class TransformTweens
{
    /// <summary>Moves to a world position.</summary>
    public static TweenHandle TweenMove(this Transform transform, Vector3 to, float seconds) =>
        TransformTween.Start(transform, TransformChannel.Position, to, seconds);

    public static TweenHandle TweenLocalMove(this Transform transform, Vector3 to, float seconds) =>
        TransformTween.Start(transform, TransformChannel.LocalPosition, to, seconds);

    public static TweenHandle TweenLocalMoveX(this Transform transform, float to, float seconds) =>
        TransformTween.Start(transform, TransformChannel.LocalX, new Vector3(to, 0, 0), seconds);

    public static TweenHandle TweenLocalMoveY(this Transform transform, float to, float seconds) =>
        TransformTween.Start(transform, TransformChannel.LocalY, new Vector3(to, 0, 0), seconds);

    public static TweenHandle TweenLocalMoveZ(this Transform transform, float to, float seconds) =>
        TransformTween.Start(transform, TransformChannel.LocalZ, new Vector3(to, 0, 0), seconds);

    /// <summary>Scales uniformly to <paramref name="to"/> on every axis.</summary>
    public static TweenHandle TweenScale(this Transform transform, float to, float seconds) =>
        TransformTween.Start(transform, TransformChannel.LocalScale, new Vector3(to), seconds);

    public static TweenHandle TweenScale(this Transform transform, Vector3 to, float seconds) =>
        TransformTween.Start(transform, TransformChannel.LocalScale, to, seconds);

    /// <summary>Turns to world Euler angles (degrees).</summary>
    public static TweenHandle TweenRotate(this Transform transform, Vector3 euler, float seconds, RotateMode mode = RotateMode.Shortest) =>
        RotateTween.Start(transform, local: false, euler, seconds, mode);

    /// <summary>Turns to local Euler angles (degrees).</summary>
    public static TweenHandle TweenLocalRotate(this Transform transform, Vector3 euler, float seconds, RotateMode mode = RotateMode.Shortest) =>
        RotateTween.Start(transform, local: true, euler, seconds, mode);

    /// <summary>Kills every tween of this transform (and sequences holding one); see <see cref="TweenManager.Kill"/>.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        transform is null ? 0 : Tween.Kill(transform, complete);
}
