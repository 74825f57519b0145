using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Timing;

namespace Ringspire.Crash;

/// <summary>
/// Ends a run that met an exception nothing handled: writes the crash report to the log file and
/// tells the player once where it is. An exception on the main thread reaches the launcher, which
/// calls <see cref="Report"/>; one on another thread is handed to the main thread (the run is asked
/// to quit, so the normal shutdown writes the player's data) and the process ends with exit code 1
/// once the launcher has reported it, or on its own after a grace period if the main thread is stuck.
/// </summary>
public sealed class CrashReporter : IDisposable
{
    private static readonly TimeSpan s_graceForMainThread = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan s_flushTimeout = TimeSpan.FromSeconds(3);

    private readonly LogFile? m_log;
    private readonly TextWriter m_error;
    private readonly ManualResetEventSlim m_runEnded = new(false);
    private readonly object m_gate = new();
    private readonly int m_mainThread = Environment.CurrentManagedThreadId;
    private Runtime? m_runtime;
    private Exception? m_background;
    private string? m_backgroundThread;
    private string? m_told;

    public CrashReporter(LogFile? log, TextWriter error)
    {
        m_log = log;
        m_error = error;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    /// <summary>The run whose main thread handles another thread's exception.</summary>
    public void Attach(Runtime runtime) => m_runtime = runtime;

    /// <summary>An exception another thread left unhandled, waiting for the main thread to report it.</summary>
    public Exception? BackgroundFailure
    {
        get
        {
            lock (m_gate) return m_background;
        }
    }

    /// <summary>
    /// Writes the report (once per run) and tells the player on standard error; returns the message
    /// told, for a window to show too.
    /// </summary>
    public string Report(Exception exception)
    {
        lock (m_gate)
        {
            if (m_told is not null) return m_told;
            var summary = exception.GetType().Name + ": " + Log.Printable(exception.Message);
            var thread = ReferenceEquals(exception, m_background) ? m_backgroundThread! : CrashReport.DescribeCurrentThread(m_mainThread);
            if (m_log is not null)
            {
                m_log.WriteBlock(CrashReport.Format(exception, thread, Clock.MachineUtcNow().UtcDateTime, GameVersion.Text, PlatformInfo.Platform, m_log.RecentLines()));
                m_log.Flush(s_flushTimeout);
                m_told = $"the game stopped on an unexpected error ({summary}); a crash report is in {m_log.Path}";
            }
            else
            {
                // No log file to hold the report: the whole of it goes to standard error.
                m_told = $"the game stopped on an unexpected error: {exception}";
            }
            m_error.WriteLine("ringspire: " + m_told);
            m_error.Flush();
            return m_told;
        }
    }

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is not Exception exception) return;
        var runtime = m_runtime;
        if (runtime is not null && !m_runEnded.IsSet && Environment.CurrentManagedThreadId != m_mainThread)
        {
            lock (m_gate)
            {
                if (m_background is null)
                {
                    m_background = exception;
                    m_backgroundThread = CrashReport.DescribeCurrentThread(m_mainThread);
                }
            }
            runtime.Quit();
            // The main thread reports it as the run ends; this thread must not return meanwhile,
            // since the process ends when it does.
            if (m_runEnded.Wait(s_graceForMainThread)) Environment.Exit(ExitCodes.Failed);
        }
        Report(exception);
        Environment.Exit(ExitCodes.Failed);
    }

    /// <summary>The run is over (reported or not): a waiting thread may end the process now.</summary>
    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        m_runEnded.Set();
    }
}
