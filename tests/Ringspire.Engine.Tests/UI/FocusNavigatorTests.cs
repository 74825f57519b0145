/*
 * Checks how keyboard and gamepad move the focus between controls and press the focused one. Most
 * tests build a Form, a small dialog whose buttons record their names when clicked, send it keys
 * or pad buttons through the runtime's input queue, and read Focused or Clicks. Input takes effect
 * only when a frame runs, so the helpers Press and Pad step frames themselves. Changes made
 * directly to the scene are mostly given a frame of their own before the focus order is read. The
 * expected names follow from where the Form places its buttons.
 */
using System.Numerics;
using Ringspire.Engine.Input;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.UI;

public sealed class FocusNavigatorTests
{
    /// <summary>
    /// A dialog of buttons laid out as a form: a close button at the top right, two side-by-side
    /// buttons in a row, one wide button under them (its top slightly above the row's middle,
    /// so it must not join the row), and a final one at the bottom.
    /// </summary>
    private sealed class Form : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the runtime is already there when
        /// the canvas and buttons are made.
        /// </summary>
        public readonly TestRuntime T = UIKit.Runtime();
        public readonly Canvas Canvas;
        public readonly Dictionary<string, Button> Buttons = new();
        public readonly List<string> Clicks = new();

        public Form()
        {
            Canvas = UIKit.Canvas();
            Add("Close", new Vector2(300, 400), new Vector2(100, 100));
            Add("Left", new Vector2(-150, 200), new Vector2(200, 100));
            // Lies five units higher than Left, yet must come after it: controls at nearly the
            // same height form one row, read from left to right. Sorting by height alone would put
            // Right first.
            Add("Right", new Vector2(150, 205), new Vector2(200, 100));
            Add("Wide", new Vector2(0, 40), new Vector2(500, 100));
            Add("Bottom", new Vector2(0, -300), new Vector2(300, 100));
            T.Settle();
        }

        public FocusNavigator Focus => T.UI().EventSystem!.Focus;

        public string? Focused => Focus.Focused?.SceneObject.Name;

        /// <summary>
        /// The position is the button's centre, measured from the middle of the canvas with y
        /// upwards. The name serves both as the key in Buttons and as the entry in Clicks.
        /// </summary>
        private void Add(string name, Vector2 pos, Vector2 size)
        {
            var image = UIKit.Image(Canvas, name, pos, size);
            var button = image.SceneObject.AddComponent<Button>();
            button.OnClick.AddListener(() => Clicks.Add(name));
            Buttons[name] = button;
        }

        /// <summary>
        /// Shift goes down before the key and comes up after it, so it is held when the key
        /// arrives. Press and release fall in separate frames, which makes one call last two
        /// frames.
        /// </summary>
        public void Press(Key key, bool shift = false)
        {
            if (shift) T.Runtime.Input.Enqueue(InputEvent.KeyPress(Key.LeftShift));
            T.Runtime.Input.Enqueue(InputEvent.KeyPress(key));
            T.Frames(1);
            T.Runtime.Input.Enqueue(InputEvent.KeyRelease(key));
            if (shift) T.Runtime.Input.Enqueue(InputEvent.KeyRelease(Key.LeftShift));
            T.Frames(1);
        }

