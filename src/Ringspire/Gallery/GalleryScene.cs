using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;

namespace Ringspire.Gallery;

/// <summary>
/// The widget gallery: a scene showing every control of the UI toolkit and the game's widgets in
/// their states, opened by --gallery instead of the build list's first scene.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>Asks for the gallery scene; it comes in at the end of the first frame, as any scene load does.</summary>
    public static void Load(Runtime runtime)
    {
        // The diagnostic log is for --log, as in the game, whose first scene switches it off.
        Log.Enabled = false;
        runtime.Scenes.LoadScene(Name);
    }
}
