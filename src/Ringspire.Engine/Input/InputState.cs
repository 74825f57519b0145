using System.Collections.Concurrent;
using System.Numerics;

namespace Ringspire.Engine.Input;

/// <summary>
/// Pointer, buttons and keys as seen during the current frame: held, pressed this frame and
/// released this frame. Events are queued from anywhere and applied at the start of a frame.
/// </summary>
public sealed class InputState
{
    public const string Fire1 = "Fire1";

    private readonly ConcurrentQueue<InputEvent> m_queue = new();
    private readonly bool[] m_buttonsHeld = new bool[3];
    private readonly bool[] m_buttonsPressed = new bool[3];
    private readonly bool[] m_buttonsReleased = new bool[3];
    private readonly HashSet<Key> m_keysHeld = new();
    private readonly HashSet<Key> m_keysPressed = new();
    private readonly HashSet<Key> m_keysReleased = new();
    private readonly List<int> m_characters = new();
    private readonly bool[] m_padHeld = new bool[s_padButtonCount];
    private readonly bool[] m_padPressed = new bool[s_padButtonCount];
    private readonly bool[] m_padReleased = new bool[s_padButtonCount];
    private static readonly int s_padButtonCount = Enum.GetValues<GamepadButton>().Length;

    /// <summary>Pointer position in window pixels, from the top-left corner.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement since the previous frame, in window pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Wheel movement this frame (positive: away from the user).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Text typed this frame, as Unicode code points.</summary>
    public IReadOnlyList<int> Characters => m_characters;

    /// <summary>Answers whether the pointer is over a user-interface element (set by the UI toolkit).</summary>
    public Func<bool>? PointerOverUI { get; set; }

    public bool IsPointerOverUI => PointerOverUI?.Invoke() ?? false;

    /// <summary>
    /// The left button's current press began over a user-interface element (decided in the frame
    /// of the press, where the pointer was then), so game input can ignore a press meant for the UI
    /// even after the pointer has moved off it. False while the button is up.
    /// </summary>
    public bool LeftPressBeganOverUI { get; private set; }

    public void Enqueue(InputEvent e) => m_queue.Enqueue(e);

    /// <summary>The run's journal: it hears each event taken in, or (replaying) gives the frame's events instead.</summary>
    internal Journal.RunJournal? Journal { get; set; }

    /// <summary>Hears the application's pause and resume events as the frame takes them in, in queue order (the runtime's).</summary>
    public Action<bool>? ApplicationPauseChanged { get; set; }

    /// <summary>
    /// Sees every queued event, real or injected, as the frame takes it in; an event it answers
    /// true for is kept from the game (the window backend's own keys, such as the full-screen switch).
    /// </summary>
    public Func<InputEvent, bool>? Filter { get; set; }

    public bool IsButtonHeld(PointerButton b) => m_buttonsHeld[(int)b];
    public bool WasButtonPressed(PointerButton b) => m_buttonsPressed[(int)b];
    public bool WasButtonReleased(PointerButton b) => m_buttonsReleased[(int)b];

    public bool IsKeyHeld(Key key) => m_keysHeld.Contains(key);
    public bool WasKeyPressed(Key key) => m_keysPressed.Contains(key);
    public bool WasKeyReleased(Key key) => m_keysReleased.Contains(key);

    /// <summary>Whether a key other than those given was pressed this frame.</summary>
    public bool AnyKeyPressedExcept(ReadOnlySpan<Key> ignored)
    {
        foreach (var key in m_keysPressed)
        {
            if (!ignored.Contains(key)) return true;
        }
        return false;
    }

    /// <summary>Whether a gamepad button other than those given was pressed this frame.</summary>
    public bool AnyPadPressedExcept(ReadOnlySpan<GamepadButton> ignored)
    {
        for (var b = 1; b < m_padPressed.Length; b++)
        {
            if (m_padPressed[b] && !ignored.Contains((GamepadButton)b)) return true;
        }
        return false;
    }

    public bool IsPadHeld(GamepadButton b) => m_padHeld[(int)b];
    public bool WasPadPressed(GamepadButton b) => m_padPressed[(int)b];
    public bool WasPadReleased(GamepadButton b) => m_padReleased[(int)b];

    /// <summary>The back action: Escape or the gamepad's B pressed this frame.</summary>
    public bool BackPressed => WasKeyPressed(Key.Escape) || WasPadPressed(GamepadButton.B);

    /// <summary>
    /// Someone answered this frame's back action (a screen closed, a field ended its edit), so what
    /// stands behind every screen (the desktop's pause menu) leaves it alone.
    /// </summary>
    public bool BackTaken { get; private set; }

    /// <summary>Marks this frame's back action as answered.</summary>
    public void TakeBack() => BackTaken = true;

