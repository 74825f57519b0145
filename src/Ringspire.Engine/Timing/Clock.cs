namespace Ringspire.Engine.Timing;

/// <summary>
/// The frame clock. The frame loop advances it by the real time a frame took (a fixed 1/60 s in
/// headless runs, measured in the window); game time is that step clamped and scaled. Tests drive it
/// by hand, and may move the device's date-time independently.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of the current frame (clamped to <see cref="MaximumDeltaTime"/>).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame (also clamped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since start-up.</summary>
    public float Time { get; private set; }

    public float UnscaledTime { get; private set; }

    /// <summary>Seconds of real time since start-up; keeps running through long frames and pauses.</summary>
    public double RealtimeSinceStartup { get; private set; }

    public long FrameCount { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>The longest step game time takes in one frame, so a stall does not become a leap.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The frame rate the game asks for; -1 leaves it to the backend.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Game time since the active scene was loaded.</summary>
    public float TimeSinceSceneLoad => Time - m_sceneLoadTime;

    /// <summary>The device's local date-time. Tests replace it to move the device clock.</summary>
    public Func<DateTime> LocalNow { get; set; } = MachineLocalTime;

    /// <summary>
    /// The machine's own local date-time. Game code asks the runtime's clock (<see cref="LocalNow"/>),
    /// which tests move; this is for what runs without a runtime, such as naming a file kept aside.
    /// </summary>
#pragma warning disable RS0030 // The one place the machine's local clock is read.
    public static DateTime MachineLocalTime() => DateTime.Now;
#pragma warning restore RS0030

    /// <summary>The machine's own time, for a run's start moment and for what runs without a runtime.</summary>
#pragma warning disable RS0030 // The one place the machine's universal time is read.
    public static DateTimeOffset MachineUtcNow() => DateTimeOffset.UtcNow;
#pragma warning restore RS0030

    /// <summary>The moment the run's clock started from, when it follows the run (<see cref="StartAt"/>).</summary>
    public DateTimeOffset? StartMoment { get; private set; }

    /// <summary>The device's date-time as a moment (signatures, the servers' clock).</summary>
    public DateTimeOffset UtcNow() => new DateTimeOffset(LocalNow()).ToUniversalTime();

    /// <summary>
    /// Makes the device's date-time the run's own: <paramref name="moment"/> plus the real time the
    /// run has had. It then moves only with the frames, so a run fed the same frames reads the same
    /// times, however fast the machine is.
    /// </summary>
    public void StartAt(DateTimeOffset moment)
    {
        StartMoment = moment;
        LocalNow = () => (moment + TimeSpan.FromSeconds(RealtimeSinceStartup)).LocalDateTime;
    }

    private float m_sceneLoadTime;
    private float m_frameStep;
    private float m_timeBeforeStep;
    private float m_unscaledBeforeStep;

    /// <summary>
    /// Game time stands still: frames still count and real time runs on, but neither scaled nor
    /// unscaled time moves (the application is paused).
    /// </summary>
    public bool IsHeld { get; private set; }

    /// <summary>Starts a new frame that took <paramref name="realSeconds"/> of real time.</summary>
    public void BeginFrame(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
        RealtimeSinceStartup += realSeconds;
        m_frameStep = (float)Math.Min(realSeconds, MaximumDeltaTime);
        FrameCount++;
        if (IsHeld)
        {
            UnscaledDeltaTime = 0f;
            DeltaTime = 0f;
            return;
        }
        AdvanceGameTime();
    }

    /// <summary>
    /// Stops (true) or restarts (false) game time. With <paramref name="fromThisFrame"/> (the change
    /// comes before the frame's play ran) a frame in which time stops takes back its own step, and
    /// one in which it restarts takes its step now, so a pause costs or adds no game time; otherwise
    /// the change counts from the next frame.
    /// </summary>
    public void Hold(bool held, bool fromThisFrame = false)
    {
        if (held == IsHeld) return;
        IsHeld = held;
        if (!fromThisFrame) return;
        if (held)
        {
            Time = m_timeBeforeStep;
            UnscaledTime = m_unscaledBeforeStep;
            DeltaTime = 0f;
            UnscaledDeltaTime = 0f;
            return;
        }
        AdvanceGameTime();
    }

    private void AdvanceGameTime()
    {
        m_timeBeforeStep = Time;
        m_unscaledBeforeStep = UnscaledTime;
        UnscaledDeltaTime = m_frameStep;
        DeltaTime = UnscaledDeltaTime * TimeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += DeltaTime;
    }

    internal void MarkSceneLoaded() => m_sceneLoadTime = Time;
}
