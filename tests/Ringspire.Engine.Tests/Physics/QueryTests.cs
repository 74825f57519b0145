/*
 * Tests raycasts and sphere casts against a small scene laid out along +Z: which collider is
 * returned, at what distance, and with what point and normal. Queries are asked directly of the
 * physics world without running a frame. Misses and malformed input must both come back as false,
 * but only the malformed queries are expected to write to the log.
 */
using System.Numerics;
using Ringspire.Engine.Tests.Tweens;
using static Ringspire.Engine.Tests.Physics.PhysicsBed;

namespace Ringspire.Engine.Tests.Physics;

public sealed class QueryTests
{
    // From (0, 0.5, -10) along +Z: a trigger block with its face at z = -0.5, a wall with its face at z = 4.5.
    [Theory]
    [InlineData(0f, true, "none", "Obstacle", 9.5f)]
    [InlineData(0f, false, "none", "Wall", 14.5f)]
    [InlineData(0.18f, true, "none", "Obstacle", 9.32f)]
    [InlineData(0f, true, "block inactive", "Wall", 14.5f)]
    [InlineData(0f, true, "block collider disabled", "Wall", 14.5f)]
    [InlineData(0f, true, "ring in front", "Stop", 8.4f)]
    public void Casts_return_the_first_collider_along_the_path(float radius, bool includeTriggers, string change, string expected, float distance)
    {
        using var t = new TestRuntime();
        var block = Block("Obstacle", new Vector3(0, 0.5f, 0), trigger: true);
        Block("Wall", new Vector3(0, 0.5f, 5));
        // No frame runs between the change and the cast, so hiding or disabling a collider must
        // count at once. "none" matches no case and leaves the scene as built.
        switch (change)
        {
            case "block inactive": block.SceneObject.SetActive(false); break;
            case "block collider disabled": block.Enabled = false; break;
            // A full ring round the block: its outer face at z = -1.6.
            case "ring in front": Ring(Vector3.Zero, 0, 360); break;
        }
        var origin = new Vector3(0, 0.5f, -10);
        // The direction has length 2 on purpose: distances must still come out in world units, so
        // 9.5 and not 4.75 to the block.
        var found = radius > 0
            ? t.Runtime.Physics.SphereCast(origin, radius, new Vector3(0, 0, 2), 100f, out var hit, includeTriggers)
            : t.Runtime.Physics.Raycast(origin, new Vector3(0, 0, 2), 100f, out hit, includeTriggers);

        Assert.True(found);
        Assert.Equal(expected, hit.Collider.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 2e-3f);
        // Distance is how far the centre travels, and the contact lies one radius further on: -10
        // + 9.32 + 0.18 = -0.5, the block's face.
        Assert.Equal(-10 + distance + radius, hit.Point.Z, 2e-3f);
        Assert.Equal(0f, hit.Point.X, 1e-4f);
        Assert.Equal(new Vector3(0, 0, -1), hit.Normal);
    }

    /// <summary>
    /// The first case flies sideways past the wall. The second is aimed at it but stops after 5,
    /// while contact would need 14.32.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 100f)]
    [InlineData(0f, 0f, 1f, 5f)]
    public void A_cast_that_misses_or_falls_short_finds_nothing(float x, float y, float z, float maxDistance)
    {
        using var t = new TestRuntime();
        Block("Wall", new Vector3(0, 0.5f, 5));
        Assert.False(t.Runtime.Physics.SphereCast(new Vector3(0, 0.5f, -10), 0.18f, new Vector3(x, y, z), maxDistance, out var hit));
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void A_bad_query_is_logged_and_finds_nothing()
    {
        using var t = new TestRuntime();
        using var log = new LogLines();
        Block("Wall", new Vector3(0, 0.5f, 5));
        Assert.False(t.Runtime.Physics.Raycast(Vector3.Zero, Vector3.Zero, 10f, out _));
        Assert.False(t.Runtime.Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ, 10f, out _));
        // One line for each refused query: the zero direction and the NaN origin.
        Assert.Equal(2, log.Lines.Count);
    }
}
