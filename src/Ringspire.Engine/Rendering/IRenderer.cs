using Ringspire.Engine.Loop;

namespace Ringspire.Engine.Rendering;

/// <summary>Draws the current frame. The window backend implements it; headless runs have none.</summary>
public interface IRenderer
{
    void Render(Runtime runtime);
}

/// <summary>The drawable surface: window size in pixels and the safe area.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 720;
    public int Height { get; set; } = 1280;

    /// <summary>The area free of notches and rounded corners; the whole window on the desktop.</summary>
    public (float X, float Y, float Width, float Height) SafeArea => (0, 0, Width, Height);

    /// <summary>Whether the game covers the whole screen (the window backend keeps it up to date).</summary>
    public bool FullScreen { get; set; }

    /// <summary>Asks the window for full screen (true) or a window; null when there is no window to switch.</summary>
    public Action<bool>? RequestFullScreen { get; set; }
}
