using Raylib_cs;

namespace Ringspire.Engine.Raylib.DrawRecording;

/// <summary>A vertex colour from float channels, rounded to bytes as the library's batch stores them.</summary>
public static class QuadColour
{
    public static Color Of(float r, float g, float b, float a) => new(Channel(r), Channel(g), Channel(b), Channel(a));

    // The batch truncates channel × 255; clamped so a value just outside 0..1 cannot wrap.
    private static byte Channel(float v) => (byte)Math.Clamp(v * 255f, 0f, 255f);
}
