namespace Ringspire.Engine.Raylib;

/// <summary>How the game window is opened.</summary>
public sealed record WindowOptions
{
    public const string DefaultTitle = "Ringspire";

    /// <summary>
    /// The window's size in window units for this run (the command line's --window); null opens it
    /// at its remembered size, or the default one scaled to the desktop.
    /// </summary>
    public (int Width, int Height)? Size { get; init; }

    public string Title { get; init; } = DefaultTitle;

    /// <summary>The file remembering the window's place (window.json in the data folder); null remembers nothing.</summary>
    public string? StateFile { get; init; }

    /// <summary>Where to save a PNG of the last frame when the run ends; null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Frames a second to run at: null follows the game's target frame rate (60 when it sets none),
    /// 0 runs uncapped (benchmarks), any other number is held whatever the game asks.
    /// </summary>
    public int? FrameRate { get; init; }

    /// <summary>PNG files of the window's icon, one per size (the desktop picks the one it needs); missing files are skipped.</summary>
    public IReadOnlyList<string> IconFiles { get; init; } = [];

    /// <summary>Lets raylib print its own informational lines (the --log option).</summary>
    public bool VerboseGraphicsLog { get; init; }
}
