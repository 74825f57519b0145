using System.Numerics;

namespace Ringspire.Engine.Input;

public enum InputEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    KeyDown,
    KeyUp,
    Character,
    Scroll,
    /// <summary>The application went to the background (<see cref="InputEvent.Paused"/> true) or came back.</summary>
    ApplicationPause,
    GamepadDown,
    GamepadUp,
}

/// <summary>
/// One input event. The backends and the script runner both produce these; the frame loop
/// applies them at the start of a frame, so injected and real input behave alike. The window's
/// going to the background and back is one too, so everything that enters a run from outside
/// passes the same queue.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, PointerButton Button = PointerButton.Left, Key Key = Key.None, int Character = 0, float Scroll = 0, GamepadButton Pad = GamepadButton.None, bool Paused = false)
{
    public static InputEvent Move(Vector2 position) => new(InputEventKind.PointerMove, position);
    public static InputEvent Down(PointerButton button = PointerButton.Left) => new(InputEventKind.PointerDown, Button: button);
    public static InputEvent Up(PointerButton button = PointerButton.Left) => new(InputEventKind.PointerUp, Button: button);
    public static InputEvent KeyPress(Key key) => new(InputEventKind.KeyDown, Key: key);
    public static InputEvent KeyRelease(Key key) => new(InputEventKind.KeyUp, Key: key);
    public static InputEvent Char(int codepoint) => new(InputEventKind.Character, Character: codepoint);
    public static InputEvent Wheel(float amount) => new(InputEventKind.Scroll, Scroll: amount);
    public static InputEvent PadPress(GamepadButton button) => new(InputEventKind.GamepadDown, Pad: button);
    public static InputEvent PadRelease(GamepadButton button) => new(InputEventKind.GamepadUp, Pad: button);
    public static InputEvent ApplicationPause(bool paused) => new(InputEventKind.ApplicationPause, Paused: paused);
}
