using Ringspire.Autoplay;
using Ringspire.DesktopHost;
using Ringspire.Engine.Backends;
using Ringspire.Engine.Device;

namespace Ringspire;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public double? Seconds { get; init; }

    /// <summary>The data folder; null for the user's default one.</summary>
    public string? DataDir { get; init; }

    /// <summary>The content folder; null to find it next to the executable.</summary>
    public string? ContentDir { get; init; }

    public string? DeviceId { get; init; }
    public bool Log { get; init; }
    public string? EventsFile { get; init; }
    public string? ScriptFile { get; init; }
    public string? ScreenshotFile { get; init; }
    public bool Gallery { get; init; }

    /// <summary>Window frame rate to hold to (0 uncapped); null follows the game.</summary>
    public int? FrameRate { get; init; }

    /// <summary>The window's size for this run (--window); null for the remembered or default one.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>The bot plays the game.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The levels an autoplay run plays before it stops; null plays on from the stored level.</summary>
    public LevelRange? Levels { get; init; }

    /// <summary>Game seconds the bot gives a level before it reports it not cleared and moves on.</summary>
    public float AutoplayLevelBudget { get; init; } = AutoplayBot.DefaultLevelBudgetSeconds;

    /// <summary>One more hook before every frame, after the script and the bot (benchmarks measure runs with it).</summary>
    public IFrameHook? FrameHook { get; init; }

    /// <summary>The bot fires whatever the ring does (to drive the game into its revival screens).</summary>
    public bool AutoplayFireBlind { get; init; }

    /// <summary>Changes to the host settings (experiments, country, version code, video length).</summary>
    public HostOverrides Host { get; init; } = HostOverrides.None;

    /// <summary>The time and configuration servers' address; null runs the embedded ones.</summary>
    public string? Server { get; init; }

    /// <summary>Every request fails as with no network, and the host reports none.</summary>
    public bool Offline { get; init; }

    /// <summary>Record everything that enters the run from outside into this file (--record).</summary>
    public string? RecordFile { get; init; }

    /// <summary>Play the recording in this file back headless instead of the world (--replay).</summary>
    public string? ReplayFile { get; init; }

    /// <summary>The seed of the run's random source; null for the fixed default (headless) or one drawn from the clock (window).</summary>
    public long? Seed { get; init; }

    /// <summary>The moment the run's clock starts from (--clock); null for the machine's time at start.</summary>
    public DateTimeOffset? ClockStart { get; init; }

    /// <summary>The system language the game sees; null for the user's locale.</summary>
    public SystemLanguage? Language { get; init; }
}
