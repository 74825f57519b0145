/*
 * Checks on two levels how pad state becomes game input. The first tests enqueue InputEvents
 * straight into the runtime's input and read the outcome after a frame. The later ones hand
 * PadReadings to a GamepadTracker, which compares them with what it saw before and queues down and
 * up events; the Update helper notes those through the input filter. A tracker keeps its state
 * from one update to the next, so the order of the readings within a test matters.
 */
using Ringspire.Engine.Input;

namespace Ringspire.Engine.Tests.InputDevices;

public sealed class GamepadInputTests
{
    [Theory]
    // button, Fire1 held, back pressed, submit pressed, focus step
    [InlineData(GamepadButton.A, true, false, true, 0)]
    [InlineData(GamepadButton.RightTrigger, true, false, false, 0)]
    [InlineData(GamepadButton.B, false, true, false, 0)]
    [InlineData(GamepadButton.DpadDown, false, false, false, 1)]
    [InlineData(GamepadButton.DpadRight, false, false, false, 1)]
    [InlineData(GamepadButton.DpadUp, false, false, false, -1)]
    [InlineData(GamepadButton.DpadLeft, false, false, false, -1)]
    [InlineData(GamepadButton.Start, false, false, false, 0)]
    public void Gamepad_buttons_are_the_games_virtual_inputs(GamepadButton button, bool fire, bool back, bool submit, int step)
    {
        using var t = new TestRuntime();
        var input = t.Runtime.Input;
        input.Enqueue(InputEvent.PadPress(button));
        t.Frames(1);
        Assert.True(input.WasPadPressed(button));
        // The value of fire stands here twice because in the first frame a button is both held and
        // newly pressed. A gives fire and submit at once; Start counts as a pad press but gives
        // none of the virtual inputs.
        Assert.Equal((fire, fire, back, submit, step), (input.IsHeld(InputState.Fire1), input.WasPressed(InputState.Fire1), input.BackPressed, input.SubmitPressed, input.FocusStep));

        // Held, not pressed again, on the next frame; released after the up event.
        t.Frames(1);
        Assert.Equal((true, false, fire), (input.IsPadHeld(button), input.WasPadPressed(button), input.IsHeld(InputState.Fire1)));
        input.Enqueue(InputEvent.PadRelease(button));
        t.Frames(1);
        Assert.Equal((false, true, false), (input.IsPadHeld(button), input.WasPadReleased(button), input.IsHeld(InputState.Fire1)));
    }

    [Fact]
    public void A_taken_back_action_is_taken_for_its_frame_only()
    {
        using var t = new TestRuntime();
        var input = t.Runtime.Input;
        input.Enqueue(InputEvent.KeyPress(Key.Escape));
        t.Frames(1);
        Assert.True(input.BackPressed);
        input.TakeBack();
        Assert.True(input.BackTaken);
        // Nothing resets the mark by hand: running the next frame clears it.
        t.Frames(1);
        Assert.False(input.BackTaken);
    }

    [Fact]
    public void Any_key_or_pad_button_pressed_except_the_ones_named()
    {
        using var t = new TestRuntime();
        var input = t.Runtime.Input;
        input.Enqueue(InputEvent.KeyPress(Key.Tab));
        input.Enqueue(InputEvent.PadPress(GamepadButton.DpadUp));
        t.Frames(1);
        // Tab is the one key pressed, so leaving it out gives false although DpadUp went down in
        // the same frame: keys and pad buttons are asked for separately.
        Assert.False(input.AnyKeyPressedExcept([Key.Tab]));
        Assert.True(input.AnyKeyPressedExcept([Key.Enter]));
        Assert.False(input.AnyPadPressedExcept([GamepadButton.DpadUp]));
        Assert.True(input.AnyPadPressedExcept([GamepadButton.A]));
        t.Frames(1);
        // Nothing is left out here and nothing was released, yet both are false: the question is
        // about presses of this frame, not about what is held.
        Assert.False(input.AnyKeyPressedExcept([]));
        Assert.False(input.AnyPadPressedExcept([]));
    }

    private static PadReading Pad(params GamepadButton[] held)
    {
        // The sticks keep their default, and the trigger is set to -1, which the trigger theory
        // below expects not to fire.
        var pad = new PadReading { Connected = true, RightTrigger = -1f };
        foreach (var b in held) pad.Hold(b);
        return pad;
    }

