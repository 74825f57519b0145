using System.Numerics;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.Tweens;

/// <summary>Interpolation written so that t = 0 and t = 1 give the endpoints exactly.</summary>
internal static class TweenMath
{
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;

    public static Colour Lerp(Colour a, Colour b, float t) =>
        new(Lerp(a.R, b.R, t), Lerp(a.G, b.G, t), Lerp(a.B, b.B, t), Lerp(a.A, b.A, t));
}
