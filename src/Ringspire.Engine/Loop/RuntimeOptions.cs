namespace Ringspire.Engine.Loop;

/// <summary>How a runtime is set up: where content and data live.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The content folder; found next to the executable when not given.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The preference file; null keeps preferences in memory (tests).</summary>
    public string? PrefsFile { get; init; }

    /// <summary>A descriptor kept for the store's writes (see <see cref="Prefs.PreferenceStore.Spare"/>); null for none.</summary>
    public Prefs.SpareDescriptor? StoreSpare { get; init; }

    /// <summary>The device clock; tests move it by hand.</summary>
    public Func<DateTime>? LocalNow { get; init; }

    /// <summary>Where this run's log lines go; null for the sink of the flow of control (tests capture theirs here).</summary>
    public Logging.ILogSink? LogSink { get; init; }

    /// <summary>The player's log file (see <see cref="Runtime.LogFile"/>); null for none.</summary>
    public Logging.LogFile? LogFile { get; init; }

    /// <summary>The seed of the run's one random source (<see cref="Runtime.Random"/>).</summary>
    public long Seed { get; init; } = Randomness.RunRandom.DefaultSeed;

    /// <summary>Most fixed steps run in one frame before the remaining time is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;
}
