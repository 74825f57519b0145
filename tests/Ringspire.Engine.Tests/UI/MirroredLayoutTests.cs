/*
 * Checks right-to-left mirroring by laying out a small UI on a canvas 1080 units wide, switching
 * the UI's RightToLeft flag, then reading vertex positions from the draw list and hits from
 * Raycast. The flag is set after the runtime has settled and the draw list is asked for straight
 * away, so the new direction has to show without another settling step. Mirrored places follow
 * from x becoming 1080 - x. XRange reduces a run of vertices to its horizontal extent, whatever
 * their order; where order matters, as for upright glyphs and images, single vertices are
 * compared.
 */
using System.Numerics;
using Ringspire.Engine.Tests.UI.Text;
using Ringspire.Engine.UI;
using TextGraphic = Ringspire.Engine.UI.Text;

namespace Ringspire.Engine.Tests.UI;

/// <summary>Right-to-left layouts: places mirrored, texts and pictures upright, fills from the right, hits where drawn.</summary>
public sealed class MirroredLayoutTests
{
    private static (float Min, float Max) XRange(UIDrawGroup group, int from, int count)
    {
        // Each bound starts at the opposite extreme so that the first vertex replaces it. A count
        // of 0 would return them inverted, which matches no expected range.
        float min = float.MaxValue, max = float.MinValue;
        for (var i = from; i < from + count; i++)
        {
            min = MathF.Min(min, group.Vertices[i].Position.X);
            max = MathF.Max(max, group.Vertices[i].Position.X);
        }
        return (min, max);
    }

    [Fact]
    public void A_box_on_the_left_is_drawn_and_hit_on_the_right_and_back_again()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        // A 100-wide box whose left edge is 40 units in from the canvas's left.
        var rt = RectTransform.CreateObject("box", canvas.Transform);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
        rt.Pivot = new Vector2(0, 0.5f);
        rt.AnchoredPosition = new Vector2(40, 0);
        rt.SizeDelta = new Vector2(100, 100);
        var image = rt.Add<Image>();
        t.Settle();

        var list = t.UI().GetDrawList();
        Assert.Equal((40f, 140f), XRange(list.Groups[0], 0, 4));
        Assert.Same(image, t.UI().Raycast(new Vector2(60, 960)));

        t.UI().RightToLeft = true;
        list = t.UI().GetDrawList();
        // The old range 40 to 140 reflected: 1080 - 140 = 940 and 1080 - 40 = 1040.
        Assert.Equal((940f, 1040f), XRange(list.Groups[0], 0, 4));
        Assert.Same(image, t.UI().Raycast(new Vector2(1020, 960)));
        // The old place must be empty too, or hits would still be tested against the unmirrored
        // layout.
        Assert.Null(t.UI().Raycast(new Vector2(60, 960)));
        // The code's view of the layout does not change.
        Assert.Equal(new Vector2(40, 0), rt.AnchoredPosition);

        // Going back must restore the first range exactly, so mirroring may not accumulate in the
        // stored layout.
        t.UI().RightToLeft = false;
        Assert.Equal((40f, 140f), XRange(t.UI().GetDrawList().Groups[0], 0, 4));
    }

    [Fact]
    public void A_canvas_that_keeps_left_to_right_is_drawn_and_hit_unmirrored_beside_a_mirrored_one()
    {
        using var t = UIKit.Runtime();
        // Gives both canvases the same placement, so a difference between their ranges can come
        // only from the canvas.
        Image BoxOn(Canvas canvas)
        {
            var rt = RectTransform.CreateObject("box", canvas.Transform);
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
            rt.Pivot = new Vector2(0, 0.5f);
            rt.AnchoredPosition = new Vector2(40, 0);
            rt.SizeDelta = new Vector2(100, 100);
            return rt.Add<Image>();
        }
        // The orders 0 and 10 put the game canvas in group 0 and the host canvas in group 1, which
        // the checks below rely on.
        var game = BoxOn(UIKit.Canvas("game", 0));
        var host = UIKit.Canvas("host", 10);
        host.KeepsLeftToRight = true;
        var hostBox = BoxOn(host);
        t.Settle();

        t.UI().RightToLeft = true;
        var list = t.UI().GetDrawList();
        Assert.Equal((940f, 1040f), XRange(list.Groups[0], 0, 4));
        Assert.Equal((40f, 140f), XRange(list.Groups[1], 0, 4));
        Assert.Same(hostBox, t.UI().Raycast(new Vector2(60, 960)));
        Assert.Same(game, t.UI().Raycast(new Vector2(1020, 960)));
    }

    [Fact]
    public void A_row_runs_from_the_right_while_each_text_keeps_its_letters_in_reading_order()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        // The box is centred 300 left of the canvas's middle and is 200 wide, so it spans 140 to
        // 340, and 740 to 940 once mirrored.
        var text = UIKit.Box(canvas, "label", new Vector2(-300, 0), new Vector2(200, 40)).Add<TextGraphic>();
        text.Font = TestFonts.Mono();
        text.FontSize = 10;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Value = "ab";
        t.Settle();
        t.UI().RightToLeft = true;
        var group = t.UI().GetDrawList().Groups[0];

        // Four vertices per letter, in text order: 0 to 3 draw "a" and 4 to 7 draw "b".
        var a = XRange(group, 0, 4);
        var b = XRange(group, 4, 4);
        // The box sits right of the middle now (its mirror), and "a" still comes before "b" from the left.
        Assert.True(a.Min > 540 + 300 - 100 - 1, $"a starts at {a.Min}");
        Assert.True(a.Max <= b.Min + 0.01f, $"a {a} b {b}");
        // Upright glyphs: the quad's first vertex (lower-left) is left of its third (upper-right).
        Assert.True(group.Vertices[0].Position.X < group.Vertices[2].Position.X);
    }

    [Theory]
    [InlineData(false, 0f, 540f)]
    [InlineData(true, 540f, 1080f)]
    public void A_horizontal_fill_grows_from_the_reading_side(bool rightToLeft, float from, float to)
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var rt = UIKit.Stretch(canvas.Transform, "bar");
        var fill = rt.Add<Image>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.5f;
        t.Settle();
        t.UI().RightToLeft = rightToLeft;
        var group = t.UI().GetDrawList().Groups[0];
        // Takes in the whole group, so the check does not depend on how many vertices a filled
        // image emits. Half of 1080 is 540, the boundary in both cases.
        Assert.Equal((from, to), XRange(group, 0, group.VertexCount));
    }

    [Fact]
    public void An_image_marked_as_pointing_is_drawn_mirrored()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        // Creation order matters: the arrow's quad must be vertices 0 to 3 and the plain image's 4
        // to 7 of the same group.
        var arrow = UIKit.Image(canvas, "arrow", Vector2.Zero, new Vector2(100, 100));
        var plain = UIKit.Image(canvas, "plain", new Vector2(200, 0), new Vector2(100, 100));
        arrow.MirrorInRightToLeft = true;
        t.Settle();
        t.UI().RightToLeft = true;
        var v = t.UI().GetDrawList().Groups[0].Vertices;
        // Lower-left then upper-right: a mirrored quad runs right to left, an upright one left to right.
        Assert.True(v[0].Position.X > v[2].Position.X);
        Assert.True(v[4].Position.X < v[6].Position.X);
        Assert.NotNull(plain);
    }
}
