/*
 * Tests GalleryScreenshot.Inspect on pictures built in memory: a flat one that must fail, and
 * noise with the expected colours painted in that must pass. The painting repeats Inspect's fit
 * arithmetic, so a change to the layout fit has to be made in both places.
 */
using Ringspire.Tests.Smoke;

namespace Ringspire.Tests.Gallery;

public sealed class GalleryScreenshotTests
{
    [Fact]
    public void A_flat_picture_fails_every_check_but_its_shape()
    {
        // This colour lies about 33 from the typed-text colour, inside its tolerance of 70. That
        // region therefore fails by its maximum share, 100% against 50%, not its minimum.
        var pixels = Enumerable.Repeat(new Pixel(30, 18, 80), 720 * 1280).ToArray();

        var checks = GalleryScreenshot.Inspect(pixels, 720, 1280);

        Assert.True(checks.Single(c => c.Name == "picture").Passed);
        Assert.All(checks.Where(c => c.Name != "picture"), c => Assert.False(c.Passed, c.ToString()));
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(900, 1280)]
    public void Regions_follow_the_canvas_fit_to_the_window(int width, int height)
    {
        // Noise everywhere, then each expected colour painted where the canvas puts its region.
        var random = new Random(7);
        var pixels = new Pixel[width * height];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = new Pixel((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        // At 900x1280 the height decides: scale 0.667, a canvas 720 wide, and 90 pixels of margin
        // on the left.
        var scale = Math.Min(width / 1080.0, height / 1920.0);
        var left = (width - 1080 * scale) / 2;
        var top = (height - 1920 * scale) / 2;
        foreach (var e in GalleryScreenshot.Expectations)
        {
            // A band across the middle covering a share halfway between the expected bounds.
            var share = (e.MinimumShare + e.MaximumShare) / 2;
            var x0 = (int)(left + e.X * scale);
            var x1 = (int)(left + (e.X + e.Width) * scale);
            var y0 = (int)(top + (e.Y + e.Height * (1 - share) / 2) * scale);
            var y1 = (int)(top + (e.Y + e.Height * (1 + share) / 2) * scale);
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++) pixels[y * width + x] = e.Colour;
        }

        var checks = GalleryScreenshot.Inspect(pixels, width, height);

        Assert.All(checks, c => Assert.True(c.Passed, c.ToString()));
    }
}
