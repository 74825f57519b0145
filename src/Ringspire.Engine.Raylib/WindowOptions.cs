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

    /// <summary>Frames per second to hold to, whatever the game asks for; 0 runs uncapped; null follows the game (60 by default).</summary>
    public int? FrameRate { get; init; }

    /// <summary>Lets raylib print its own informational lines (the --log option).</summary>
    public bool VerboseGraphicsLog { get; init; }
}
