using System.Numerics;
using Ringspire.Engine.Input;
using Ringspire.Engine.Raylib.Window;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib;

/// <summary>
/// Reads what the window received since the last frame and queues it as engine input events. The
/// pointer is given in the game area's pixels (through the same letterbox the renderer draws
/// with), so it lands on what is drawn under it whatever the window's shape and the desktop's scale.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly PointerButton[] s_buttons = [PointerButton.Left, PointerButton.Right, PointerButton.Middle];

    private Vector2 m_lastPointer = new(float.NaN, float.NaN);

    public void Poll(InputState input, Letterbox frame, Vector2 pixelsPerPoint)
    {
        var pointer = frame.ToArea(RL.GetMousePosition(), pixelsPerPoint);
        if (pointer != m_lastPointer)
        {
            m_lastPointer = pointer;
            input.Enqueue(InputEvent.Move(pointer));
        }
        foreach (var b in s_buttons)
        {
            var button = (MouseButton)(int)b;
            if (RL.IsMouseButtonPressed(button)) input.Enqueue(InputEvent.Down(b));
            if (RL.IsMouseButtonReleased(button)) input.Enqueue(InputEvent.Up(b));
        }
        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0f) input.Enqueue(InputEvent.Wheel(wheel));
        foreach (var key in KeyMap.All)
        {
            var k = KeyMap.ToRaylib(key);
            if (RL.IsKeyPressed(k)) input.Enqueue(InputEvent.KeyPress(key));
            if (RL.IsKeyReleased(k)) input.Enqueue(InputEvent.KeyRelease(key));
        }
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) input.Enqueue(InputEvent.Char(c));
    }
}
