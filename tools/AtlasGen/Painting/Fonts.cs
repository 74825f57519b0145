using SkiaSharp;

namespace Ringspire.AtlasGen;

/// <summary>The typefaces sprites may letter with, read from the shipped font files (never the system's).</summary>
public sealed class Fonts : IDisposable
{
    public Fonts(string fontFolder)
    {
        Bold = Load(Path.Combine(fontFolder, "NotoSans-Bold.ttf"));
        Title = Load(Path.Combine(fontFolder, "Title.ttf"));
    }

    public SKTypeface Bold { get; }
    public SKTypeface Title { get; }

    public void Dispose()
    {
        Bold.Dispose();
        Title.Dispose();
    }

    private static SKTypeface Load(string path) =>
        SKTypeface.FromFile(path) ?? throw new FileNotFoundException("font not found or unreadable", path);
}
