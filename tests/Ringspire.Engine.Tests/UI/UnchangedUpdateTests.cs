/*
 * Proves that an update which skips unmoved inputs ends in the same layout as one made from
 * nothing. Each named change runs twice: on a tree that has already been updated, and on a new
 * tree in a new runtime whose first layout comes after the change. Build makes the tree, Apply
 * makes the change, and Observe reads back the leaf's rectangle, two screen points and a round
 * trip. The leaf sits lowest, so a change to the window, panel or plain transform has to travel
 * down to it.
 */
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.UI;

/// <summary>
/// The update skips rectangles and matrices whose inputs did not move; every kind of change must
/// still reach the elements below it, as if the tree had been laid out from scratch.
/// </summary>
public sealed class UnchangedUpdateTests
{
    private sealed class Tree
    {
        public required Canvas Canvas;
        public required RectTransform Panel;
        public required Transform Plain;
        public required RectTransform Leaf;
        public required RectTransform Sibling;
    }

    private static Tree Build()
    {
        var canvas = UIKit.Canvas();
        // Stretched over the 1080 × 1920 canvas and inset by 20 and 40 on each side, the panel
        // comes to 1040 × 1840.
        var panel = UIKit.Stretch(canvas.Transform, "panel");
        panel.OffsetMin = new Vector2(20, 40);
        panel.OffsetMax = new Vector2(-20, -40);
        // A plain transform in the middle of the tree takes its parent's rectangle.
        var plain = new SceneObject("plain").Transform;
        plain.SetParent(panel, keepWorldPlacement: false);
        // Anchor and pivot are both the top right corner, so the leaf depends on its parent's size
        // as well as its position. The panel's corner is at canvas point (520, 920), which puts
        // the leaf's at (510, 910).
        var leaf = RectTransform.CreateObject("leaf", plain);
        leaf.AnchorMin = new Vector2(1, 1);
        leaf.AnchorMax = new Vector2(1, 1);
        leaf.Pivot = new Vector2(1, 1);
        leaf.SizeDelta = new Vector2(120, 60);
        leaf.AnchoredPosition = new Vector2(-10, -10);
        var sibling = UIKit.Box(panel, "sibling", new Vector2(0, -100), new Vector2(50, 50));
        return new Tree { Canvas = canvas, Panel = panel, Plain = plain, Leaf = leaf, Sibling = sibling };
    }

    private static void Apply(string change, Tree tree, TestRuntime t)
    {
        switch (change)
        {
            case "panel resized": tree.Panel.OffsetMax = new Vector2(-200, -40); break;
            case "panel anchors": tree.Panel.AnchorMax = new Vector2(0.5f, 0.75f); break;
            case "panel pivot": tree.Panel.Pivot = new Vector2(0, 0); break;
            case "panel moved directly": tree.Panel.LocalPosition = new Vector3(30, 0, 0); break;
            case "plain moved": tree.Plain.LocalPosition = new Vector3(0, 25, 0); break;
            case "plain scaled": tree.Plain.LocalScale = new Vector3(0.5f, 0.5f, 1); break;
            case "plain turned": tree.Plain.LocalRotation = Rotation.Euler(0, 0, 30); break;
            case "leaf sized": tree.Leaf.SetSizeWithCurrentAnchors(0, 300); break;
            case "leaf anchored": tree.Leaf.AnchoredPosition = new Vector2(-50, -5); break;
            case "window resized": t.Runtime.Screen.Height = 1500; break;
            case "window widened": t.Runtime.Screen.Width = 1500; break;
            case "leaf reparented": tree.Leaf.SetParent(tree.Sibling, keepWorldPlacement: false); break;
            // The panel changes and is updated while the leaf's branch is inactive, so showing the
            // branch again must not bring back the rectangle from before. The updates in here also
            // run in the fresh pass, but there the branch has not been laid out before it is
            // hidden.
            case "panel resized while the leaf was hidden":
                tree.Plain.SceneObject.SetActive(false);
                t.UI().Update();
                tree.Panel.OffsetMax = new Vector2(-100, -100);
                t.UI().Update();
                tree.Plain.SceneObject.SetActive(true);
                break;
        }
    }

    private static (UIRect Rect, Vector2 Corner, Vector2 Origin, bool Hit) Observe(Tree tree, TestRuntime t)
    {
        var ui = t.UI();
        var r = tree.Leaf.LastRect;
        Assert.True(ui.LocalToScreen(tree.Leaf, new Vector2(r.XMax, r.YMax), out var corner));
        Assert.True(ui.LocalToScreen(tree.Leaf, Vector2.Zero, out var origin));
        // Mapping the origin to the screen and back must land within 0.01 units of zero, which
        // checks the inverse mapping against the forward one.
        var hit = ui.ScreenToLocal(tree.Leaf, origin, out var back) && Vector2.Distance(back, Vector2.Zero) < 1e-2f;
        return (r, corner, origin, hit);
    }

    /// <summary>
    /// Each name must match a case in Apply. One without a case would change nothing and fail the
    /// NotEqual check.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "panel resized", "panel anchors", "panel pivot", "panel moved directly", "plain moved", "plain scaled",
        "plain turned", "leaf sized", "leaf anchored", "window resized", "window widened", "leaf reparented",
        "panel resized while the leaf was hidden",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_an_update_gives_what_a_fresh_layout_gives(string change)
    {
        (UIRect, Vector2, Vector2, bool) kept;
        using (var t = UIKit.Runtime())
        {
            var tree = Build();
            t.UI().Update();
            var before = Observe(tree, t);
            // An update with nothing changed must reproduce the observation exactly, with no
            // tolerance.
            t.UI().Update();
            Assert.Equal(before, Observe(tree, t));
            Apply(change, tree, t);
            t.UI().Update();
            kept = Observe(tree, t);
            // Guards the comparison below: a change that left the leaf as it was would agree with
            // the fresh layout without proving anything.
            Assert.NotEqual(before, kept);
        }
        using (var t = UIKit.Runtime())
        {
            var tree = Build();
            Apply(change, tree, t);
            t.UI().Update();
            var fresh = Observe(tree, t);
            Assert.Equal(fresh.Rect, kept.Item1);
            // Screen points are compared to three decimals, while the rectangle above must match
            // exactly.
            Assert.Equal(fresh.Corner.X, kept.Item2.X, 3);
            Assert.Equal(fresh.Corner.Y, kept.Item2.Y, 3);
            Assert.Equal(fresh.Origin.X, kept.Item3.X, 3);
            Assert.Equal(fresh.Origin.Y, kept.Item3.Y, 3);
            Assert.True(kept.Item4);
        }
    }
}
