namespace Ringspire.Engine.Raylib.Window;

/// <summary>
/// The window's two modes and where it sits. Full screen is borderless: the window loses its
/// frame and covers the monitor it is on, so switching is instant and other windows can still
/// come in front. The windowed placement is kept while full screen and restored on leaving it.
/// Moves and resizes are noticed by watching the window each frame; those the switch made itself
/// are told apart from the player's by letting the window settle first (a window manager takes a
/// moment to carry out a request, and may adjust it).
/// </summary>
public sealed class WindowPlacement
{
    /// <summary>How long a requested move may take before what the window shows counts as the player's doing.</summary>
    public const double SettleSeconds = 1.0;

    private WindowRect m_windowed;
    private WindowRect? m_target;
    private double m_settleUntil;

    public WindowPlacement(WindowState start)
    {
        m_windowed = start.Windowed;
        Fullscreen = start.Fullscreen;
    }

    public bool Fullscreen { get; private set; }

    /// <summary>Where the window is (or goes back to) when windowed.</summary>
    public WindowRect Windowed => m_windowed;

    public WindowState State => new(m_windowed, Fullscreen);

    /// <summary>Counts changes the player made (moves, resizes, switches); the backend saves when it moved on.</summary>
    public int Revision { get; private set; }

    /// <summary>Seconds (on the caller's clock) of the last change the player made.</summary>
    public double ChangedAt { get; private set; }

    /// <summary>Opens the window where the start state says: windowed there, or full screen on the monitor it belongs to.</summary>
    public void Apply(IWindowPlatform platform, double now)
    {
        if (Fullscreen)
        {
            var monitor = MonitorFor(platform, m_windowed);
            platform.SetBorderless(true);
            Request(platform, monitor, now);
        }
        else
        {
            platform.SetBorderless(false);
            Request(platform, m_windowed, now);
        }
    }

    /// <summary>The player's switch (F11, Alt+Enter): windowed to full screen on the window's monitor, or back to where it was.</summary>
    public void Toggle(IWindowPlatform platform, double now)
    {
        if (Fullscreen)
        {
            Fullscreen = false;
            platform.SetBorderless(false);
            Request(platform, m_windowed, now);
        }
        else
        {
            // Where the window is now, unless a request of ours is still on its way.
            if (m_target is null) m_windowed = platform.Placement;
            Fullscreen = true;
            var monitor = MonitorFor(platform, m_windowed);
            platform.SetBorderless(true);
            Request(platform, monitor, now);
        }
        Changed(now);
    }

    /// <summary>What the window shows this frame: a windowed window that moved or changed size by itself was moved by the player.</summary>
    public void Observe(WindowRect current, double now)
    {
        if (m_target is { } target)
        {
            if (current != target && now < m_settleUntil) return;
            m_target = null;
            // Whatever the window manager made of the request is the baseline, not a change.
            if (!Fullscreen) m_windowed = current;
            return;
        }
        if (Fullscreen || current == m_windowed) return;
        m_windowed = current;
        Changed(now);
    }

    /// <summary>A move or resize asked for on the player's behalf (a script standing in for the mouse).</summary>
    public void Move(IWindowPlatform platform, WindowRect placement)
    {
        if (Fullscreen) return;
        platform.Place(placement);
    }

    private void Request(IWindowPlatform platform, WindowRect placement, double now)
    {
        platform.Place(placement);
        m_target = placement;
        m_settleUntil = now + SettleSeconds;
    }

    private void Changed(double now)
    {
        Revision++;
        ChangedAt = now;
    }

    private static WindowRect MonitorFor(IWindowPlatform platform, WindowRect window)
    {
        var monitors = platform.Monitors();
        return monitors.Count == 0 ? window : WindowSizing.Best(monitors, window);
    }
}
