/*
 * Turns vectors with the engine's rotation and checks where they land, against the level checks'
 * own rotation or an expected position. A change of axis order or sign in either one therefore
 * shows up here.
 */
using System.Numerics;
using Ringspire.Engine.Maths;

namespace Ringspire.LevelGen.Tests;

public sealed class ConventionTests
{
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(-90, 0, 0)]
    [InlineData(12.5, -140, 33)]
    [InlineData(50, -35, 0)]
    public void The_checks_turn_objects_the_way_the_engine_does(float x, float y, float z)
    {
        var ours = LevelChecks.Euler(new Vector3(x, y, z));
        var engine = Rotation.Euler(x, y, z);
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            Assert.True(Vector3.Distance(Vector3.Transform(v, ours), Vector3.Transform(v, engine)) < 1e-4f, $"{v}");
        }
    }

    [Fact]
    public void The_chest_lid_swings_up_when_turned_back_about_its_hinge()
    {
        // The lid reaches forward (+Z) from a hinge at the chest's back; the treasure turns it to −90° about x.
        var tip = Vector3.Transform(new Vector3(0, 0.17f, 1f), Rotation.Euler(-90, 0, 0));
        // With y' = y cos − z sin and z' = y sin + z cos, −90° takes (0, 0.17, 1) to (0, 1,
        // −0.17): up, and slightly behind the hinge.
        Assert.True(tip.Y > 0.9f && Math.Abs(tip.Z) < 0.2f, $"{tip}");
    }

    [Fact]
    public void A_positive_turn_about_y_moves_ring_angles_from_z_toward_x()
    {
        var p = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, 90, 0));
        Assert.True(Vector3.Distance(p, Vector3.UnitX) < 1e-5f);
    }
}
