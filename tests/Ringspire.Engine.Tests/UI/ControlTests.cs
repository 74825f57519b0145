/*
 * Drives buttons, toggles and sliders with simulated pointer input and checks state, events and
 * visuals. The helpers build each control from plain images and boxes, and the tests settle the
 * runtime before the first tap so that layout and start-up are done. Positions passed to
 * UIKit.Screen are canvas units from the centre with y upwards, which is why expected slider
 * values follow from the 400-unit track. Tints fade over time, so colour checks wait longer than
 * the fade.
 */
using System.Numerics;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.UI;

public sealed class ControlTests
{
    /// <summary>
    /// The background image receives the taps and carries the toggle, and the check mark is the
    /// graphic that fades with its state. At 80 wide, toggles placed 200 apart do not overlap, so a
    /// tap reaches one of them.
    /// </summary>
    private static Toggle MakeToggle(Canvas canvas, string name, float x, ToggleGroup? group)
    {
        var background = UIKit.Image(canvas, name, new Vector2(x, 0), new Vector2(80, 80));
        var check = UIKit.Image(background, name + "-check", Vector2.Zero, new Vector2(40, 40));
        var toggle = background.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        toggle.Group = group;
        return toggle;
    }

    [Fact]
    public void Buttons_click_only_when_interactable_and_groups_allow()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        var button = UIKit.Image(canvas, "b", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        t.Settle();

        t.Tap(UIKit.Screen(0, 0));
        Assert.Equal(1, clicks);

        button.Interactable = false;
        t.Tap(UIKit.Screen(0, 0));
        Assert.Equal(1, clicks);

        // The button's own flag is turned back on so that the group is the one thing left that can
        // block the click.
        button.Interactable = true;
        group.Interactable = false;
        t.Frames(2);
        t.Tap(UIKit.Screen(0, 0));
        Assert.Equal(1, clicks);
        // The state is Disabled although the button's own flag is true, so the group's setting
        // counts in the state as well as in the click.
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
    }

    [Fact]
    public void Button_tints_its_graphic_through_the_states()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var image = UIKit.Image(canvas, "b", Vector2.Zero, new Vector2(100, 100));
        var button = image.SceneObject.AddComponent<Button>();
        var colors = ColorBlock.Default;
        colors.Pressed = new Colour(0.5f, 0.5f, 0.5f);
        colors.FadeDuration = 0.1f;
        button.Colors = colors;
        t.Settle();

        t.MoveTo(UIKit.Screen(0, 0));
        t.Press();
        // Twice the 0.1 s fade, so the tint has reached its target.
        t.Seconds(0.2);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(0.5f, image.Tint.R, 3);
        var drawn = t.UI().GetDrawList().Groups[0].Vertices[0].Color;
        // The tint stays apart from the image's own colour and is multiplied in when drawing:
        // white times 0.5 gives 0.5.
        Assert.Equal(0.5f, drawn.R, 3);

