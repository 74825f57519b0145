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
}

/// <summary>
/// One input event. The backends and the script runner both produce these; the frame loop
/// applies them at the start of a frame, so injected and real input behave alike.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, PointerButton Button = PointerButton.Left, Key Key = Key.None, int Character = 0, float Scroll = 0)
{
    public static InputEvent Move(Vector2 position) => new(InputEventKind.PointerMove, position);
    public static InputEvent Down(PointerButton button = PointerButton.Left) => new(InputEventKind.PointerDown, Button: button);
    public static InputEvent Up(PointerButton button = PointerButton.Left) => new(InputEventKind.PointerUp, Button: button);
    public static InputEvent KeyPress(Key key) => new(InputEventKind.KeyDown, Key: key);
    public static InputEvent KeyRelease(Key key) => new(InputEventKind.KeyUp, Key: key);
    public static InputEvent Char(int codepoint) => new(InputEventKind.Character, Character: codepoint);
    public static InputEvent Wheel(float amount) => new(InputEventKind.Scroll, Scroll: amount);
}
