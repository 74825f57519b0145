namespace Ringspire.Engine.Raylib.Window;

/// <summary>What the placement logic needs of the window library; a fake stands in for it in tests.</summary>
public interface IWindowPlatform
{
    /// <summary>The inside of the window on the desktop, in window units.</summary>
    WindowRect Placement { get; }

    /// <summary>The monitors, the primary first.</summary>
    IReadOnlyList<WindowRect> Monitors();

    /// <summary>Takes the window's frame and title bar away (true) or gives them back.</summary>
    void SetBorderless(bool borderless);

    /// <summary>Moves and sizes the window.</summary>
    void Place(WindowRect placement);
}