        // The pointer is still held down here, so this also shows that Disabled wins over Pressed.
        button.Interactable = false;
        t.Seconds(0.2);
        Assert.Equal(ColorBlock.Default.Disabled, image.Tint);
    }

    [Fact]
    public void Toggle_group_keeps_one_on_and_reports_changes()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var a = MakeToggle(canvas, "a", -200, group);
        var b = MakeToggle(canvas, "b", 0, group);
        var c = MakeToggle(canvas, "c", 200, group);
        var log = new List<string>();
        // Listeners go on before settling because the group switches its first toggle on during
        // start-up, and that "a True" is part of the expected log.
        a.OnValueChanged.AddListener(v => log.Add($"a {v}"));
        b.OnValueChanged.AddListener(v => log.Add($"b {v}"));
        t.Settle();
        Assert.True(a.IsOn);
        Assert.False(b.IsOn || c.IsOn);

        t.Tap(UIKit.Screen(0, 0));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        // The old toggle reports False before the new one reports True, so listeners see the
        // switch in that order.
        Assert.Equal(["a True", "a False", "b True"], log);

        // The last one on stays on unless the group allows switching off.
        t.Tap(UIKit.Screen(0, 0));
        Assert.True(b.IsOn);
        group.AllowSwitchOff = true;
        t.Tap(UIKit.Screen(0, 0));
        Assert.False(group.AnyTogglesOn());

        c.SetIsOnWithoutNotify(true);
        Assert.Equal("b False", log[^1]);
        // The check marks fade, so their alpha reaches 1 for on and 0 for off only after a short
        // wait.
        t.Seconds(0.3);
        Assert.Equal(1f, c.Graphic!.Tint.A, 3);
        Assert.Equal(0f, b.Graphic!.Tint.A, 3);
    }

    /// <summary>
    /// Builds a 400 × 40 slider with a fill and a 20-wide handle, each inside a stretched area. The
    /// handle's anchors start at the left edge and span the full height, so its zero height adds
    /// nothing to that of the area. Both rectangles are handed to the slider once they are
    /// complete.
    /// </summary>
    private static Slider MakeSlider(Canvas canvas)
    {
        var bg = UIKit.Image(canvas, "slider", Vector2.Zero, new Vector2(400, 40));
        var slider = bg.SceneObject.AddComponent<Slider>();
        var fillArea = UIKit.Stretch(bg.Transform, "Fill Area");
        var fill = UIKit.Stretch(fillArea, "Fill");
        fill.Add<Image>();
        var handleArea = UIKit.Stretch(bg.Transform, "Handle Slide Area");
        var handle = UIKit.Box(handleArea, "Handle", Vector2.Zero, new Vector2(20, 0));
        handle.AnchorMin = Vector2.Zero;
        handle.AnchorMax = new Vector2(0, 1);
        handle.Add<Image>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    [Fact]
    public void Slider_follows_press_and_drag_and_moves_fill_and_handle()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var slider = MakeSlider(canvas);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        t.Settle();

        t.MoveTo(UIKit.Screen(-100, 0));
        t.Press();
        t.Frames(1);
        // The track runs from -200 to 200, so x = -100 lies 100 / 400 = 0.25 along it.
        Assert.Equal(0.25f, slider.Value, 3);
        t.MoveTo(UIKit.Screen(100, 5));
        t.Frames(1);
        Assert.Equal(0.75f, slider.Value, 3);
        // Far beyond the right end of the track, the drag continues and the value is held at 1.
        t.MoveTo(UIKit.Screen(900, 5));
        t.Frames(1);
        t.Release();
        t.Frames(1);
        Assert.Equal(1f, slider.Value, 3);
        // One event for each changed value; the release adds none.
        Assert.Equal([0.25f, 0.75f, 1f], values.Select(v => MathF.Round(v, 3)));

        slider.Value = 0.5f;
        t.UI().Update();
        // LastRect is as fresh as the last Update, hence the call above. Half of 400 is 200.
        Assert.Equal(200f, slider.FillRect!.LastRect.Width, 3);
        Assert.Equal(0f, slider.HandleRect!.LocalPosition.X, 3);
    }

    /// <summary>
    /// x = -100 is a quarter of the way along. Over 0 to 10 that is 2.5, and whole numbers make it
    /// 2, so a half here goes to the even number and not up. Right to left gives 1 - 0.25 = 0.75. x
    /// = 100 on -5 to 5 gives -5 + 0.75 × 10 = 2.5.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0f, 10f, false, -100f, 2.5f)]
    [InlineData(SliderDirection.LeftToRight, 0f, 10f, true, -100f, 2f)]
    [InlineData(SliderDirection.RightToLeft, 0f, 1f, false, -100f, 0.75f)]
    [InlineData(SliderDirection.LeftToRight, -5f, 5f, false, 100f, 2.5f)]
    public void Slider_maps_pointer_to_value_by_direction_range_and_rounding(SliderDirection dir, float min, float max, bool whole, float x, float expected)
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var slider = MakeSlider(canvas);
        slider.Direction = dir;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        t.Settle();

        t.Tap(UIKit.Screen(x, 0));
        Assert.Equal(expected, slider.Value, 3);
    }
}
