/*
 * Places children in vertical, horizontal and grid layout groups and checks the sizes and
 * positions the layout gives them. Most tests use a centred group of 400 by 600 and read positions
 * through a helper that measures from the group's top-left corner with y pointing down. Rectangles
 * are valid only after a UI update or a frame, so each test builds the tree, sets the options,
 * updates and then reads. The fitter test runs whole frames instead, because it follows changes
 * over time.
 */
using System.Numerics;
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>A 400 × 600 group centred on the canvas: its top-left corner is (-200, 300).</summary>
    private static T Group<T>(Canvas canvas) where T : LayoutGroup, new() =>
        UIKit.Box(canvas, "group", Vector2.Zero, new Vector2(400, 600)).Add<T>();

    /// <summary>
    /// The given size is only a starting size. A group that controls an axis replaces it, while on
    /// other axes it is kept.
    /// </summary>
    private static RectTransform Child(Component group, string name, float w, float h) =>
        UIKit.Box(group, name, Vector2.Zero, new Vector2(w, h));

    /// <summary>A child's top-left corner relative to the group's top-left corner, y down.</summary>
    private static Vector2 TopLeft(RectTransform child)
    {
        // The 200 and 300 below are half the size of the shared group, so the helper is correct
        // only for direct children of that group. A child of 100 by 50 centred at (-130, 265)
        // gives -130 - 50 + 200 = 20 and 300 - (265 + 25) = 10.
        var r = child.LastRect;
        var p = child.LocalPosition;
        return new Vector2(p.X + r.XMin + 200f, 300f - (p.Y + r.YMax));
    }

    [Fact]
    public void Vertical_group_stacks_children_inside_padding_with_spacing()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var group = Group<VerticalLayoutGroup>(canvas);
        // The padding order is left, right, top, bottom.
        group.Padding = new UIPadding(20, 10, 10, 5);
        group.Spacing = 8;
        // With expansion switched off, the children keep their places at the start and the spare
        // height is not shared out among them.
        group.ChildForceExpandHeight = false;
        group.ChildForceExpandWidth = false;
        var a = Child(group, "a", 100, 50);
        var b = Child(group, "b", 150, 30);
        var c = Child(group, "c", 50, 20);
        t.UI().Update();

        Assert.Equal(new Vector2(20, 10), TopLeft(a));
        // Each child starts after the one before it plus the spacing: 10 + 50 + 8 = 68, then 68 +
        // 30 + 8 = 106.
        Assert.Equal(new Vector2(20, 68), TopLeft(b));
        Assert.Equal(new Vector2(20, 106), TopLeft(c));
        Assert.Equal(new Vector2(150, 30), b.LastRect.Size);
        Assert.Equal(10f + 50 + 8 + 30 + 8 + 20 + 5, group.PreferredHeight);

        group.ChildAlignment = ChildAlignment.MiddleCenter;
        t.UI().Update();
        // Content is 50 + 8 + 30 + 8 + 20 = 116 tall; free height 600 − 15 − 116 = 469 splits evenly.
        Assert.Equal(10f + 469f / 2f, TopLeft(a).Y, 3);
        // Across the stack each child is centred by itself: 400 - 30 of padding - 100 of its own
        // width leaves 270, half of that is 135, and the left padding makes it 155.
        Assert.Equal(20f + (400f - 30f - 100f) / 2f, TopLeft(a).X, 3);
    }

    [Fact]
    public void Horizontal_group_controlling_sizes_shares_spare_room_by_flexibility()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var group = Group<HorizontalLayoutGroup>(canvas);
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        // Width expansion must be off, or "a", which has no flexible width, would not stay at its
        // preferred 100.
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = true;
        // The children start with no size, so the widths checked below come from their layout
        // elements and the heights from the group.
        var a = Child(group, "a", 0, 0);
        a.Add<LayoutElement>().PreferredWidth = 100;
        var b = Child(group, "b", 0, 0);
        var be = b.Add<LayoutElement>();
        be.PreferredWidth = 50;
        be.FlexibleWidth = 1;
        var c = Child(group, "c", 0, 0);
        var ce = c.Add<LayoutElement>();
        ce.PreferredWidth = 50;
        ce.FlexibleWidth = 3;
        t.UI().Update();

        // 400 − 200 preferred = 200 spare: b gets a quarter, c three quarters.
        Assert.Equal(100f, a.LastRect.Width, 3);
        // The preferred 50 plus 200 / 4 gives "b" 100, and 50 plus 200 × 3 / 4 gives "c" 200. "c"
        // therefore starts at 100 + 100 = 200.
        Assert.Equal(100f, b.LastRect.Width, 3);
        Assert.Equal(200f, c.LastRect.Width, 3);
        Assert.Equal(600f, a.LastRect.Height, 3);
        Assert.Equal(new Vector2(200, 0), TopLeft(c));
    }

    [Fact]
    public void Too_little_room_shrinks_children_between_min_and_preferred()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var group = Group<HorizontalLayoutGroup>(canvas);
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = false;
        var children = new[] { Child(group, "a", 0, 10), Child(group, "b", 0, 10) };
        foreach (var child in children)
        {
            var e = child.Add<LayoutElement>();
            e.MinWidth = 100;
            e.PreferredWidth = 300;
        }
        t.UI().Update();

        // Min total 200, preferred 600, room 400: halfway between.
        Assert.Equal(200f, children[0].LastRect.Width, 3);
        // The room above the minimum is 400 - 200 = 200 out of a possible 400, a share of one
        // half. Each child gets 100 + 0.5 × (300 - 100) = 200.
        Assert.Equal(200f, children[1].LastRect.Width, 3);
        Assert.Equal(new Vector2(200, 0), TopLeft(children[1]));
    }

    /// <summary>
    /// Cells are 100 by 50 with gaps of 10, so columns are 110 apart and rows 60. Index 4 in rows
    /// of three is column 1, row 1, at (110, 60). The corner changes where counting starts, but the
    /// block stays at the group's upper left: from the lower left, index 3 is in the top row. Two
    /// rows need 2 × 50 + 10 = 110, and three need 170.
    /// </summary>
    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, 4, 110f, 60f, 110f)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, 3, 0f, 60f, 110f)]
    [InlineData(GridCorner.UpperRight, GridAxis.Horizontal, 3, 220f, 60f, 110f)]
    [InlineData(GridCorner.LowerLeft, GridAxis.Horizontal, 3, 0f, 0f, 110f)]
    [InlineData(GridCorner.LowerRight, GridAxis.Horizontal, 0, 220f, 60f, 110f)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, 3, 110f, 0f, 170f)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, 2, 0f, 120f, 170f)]
    public void Grid_places_cells_from_the_start_corner(GridCorner corner, GridAxis axis, int index, float x, float y, float height)
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var grid = Group<GridLayoutGroup>(canvas);
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        // The fixed count of three applies along the start axis, so six cells form three columns
        // and two rows, or three rows and two columns.
        grid.Constraint = axis == GridAxis.Horizontal ? GridConstraint.FixedColumnCount : GridConstraint.FixedRowCount;
        grid.ConstraintCount = 3;
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        var cells = Enumerable.Range(0, 6).Select(i => Child(grid, "cell" + i, 10, 10)).ToList();
        t.UI().Update();

        // The cell size replaces the 10 by 10 the children were made with.
        Assert.Equal(new Vector2(100, 50), cells[index].LastRect.Size);
        Assert.Equal(new Vector2(x, y), TopLeft(cells[index]));
        Assert.Equal(height, grid.PreferredHeight, 3);
    }

    [Fact]
    public void Fitter_follows_the_group_as_children_come_and_go()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var content = UIKit.Box(canvas, "content", Vector2.Zero, new Vector2(300, 10));
        var group = content.Add<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.Padding = new UIPadding(0, 0, 5, 5);
        // The fitter sits on the same object as the group and sets that object's height from the
        // height the group asks for.
        content.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var item = Child(group, "item", 300, 40);
        t.Frames(2);
        // One item of 40 plus padding of 5 above and below gives 50, in place of the starting
        // height of 10.
        Assert.Equal(50f, content.LastRect.Height, 3);

        // The copies go directly under the content, so the group counts them with the original:
        // three items and two gaps.
        Instantiator.Instantiate(item.SceneObject, content);
        Instantiator.Instantiate(item.SceneObject, content);
        t.Frames(1);
        Assert.Equal(5f + 40 * 3 + 20 + 5, content.LastRect.Height, 3);

        // An inactive child takes up neither its height nor a gap, which leaves two items and one
        // gap.
        item.SceneObject.SetActive(false);
        t.Frames(1);
        Assert.Equal(5f + 40 * 2 + 10 + 5, content.LastRect.Height, 3);

        // Once nothing changes, further frames must not run the layout again, so the pass counter
        // has to stand still.
        var passes = t.UI().Stats.LayoutPasses;
        t.Frames(5);
        Assert.Equal(passes, t.UI().Stats.LayoutPasses);
    }

    [Fact]
    public void Layout_element_can_take_a_child_out_of_the_group()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var group = Group<VerticalLayoutGroup>(canvas);
        group.ChildForceExpandHeight = false;
        var a = Child(group, "a", 100, 50);
        var free = Child(group, "free", 100, 50);
        free.Add<LayoutElement>().IgnoreLayout = true;
        free.AnchoredPosition = new Vector2(77, 0);
        // "b" comes after the ignored child. If that child still counted, "b" would start at 100
        // instead of 50.
        var b = Child(group, "b", 100, 50);
        t.UI().Update();

        Assert.Equal(50f, TopLeft(b).Y, 3);
        // The ignored child keeps the position it was given, because the group does not move it.
        Assert.Equal(new Vector3(77, 0, 0), free.LocalPosition);
        Assert.Equal(0f, TopLeft(a).Y, 3);
    }
}
