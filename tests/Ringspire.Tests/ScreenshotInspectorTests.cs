/*
 * Feeds small hand-painted pixel arrays to the screenshot inspector and asserts which of its named
 * checks pass. Several tests start from Gradient, paint title-coloured rows over it and look up
 * one check by name. Others read the title's place from scene JSON, send a picture through a PNG
 * file and back, or cut the game area out of a wide window. The painted rows and s_spec describe
 * the same title, so a change to one needs a matching change to the other.
 */
using Ringspire.Engine.Maths;
using Ringspire.Tests.Smoke;
using Ringspire.Tests.Support;

namespace Ringspire.Tests;

public sealed class ScreenshotInspectorTests
{
    /// <summary>
    /// A 9:16 portrait. The columns and rows in s_spec, PaintTitle and Letters are written for this
    /// size, so a new size moves them too.
    /// </summary>
    private const int Width = 90;
    private const int Height = 160;
    private static readonly Colour s_title = new(1f, 0.96f, 0.88f);
    /// <summary>
    /// The band is 48 ± 10, rows 38 to 58, which holds the rows 40 to 55 that PaintTitle works on.
    /// The colour times 255 rounds to 255, 245, 224, the pixel PaintRow writes.
    /// </summary>
    private static readonly TitleSpec s_spec = new(s_title, CentreY: 48f, HalfHeight: 10f);

    [Fact]
    public void A_gradient_with_the_title_in_its_band_passes()
    {
        var pixels = Gradient();
        // Columns 20 to 69 centre on 45, half of the width of 90.
        PaintTitle(pixels, left: 20, right: 70);

        var checks = ScreenshotInspector.Inspect(pixels, Width, Height, s_spec);

        Assert.All(checks, c => Assert.True(c.Passed, c.ToString()));
        // The names are compared in order. s_spec sets no Letters, and no "title whole" check is
        // listed.
        Assert.Equal(["picture", "not blank", "title drawn", "title centred"], checks.Select(c => c.Name));
    }

    [Fact]
    public void A_flat_picture_is_blank()
    {
        var pixels = Enumerable.Repeat(new Pixel(30, 20, 80), Width * Height).ToArray();

        var blank = ScreenshotInspector.Inspect(pixels, Width, Height, s_spec).Single(c => c.Name == "not blank");

        Assert.False(blank.Passed);
    }

    [Fact]
    public void Without_the_title_the_title_checks_fail()
    {
        var checks = ScreenshotInspector.Inspect(Gradient(), Width, Height, s_spec);

        Assert.False(checks.Single(c => c.Name == "title drawn").Passed);
        Assert.False(checks.Single(c => c.Name == "title centred").Passed);
    }

    [Fact]
    public void Title_colour_everywhere_is_not_a_title()
    {
        var pixels = Gradient();
        // Every second row across the full width puts the colour outside the band as well as in
        // it, so its mere presence must not pass.
        for (var y = 0; y < Height; y += 2) PaintRow(pixels, y, 0, Width);

        Assert.False(ScreenshotInspector.Inspect(pixels, Width, Height, s_spec).Single(c => c.Name == "title drawn").Passed);
    }

    [Fact]
    public void A_title_pushed_to_one_side_is_not_centred()
    {
        var pixels = Gradient();
        // Columns 0 to 29 centre on 15 instead of 45, yet hold enough of the colour to count as
        // drawn.
        PaintTitle(pixels, left: 0, right: 30);

        var checks = ScreenshotInspector.Inspect(pixels, Width, Height, s_spec);

        Assert.True(checks.Single(c => c.Name == "title drawn").Passed);
        Assert.False(checks.Single(c => c.Name == "title centred").Passed);
    }

    [Fact]
    public void A_landscape_or_mis_sized_picture_is_refused()
    {
        // With the sides swapped the array length still fits, so it is the shape that is refused,
        // and no further check follows the first.
        var check = Assert.Single(ScreenshotInspector.Inspect(new Pixel[Height * Width], Height, Width, s_spec));
        Assert.False(check.Passed);
    }

    [Fact]
    public void The_title_band_is_read_from_the_scene_and_the_screen_size()
    {
        const string scene = """
            {"objects":[{"name":"T","children":[{"name":"Title","components":[
              {"type":"ScreenLabel","space":"Reference","text":"Ringspire","size":210,"colour":"#FFF6E0","anchor":[0.5,0.25]}]}]}]}
            """;

        var spec = TitleSpec.FromScene(scene, "Ringspire", 720, 1280);

        // 0.25 of 1280 is 320. A 1080-wide layout shown at 720 is scaled by 2/3, so size 210
        // becomes 140 and its half 70.
        Assert.Equal(320f, spec.CentreY, 3);
        Assert.Equal(70f, spec.HalfHeight, 3);
        Assert.Equal("FFF6E0FF", spec.Colour.ToHtmlRgba());
        Assert.Throws<InvalidOperationException>(() => TitleSpec.FromScene(scene, "Other", 720, 1280));
    }

