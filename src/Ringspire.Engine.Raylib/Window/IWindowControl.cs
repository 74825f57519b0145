namespace Ringspire.Engine.Raylib.Window;

/// <summary>
/// The window as a script drives it, standing in for the player's mouse on the title bar and the
/// frame: calls are carried out at the next frame boundary, and count as the player's doing.
/// </summary>
public interface IWindowControl
{
    /// <summary>Where the window is and whether it is full screen (the windowed placement is the one it returns to).</summary>
    WindowState State { get; }

    /// <summary>The game's area on the window's surface this frame.</summary>
    Letterbox Frame { get; }

    void Move(int x, int y);

    void Resize(int width, int height);

    /// <summary>As the window's close button: the run ends the way it does when the player closes the window.</summary>
    void Close();
}
