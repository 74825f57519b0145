using Ringspire.Engine.Input;

namespace Ringspire.Engine.Raylib.Window;

/// <summary>
/// The window's own keys, taken out of the input before the game sees it: F11 and Alt+Enter switch
/// between the window and full screen. Their presses and releases never reach the game (Enter
/// without Alt does, as does Alt itself); scripted key presses pass through here too, so a script
/// can switch the window as a player would.
/// </summary>
public sealed class WindowKeys
{
    private bool m_leftAlt;
    private bool m_rightAlt;
    private bool m_enterTaken;

    /// <summary>Switches asked for since the last <see cref="TakeToggles"/>.</summary>
    public int PendingToggles { get; private set; }

    /// <summary>The input filter: true for an event that belongs to the window, not the game.</summary>
    public bool Take(InputEvent e)
    {
        if (e.Kind is not (InputEventKind.KeyDown or InputEventKind.KeyUp)) return false;
        var down = e.Kind == InputEventKind.KeyDown;
        switch (e.Key)
        {
            case Key.LeftAlt:
                m_leftAlt = down;
                return false;
            case Key.RightAlt:
                m_rightAlt = down;
                return false;
            case Key.F11:
                if (down) PendingToggles++;
                return true;
            case Key.Enter:
                if (down && (m_leftAlt || m_rightAlt))
                {
                    PendingToggles++;
                    m_enterTaken = true;
                    return true;
                }
                if (!down && m_enterTaken)
                {
                    m_enterTaken = false;
                    return true;
                }
                return false;
            default:
                return false;
        }
    }

    /// <summary>Forgets held modifiers (the window lost focus: their releases may go elsewhere).</summary>
    public void Reset()
    {
        m_leftAlt = false;
        m_rightAlt = false;
        m_enterTaken = false;
    }

    /// <summary>The switches asked for, once: an even number leaves the window as it is.</summary>
    public int TakeToggles()
    {
        var n = PendingToggles;
        PendingToggles = 0;
        return n;
    }
}
