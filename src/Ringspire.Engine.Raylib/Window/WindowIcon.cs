using Ringspire.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib.Window;

/// <summary>Gives the open window its icon in every size shipped, so title bar, task bar and switcher each get a sharp one.</summary>
internal static class WindowIcon
{
    public static unsafe void Set(IReadOnlyList<string> files)
    {
        var images = new List<Image>(files.Count);
        foreach (var file in files)
        {
            if (!File.Exists(file)) continue;
            var image = RL.LoadImage(file);
            if (image.Width <= 0 || image.Height <= 0)
            {
                Log.Warning("window icon: cannot read " + file);
                continue;
            }
            // The window system takes 8-bit RGBA only.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        if (images.Count == 0) return;
        var array = images.ToArray();
        fixed (Image* first = array)
        {
            RL.SetWindowIcons(first, array.Length);
        }
        // The window system keeps its own copy.
        foreach (var image in array) RL.UnloadImage(image);
    }
}
