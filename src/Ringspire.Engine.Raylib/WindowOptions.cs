namespace Ringspire.Engine.Raylib;

/// <summary>How the game window is opened.</summary>
public sealed record WindowOptions
{
    public const string DefaultTitle = "Ringspire";

    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1280;
    public string Title { get; init; } = DefaultTitle;

    /// <summary>Where to save a PNG of the last frame when the run ends; null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Frames a second to run at: null follows the game's target frame rate (60 when it sets none),
    /// 0 runs uncapped (benchmarks), any other number is held whatever the game asks.
    /// </summary>
    public int? FrameRate { get; init; }

    /// <summary>Lets raylib print its own informational lines (the --log option).</summary>
    public bool VerboseGraphicsLog { get; init; }
}
