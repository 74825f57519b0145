using System.Numerics;

namespace Ringspire.Engine.Raylib.Graphics3D;

/// <summary>
/// The floats one instance of an instanced run carries, in the order of the instanced vertex stage's
/// attributes (<see cref="ShaderSources.InstanceAttributes"/>): the model matrix's four columns, the
/// normal matrix's three (each padded to four floats), the colour, then emission with gloss.
/// </summary>
public static class InstanceLayout
{
    public const int Model = 0;
    public const int Normal = 16;
    public const int Colour = 28;
    public const int Emission = 32;
    public const int Glossiness = 35;
    public const int Floats = 36;

    /// <summary>Writes one instance: <paramref name="model"/> is row-vector, window frame; the material values as the plain program takes them.</summary>
    public static void Write(Span<float> into, in Matrix4x4 model, Vector4 colour, float glossiness, Vector3 emission)
    {
        // In memory a row-vector matrix is, row by row, the columns of the shader's column-vector one.
        into[0] = model.M11; into[1] = model.M12; into[2] = model.M13; into[3] = model.M14;
        into[4] = model.M21; into[5] = model.M22; into[6] = model.M23; into[7] = model.M24;
        into[8] = model.M31; into[9] = model.M32; into[10] = model.M33; into[11] = model.M34;
        into[12] = model.M41; into[13] = model.M42; into[14] = model.M43; into[15] = model.M44;
        // The shader's normal matrix is the inverse of the model's transpose, whose columns are the inverse's columns read down.
        var n = Matrix4x4.Invert(model, out var inverse) ? inverse : Matrix4x4.Identity;
        into[16] = n.M11; into[17] = n.M21; into[18] = n.M31; into[19] = 0f;
        into[20] = n.M12; into[21] = n.M22; into[22] = n.M32; into[23] = 0f;
        into[24] = n.M13; into[25] = n.M23; into[26] = n.M33; into[27] = 0f;
        into[28] = colour.X; into[29] = colour.Y; into[30] = colour.Z; into[31] = colour.W;
        into[32] = emission.X; into[33] = emission.Y; into[34] = emission.Z; into[35] = glossiness;
    }

    /// <summary>The model matrix (row-vector) an instance's floats carry.</summary>
    public static Matrix4x4 ModelOf(ReadOnlySpan<float> f) =>
        new(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);

    /// <summary>Where the instanced stage puts a local normal: the normal matrix's columns applied to it, normalised.</summary>
    public static Vector3 TransformNormal(ReadOnlySpan<float> f, Vector3 n)
    {
        var v = new Vector3(f[16], f[17], f[18]) * n.X + new Vector3(f[20], f[21], f[22]) * n.Y + new Vector3(f[24], f[25], f[26]) * n.Z;
        return Vector3.Normalize(v);
    }

    /// <summary>Where the instanced stage puts a local point: the model matrix's columns applied to it.</summary>
    public static Vector3 TransformPoint(ReadOnlySpan<float> f, Vector3 p)
    {
        var v = new Vector4(f[0], f[1], f[2], f[3]) * p.X + new Vector4(f[4], f[5], f[6], f[7]) * p.Y
            + new Vector4(f[8], f[9], f[10], f[11]) * p.Z + new Vector4(f[12], f[13], f[14], f[15]);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }
}
