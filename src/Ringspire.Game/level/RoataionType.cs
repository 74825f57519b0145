/// <summary>How a ring moves; chosen per ring in the level data.</summary>
public enum RoataionType
{
    /// <summary>Turns steadily at the ring's speed.</summary>
    JustRotation = 0,

    /// <summary>Turns for a random time, stands for a random time, and so on.</summary>
    RotateAndStop = 1,

    /// <summary>Left to a sine swing on the same object; the ring script itself does nothing.</summary>
    SineRoation = 2,

    /// <summary>Turns steadily at a speed drawn anew every second.</summary>
    randdomSpeed = 3,

    /// <summary>Turns by the stop angle smoothly, again and again in the same direction.</summary>
    RotateAndStopDump = 4,

    /// <summary>Turns by the stop angle smoothly, then back: a pendulum.</summary>
    RotateAndStopSpring = 5,
}
