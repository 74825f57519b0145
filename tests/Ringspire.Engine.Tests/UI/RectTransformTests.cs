/*
 * Checks how an element's anchors, pivot, anchored position and size delta turn into a rectangle,
 * a local position and a world position. Each test creates a runtime first, builds a canvas with
 * one child element, and reads the results back, in some cases before a UI update as well as after
 * one. Expected values are worked out by hand from the 1080 × 1920 root rectangle. The last test
 * checks that cloning an element carries the same five layout values over.
 */
using System.Numerics;
using Ringspire.Engine.Content;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.UI;

public sealed class RectTransformTests
{
    // Parent: the root canvas, 1080 × 1920 centred on its pivot, so its rectangle is (-540, -960, 1080, 1920).
    public static TheoryData<float[], float[], float[], float[], float[], float[], float[]> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect (x, y, w, h), local position
        { [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [10, 20], [100, 50], [-50, -25, 100, 50], [10, 20] },
        { [0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [-20, -40], [-530, -940, 1060, 1880], [0, 0] },
        { [0, 1], [0, 1], [0, 1], [5, -5], [100, 100], [0, -100, 100, 100], [-535, 955] },
        { [0, 0], [1, 0], [0.5f, 0], [0, 30], [0, 100], [-540, 0, 1080, 100], [0, -930] },
        { [1, 0.5f], [1, 0.5f], [1, 0.5f], [-10, 0], [200, 40], [-200, -20, 200, 40], [530, 0] },
        { [0.25f, 0], [0.75f, 1], [0, 0], [0, 0], [10, 0], [0, 0, 550, 1920], [-270, -960] },
    };

    /// <summary>
    /// Size is the anchor span plus the size delta, and the rectangle starts at minus pivot times
    /// size. In the last row the anchors span 0.5 × 1080 = 540, plus 10 gives 550, and pivot 0 puts
    /// the corner at 0. Its local position is the anchor point from the parent's centre, -540 +
    /// 0.25 × 1080 = -270.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Rect_and_local_position_follow_anchors_pivot_and_offsets(float[] aMin, float[] aMax, float[] pivot, float[] pos, float[] size, float[] rect, float[] local)
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var rt = RectTransform.CreateObject("e", canvas.Transform);
        rt.AnchorMin = V(aMin);
        rt.AnchorMax = V(aMax);
        rt.Pivot = V(pivot);
        rt.AnchoredPosition = V(pos);
        rt.SizeDelta = V(size);

        // Rect must be right straight after the setters, with no update in between; LastRect is
        // compared only once an update has run.
        Assert.Equal(new UIRect(rect[0], rect[1], rect[2], rect[3]), rt.Rect);
        t.UI().Update();
        Assert.Equal(new UIRect(rect[0], rect[1], rect[2], rect[3]), rt.LastRect);
        Assert.Equal(local[0], rt.LocalPosition.X, 3);
        Assert.Equal(local[1], rt.LocalPosition.Y, 3);
    }

    [Fact]
    public void Offsets_set_edges_relative_to_anchors()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var rt = UIKit.Stretch(canvas.Transform, "panel");
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);

        // The insets come off the parent: 1080 - 10 - 30 = 1040 and 1920 - 20 - 40 = 1860. With a
        // centred pivot the anchored position is the midpoint of the two offsets, (10 - 30) / 2 =
        // -10.
        Assert.Equal(new Vector2(1040, 1860), rt.Rect.Size);
        Assert.Equal(new Vector2(-10, -10), rt.AnchoredPosition);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
    }

    [Fact]
    public void Moving_the_local_position_directly_moves_the_anchored_position()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var rt = UIKit.Box(canvas.Transform, "e", new Vector2(10, 0), new Vector2(50, 50));
        t.UI().Update();

        rt.LocalPosition += new Vector3(25, -5, 0);
        // The anchored position follows at once, 10 + 25 = 35, and the next update must not put
        // the old layout value back.
        Assert.Equal(new Vector2(35, -5), rt.AnchoredPosition);
        t.UI().Update();
        Assert.Equal(new Vector2(35, -5), rt.AnchoredPosition);
        Assert.Equal(new Vector3(35, -5, 0), rt.LocalPosition);

        // The link works the other way too: the local position is read here without another
        // update.
        rt.AnchoredPosition = new Vector2(0, 0);
        Assert.Equal(Vector3.Zero, rt.LocalPosition);
    }

    [Fact]
    public void World_position_of_an_element_is_in_window_pixels_y_up()
    {
        using var t = UIKit.Runtime();
        t.Runtime.Screen.Width = 540;
        t.Runtime.Screen.Height = 960;
        var canvas = UIKit.Canvas();
        var rt = UIKit.Box(canvas.Transform, "e", new Vector2(100, 200), new Vector2(10, 10));
        t.UI().Update();

        // The window is half the 1080 × 1920 canvas on both axes, hence 0.5. The element's offset
        // of (100, 200) becomes (50, 100) pixels, counted from the window's centre at (270, 480).
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        Assert.Equal(270f + 50f, rt.Position.X, 3);
        Assert.Equal(480f + 100f, rt.Position.Y, 3);
    }

    [Fact]
    public void Copies_keep_the_rect_layout()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var rt = UIKit.Box(canvas.Transform, "e", new Vector2(3, 4), new Vector2(30, 40));
        // Pivot and one anchor are changed after creation, so a copy rebuilt from the creation
        // arguments alone would not match.
        rt.Pivot = new Vector2(0, 1);
        rt.AnchorMin = new Vector2(0.1f, 0.2f);

        var copy = (RectTransform)Instantiator.Instantiate(rt.SceneObject, canvas.Transform).Transform;

        Assert.Equal(rt.AnchorMin, copy.AnchorMin);
        Assert.Equal(rt.AnchorMax, copy.AnchorMax);
        Assert.Equal(rt.Pivot, copy.Pivot);
        Assert.Equal(rt.AnchoredPosition, copy.AnchoredPosition);
        Assert.Equal(rt.SizeDelta, copy.SizeDelta);
    }

    private static Vector2 V(float[] a) => new(a[0], a[1]);
}
