using System.Numerics;
using Ringspire.Engine.Input;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Raylib.Window;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib;

/// <summary>
/// Reads what the window received since the last frame and queues it as engine input events. The
/// pointer is given in the game area's pixels (through the same letterbox the renderer draws
/// with), so it lands on what is drawn under it whatever the window's shape and the desktop's scale;
/// a press begun on a letterbox bar is not passed on. Gamepads are read from every slot each frame,
/// so one plugged in while the game runs works at once.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly PointerButton[] s_buttons = [PointerButton.Left, PointerButton.Right, PointerButton.Middle];

    /// <summary>The library's buttons for ours, in the usual layout (A is the face button at the bottom).</summary>
    private static readonly (Raylib_cs.GamepadButton From, Engine.Input.GamepadButton To)[] s_padButtons =
    [
        (Raylib_cs.GamepadButton.RightFaceDown, Engine.Input.GamepadButton.A),
        (Raylib_cs.GamepadButton.RightFaceRight, Engine.Input.GamepadButton.B),
        (Raylib_cs.GamepadButton.RightFaceLeft, Engine.Input.GamepadButton.X),
        (Raylib_cs.GamepadButton.RightFaceUp, Engine.Input.GamepadButton.Y),
        (Raylib_cs.GamepadButton.MiddleRight, Engine.Input.GamepadButton.Start),
        (Raylib_cs.GamepadButton.MiddleLeft, Engine.Input.GamepadButton.Back),
        (Raylib_cs.GamepadButton.LeftFaceUp, Engine.Input.GamepadButton.DpadUp),
        (Raylib_cs.GamepadButton.LeftFaceDown, Engine.Input.GamepadButton.DpadDown),
        (Raylib_cs.GamepadButton.LeftFaceLeft, Engine.Input.GamepadButton.DpadLeft),
        (Raylib_cs.GamepadButton.LeftFaceRight, Engine.Input.GamepadButton.DpadRight),
        (Raylib_cs.GamepadButton.RightTrigger2, Engine.Input.GamepadButton.RightTrigger),
    ];

    private readonly GamepadTracker m_pads = new() { ConnectionChanged = ReportPad };
    private readonly PadReading[] m_readings = new PadReading[GamepadTracker.MaxPads];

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
        PollPads(input);
    }

    private void PollPads(InputState input)
    {
        for (var slot = 0; slot < m_readings.Length; slot++)
        {
            ref var pad = ref m_readings[slot];
            pad = default;
            if (!RL.IsGamepadAvailable(slot)) continue;
            pad.Connected = true;
            foreach (var (from, to) in s_padButtons)
            {
                if (RL.IsGamepadButtonDown(slot, from)) pad.Hold(to);
            }
            pad.LeftX = RL.GetGamepadAxisMovement(slot, GamepadAxis.LeftX);
            pad.LeftY = RL.GetGamepadAxisMovement(slot, GamepadAxis.LeftY);
            pad.RightTrigger = RL.GetGamepadAxisMovement(slot, GamepadAxis.RightTrigger);
        }
        m_pads.Update(m_readings, input);
    }

    private static void ReportPad(int slot, bool connected)
    {
        if (connected) Log.Info($"gamepad {slot} connected: {RL.GetGamepadName_(slot)}");
        else Log.Info($"gamepad {slot} disconnected");
    }
}
