using Ringspire.Engine.Input;
using Ringspire.Engine.Loop;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib;

/// <summary>
/// Tells the runtime when the window goes to the background (loses focus or is minimised) and when
/// it comes back, through the input queue like everything else that enters a run from outside. Only
/// changes count: a window that starts without focus (no window manager, as under a virtual display)
/// is not a pause.
/// </summary>
internal sealed class FocusWatcher
{
    private bool? m_focused;

    public void Poll(Runtime runtime)
    {
        var focused = RL.IsWindowFocused() && !RL.IsWindowMinimized();
        if (m_focused is { } was && was != focused) runtime.Input.Enqueue(InputEvent.ApplicationPause(!focused));
        m_focused = focused;
    }
}
