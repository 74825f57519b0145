using Ringspire.Tests.Smoke;

namespace Ringspire.Tests;

/// <summary>
/// Besides holding the tests, this project checks window screenshots for the CI smoke run:
/// <c>check-screenshot PNG SCENE [TITLE]</c>, <c>check-gallery PNG</c> and <c>check-screen PNG KIND</c>
/// print one PASS or FAIL line per check and exit non-zero when any failed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["check-gallery", var galleryShot]) return Gallery.GalleryScreenshot.Run(galleryShot);
        if (args is ["check-screen", var levelShot, var kind]) return ScreenShots.Run(levelShot, kind);
        if (args.Length is < 3 or > 4 || args[0] != "check-screenshot")
        {
            Console.Error.WriteLine("usage: check-screenshot PNG SCENE-JSON [TITLE-TEXT]");
            return 2;
        }
        var checks = CheckScreenshot(args[1], args[2], args.Length > 3 ? args[3] : "Ringspire");
        foreach (var check in checks) Console.WriteLine(check);
        return checks.All(c => c.Passed) ? 0 : 1;
    }

    public static IReadOnlyList<SmokeCheck> CheckScreenshot(string png, string scene, string title)
    {
        var pixels = PngFile.Read(png, out var width, out var height);
        if (pixels is null) return [new SmokeCheck("picture", false, $"{png} is missing or not a readable PNG")];
        pixels = ScreenshotInspector.GameArea(pixels, ref width, height);
        TitleSpec spec;
        try
        {
            spec = TitleSpec.FromScene(File.ReadAllText(scene), title, width, height);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Text.Json.JsonException)
        {
            return [new SmokeCheck("title", false, $"cannot tell where the title goes: {e.Message}")];
        }
        return ScreenshotInspector.Inspect(pixels, width, height, spec);
    }
}