    /// <summary>The gamepad's D-pad (or left stick) moved the focus this frame: -1 back (up, left), 1 on (down, right), else 0.</summary>
    public int FocusStep =>
        WasPadPressed(GamepadButton.DpadDown) || WasPadPressed(GamepadButton.DpadRight) ? 1
        : WasPadPressed(GamepadButton.DpadUp) || WasPadPressed(GamepadButton.DpadLeft) ? -1
        : 0;

    /// <summary>"Fire1" held by a button rather than the pointer: Space, or the gamepad's A or right trigger.</summary>
    public bool Fire1HeldByButton => IsKeyHeld(Key.Space) || IsPadHeld(GamepadButton.A) || IsPadHeld(GamepadButton.RightTrigger);

    private bool Fire1PressedByButton => WasKeyPressed(Key.Space) || WasPadPressed(GamepadButton.A) || WasPadPressed(GamepadButton.RightTrigger);

    /// <summary>Either Shift key held.</summary>
    public bool ShiftHeld => IsKeyHeld(Key.LeftShift) || IsKeyHeld(Key.RightShift);

    /// <summary>Either Alt key held.</summary>
    public bool AltHeld => IsKeyHeld(Key.LeftAlt) || IsKeyHeld(Key.RightAlt);

    /// <summary>Tab pressed this frame: focus moves on (backwards with Shift).</summary>
    public bool FocusMovePressed => WasKeyPressed(Key.Tab);

    /// <summary>Enter or keypad Enter pressed this frame without Alt (Alt+Enter belongs to the window), or the gamepad's A.</summary>
    public bool SubmitPressed => ((WasKeyPressed(Key.Enter) || WasKeyPressed(Key.KeypadEnter)) && !AltHeld) || WasPadPressed(GamepadButton.A);

    /// <summary>A named virtual button held: "Fire1" is the left button, Space, or the gamepad's A or right trigger.</summary>
    public bool IsHeld(string virtualButton) => virtualButton == Fire1 && (IsButtonHeld(PointerButton.Left) || Fire1HeldByButton);

    public bool WasPressed(string virtualButton) => virtualButton == Fire1 && (WasButtonPressed(PointerButton.Left) || Fire1PressedByButton);

    /// <summary>Clears the per-frame flags and applies the queued events (called by the frame loop).</summary>
    internal void BeginFrame()
    {
        Array.Clear(m_buttonsPressed);
        Array.Clear(m_buttonsReleased);
        m_keysPressed.Clear();
        m_keysReleased.Clear();
        m_characters.Clear();
        Array.Clear(m_padPressed);
        Array.Clear(m_padReleased);
        BackTaken = false;
        ScrollDelta = 0;
        var before = PointerPosition;
        var filter = Filter;
        var journal = Journal;
        if (journal?.ReplayedInput() is { } replayed)
        {
            // The recording holds what the frame took in; what was queued now (a bot's, a script's) is its copy.
            m_queue.Clear();
            for (var i = 0; i < replayed.Count; i++) Apply(replayed[i]);
        }
        else
        {
            while (m_queue.TryDequeue(out var e))
            {
                if (filter is not null && filter(e)) continue;
                journal?.InputTaken(e);
                Apply(e);
            }
        }
        PointerDelta = PointerPosition - before;
        var left = (int)PointerButton.Left;
        if (!m_buttonsHeld[left]) LeftPressBeganOverUI = false;
        else if (m_buttonsPressed[left]) LeftPressBeganOverUI = IsPointerOverUI;
    }

    private void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                PointerPosition = e.Position;
                break;
            case InputEventKind.PointerDown:
                if (!m_buttonsHeld[(int)e.Button]) m_buttonsPressed[(int)e.Button] = true;
                m_buttonsHeld[(int)e.Button] = true;
                break;
            case InputEventKind.PointerUp:
                if (m_buttonsHeld[(int)e.Button]) m_buttonsReleased[(int)e.Button] = true;
                m_buttonsHeld[(int)e.Button] = false;
                break;
            case InputEventKind.KeyDown:
                if (m_keysHeld.Add(e.Key)) m_keysPressed.Add(e.Key);
                break;
            case InputEventKind.KeyUp:
                if (m_keysHeld.Remove(e.Key)) m_keysReleased.Add(e.Key);
                break;
            case InputEventKind.Character:
                m_characters.Add(e.Character);
                break;
            case InputEventKind.Scroll:
                ScrollDelta += e.Scroll;
                break;
            case InputEventKind.GamepadDown when IsPadButton(e.Pad):
                if (!m_padHeld[(int)e.Pad]) m_padPressed[(int)e.Pad] = true;
                m_padHeld[(int)e.Pad] = true;
                break;
            case InputEventKind.GamepadUp when IsPadButton(e.Pad):
                if (m_padHeld[(int)e.Pad]) m_padReleased[(int)e.Pad] = true;
                m_padHeld[(int)e.Pad] = false;
                break;
            case InputEventKind.ApplicationPause:
                ApplicationPauseChanged?.Invoke(e.Paused);
                break;
        }
    }

    private static bool IsPadButton(GamepadButton b) => b > GamepadButton.None && (int)b < s_padButtonCount;
}
