/*
 * Covers unusual inputs to layout, sliders and text fields, each on a small UI built for the test.
 * Layout errors are caught by swapping the global log sink for a counter, and keyboard tests queue
 * events on the runtime's input and then step frames. How events are grouped into frames matters,
 * since several tests depend on what arrives together.
 */
using System.Numerics;
using Ringspire.Engine.Input;
using Ringspire.Engine.Logging;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.UI;

/// <summary>Edge inputs that once broke layout, sliders and input fields.</summary>
public sealed class EdgeCaseTests
{
    /// <summary>
    /// Counts error-level messages and ignores the rest, so a warning does not fail the test that
    /// uses it.
    /// </summary>
    private sealed class ErrorCounter : ILogSink
    {
        public int Errors;
        public void Write(LogLevel level, string message) { if (level == LogLevel.Error) Errors++; }
    }

    [Fact]
    public void A_child_wider_than_its_vertical_group_keeps_its_width_and_is_placed()
    {
        using var t = UIKit.Runtime();
        var sink = new ErrorCounter();
        var old = Log.Sink;
        // The sink is global, so it must be put back in the finally block even when an assertion
        // fails, or later tests would log into this counter.
        Log.Sink = sink;
        try
        {
            var canvas = UIKit.Canvas();
            var group = UIKit.Box(canvas, "group", Vector2.Zero, new Vector2(100, 300)).Add<VerticalLayoutGroup>();
            var wide = UIKit.Box(group, "wide", Vector2.Zero, new Vector2(150, 40));
            t.UI().Update();
            Assert.Equal(0, sink.Errors);
            // The group is 100 wide and the child 150: the child is not squeezed to fit.
            Assert.Equal(150f, wide.LastRect.Width);
        }
        finally
        {
            Log.Sink = old;
        }
    }

    [Fact]
    public void A_slider_refuses_not_a_number()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var slider = UIKit.Box(canvas, "slider", Vector2.Zero, new Vector2(300, 40)).Add<Slider>();
        var changes = 0;
        slider.Value = 0.5f;
        // Added after the value is set to 0.5, so that change is not counted.
        slider.OnValueChanged.AddListener(_ => changes++);
        slider.Value = float.NaN;
        slider.Value = float.NaN;
        Assert.False(float.IsNaN(slider.Value));
        // The first NaN turns into some real number and reports one change. The second lands on
        // the same number and reports nothing, where a stored NaN would differ from itself each
        // time.
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// Returns a focused input field, since the closing tap selects it for typing. MultiLine is set
    /// after settling on purpose, so the tests see a change made once the field is running. The
    /// caller owns the returned runtime and must dispose it.
    /// </summary>
    private static (TestRuntime T, InputField Field, List<string> Events) Field(bool multiLine)
    {
        var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var bg = UIKit.Image(canvas, "Input", Vector2.Zero, new Vector2(400, 60));
        var field = bg.SceneObject.AddComponent<InputField>();
        field.TextComponent = UIKit.Stretch(bg.Transform, "Text").Add<MonoText>();
        var events = new List<string>();
        field.OnSubmit.AddListener(v => events.Add("submit " + v));
        t.Settle();
        field.MultiLine = multiLine;
        t.Tap(UIKit.Screen(0, 0));
        return (t, field, events);
    }

    [Fact]
    public void Text_typed_in_the_frame_of_enter_is_part_of_what_is_submitted()
    {
        var (t, field, events) = Field(multiLine: false);
        using (t)
        {
            t.Runtime.Input.Enqueue(InputEvent.Char('h'));
            t.Runtime.Input.Enqueue(InputEvent.Char('i'));
            // All three events fall into one frame, so the characters have to be applied before
            // Enter submits, or the event would carry an empty text.
            t.Runtime.Input.Enqueue(InputEvent.KeyPress(Key.Enter));
            t.Frames(1);
            Assert.Equal("hi", field.Text);
            Assert.Equal(["submit hi"], events);
        }
    }

    [Fact]
    public void Turning_multi_line_on_after_creation_lets_enter_break_lines()
    {
        var (t, field, _) = Field(multiLine: true);
        using (t)
        {
            foreach (var c in "ab") t.Runtime.Input.Enqueue(InputEvent.Char(c));
            t.Frames(1);
            // Enter gets its own frame here, and its release is queued before the next character.
            // The line break must land between "ab" and "c".
            t.Runtime.Input.Enqueue(InputEvent.KeyPress(Key.Enter));
            t.Frames(1);
            t.Runtime.Input.Enqueue(InputEvent.KeyRelease(Key.Enter));
            t.Runtime.Input.Enqueue(InputEvent.Char('c'));
            t.Frames(1);
            Assert.Equal("ab\nc", field.Text);
        }
    }

    [Fact]
    public void Characters_typed_with_control_held_still_arrive()
    {
        var (t, field, _) = Field(multiLine: false);
        using (t)
        {
            // Right Alt arrives together with Control on keyboard layouts where it acts as AltGr,
            // and '@' is typed that way on some of them. Dropping characters whenever Control is
            // down would lose it.
            t.Runtime.Input.Enqueue(InputEvent.KeyPress(Key.RightControl));
            t.Runtime.Input.Enqueue(InputEvent.KeyPress(Key.RightAlt));
            t.Runtime.Input.Enqueue(InputEvent.Char('@'));
            t.Frames(1);
            Assert.Equal("@", field.Text);
        }
    }
}