        public void Dispose() => T.Dispose();
    }

    private static string Names(IReadOnlyList<Selectable> order) => string.Join(" ", order.Select(s => s.SceneObject.Name));

    [Fact]
    public void Candidates_come_in_reading_order()
    {
        using var form = new Form();
        Assert.Equal("Close Left Right Wide Bottom", Names(form.Focus.Candidates()));
    }

    [Theory]
    // keys pressed (T = Tab, S = Shift+Tab), focused control after them
    [InlineData("T", "Close")]
    [InlineData("S", "Bottom")]
    [InlineData("TT", "Left")]
    [InlineData("TTTTT", "Bottom")]
    [InlineData("TTTTTT", "Close")]   // wraps forward
    [InlineData("TS", "Bottom")]      // wraps backward
    [InlineData("TTTS", "Left")]
    public void Tab_and_shift_tab_move_and_wrap(string keys, string expected)
    {
        using var form = new Form();
        // Traced for "TTTS": Close, Left, Right, then back to Left. With nothing focused, Tab
        // starts at the first control and Shift+Tab at the last.
        foreach (var k in keys) form.Press(Key.Tab, shift: k == 'S');
        Assert.Equal(expected, form.Focused);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("covered")]
    [InlineData("outside")]
    public void Controls_a_player_cannot_reach_are_skipped(string how)
    {
        using var form = new Form();
        var right = form.Buttons["Right"];
        switch (how)
        {
            case "disabled": right.Interactable = false; break;
            case "inactive": right.SceneObject.SetActive(false); break;
            case "covered":
                // The cover sorts above the form and reaches 30 units past Right on each side. It
                // spans x 20 to 280 and y 125 to 285, so it touches none of the other buttons.
                var overlay = UIKit.Canvas("overlay", sortingOrder: 5);
                UIKit.Image(overlay, "cover", new Vector2(150, 205), new Vector2(260, 160));
                break;
            // The canvas ends 540 units from its middle, and at 900 the button begins at 800, so
            // no part of it is in the window.
            case "outside": ((RectTransform)right.Transform).AnchoredPosition = new Vector2(900, 205); break;
        }
        form.T.Frames(1);

        Assert.Equal("Close Left Wide Bottom", Names(form.Focus.Candidates()));
        form.Press(Key.Tab);
        form.Press(Key.Tab);
        form.Press(Key.Tab);
        // The third Tab goes from Left straight to Wide, so moving the focus skips the same
        // control as the candidate list does.
        Assert.Equal("Wide", form.Focused);
    }

    [Fact]
    public void The_root_limits_focus_to_the_top_screen()
    {
        using var form = new Form();
        var dialog = UIKit.Canvas("dialog", sortingOrder: 3);
        var ok = UIKit.Image(dialog, "Ok", new Vector2(0, -600), new Vector2(200, 100)).SceneObject.AddComponent<Button>();
        form.T.Frames(1);
        form.Press(Key.Tab);
        Assert.Equal("Close", form.Focused);

        // Before this the dialog on top does not hold the focus: Tab still went to Close. Setting
        // the root drops a focus outside it at once, with no frame in between.
        form.Focus.Root = dialog.Transform;

        Assert.Null(form.Focused);
        form.Press(Key.Tab);
        Assert.Same(ok, form.Focus.Focused);
        form.Press(Key.Tab);
        // With a single candidate, wrapping forward leads back to the same button.
        Assert.Same(ok, form.Focus.Focused);
    }

    [Theory]
    [InlineData(Key.Enter, false, "Left")]
    [InlineData(Key.KeypadEnter, false, "Left")]
    [InlineData(Key.Enter, true, "")]     // Alt+Enter belongs to the window
    [InlineData(Key.Space, false, "")]    // Space fires in play, it does not click
    public void Enter_clicks_the_focused_control(Key key, bool alt, string clicked)
    {
        using var form = new Form();
        form.Press(Key.Tab);
        form.Press(Key.Tab);
        // Alt gets no frame of its own, but it is queued first and never released, so it is down
        // when the key arrives.
        if (alt) form.T.Runtime.Input.Enqueue(InputEvent.KeyPress(Key.LeftAlt));
        form.Press(key);
        Assert.Equal(clicked, string.Join(" ", form.Clicks));
        Assert.Equal("Left", form.Focused);
    }

    [Fact]
    public void Enter_without_focus_or_on_a_control_that_became_disabled_clicks_nothing()
    {
        using var form = new Form();
        form.Press(Key.Enter);
        form.Press(Key.Tab);
        // The button is disabled while it holds the focus, so Enter must check again instead of
        // relying on the state at the time of the Tab. The focus is gone afterwards too.
        form.Buttons["Close"].Interactable = false;
        form.Press(Key.Enter);

        Assert.Empty(form.Clicks);
        Assert.Null(form.Focused);
    }

    [Fact]
    public void Pressing_one_half_of_a_two_button_switch_focuses_the_other_half()
    {
        using var form = new Form();
        // Between "Wide" and "Bottom": the shown button tells the state, pressing it shows the other.
        var on = UIKit.Image(form.Canvas, "On", new Vector2(0, -150), new Vector2(200, 100)).SceneObject.AddComponent<Button>();
        var off = UIKit.Image(form.Canvas, "Off", new Vector2(0, -150), new Vector2(200, 100)).SceneObject.AddComponent<Button>();
        off.SceneObject.SetActive(false);
        // Each button hides itself inside its own click and shows the other in the same place, so
        // the focused control vanishes while Enter is being handled.
        on.OnClick.AddListener(() => { on.SceneObject.SetActive(false); off.SceneObject.SetActive(true); });
        off.OnClick.AddListener(() => { off.SceneObject.SetActive(false); on.SceneObject.SetActive(true); });
        form.T.Frames(1);
        // Five Tabs pass Close, Left, Right and Wide to reach On, which lies at y -150, above
        // Bottom at -300.
        for (var k = 0; k < 5; k++) form.Press(Key.Tab);
        Assert.Equal("On", form.Focused);

        form.Press(Key.Enter);
        Assert.Equal("Off", form.Focused);
        Assert.True(form.Focus.RingObject!.ActiveSelf);
        form.Press(Key.Enter);
        Assert.Equal("On", form.Focused);
        // The focus kept its place in the order through both switches, so the next step is Bottom
        // and not a fresh start at Close.
        form.Press(Key.Tab);
        Assert.Equal("Bottom", form.Focused);
    }

    [Fact]
    public void The_ring_frames_the_focused_control_and_goes_with_the_focus()
    {
        using var form = new Form();
        // The ring object does not exist until something has been focused.
        Assert.Null(form.Focus.RingObject);

        form.Press(Key.Tab);
        form.Press(Key.Tab);
        var ring = form.Focus.RingObject!;
        var rect = (RectTransform)ring.Transform.GetChild(0);
        // Brings the ring's rectangle up to date before its corners are converted to window
        // pixels.
        form.T.UI().Update();
        Assert.True(ring.ActiveInHierarchy);
        Assert.True(form.T.UI().LocalToScreen(rect, rect.Rect.Min, out var a));
        // The y axis flips between canvas and window, so the rectangle's lower corner has the
        // larger window y. Hence the Min and Max over both points below.
        Assert.True(form.T.UI().LocalToScreen(rect, rect.Rect.Max, out var b));
        var m = FocusNavigator.RingMargin;
        // "Left" spans canvas x −250…−50, y 150…250: window x 290…490, y 710…810.
        Assert.Equal(290 - m, MathF.Min(a.X, b.X), 1);
        Assert.Equal(490 + m, MathF.Max(a.X, b.X), 1);
        Assert.Equal(710 - m, MathF.Min(a.Y, b.Y), 1);
        Assert.Equal(810 + m, MathF.Max(a.Y, b.Y), 1);
        // The ring never takes the pointer: a tap on its band reaches what is under it.
        Assert.NotSame(rect.SceneObject, form.T.UI().Raycast(UIKit.Screen(-250 - m / 2, 200))?.SceneObject);

        // The pointer takes over: the focus and its ring go.
        form.T.Tap(UIKit.Screen(0, -800));
        Assert.Null(form.Focused);
        Assert.False(ring.ActiveSelf);
    }

    /// <summary>
    /// Presses and releases a pad button in separate frames, as Press does for keys, so that
    /// pressing the same button again counts as a new press.
    /// </summary>
    private static void Pad(Form form, GamepadButton button)
    {
        form.T.Runtime.Input.Enqueue(InputEvent.PadPress(button));
        form.T.Frames(1);
        form.T.Runtime.Input.Enqueue(InputEvent.PadRelease(button));
        form.T.Frames(1);
    }

    [Theory]
    // D-pad presses (D down, R right, U up, L left), focused control after them
    [InlineData("D", "Close")]
    [InlineData("U", "Bottom")]
    [InlineData("DR", "Left")]
    [InlineData("DDL", "Close")]
    [InlineData("DDDDDD", "Close")]
    public void The_dpad_moves_the_focus_as_tab_and_shift_tab_do(string presses, string expected)
    {
        using var form = new Form();
        foreach (var p in presses)
        {
            // Letters other than D, R and U mean left. Down and right step forward, up and left
            // step back: "DDL" goes Close, Left, Close.
            Pad(form, p switch { 'D' => GamepadButton.DpadDown, 'R' => GamepadButton.DpadRight, 'U' => GamepadButton.DpadUp, _ => GamepadButton.DpadLeft });
        }
        Assert.Equal(expected, form.Focused);
    }

    [Fact]
    public void The_pads_A_presses_the_focused_control_and_with_none_focused_no_button()
    {
        using var form = new Form();
        // Nothing is focused yet, so this press must leave Clicks empty. After two steps down, the
        // same button clicks Left.
        Pad(form, GamepadButton.A);
        Assert.Empty(form.Clicks);
        Pad(form, GamepadButton.DpadDown);
        Pad(form, GamepadButton.DpadDown);
        Pad(form, GamepadButton.A);
        Assert.Equal(["Left"], form.Clicks);
    }

    [Fact]
    public void With_none_focused_the_pads_A_taps_a_screen_that_is_tapped_anywhere()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var clicks = new List<string>();
        // Fills the whole canvas, and its image lets it be hit anywhere. Settings is a second,
        // smaller button near the top, and the pad's press must reach the overlay instead of that
        // one.
        var overlay = UIKit.Stretch(canvas.Transform, "Overlay");
        overlay.Add<Image>();
        overlay.Add<Button>().OnClick.AddListener(() => clicks.Add("Overlay"));
        var settings = UIKit.Image(canvas, "Settings", new Vector2(300, 800), new Vector2(150, 150));
        settings.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("Settings"));
        t.Settle();

        t.Runtime.Input.Enqueue(InputEvent.PadPress(GamepadButton.A));
        t.Frames(1);
        Assert.Equal(["Overlay"], clicks);
        // Enter is no tap: with nothing focused it presses nothing.
        t.Runtime.Input.Enqueue(InputEvent.PadRelease(GamepadButton.A));
        t.Runtime.Input.Enqueue(InputEvent.KeyPress(Key.Enter));
        t.Frames(1);
        Assert.Equal(["Overlay"], clicks);
    }
}
