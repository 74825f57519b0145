/*
 * Pins down the conventions of the maths helpers: the sign and order of Euler angles, look
 * rotations, how a child's pose follows from its parent, and the parsing of HTML colours. The
 * rotation tests mostly turn a known axis and compare the resulting vector through Near, which
 * avoids the problem that two different quaternions can describe the same turn.
 */
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.Tests.Maths;

public sealed class RotationTests
{
    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers the three components together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // turning right about up: forward becomes +X (left-handed, Y up)
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]    // pitching down by +90 about X: forward points down
    [InlineData(0, 0, 90, 0, 0, 1)]     // rolling does not move forward
    public void Euler_angles_turn_forward_as_the_convention_says(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), Rotation.Rotate(Rotation.Euler(x, y, z), Rotation.Forward));

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var q = Rotation.Euler(30, 40, 50);
        // In a quaternion product the rightmost factor acts first, so this rolls about Z, then
        // pitches about X, then yaws about Y.
        var manual = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * Rotation.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * Rotation.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * Rotation.Deg2Rad);
        // UnitX is moved by the roll, which makes the order visible. UnitZ would not show the roll
        // at all.
        Near(Rotation.Rotate(manual, Vector3.UnitX), Rotation.Rotate(q, Vector3.UnitX));
        // Z first: rolling 90 then yawing 90 sends +X to up (z roll), which the yaw keeps up.
        Near(Vector3.UnitY, Rotation.Rotate(Rotation.Euler(0, 90, 90), Vector3.UnitX));
    }

    /// <summary>
    /// Angles must come back as the same numbers, not as equivalent ones: 350 returned as -10 would
    /// fail. The tolerance is in degrees.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 180)]
    [InlineData(0, 270, 0)]
    [InlineData(80, 10, 300)]
    public void Euler_round_trips_within_the_canonical_range(float x, float y, float z) =>
        Near(new Vector3(x, y, z), Rotation.ToEuler(Rotation.Euler(x, y, z)), 1e-2f);

    [Fact]
    public void Look_rotation_points_forward_at_the_target_and_keeps_up()
    {
        var dir = Vector3.Normalize(new Vector3(1, 0.5f, -2));
        var q = Rotation.LookRotation(dir);
        Near(dir, Rotation.Rotate(q, Rotation.Forward));
        Assert.True(Rotation.Rotate(q, Rotation.Up).Y > 0);
        // A zero direction has no heading, and the expected result is a rotation that leaves
        // forward where it was.
        Near(Rotation.Forward, Rotation.Rotate(Rotation.LookRotation(Vector3.Zero), Rotation.Forward));
    }

    [Fact]
    public void World_pose_composes_through_parents()
    {
        using var t = new TestRuntime();
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Scale, turn, then move: (0, 0, 1) doubles to (0, 0, 2), the 90° yaw makes it (2, 0, 0),
        // and the parent's position gives (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);

        child.Transform.SetParent(null, keepWorldPlacement: true);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        // Keeping the world placement moves the lost parent's scale of 2 into the child's own
        // scale.
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
    }

    /// <summary>
    /// 0x80 is 128 / 255 = 0.50196. Without alpha digits the colour is opaque, the # is optional,
    /// and in the short form a single f means a full channel.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 0.50196f, 0f, 1f)]
    [InlineData("#FF800080", 1f, 0.50196f, 0f, 0.50196f)]
    [InlineData("0f0", 0f, 1f, 0f, 1f)]
    public void Html_colours_parse(string text, float r, float g, float b, float a)
    {
        Assert.True(Colour.TryParseHtml(text, out var c));
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        Assert.Equal(a, c.A, 3);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12")]
    [InlineData("#GGGGGG")]
    public void Bad_html_colours_are_refused(string text) => Assert.False(Colour.TryParseHtml(text, out _));
}
