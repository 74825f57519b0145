using System.Runtime.InteropServices;

namespace Ringspire;

/// <summary>
/// Ctrl+C and termination, caught from the first moment of the process so that a signal never
/// ends the game by itself: before there is a game to stop, a signal is remembered, and the run
/// that starts later quits at once through its normal shutdown (which writes the preferences).
/// A second signal is left to the system, so a start or shutdown that hangs can still be ended
/// (the store is written atomically, so that loses at most the latest changes).
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> m_registrations = [];
    private readonly Lock m_gate = new();
    private Action? m_quit;
    private bool m_requested;

    /// <summary>Starts catching SIGINT and SIGTERM (where the system has them).</summary>
    public static ShutdownSignals Install()
    {
        var signals = new ShutdownSignals();
        signals.Catch(PosixSignal.SIGINT);
        signals.Catch(PosixSignal.SIGTERM);
        return signals;
    }

    /// <summary>Whether a signal came.</summary>
    public bool Requested
    {
        get
        {
            lock (m_gate) return m_requested;
        }
    }

    /// <summary>Signals from now on call <paramref name="quit"/>; one that came already calls it at once.</summary>
    public void Route(Action quit)
    {
        bool now;
        lock (m_gate)
        {
            m_quit = quit;
            now = m_requested;
        }
        if (now) quit();
    }

    /// <summary>The run is over: later signals are only remembered.</summary>
    public void Unroute()
    {
        lock (m_gate) m_quit = null;
    }

    /// <summary>
    /// What a signal does (called by the system's handler; tests call it directly). True when a
    /// signal had come already: that one is not caught, and the system ends the process.
    /// </summary>
    public bool Raise()
    {
        Action? quit;
        lock (m_gate)
        {
            if (m_requested) return true;
            m_requested = true;
            quit = m_quit;
        }
        quit?.Invoke();
        return false;
    }

    private void Catch(PosixSignal signal)
    {
        try
        {
            m_registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = !Raise();
            }));
        }
        catch (Exception e) when (e is PlatformNotSupportedException or IOException)
        {
            // A system without this signal: nothing to catch.
        }
    }

    public void Dispose()
    {
        foreach (var registration in m_registrations) registration.Dispose();
        m_registrations.Clear();
    }
}
