/*
 * Tests a dropdown from opening its list to choosing, dismissing and setting values in code. The
 * fixture builds the control with a template, three options and a change log, and settles the
 * runtime, so each test starts with a closed list and "Alpha" chosen. Tests then tap window points
 * worked out from the fixture's fixed sizes. After a tap that opens or closes the list, one more
 * frame is run before the draw list is read.
 */
using System.Numerics;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.UI;

public sealed class DropdownTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly TestRuntime T = UIKit.Runtime();
        public readonly Dropdown Dropdown;
        public readonly MonoText Caption;
        /// <summary>
        /// Receives each value passed to OnValueChanged, so an empty list proves that nothing was
        /// reported.
        /// </summary>
        public readonly List<int> Changes = new();

        // The dropdown is 300 × 60 at the canvas centre; its list hangs below it, items 50 tall.
        public Fixture()
        {
            var canvas = UIKit.Canvas();
            // Large enough to lie under the point (400, 400), which the outside click uses, well
            // away from the dropdown and its list.
            UIKit.Image(canvas, "Background", Vector2.Zero, new Vector2(1000, 1000));
            var box = UIKit.Image(canvas, "Dropdown", Vector2.Zero, new Vector2(300, 60));
            Dropdown = box.SceneObject.AddComponent<Dropdown>();
            Caption = UIKit.Stretch(box.Transform, "Label").Add<MonoText>();

            var template = UIKit.Box(box, "Template", new Vector2(0, -30), new Vector2(300, 200));
            // The anchor point at y = -30 is the bottom edge of the 60-tall box, and a pivot at
            // the top edge makes the list grow downwards from there.
            template.Pivot = new Vector2(0.5f, 1f);
            template.Add<Image>();
            var content = UIKit.Stretch(template, "Content");
            // Raising the lower anchor pins the content to the top of the template, so its height
            // comes from SizeDelta and not from the parent.
            content.AnchorMin = new Vector2(0, 1);
            content.Pivot = new Vector2(0.5f, 1f);
            content.SizeDelta = new Vector2(0, 50);
            var item = UIKit.Box(content, "Item", new Vector2(0, -25), new Vector2(0, 50));
            item.AnchorMin = new Vector2(0, 1);
            item.AnchorMax = new Vector2(1, 1);
            item.Add<Image>();
            item.Add<Toggle>();
            var itemLabel = UIKit.Stretch(item, "Item Label").Add<MonoText>();

            Dropdown.Template = template;
            Dropdown.ItemText = itemLabel;
            Dropdown.CaptionText = Caption;
            // The caption text is assigned first, so adding the options can already show "Alpha"
            // there.
            Dropdown.AddOptions(["Alpha", "Beta", "Gamma"]);
            Dropdown.OnValueChanged.AddListener(Changes.Add);
            T.Settle();
        }

        /// <summary>Window point of item <paramref name="i"/>'s centre once the list is open.</summary>
        public static Vector2 Item(int i) => UIKit.Screen(0, -30 - 25 - 50 * i);

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void The_list_opens_above_everything_with_one_item_per_option()
    {
        using var f = new Fixture();
        Assert.Equal("Alpha", f.Caption.Text);
        // The template is a pattern for the list and must not stay visible itself while the
        // dropdown is closed.
        Assert.False(f.Dropdown.Template!.SceneObject.ActiveSelf);

        f.T.Tap(UIKit.Screen(0, 0));
        Assert.True(f.Dropdown.IsExpanded);
        f.T.Frames(1);
        var groups = f.T.UI().GetDrawList().Groups;
        // Groups come in sorting order, so the open list being the last one means it is drawn over
        // the rest.
        Assert.Equal(Dropdown.ListSortingOrder, groups[^1].SortingOrder);
        var labels = groups[^1].Canvas.SceneObject.GetComponentsInChildren<MonoText>().Select(m => m.Text).ToList();
        Assert.Equal(["Alpha", "Beta", "Gamma"], labels);
        var hit = f.T.UI().Raycast(Fixture.Item(1))!.SceneObject;
        // The hit may be a child such as the label, so the click handler is looked up from it.
        // Item names carry the zero-based index and the option text.
        Assert.Equal("Item 1: Beta", EventDispatch.GetHandler<IPointerClickHandler>(hit)!.Name);
    }

    [Fact]
    public void Choosing_an_item_sets_the_value_updates_the_caption_and_closes()
    {
        using var f = new Fixture();
        f.T.Tap(UIKit.Screen(0, 0));
        f.T.Tap(Fixture.Item(2));

        Assert.Equal(2, f.Dropdown.Value);
        Assert.Equal("Gamma", f.Caption.Text);
        Assert.Equal([2], f.Changes);
        Assert.False(f.Dropdown.IsExpanded);
        f.T.Frames(1);
        // The list had a group of its own, so a single group means it is gone and not merely
        // marked as closed.
        Assert.Single(f.T.UI().GetDrawList().Groups);
    }

    [Fact]
    public void Clicking_outside_closes_without_changing_the_value()
    {
        using var f = new Fixture();
        f.T.Tap(UIKit.Screen(0, 0));
        f.T.Tap(UIKit.Screen(400, 400));
        Assert.False(f.Dropdown.IsExpanded);
        Assert.Equal(0, f.Dropdown.Value);
        Assert.Empty(f.Changes);
    }

    [Fact]
    public void Values_are_clamped_to_the_options()
    {
        using var f = new Fixture();
        f.Dropdown.Value = 7;
        // Three options make 2 the highest index, so 7 becomes 2.
        Assert.Equal(2, f.Dropdown.Value);
        Assert.Equal("Gamma", f.Caption.Text);
        f.Dropdown.SetValueWithoutNotify(0);
        // The listener got the clamped 2, not the 7 that was set, and the quiet setter added
        // nothing, although the caption below still follows it.
        Assert.Equal([2], f.Changes);
        Assert.Equal("Alpha", f.Caption.Text);
    }
}