    private static List<string> Update(TestRuntime t, GamepadTracker tracker, params PadReading[] pads)
    {
        var events = new List<string>();
        var input = t.Runtime.Input;
        // The tracker only queues its events here; the filter sees them when the frame below
        // applies them, so it is early enough to set it afterwards.
        tracker.Update(pads, input);
        var filter = input.Filter;
        input.Filter = e =>
        {
            // An event is written as "+A" for a press, and as "-A" for anything that is not one.
            events.Add($"{(e.Kind == InputEventKind.GamepadDown ? "+" : "-")}{e.Pad}");
            // False lets the event through to the frame, so the held state that tests read
            // afterwards is the real one.
            return false;
        };
        t.Frames(1);
        input.Filter = filter;
        return events;
    }

    [Fact]
    public void Every_connected_pad_counts_as_one_and_an_unplugged_one_lets_go()
    {
        using var t = new TestRuntime();
        var connections = new List<string>();
        var tracker = new GamepadTracker { ConnectionChanged = (slot, on) => connections.Add($"{slot}:{on}") };

        // The place in the array is the slot number, and default is a slot with no pad in it.
        Assert.Equal(["+A"], Update(t, tracker, Pad(GamepadButton.A), default));
        // A second pad holding A as well changes nothing; its B is new.
        Assert.Equal(["+B"], Update(t, tracker, Pad(GamepadButton.A), Pad(GamepadButton.A, GamepadButton.B)));
        // The first lets go of A: the second still holds it.
        Assert.Empty(Update(t, tracker, Pad(), Pad(GamepadButton.A, GamepadButton.B)));
        // The second is unplugged: everything it held is let go.
        Assert.Equal(["-A", "-B"], Update(t, tracker, Pad(), default));
        // Slot 1 is reported when it first connects, in the second update, and when it goes in the
        // fourth; slot 0 stays connected and is reported once.
        Assert.Equal(["0:True", "1:True", "1:False"], connections);
        Assert.False(t.Runtime.Input.IsPadHeld(GamepadButton.A));
    }

    /// <summary>
    /// The same 0.4 has two outcomes: after 0.6 it keeps DpadRight held, but from rest it presses
    /// nothing. A press therefore needs more than 0.4, and a release needs less. Negative y is up.
    /// </summary>
    [Theory]
    // stick x, y over three frames (a, b, c) and the D-pad events each frame gives
    [InlineData(0.6f, 0f, 0.4f, 0f, 0.2f, 0f, "+DpadRight|", "-DpadRight")]
    [InlineData(0.4f, 0f, 0.6f, 0f, 0.45f, 0f, "|+DpadRight", "")]
    [InlineData(0f, -0.9f, 0f, 0f, 0f, 0.9f, "+DpadUp|-DpadUp", "+DpadDown")]
    [InlineData(-0.7f, 0.7f, -0.7f, 0.7f, 0f, 0f, "+DpadDown +DpadLeft|", "-DpadDown -DpadLeft")]
    public void The_left_stick_is_the_dpad_with_a_dead_band_between_press_and_release(float ax, float ay, float bx, float by, float cx, float cy, string firstTwo, string third)
    {
        using var t = new TestRuntime();
        var tracker = new GamepadTracker();
        var seen = new List<string>();
        foreach (var (x, y) in new[] { (ax, ay), (bx, by), (cx, cy) })
        {
            var pad = Pad();
            pad.LeftX = x;
            pad.LeftY = y;
            seen.Add(string.Join(" ", Update(t, tracker, pad)));
        }
        // The bar parts the events of the first two frames, so an empty side means a frame without
        // any. A diagonal gives two events in one frame, with down before left.
        Assert.Equal(firstTwo, seen[0] + "|" + seen[1]);
        Assert.Equal(third, seen[2]);
    }

    [Theory]
    [InlineData(-1f, false)]
    [InlineData(0f, false)]
    [InlineData(0.4f, false)]
    [InlineData(0.8f, true)]
    public void The_right_trigger_fires_once_in_past_half_way(float axis, bool fires)
    {
        using var t = new TestRuntime();
        var tracker = new GamepadTracker();
        var pad = Pad();
        pad.RightTrigger = axis;
        Update(t, tracker, pad);
        // Read at the far end: the axis becomes a RightTrigger press in the tracker, and the input
        // turns that into Fire1.
        Assert.Equal(fires, t.Runtime.Input.IsHeld(InputState.Fire1));
    }
}
