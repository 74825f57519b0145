/*
 * Edits a string through a TextEditBuffer and mirrors the result into a text graphic, a
 * placeholder and a caret drawn as a child of the text. Selection drives the edit: OnSelect leads
 * to BeginEdit, OnDeselect to EndEdit, and Activate and Deactivate go through the event system
 * when it applies. While focused, OnUpdate turns the frame's keys and characters into buffer
 * operations, then Commit copies the buffer into the stored text, refreshes the graphics and
 * raises OnValueChanged. The buffer may be ahead of the stored text within an update, so code that
 * changes it must finish with Commit, SetText or a refresh.
 */
using Ringspire.Engine.Core;
using Ringspire.Engine.Input;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.UI;

/// <summary>
/// A one-line (or multi-line) text box. Clicking it focuses it (it becomes the selected object);
/// typed characters, Backspace/Delete, arrows, Home/End (Shift extends the selection), Ctrl+A,
/// Ctrl+C/X/V (through <see cref="UISystem.Clipboard"/>), Enter (ends a one-line edit) and Escape
/// (restores the text from before the edit) work while focused. The text shows through
/// <see cref="TextComponent"/>; <see cref="Placeholder"/> shows while the text is empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Seconds of unscaled time: a held key acts on the press, again after RepeatDelay, then once
    /// per RepeatInterval, but no more than once per update.
    /// </summary>
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.04f;

    [StoredField] private Graphic? textComponent;
    [StoredField] private Graphic? placeholder;
    [StoredField] private string text = string.Empty;
    [StoredField] private int characterLimit;
    [StoredField] private bool multiLine;
    [StoredField] private float caretBlinkSeconds = 0.5f;
    [StoredField] private float caretWidth = 3f;
    [StoredField] private Colour caretColor = new(0.2f, 0.2f, 0.2f);
    [StoredField] private Colour selectionColor = new(0.66f, 0.81f, 1f, 0.75f);

    /// <summary>
    /// Working text, caret and selection. The field named text is the committed copy that listeners
    /// and graphics see.
    /// </summary>
    private readonly TextEditBuffer m_buffer = new();
    private InputCaret? m_caret;
    private bool m_focused;
    /// <summary>
    /// Snapshot taken by BeginEdit, put back by Escape.
    /// </summary>
    private string m_textBeforeEdit = string.Empty;
    private long m_editFrame = -1;
    private long m_keysFrame = -1;
    private float m_blinkStart;
    private Key m_repeatKey;
    private float m_repeatAt;
    /// <summary>
    /// Keeps TextGraphic, which is read on every refresh, from logging the same error again;
    /// assigning TextComponent clears it.
    /// </summary>
    private bool m_warnedNoText;

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Called when an edit ends: Enter, Escape, or focus moving elsewhere.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Called when Enter ends a one-line edit.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    public string Text
    {
        get => text;
        // The value passes through the buffer, so it is filtered and cut to the limit before it is
        // stored; the event comes only if the stored result differs.
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>The graphic showing the text; it must be an <see cref="ITextGraphic"/>.</summary>
    public Graphic? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            m_warnedNoText = false;
            Refresh();
        }
    }

    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            Refresh();
        }
    }

    /// <summary>Most characters accepted (0: no limit).</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            // Runs the current text through the buffer again so that a lower limit cuts it at
            // once, raising OnValueChanged if anything was lost.
            SetText(text, notify: true);
        }
    }

    public bool MultiLine
    {
        get => multiLine;
        set
        {
            multiLine = value;
            // Affects what the buffer accepts from now on. Line breaks already in the text stay
            // until it next passes through the buffer's SetText, as in BeginEdit.
            m_buffer.MultiLine = value;
        }
    }

    public bool IsFocused => m_focused;

    public int CaretPosition
    {
        get => m_buffer.Caret;
        set
        {
            // The buffer clamps the index to the text, moves it off the middle of a surrogate pair
            // and drops any selection.
            m_buffer.SetCaret(value);
            CaretMoved();
        }
    }

    public int SelectionAnchor => m_buffer.Anchor;

    /// <summary>True when the field, being edited, read this frame's keys (its Enter may have ended the edit already).</summary>
    internal bool TookKeysThisFrame => m_keysFrame == Runtime.Clock.FrameCount;

    public string SelectedText => m_buffer.SelectedText;

    /// <summary>Focuses the field (selecting it), caret at the end.</summary>
    public void Activate()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // Selecting the object starts the edit by way of OnSelect. With no event system, or with
        // the object already selected, there is no selection change to wait for, so the edit
        // begins directly.
        if (EventSystem.Current is { } es && es.CurrentSelected != SceneObject) es.SetSelected(SceneObject);
        else BeginEdit();
    }

    /// <summary>Ends the edit, reporting it, and gives up the selection.</summary>
    public void Deactivate()
    {
        if (!m_focused) return;
        // Clearing the selection ends the edit by way of OnDeselect; EndEdit is called directly
        // only when this object is not the selected one.
        if (EventSystem.Current is { } es && es.CurrentSelected == SceneObject) es.SetSelected(null);
        else EndEdit();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        BeginEdit();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        EndEdit();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Read before the base call, so a press that focuses the field during that call leaves the
        // caret at the end; only a press on an already focused field places it.
        var wasFocused = m_focused;
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !wasFocused || TextGraphic is not { } shown) return;
        if (textComponent!.RectTransform is not { } rt || UISystem.Of(this) is not { } ui || !ui.ScreenToLocal(rt, eventData.Position, out var local)) return;
        var input = Runtime.Input;
        // With Shift held the anchor stays where it was, so the selection stretches to the pressed
        // position.
        m_buffer.SetCaret(shown.GetCaretIndexAt(local), input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift));
        CaretMoved();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && !m_focused) Activate();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The limits must be set before SetText, which filters and cuts by them. The cleaned text
        // is taken back without raising OnValueChanged.
        m_buffer.CharacterLimit = characterLimit;
        m_buffer.MultiLine = multiLine;
        m_buffer.SetText(text);
        text = m_buffer.Text;
        Refresh();
    }

    protected override void OnDisable()
    {
        EndEdit();
        base.OnDisable();
    }

    protected internal override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_focused) return;
        if (!IsInteractable())
        {
            Deactivate();
            return;
        }
        var runtime = Runtime;
        var input = runtime.Input;
        var now = runtime.Clock.UnscaledTime;
        // Stamped before any key is handled, because Enter or Escape may clear the focus further
        // down.
        m_keysFrame = runtime.Clock.FrameCount;
        var changed = false;
        var moved = false;
        var ctrl = input.IsKeyHeld(Key.LeftControl) || input.IsKeyHeld(Key.RightControl);
        var shift = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);
        // The Enter (or Escape) that opened the field this frame, by keyboard focus, does not also end the edit.
        var opened = runtime.Clock.FrameCount == m_editFrame;

        if (ctrl)
        {
            if (input.WasKeyPressed(Key.A))
            {
                m_buffer.SelectAll();
                moved = true;
            }
            if (input.WasKeyPressed(Key.C) && m_buffer.HasSelection) UISystem.Of(this)?.Clipboard.SetText(m_buffer.SelectedText);
            if (input.WasKeyPressed(Key.X) && m_buffer.HasSelection)
            {
                // Copied first, since deleting the selection also empties SelectedText.
                UISystem.Of(this)?.Clipboard.SetText(m_buffer.SelectedText);
                changed |= m_buffer.DeleteSelection();
            }
            // Insert replaces the selection, and when it accepts nothing, as with an empty
            // clipboard, it still deletes the selected text.
            if (input.WasKeyPressed(Key.V)) changed |= m_buffer.Insert(UISystem.Of(this)?.Clipboard.GetText() ?? string.Empty);
        }
        // Typed characters always count: AltGr arrives as Ctrl+Alt on many layouts ('@', '€', '{').
        var typed = input.Characters;
        for (var i = 0; i < typed.Count; i++)
        {
            var codepoint = typed[i];
            // Lone surrogates and values outside Unicode's range are skipped because
            // ConvertFromUtf32 throws on them.
            if (codepoint is < 0 or > 0x10FFFF or (>= 0xD800 and <= 0xDFFF)) continue;
            changed |= m_buffer.Insert(char.ConvertFromUtf32(codepoint));
        }

        if (!opened && input.WasKeyPressed(Key.Escape))
        {
            input.TakeBack();
            // Restored before Deactivate, so OnEndEdit reports the old text. Characters inserted
            // earlier in this update exist only in the buffer and are replaced with it.
            SetText(m_textBeforeEdit, notify: true);
            Deactivate();
            return;
        }
        if (!opened && input.WasKeyPressed(Key.Enter))
        {
            if (multiLine)
            {
                changed |= m_buffer.Insert("\n");
            }
            else
            {
                // What was typed in this same frame belongs to the submitted text.
                if (changed) Commit();
                // Listeners get OnSubmit while the field is still focused; OnEndEdit follows from
                // Deactivate.
                OnSubmit.Invoke(text);
                Deactivate();
                return;
            }
        }

        // Handled after typed characters, so a character and a Backspace arriving in the same
        // frame cancel out.
        var key = RepeatedKey(input, now);
        switch (key)
        {
            case Key.Backspace: changed |= m_buffer.Backspace(); break;
            case Key.Delete: changed |= m_buffer.Delete(); break;
            case Key.Left: m_buffer.MoveLeft(shift); moved = true; break;
            case Key.Right: m_buffer.MoveRight(shift); moved = true; break;
            case Key.Home: m_buffer.MoveHome(shift); moved = true; break;
            case Key.End: m_buffer.MoveEnd(shift); moved = true; break;
        }

        // Commit refreshes the caret too, so a plain move needs its own refresh only when no text
        // changed.
        if (changed) Commit();
        else if (moved) CaretMoved();
        UpdateBlink(now);
    }

    /// <summary>
    /// Null unless textComponent is alive and can show strings; callers then skip drawing but the
    /// text itself still works.
    /// </summary>
    private ITextGraphic? TextGraphic
    {
        get
        {
            if (textComponent is ITextGraphic t && textComponent.IsAlive)
            {
                // Typed angle brackets are text, not markup.
                if (textComponent is Text { SupportRichText: true } rich) rich.SupportRichText = false;
                return t;
            }
            if (textComponent is not null && !m_warnedNoText)
            {
                m_warnedNoText = true;
                Log.ContentError($"input field \"{SceneObject.Name}\": {textComponent.GetType().Name} does not show strings");
            }
            return null;
        }
    }

    /// <summary>A key pressed this frame, or one held long enough to repeat.</summary>
    private Key RepeatedKey(InputState input, float now)
    {
        // When several are pressed in one frame the earliest in this list wins, and a new press
        // takes over from the key that was repeating.
        ReadOnlySpan<Key> keys = [Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End];
        foreach (var k in keys)
        {
            if (!input.WasKeyPressed(k)) continue;
            m_repeatKey = k;
            m_repeatAt = now + RepeatDelay;
            return k;
        }
        if (m_repeatKey == Key.None) return Key.None;
        if (!input.IsKeyHeld(m_repeatKey))
        {
            m_repeatKey = Key.None;
            return Key.None;
        }
        if (now < m_repeatAt) return Key.None;
        // Counted from now, not from the missed time, so a slow frame gives one repeat and no
        // burst. Pressed at 10.0, a key is due at 10.5; if the frame comes at 10.51, the next is
        // due at 10.55.
        m_repeatAt = now + RepeatInterval;
        return m_repeatKey;
    }

    private void SetText(string? value, bool notify)
    {
        m_buffer.CharacterLimit = characterLimit;
        m_buffer.MultiLine = multiLine;
        // The buffer's SetText moves the caret to the end, so the old position is read first and,
        // during an edit, put back within the new length: caret 4 with new text "ab" becomes 2.
        var caret = m_buffer.Caret;
        m_buffer.SetText(value ?? string.Empty);
        if (m_focused) m_buffer.SetCaret(Math.Min(caret, m_buffer.Text.Length));
        var changed = !string.Equals(text, m_buffer.Text, StringComparison.Ordinal);
        text = m_buffer.Text;
        // The stored text and graphics are up to date before listeners run, so a listener reading
        // Text sees the new value.
        Refresh();
        if (changed && notify) OnValueChanged.Invoke(text);
    }

    private void Commit()
    {
        // Compared again because an edit can report a change yet leave equal text, such as typing
        // "a" over a selected "a"; that raises no event.
        var changed = !string.Equals(text, m_buffer.Text, StringComparison.Ordinal);
        text = m_buffer.Text;
        Refresh();
        if (changed) OnValueChanged.Invoke(text);
    }

    private void BeginEdit()
    {
        if (m_focused || !IsActiveAndEnabled || !IsInteractable()) return;
        m_focused = true;
        m_editFrame = Runtime.Clock.FrameCount;
        m_textBeforeEdit = text;
        // Reloading the buffer puts the caret at the end and clears any selection.
        m_buffer.SetText(text);
        // A key still held from an earlier edit must be pressed again before it repeats here.
        m_repeatKey = Key.None;
        Refresh();
    }

    private void EndEdit()
    {
        if (!m_focused) return;
        // Cleared before the refresh and the event, so a nested call returns at the guard and
        // OnEndEdit is raised once per edit.
        m_focused = false;
        // Setting the caret to its own position collapses the selection.
        m_buffer.SetCaret(m_buffer.Caret);
        Refresh();
        OnEndEdit.Invoke(text);
    }

    private void CaretMoved() => Refresh();

    private void Refresh()
    {
        if (!IsAlive) return;
        var shown = TextGraphic;
        if (shown is not null && !string.Equals(shown.Text, text, StringComparison.Ordinal)) shown.Text = text;
        if (placeholder.Alive()) placeholder!.Enabled = text.Length == 0;
        if (shown is null || textComponent is null) return;
        // The caret object is created only once the field is focused; an unfocused field just
        // hides the one it has.
        var caret = m_focused ? EnsureCaret(textComponent) : m_caret;
        if (caret is null) return;
        caret.Enabled = m_focused;
        if (!m_focused) return;
        caret.Show(shown, m_buffer.Caret, m_buffer.Anchor, caretWidth, caretColor, selectionColor);
        // Restarts the blink in its visible half, so the caret stays solid while the user types or
        // moves it.
        m_blinkStart = Runtime.Clock.UnscaledTime;
        caret.SetTint(Colour.White);
    }

    private void UpdateBlink(float now)
    {
        if (m_caret is null || caretBlinkSeconds <= 0f) return;
        // Even periods show, odd ones hide: at 0.5 seconds per period, 0.7 elapsed gives 1
        // (hidden) and 1.2 gives 2 (shown). A selection highlight does not blink.
        var visible = m_buffer.HasSelection || (int)((now - m_blinkStart) / caretBlinkSeconds) % 2 == 0;
        var alpha = visible ? 1f : 0f;
        if (m_caret.Tint.A != alpha) m_caret.SetTint(Colour.White.WithAlpha(alpha));
    }

    private InputCaret? EnsureCaret(Graphic textGraphic)
    {
        // Reused only while it is a child of the current text, since its mesh is built in that
        // text's coordinates.
        if (m_caret.Alive() && m_caret!.Transform.Parent == textGraphic.Transform) return m_caret;
        if (textGraphic.RectTransform is not { } textRect) return null;
        var rt = RectTransform.CreateObject(SceneObject.Name + " Caret", textRect);
        // Stretched over the text's whole rectangle with the same pivot, so positions from
        // GetCaretPlacement need no conversion.
        rt.AnchorMin = System.Numerics.Vector2.Zero;
        rt.AnchorMax = System.Numerics.Vector2.One;
        rt.SizeDelta = System.Numerics.Vector2.Zero;
        rt.Pivot = textRect.Pivot;
        m_caret = rt.SceneObject.AddComponent<InputCaret>();
        // Keeps the caret, which lies over the text, from taking pointer hits.
        m_caret.RaycastTarget = false;
        return m_caret;
    }

    /// <summary>True while the caret is drawn (not in the off half of a blink).</summary>
    public bool CaretVisible => m_focused && m_caret is { IsActiveAndEnabled: true } c && c.Tint.A > 0f;
}
