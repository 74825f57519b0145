using System.Numerics;
using Ringspire.Engine.Input;
using Ringspire.Engine.Raylib.Window;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib;

/// <summary>
/// Reads what the window received since the last frame and queues it as engine input events. The
/// pointer is given in the game area's pixels (through the same letterbox the renderer draws
/// with), so it lands on what is drawn under it whatever the window's shape and the desktop's scale;
/// a press begun on a letterbox bar is not passed on.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly PointerButton[] s_buttons = [PointerButton.Left, PointerButton.Right, PointerButton.Middle];

    private readonly bool[] m_heldOffArea = new bool[s_buttons.Length];
    private Vector2 m_lastPointer = new(float.NaN, float.NaN);

    public void Poll(InputState input, Letterbox frame, Vector2 pixelsPerPoint)
    {
        var pointer = frame.ToArea(RL.GetMousePosition(), pixelsPerPoint);
        if (pointer != m_lastPointer)
        {
            m_lastPointer = pointer;
            input.Enqueue(InputEvent.Move(pointer));
        }
        for (var i = 0; i < s_buttons.Length; i++)
        {
            var b = s_buttons[i];
            var button = (MouseButton)(int)b;
            // A click on a bar moves the pointer but presses nothing in the game.
            if (!frame.GameButtonEdges(pointer, RL.IsMouseButtonPressed(button), RL.IsMouseButtonReleased(button), ref m_heldOffArea[i], out var down, out var up)) continue;
            if (down) input.Enqueue(InputEvent.Down(b));
            if (up) input.Enqueue(InputEvent.Up(b));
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
