namespace Ringspire.Engine.Input;

/// <summary>One gamepad as a backend read it this frame.</summary>
public struct PadReading
{
    public bool Connected;

    /// <summary>Held buttons, one bit per <see cref="GamepadButton"/> value.</summary>
    public uint Buttons;

    /// <summary>The left stick, -1 (left, up) to 1 (right, down).</summary>
    public float LeftX;
    public float LeftY;

    /// <summary>How far the right trigger is in, as an axis: at most 0 released, 1 fully in.</summary>
    public float RightTrigger;

    public void Hold(GamepadButton button) => Buttons |= 1u << (int)button;
}

/// <summary>
/// Turns what the backend reads from every gamepad slot each frame into gamepad events. All
/// connected pads count as one: a button is held while any pad holds it. The left stick folds into
/// the D-pad (a direction is pressed past <see cref="StickPress"/> and let go under
/// <see cref="StickRelease"/>, so a stick resting near the edge does not chatter) and the right
/// trigger's axis past half way holds <see cref="GamepadButton.RightTrigger"/>. A pad that is
/// unplugged lets go of everything it held; one plugged in later is read from its first frame.
/// </summary>
public sealed class GamepadTracker
{
    public const float StickPress = 0.5f;
    public const float StickRelease = 0.3f;
    public const float TriggerPress = 0.5f;
    public const int MaxPads = 4;

    private static readonly GamepadButton[] s_buttons = Enum.GetValues<GamepadButton>()[1..];

    private readonly uint[] m_stick = new uint[MaxPads];
    private readonly bool[] m_connected = new bool[MaxPads];
    private uint m_held;

    /// <summary>Hears a pad slot being plugged in (true) or unplugged (false).</summary>
    public Action<int, bool>? ConnectionChanged { get; set; }

    /// <summary>The buttons held, merged over every pad, as of the last update.</summary>
    public uint Held => m_held;

    /// <summary>Reads this frame's pads (slot by slot, at most <see cref="MaxPads"/>) and queues the changes on <paramref name="input"/>.</summary>
    public void Update(ReadOnlySpan<PadReading> pads, InputState input)
    {
        uint held = 0;
        for (var slot = 0; slot < MaxPads; slot++)
        {
            var pad = slot < pads.Length ? pads[slot] : default;
            if (pad.Connected != m_connected[slot])
            {
                m_connected[slot] = pad.Connected;
                m_stick[slot] = 0;
                ConnectionChanged?.Invoke(slot, pad.Connected);
            }
            if (!pad.Connected) continue;
            m_stick[slot] = StickDirections(m_stick[slot], pad.LeftX, pad.LeftY);
            held |= pad.Buttons | m_stick[slot];
            if (pad.RightTrigger > TriggerPress) held |= Bit(GamepadButton.RightTrigger);
        }
        held &= ~Bit(GamepadButton.None);
        var changed = held ^ m_held;
        m_held = held;
        if (changed == 0) return;
        foreach (var button in s_buttons)
        {
            var bit = Bit(button);
            if ((changed & bit) == 0) continue;
            input.Enqueue((held & bit) != 0 ? InputEvent.PadPress(button) : InputEvent.PadRelease(button));
        }
    }

    private static uint StickDirections(uint was, float x, float y)
    {
        var now = 0u;
        now |= Direction(was, GamepadButton.DpadLeft, -x);
        now |= Direction(was, GamepadButton.DpadRight, x);
        now |= Direction(was, GamepadButton.DpadUp, -y);
        now |= Direction(was, GamepadButton.DpadDown, y);
        return now;
    }

    private static uint Direction(uint was, GamepadButton direction, float amount)
    {
        var bit = Bit(direction);
        var limit = (was & bit) != 0 ? StickRelease : StickPress;
        return amount > limit ? bit : 0u;
    }

    private static uint Bit(GamepadButton button) => 1u << (int)button;
}
