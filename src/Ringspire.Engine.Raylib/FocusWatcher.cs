using Ringspire.Engine.Loop;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib;

/// <summary>
/// Tells the runtime when the window loses or regains focus. Only changes count: a window that
/// starts without focus (no window manager, as under a virtual display) is not a pause.
/// </summary>
internal sealed class FocusWatcher
{
    private bool? m_focused;

    public void Poll(Runtime runtime)
    {
        var focused = RL.IsWindowFocused();
        if (m_focused is { } was && was != focused) runtime.Pause(!focused);
        m_focused = focused;
    }
}
