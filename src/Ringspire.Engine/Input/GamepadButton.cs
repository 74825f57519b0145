namespace Ringspire.Engine.Input;

/// <summary>
/// The buttons of a gamepad, by the usual layout's names (A at the bottom of the four face buttons,
/// B on the right). Backends merge every connected pad into these, and fold the left stick into the
/// D-pad.
/// </summary>
public enum GamepadButton
{
    None = 0,
    A, B, X, Y,
    Start, Back,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    RightTrigger,
}
