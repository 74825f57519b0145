/*
 * Tests the drop-down by tapping real buttons laid out on a test canvas and, for Reset, by calling
 * it directly. Make builds the opener, the hidden list and one button per option, then hands back
 * the parts to inspect. A tap on an option reports its index through onValueChanged, while Reset
 * changes the choice silently.
 */
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.UI;

namespace Ringspire.Game.Tests.Widgets;

public sealed class DropdownTests
{
    /// <summary>A drop-down at the top with its list below: option i is a button at y = −100 (i + 1) holding a label.</summary>
    private static (global::UIDropdown Dropdown, SceneObject Group, Text Selected, Text[] Labels) Make(WidgetBed bed, params string[] options)
    {
        var root = bed.Box("Dropdown", new Vector2(0, 300), new Vector2(300, 80));
        var opener = bed.Box("Button", Vector2.Zero, new Vector2(300, 80), root);
        opener.SceneObject.AddComponent<Image>();
        var openerButton = opener.SceneObject.AddComponent<global::UIButton>();
        var selected = bed.Box("Selected", Vector2.Zero, new Vector2(300, 80), opener).SceneObject.AddComponent<Text>();
        // Labels lie over their buttons, so they must let the pointer through or the taps would
        // not reach the button.
        selected.RaycastTarget = false;
        var group = bed.Box("Group", Vector2.Zero, new Vector2(300, 400), root);
        var labels = new Text[options.Length];
        for (var i = 0; i < options.Length; i++)
        {
            // The root sits at y = 300, so on the canvas option 0 is at 200, option 1 at 100 and
            // option 2 at 0; the tests tap at those heights.
            var option = bed.Box("Option" + i, new Vector2(0, -100 * (i + 1)), new Vector2(300, 80), group);
            option.SceneObject.AddComponent<Image>();
            option.SceneObject.AddComponent<global::UIButton>();
            labels[i] = bed.Box("Label", Vector2.Zero, new Vector2(300, 80), option).SceneObject.AddComponent<Text>();
            labels[i].Value = options[i];
            labels[i].RaycastTarget = false;
        }
        // The list starts closed; the tests read the group's active flag as the open state.
        group.SceneObject.SetActive(false);
        // The drop-down gets its references in the Inactive callback, before the frames that let
        // it start. It is added last because it needs the buttons and labels made above.
        var dropdown = bed.Inactive<global::UIDropdown>(root, d =>
        {
            d.group = group.SceneObject;
            d.button = openerButton;
            d.lb_selected = selected;
            d.lb_options = labels;
        });
        bed.Frames(2);
        return (dropdown, group.SceneObject, selected, labels);
    }

    [Fact]
    public void The_button_opens_the_list_and_choosing_an_option_reports_it_shows_it_and_leaves_it_out_of_the_list()
    {
        using var bed = new WidgetBed();
        var (dropdown, group, selected, labels) = Make(bed, "PayPal", "Cash App", "Amazon");
        var changes = new List<int>();
        dropdown.onValueChanged.AddListener(changes.Add);

        bed.Tap(0, 300);
        Assert.True(group.ActiveSelf);
        // Lands at y = 0, which is option 2, "Amazon".
        bed.Tap(0, 300 - 300);

        Assert.Equal([2], changes);
        Assert.Equal(2, dropdown.Selected);
        Assert.Equal("Amazon", selected.Value);
        Assert.False(group.ActiveSelf);
        // The chosen option's button is switched off, not just its label, so the list offers the
        // other two.
        Assert.Equal([true, true, false], labels.Select(l => l.Transform.Parent!.SceneObject.ActiveSelf));

        bed.Tap(0, 300);
        Assert.True(group.ActiveSelf);
        // With the list open, the same button closes it again without changing the choice.
        bed.Tap(0, 300);
        Assert.False(group.ActiveSelf);
    }

    [Fact]
    public void Reset_chooses_without_reporting_and_ignores_an_index_out_of_range()
    {
        using var bed = new WidgetBed();
        var (dropdown, group, selected, labels) = Make(bed, "PayPal", "Cash App");
        var changes = new List<int>();
        dropdown.onValueChanged.AddListener(changes.Add);

        dropdown.Reset(1);
        Assert.Equal("Cash App", selected.Value);
        // With two options the valid indices are 0 and 1, so 7 and -1 must leave the earlier
        // choice, its text and the list as they were.
        dropdown.Reset(7);
        dropdown.Reset(-1);

        Assert.Empty(changes);
        Assert.Equal(1, dropdown.Selected);
        Assert.Equal("Cash App", selected.Value);
        Assert.Equal([true, false], labels.Select(l => l.Transform.Parent!.SceneObject.ActiveSelf));
        Assert.False(group.ActiveSelf);
    }

    [Fact]
    public void A_drop_down_with_one_option_logs_the_error_and_never_reacts()
    {
        using var bed = new WidgetBed();
        var (dropdown, group, _, _) = Make(bed, "Only");
        var changes = new List<int>();
        dropdown.onValueChanged.AddListener(changes.Add);

        // Taps the opener and then the place where the single option would be. With fewer than two
        // options the widget logs TooFewOptions and stays inert, so the list does not open and no
        // change is reported.
        bed.Tap(0, 300);
        bed.Tap(0, 200);

        Assert.Contains(bed.LogLines, l => l.Contains(global::UIDropdown.TooFewOptions, StringComparison.Ordinal));
        Assert.False(group.ActiveSelf);
        Assert.Empty(changes);
    }
}
