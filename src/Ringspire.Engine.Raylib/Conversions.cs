/*
 * Turns engine colours into raylib's byte channels, clamping each to 0..1 first: 0.5 scales to
 * 127.5 and rounds to 128.
 */
using Ringspire.Engine.Maths;
using Color = Raylib_cs.Color;

namespace Ringspire.Engine.Raylib;

/// <summary>Engine value types to raylib's.</summary>
internal static class Conversions
{
    public static Color ToRaylib(this Colour c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
