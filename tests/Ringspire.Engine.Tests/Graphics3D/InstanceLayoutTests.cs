/*
 * Compares the float layout of an instance with plain matrix arithmetic, for models with uneven,
 * mirrored and uniform scale. Write fills one array per model; InstanceLayout's own transform
 * functions then read it, and their results must match what System.Numerics gives for the same
 * matrix. A last test checks that material values and the model can be read back from their
 * places.
 */
using System.Numerics;
using Ringspire.Engine.Raylib.Graphics3D;

namespace Ringspire.Engine.Tests.Scene3D;

/// <summary>An instance's floats must place and light a mesh as the one-at-a-time uniforms do.</summary>
public sealed class InstanceLayoutTests
{
    public static TheoryData<Matrix4x4> Models => new()
    {
        Matrix4x4.Identity,
        Matrix4x4.CreateScale(2f, 0.5f, 3f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f) * Matrix4x4.CreateTranslation(4f, -2f, 9f),
        // Mirrored (negative scale), as a flipped prop is.
        Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateRotationY(2.4f) * Matrix4x4.CreateTranslation(-3f, 1f, 0.5f),
        Matrix4x4.CreateScale(0.25f) * Matrix4x4.CreateTranslation(0f, 12f, -40f),
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void Points_land_where_the_model_matrix_puts_them(Matrix4x4 model)
    {
        var floats = Write(model);
        foreach (var p in s_points)
        {
            var expected = Vector3.Transform(p, model);
            var actual = InstanceLayout.TransformPoint(floats, p);
            // The allowed error grows with distance from the origin, as float precision does: 1e-4
            // at the origin, about 0.004 for a point 40 units away.
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f * (1f + expected.Length()), $"{p}: {actual} instead of {expected}");
        }
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Normals_turn_as_the_inverse_transpose_turns_them(Matrix4x4 model)
    {
        var floats = Write(model);
        Assert.True(Matrix4x4.Invert(model, out var inverse));
        var inverseTranspose = Matrix4x4.Transpose(inverse);
        // The zero vector has no direction and would normalize to NaN.
        foreach (var n in s_points.Where(p => p != Vector3.Zero).Select(Vector3.Normalize))
        {
            // Uneven scale changes a normal's length as well as its direction, so the result is
            // normalized again before comparing.
            var expected = Vector3.Normalize(Vector3.TransformNormal(n, inverseTranspose));
            var actual = InstanceLayout.TransformNormal(floats, n);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{n}: {actual} instead of {expected}");
            // A surface's normal stays at right angles to it: check against a tangent carried by the model.
            var tangent = Vector3.Cross(n, Vector3.Normalize(n + new Vector3(0.3f, 0.5f, 0.7f)));
            // A tangent this short means the two directions were almost parallel, and normalizing
            // it would only magnify rounding errors.
            if (tangent.Length() < 1e-3f) continue;
            var carried = Vector3.TransformNormal(tangent, model);
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(carried), actual)) < 1e-4f, $"{n}: not at right angles to the surface");
        }
    }

    [Fact]
    public void Material_values_and_the_model_read_back_from_their_places()
    {
        var model = Matrix4x4.CreateRotationX(0.4f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        var floats = new float[InstanceLayout.Floats];
        // All eight material values differ, so a value written to the wrong place shows up.
        InstanceLayout.Write(floats, model, new Vector4(0.1f, 0.2f, 0.3f, 0.4f), 0.55f, new Vector3(0.6f, 0.7f, 0.8f));

        // Compared without tolerance: the matrix must be stored, not rebuilt from rounded parts.
        Assert.Equal(model, InstanceLayout.ModelOf(floats));
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f], floats[InstanceLayout.Colour..(InstanceLayout.Colour + 4)]);
        Assert.Equal([0.6f, 0.7f, 0.8f], floats[InstanceLayout.Emission..(InstanceLayout.Emission + 3)]);
        Assert.Equal(0.55f, floats[InstanceLayout.Glossiness]);
    }

    private static readonly Vector3[] s_points = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new(1f, -2f, 0.5f), new(-3f, 4f, 7f)];

    private static float[] Write(Matrix4x4 model)
    {
        var floats = new float[InstanceLayout.Floats];
        // The material is fixed because the callers look only at positions and normals.
        InstanceLayout.Write(floats, model, Vector4.One, 0.35f, Vector3.Zero);
        return floats;
    }
}
