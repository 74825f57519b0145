namespace Ringspire.Engine.Backends;

/// <summary>How far a run goes: a number of frames and/or seconds of frame time; none means no limit.</summary>
public sealed record RunLimits(long? MaxFrames = null, double? MaxSeconds = null)
{
    // Frame steps such as 1/60 do not add up exactly; a run of 3 s must stop after 180 frames, not 181.
    private const double SecondsTolerance = 1e-6;

    public static readonly RunLimits None = new();

    public bool HasAny => MaxFrames is not null || MaxSeconds is not null;

    public bool IsReached(RunProgress progress) =>
        (MaxFrames is { } frames && progress.Frames >= frames) ||
        (MaxSeconds is { } seconds && progress.Seconds >= seconds - SecondsTolerance);
}

/// <summary>What a run has done so far: frames run and the seconds handed to them.</summary>
public readonly record struct RunProgress(long Frames, double Seconds)
{
    public RunProgress Advance(double seconds) => new(Frames + 1, Seconds + seconds);
}

/// <summary>Why a run ended.</summary>
public enum RunEnd
{
    /// <summary>The frame or time limit was reached.</summary>
    Limit,

    /// <summary>Someone asked the runtime to quit (the game, a script, a signal).</summary>
    Quit,

    /// <summary>The player closed the window.</summary>
    WindowClosed,
}