    [Fact]
    public void A_written_png_reads_back_pixel_for_pixel()
    {
        using var folder = new TempFolder();
        var pixels = Letters("Ringspire");
        var path = folder.File("shot.png");

        Assert.True(PngFile.Write(path, pixels, Width, Height));
        var read = PngFile.Read(path, out var w, out var h);

        Assert.Equal((Width, Height), (w, h));
        Assert.Equal(pixels, read);
        // The label fits what Letters painted: #FFF5E0 is 255, 245, 224, and 0.3 of 160 is row 48.
        // Size 200 × 90 / 1080 gives a half height of about 8.3, so the band still holds rows 40
        // to 55.
        Assert.All(Program.CheckScreenshot(path, folder.Write("scene.json", """{"objects":[{"name":"x","components":[{"type":"ScreenLabel","text":"Ringspire","colour":"#FFF5E0","size":200,"anchor":[0.5,0.3]}]}]}"""), "Ringspire"),
            c => Assert.True(c.Passed, c.ToString()));
    }

    [Fact]
    public void A_missing_png_is_one_failed_check()
    {
        var check = Assert.Single(Program.CheckScreenshot("/nonexistent/shot.png", "/nonexistent/scene.json", "Ringspire"));
        Assert.False(check.Passed);
    }

    /// <summary>A vertical three-channel gradient with enough distinct colours to count as a picture.</summary>
    private static Pixel[] Gradient()
    {
        var pixels = new Pixel[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            // No channel overflows its byte: red runs from 30 to 189, green from 20 to 109, blue
            // from 120 to 179. Green stays far below the title's 245, so the background is not
            // mistaken for the title.
            for (var x = 0; x < Width; x++) pixels[y * Width + x] = new Pixel((byte)(30 + y), (byte)(20 + x), (byte)(120 + (x + y) % 60));
        }
        return pixels;
    }

    private static void PaintTitle(Pixel[] pixels, int left, int right)
    {
        for (var y = 40; y < 56; y++)
        {
            // Skips rows 42, 45, 48, 51 and 54, so 11 of the 16 rows are painted and background
            // shows between them.
            if (y % 3 != 0) PaintRow(pixels, y, left, right);
        }
    }

    private static void PaintRow(Pixel[] pixels, int y, int left, int right)
    {
        for (var x = left; x < right; x++) pixels[y * Width + x] = new Pixel(255, 245, 224);
    }

    /// <summary>Letters as blocks 4 columns wide, 2 apart, across the title band; missing ones left blank.</summary>
    private static Pixel[] Letters(string shown)
    {
        var pixels = Gradient();
        for (var k = 0; k < shown.Length; k++)
        {
            // A missing letter keeps its slot, so the ones after it do not move.
            if (shown[k] == ' ') continue;
            PaintTitle(pixels, left: 18 + k * 6, right: 22 + k * 6);
        }
        return pixels;
    }

    /// <summary>
    /// One lost letter of nine is tolerated, here the last, but two are not: both failing cases
    /// draw seven.
    /// </summary>
    [Theory]
    [InlineData("Ringspire", true)]
    [InlineData("Ring pi e", false)]
    [InlineData("Ringspir ", true)]
    [InlineData("Rin spir ", false)]
    public void A_title_that_lost_letters_is_not_whole(string shown, bool whole)
    {
        var spec = s_spec with { Letters = 9 };

        var check = ScreenshotInspector.Inspect(Letters(shown), Width, Height, spec).Single(c => c.Name == "title whole");

        Assert.Equal(whole, check.Passed);
    }

    [Fact]
    public void A_wide_window_is_judged_by_its_centred_game_area()
    {
        var width = 320;
        var pixels = new Pixel[width * 160];
        for (var y = 0; y < 160; y++)
        {
            for (var x = 0; x < width; x++) pixels[y * width + x] = new Pixel((byte)x, (byte)y, 7);
        }

        // The width goes in as 320 and comes back as 90, the 9:16 width for a height of 160. The
        // cut starts at column (320 - 90) / 2 = 115 and ends at 204, which the red channel shows.
        var area = ScreenshotInspector.GameArea(pixels, ref width, 160);

        Assert.Equal(90, width);
        Assert.Equal(new Pixel(115, 0, 7), area[0]);
        Assert.Equal(new Pixel(204, 159, 7), area[^1]);
    }
}
