/*
 * Checks that the world position, rotation and scale a Transform keeps between reads stay correct
 * when something in its parent chain changes. The theory builds the chain root, middle, leaf plus
 * a separate other, reads the world values so that they are kept, applies one named change and
 * compares again. The expected values come from Walk, which recomputes the pose from local values
 * alone and so cannot be misled by a stale kept value.
 */
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.Tests.Core;

/// <summary>World values are kept between reads; every change above or at a transform must show in them.</summary>
public sealed class TransformCacheTests
{
    // The world pose by walking the parents, as it was computed before values were kept.
    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale) Walk(Transform t)
    {
        // A transform without a parent ends the recursion: its local values are its world values.
        if (t.Parent is null) return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        var p = Walk(t.Parent);
        // The parent's scale applies to the local offset first, then its rotation, then its
        // position. With a parent scale of 100, a local x of 0.01 becomes an offset of 1 before
        // the turn.
        return (p.Position + Vector3.Transform(t.LocalPosition * p.Scale, p.Rotation),
            Quaternion.Normalize(p.Rotation * t.LocalRotation),
            p.Scale * t.LocalScale);
    }

    private static void AssertMatches(Transform t)
    {
        var (position, rotation, scale) = Walk(t);
        // These comparisons are exact, with no tolerance, so the Transform has to do the same
        // float operations in the same order as Walk.
        Assert.Equal(position, t.Position);
        Assert.Equal(rotation, t.WorldRotation);
        Assert.Equal(scale, t.LossyScale);
        Assert.Equal(position + Vector3.Transform(Vector3.One * scale, rotation), t.TransformPoint(Vector3.One));
    }

    /// <summary>
    /// These names must match the case labels of the switch in the theory. A name without a case
    /// would change nothing there, and its run would still pass.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "root moved", "root turned", "root scaled", "middle moved", "middle turned", "middle scaled",
        "leaf moved", "world position set", "world rotation set", "rotate", "reparent keep world",
        "reparent keep local", "to scene root", "under another chain",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Kept_world_values_follow_every_change_of_the_chain(string change)
    {
        using var t = new TestRuntime();
        var root = new SceneObject("root").Transform;
        var middle = new SceneObject("middle").Transform;
        var leaf = new SceneObject("leaf").Transform;
        var other = new SceneObject("other").Transform;
        middle.SetParent(root, keepWorldPlacement: false);
        leaf.SetParent(middle, keepWorldPlacement: false);
        root.LocalPosition = new Vector3(1, 2, 3);
        root.LocalRotation = Rotation.Euler(10, 20, 30);
        middle.LocalPosition = new Vector3(0, 0.5f, -1);
        // A large scale in the middle with tiny offsets and an uneven scale on the leaf makes a
        // missed update show clearly: the leaf's world scale starts at (100, 13600, 100).
        middle.LocalScale = new Vector3(100, 100, 100);
        leaf.LocalPosition = new Vector3(0.01f, -0.001f, 0.02f);
        leaf.LocalScale = new Vector3(1, 136, 1);
        other.LocalPosition = new Vector3(-4, 0, 9);
        other.LocalRotation = Rotation.Euler(0, 90, 0);
        other.LocalScale = new Vector3(2, 2, 2);
        // Read everything once so the values are kept, then change something.
        AssertMatches(leaf);
        AssertMatches(middle);

        switch (change)
        {
            case "root moved": root.LocalPosition += new Vector3(0.5f, 0, 0); break;
            case "root turned": root.LocalRotation = Rotation.Euler(0, 45, 0); break;
            case "root scaled": root.LocalScale = new Vector3(2, 3, 4); break;
            case "middle moved": middle.LocalPosition = new Vector3(3, 0, 0); break;
            case "middle turned": middle.LocalEulerAngles = new Vector3(0, 0, 90); break;
            case "middle scaled": middle.LocalScale = new Vector3(50, 50, 50); break;
            case "leaf moved": leaf.LocalPosition = Vector3.Zero; break;
            case "world position set": middle.Position = new Vector3(7, 7, 7); break;
            case "world rotation set": middle.WorldRotation = Rotation.Euler(5, 5, 5); break;
            case "rotate": middle.Rotate(0, 12, 0); break;
            case "reparent keep world": middle.SetParent(other); break;
            case "reparent keep local": middle.SetParent(other, keepWorldPlacement: false); break;
            case "to scene root": middle.SetParent(null, keepWorldPlacement: false); break;
            // other becomes the deepest link, below leaf. Reading it here keeps its values, so the
            // later change of root has to travel down three levels to reach it.
            case "under another chain": other.SetParent(leaf, keepWorldPlacement: false); AssertMatches(other); break;
        }

        AssertMatches(leaf);
        AssertMatches(middle);
        AssertMatches(root);
        // A second change after the values were kept again.
        root.LocalPosition = new Vector3(-1, -1, -1);
        // Where middle has left root's chain, the move of root no longer reaches leaf, so this
        // scale change makes sure that leaf is affected in those cases too.
        middle.LocalScale = new Vector3(3, 3, 3);
        AssertMatches(leaf);
        AssertMatches(other);
    }

    [Fact]
    public void A_child_added_under_a_kept_parent_sees_the_parent_pose()
    {
        using var t = new TestRuntime();
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(0, 10, 0);
        // This read makes the parent keep its pose before the child arrives.
        _ = parent.Position;
        var child = new SceneObject("child").Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        // Reading the child while it has no parent makes it keep (1, 0, 0), which attaching must
        // then discard: (1, 0, 0) under (0, 10, 0) gives (1, 10, 0).
        Assert.Equal(new Vector3(1, 0, 0), child.Position);
        child.SetParent(parent, keepWorldPlacement: false);
        Assert.Equal(new Vector3(1, 10, 0), child.Position);
        parent.LocalPosition = Vector3.Zero;
        Assert.Equal(new Vector3(1, 0, 0), child.Position);
    }
}
