/*
 * Feeds characters, keys and taps to a text field and checks its text, caret, selection and
 * events. The fixture builds the field with a text display and a placeholder, and logs each event
 * as a word plus the text. Its helpers queue input and run frames, so their effects can be checked
 * as soon as they return. A test has to focus the field before typing, since characters sent
 * earlier are ignored.
 */
using System.Numerics;
using Ringspire.Engine.Input;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.UI;

public sealed class InputFieldTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly TestRuntime T = UIKit.Runtime();
        public readonly InputField Field;
        public readonly MonoText Shown;
        public readonly Image Placeholder;
        /// <summary>
        /// Events in the order they were raised, so tests can check the sequence as well as the
        /// content.
        /// </summary>
        public readonly List<string> Events = new();

        /// <param name="limit">The field's character limit (0: none).</param>
        /// <param name="eventsFirst">Lets the event system exist before the field, so it updates first in a frame.</param>
        public Fixture(int limit = 0, bool eventsFirst = false)
        {
            var canvas = UIKit.Canvas();
            if (eventsFirst) T.Settle();
            var bg = UIKit.Image(canvas, "Input", Vector2.Zero, new Vector2(400, 60));
            Field = bg.SceneObject.AddComponent<InputField>();
            Shown = UIKit.Stretch(bg.Transform, "Text").Add<MonoText>();
            Placeholder = UIKit.Stretch(bg.Transform, "Placeholder").Add<Image>();
            Field.TextComponent = Shown;
            Field.Placeholder = Placeholder;
            Field.CharacterLimit = limit;
            Field.OnValueChanged.AddListener(v => Events.Add("changed " + v));
            Field.OnEndEdit.AddListener(v => Events.Add("end " + v));
            Field.OnSubmit.AddListener(v => Events.Add("submit " + v));
            T.Settle();
        }

        /// <summary>
        /// Taps the middle of the field. On a field that is already being edited, a tap moves the
        /// caret instead of opening it.
        /// </summary>
        public void Focus() => T.Tap(UIKit.Screen(0, 0));

        /// <summary>
        /// All characters arrive in a single frame, so one call raises one change event: typing
        /// "ab" and then "c" logs "changed ab" and "changed abc".
        /// </summary>
        public void Type(string s)
        {
            foreach (var c in s) T.Runtime.Input.Enqueue(InputEvent.Char(c));
            T.Frames(1);
        }

        /// <summary>
        /// The keys go down in the given order within one frame and come up in the next. A modifier
        /// must therefore come first, as in LeftShift then Left.
        /// </summary>
        public void Keys(params Key[] keys)
        {
            foreach (var k in keys) T.Runtime.Input.Enqueue(InputEvent.KeyPress(k));
            T.Frames(1);
            foreach (var k in keys) T.Runtime.Input.Enqueue(InputEvent.KeyRelease(k));
            T.Frames(1);
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Each row holds the steps, the character limit (0 for none), the expected text and the
    /// expected caret. In the fourth row two Left presses move the caret from 5 to 3, so "XY" gives
    /// "helXYlo" with the caret at 5. With a limit of 5, typing over a selection first frees its
    /// room: "abcde" with "e" selected takes X and drops Y. Control characters and line breaks are
    /// left out.
    /// </summary>
    public static TheoryData<string[], int, string, int> Edits => new()
    {
        { ["type:hello"], 0, "hello", 5 },
        { ["type:hello", "Backspace", "Backspace"], 0, "hel", 3 },
        { ["type:hello", "Home", "Delete"], 0, "ello", 0 },
        { ["type:hello", "Left", "Left", "type:XY"], 0, "helXYlo", 5 },
        { ["type:hello", "shift+Left", "shift+Left", "type:p"], 0, "help", 4 },
        { ["type:hello", "Home", "shift+Right", "Backspace"], 0, "ello", 0 },
        { ["type:hello", "shift+Home", "Right", "type:!"], 0, "hello!", 6 },
        { ["type:hello", "ctrl+A", "type:x"], 0, "x", 1 },
        { ["clip:abc", "type:12", "ctrl+V"], 0, "12abc", 5 },
        { ["type:hello", "ctrl+A", "ctrl+X", "ctrl+V", "ctrl+V"], 0, "hellohello", 10 },
        { ["type:hello", "ctrl+A", "ctrl+C", "End", "ctrl+V"], 0, "hellohello", 10 },
        { ["type:abcdefg"], 5, "abcde", 5 },
        { ["type:abc", "clip:12345", "ctrl+V"], 5, "abc12", 5 },
        { ["type:abcde", "shift+Left", "type:XY"], 5, "abcdX", 5 },
        { ["type:a\u0001b\nc"], 0, "abc", 3 },
        { ["type:ab", "Backspace", "Backspace", "Backspace"], 0, "", 0 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Editing_keys_change_text_and_caret(string[] steps, int limit, string text, int caret)
    {
        using var f = new Fixture(limit);
        f.Focus();
        foreach (var step in steps)
        {
            // The prefix picks the action and is cut off by its length, five characters for
            // "type:" and six for "shift+". The remaining text is typed or put on the clipboard,
            // or is parsed as a key name.
            if (step.StartsWith("type:", StringComparison.Ordinal)) f.Type(step[5..]);
            else if (step.StartsWith("clip:", StringComparison.Ordinal)) f.T.UI().Clipboard.SetText(step[5..]);
            else if (step.StartsWith("shift+", StringComparison.Ordinal)) f.Keys(Key.LeftShift, Enum.Parse<Key>(step[6..]));
            else if (step.StartsWith("ctrl+", StringComparison.Ordinal)) f.Keys(Key.LeftControl, Enum.Parse<Key>(step[5..]));
            else f.Keys(Enum.Parse<Key>(step));
        }

        Assert.Equal(text, f.Field.Text);
        // The text component must show the same text that the field stores.
        Assert.Equal(text, f.Shown.Text);
        Assert.Equal(caret, f.Field.CaretPosition);
    }

    [Fact]
    public void Typing_needs_focus_and_enter_ends_the_edit_with_events()
    {
        using var f = new Fixture();
        // No control has focus yet, so the characters are dropped and the placeholder stays
        // visible.
        f.Type("ignored");
        Assert.Equal("", f.Field.Text);
        Assert.True(f.Placeholder.Enabled);

        f.Focus();
        Assert.True(f.Field.IsFocused);
        Assert.Same(f.Field.SceneObject, EventSystem.Current!.CurrentSelected);
        f.Type("ab");
        f.Type("c");
        Assert.False(f.Placeholder.Enabled);
        f.Keys(Key.Enter);

        Assert.False(f.Field.IsFocused);
        // Enter raises the submit event before the end event, both with the final text.
        Assert.Equal(["changed ab", "changed abc", "submit abc", "end abc"], f.Events);
    }

    /// <summary>
    /// Runs with the event system updating before the field and after it. In both orders the Enter
    /// that opens the field must not also be taken as the Enter that submits it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Enter_on_the_keyboard_focused_field_opens_it_without_submitting(bool eventsFirst)
    {
        using var f = new Fixture(eventsFirst: eventsFirst);
        // Tab gives the field keyboard focus only. Editing starts with the Enter that follows, and
        // until then the field does not count as focused itself.
        f.Keys(Key.Tab);
        Assert.Same(f.Field, f.T.UI().EventSystem!.Focus.Focused);

        f.Keys(Key.Enter);
        Assert.True(f.Field.IsFocused);
        Assert.Empty(f.Events);

        f.Type("ok");
        f.Keys(Key.Enter);
        Assert.False(f.Field.IsFocused);
        Assert.Equal(["changed ok", "submit ok", "end ok"], f.Events);
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_edit_and_escape_restores_the_text()
    {
        using var f = new Fixture();
        f.Focus();
        f.Type("keep");
        // The field spans ±200 by ±30, so a tap at (300, 300) lands outside it.
        f.T.Tap(UIKit.Screen(300, 300));
        Assert.False(f.Field.IsFocused);
        Assert.Equal("end keep", f.Events[^1]);

        f.Focus();
        f.Type("XX");
        // Escape goes back to the text from the start of this edit, "keep", and not to an empty
        // field. It raises a change event for the restored text and then an end event, without a
        // submit.
        f.Keys(Key.Escape);
        Assert.Equal("keep", f.Field.Text);
        Assert.False(f.Field.IsFocused);
        Assert.Equal(["changed keep", "end keep", "changed keepXX", "changed keep", "end keep"], f.Events);
    }

    [Fact]
    public void Clicking_a_focused_field_places_the_caret_and_shift_click_selects()
    {
        using var f = new Fixture();
        f.Focus();
        f.Type("abcdefgh");
        // The text starts at x = -200; character 3 starts 30 units in.
        f.T.Tap(UIKit.Screen(-170, 0));
        Assert.Equal(3, f.Field.CaretPosition);
        // Shift is not released, so it is still held during the tap. The caret moves from 3 to 5
        // while the other end of the selection stays at 3, which selects "de".
        f.T.Runtime.Input.Enqueue(InputEvent.KeyPress(Key.LeftShift));
        f.T.Tap(UIKit.Screen(-150, 0));
        Assert.Equal("de", f.Field.SelectedText);
        Assert.Equal(5, f.Field.CaretPosition);
    }

    [Fact]
    public void Caret_blinks_and_typing_shows_it_again()
    {
        using var f = new Fixture();
        f.Focus();
        f.T.Frames(1);
        Assert.True(f.Field.CaretVisible);
        // The times fit phases of half a second: 0.55 seconds is just inside the hidden phase.
        f.T.Seconds(0.55);
        Assert.False(f.Field.CaretVisible);
        f.Type("a");
        Assert.True(f.Field.CaretVisible);
        // Typing restarts the cycle, so 1.05 seconds later the caret is in its second visible
        // phase. Counted from the first check it would be about 1.6 seconds, which is a hidden
        // phase.
        f.T.Seconds(1.05);
        Assert.True(f.Field.CaretVisible);
    }

    [Fact]
    public void A_held_backspace_repeats()
    {
        using var f = new Fixture();
        f.Focus();
        f.Type("abcdefghijklmnopqrstuvwxyz");
        // The key is not released, so it stays held through both waits.
        f.T.Runtime.Input.Enqueue(InputEvent.KeyPress(Key.Backspace));
        f.T.Seconds(0.45);
        // In the first 0.45 seconds only the press itself deletes a character, 26 - 1 = 25, as
        // repeating starts after a delay.
        Assert.Equal(25, f.Field.Text.Length);
        f.T.Seconds(0.4);
        // The next 0.4 seconds must remove between 5 and 13 more. A range is used because the
        // exact number of repeats depends on the timing.
        Assert.InRange(f.Field.Text.Length, 12, 20);
    }
}
