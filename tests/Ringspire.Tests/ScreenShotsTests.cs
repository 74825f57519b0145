/*
 * Tests the screenshot checks on synthetic pictures, without running the game. Painted fills the
 * regions listed in Kinds for one kind of screen, Inspect judges the pixels against a list of
 * expectations, and the tests look at which named checks pass or fail. The mirrored test paints by
 * one kind and judges by another. The last test pins Is, the classification of single pixels, on
 * sample colours.
 */
using Ringspire.Tests.Smoke;
using static Ringspire.Tests.Smoke.ScreenShots;

namespace Ringspire.Tests;

public sealed class ScreenShotsTests
{
    /// <summary>
    /// Half the 1080-wide space in which the expectations give their regions, so coordinates are
    /// halved when painting.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    private static readonly Pixel s_sky = new(90, 160, 235);
    /// <summary>
    /// A colour outside the tested classes Blue and Yellow, used where a region should hold little
    /// of its class.
    /// </summary>
    private static readonly Pixel s_block = new(240, 120, 100);

    /// <summary>A picture painted with every region of a kind in a colour of its class, over noise so it is not blank.</summary>
    private static Pixel[] Painted(string kind, Func<Expectation, Pixel?> paint)
    {
        // The fixed seed gives the same noise in each run, with channels from 20 to 59. Regions
        // for which paint returns null keep that noise, and where regions overlap the later
        // expectation paints over the earlier one.
        var pixels = new Pixel[Width * Height];
        var random = new Random(7);
        for (var i = 0; i < pixels.Length; i++) pixels[i] = new Pixel((byte)random.Next(20, 60), (byte)random.Next(20, 60), (byte)random.Next(20, 60));
        var scale = Width / 1080.0;
        foreach (var e in Kinds[kind])
        {
            if (paint(e) is not { } colour) continue;
            // Rounding the start down and the end up covers partly touched pixels: y 101 with
            // height 100 becomes rows 50 to 100. Nothing is clipped, so a region has to lie inside
            // the picture.
            for (var y = (int)(e.Y * scale); y < (int)Math.Ceiling((e.Y + e.Height) * scale); y++)
            {
                for (var x = (int)(e.X * scale); x < (int)Math.Ceiling((e.X + e.Width) * scale); x++) pixels[y * Width + x] = colour;
            }
        }
        return pixels;
    }

    /// <summary>
    /// One sample colour for each class listed; any other class gets the block colour.
    /// </summary>
    private static Pixel Example(PixelClass c) => c switch
    {
        PixelClass.Blue => s_sky,
        PixelClass.Gold => new Pixel(250, 200, 60),
        PixelClass.Bright => new Pixel(250, 245, 240),
        PixelClass.Dark => new Pixel(30, 25, 40),
        PixelClass.Green => new Pixel(80, 210, 120),
        PixelClass.Yellow => new Pixel(255, 227, 138),
        _ => s_block,
    };

    [Theory]
    [InlineData("home")]
    [InlineData("play")]
    [InlineData("revival")]
    [InlineData("settlement")]
    [InlineData("withdraw")]
    [InlineData("prizes")]
    [InlineData("settings")]
    [InlineData("home-rtl")]
    [InlineData("withdraw-rtl")]
    public void A_picture_with_every_region_right_passes(string kind)
    {
        // A MaximumShare below 0.5 marks a region that must hold little of its class, so painting
        // it in that class would fail the check; it gets the block colour instead.
        var pixels = Painted(kind, e => e.MaximumShare < 0.5 ? s_block : Example(e.Class));
        var checks = Inspect(pixels, Width, Height, Kinds[kind]);
        Assert.All(checks, c => Assert.True(c.Passed, c.ToString()));
    }

    [Fact]
    public void A_level_without_its_tower_or_with_the_home_screen_left_up_fails()
    {
        // Only the tower's region is changed to sky. The assertion asks for that one check by
        // name, so the outcome of the others does not matter here.
        var noTower = Painted("home", e => e.Name == "tower drawn" ? s_sky : Example(e.Class));
        Assert.Contains(Inspect(noTower, Width, Height, Kinds["home"]), c => c.Name == "tower drawn" && !c.Passed);

        // The reverse case: the region that should be free of the home screen is filled with
        // bright pixels.
        var homeLeft = Painted("play", e => e.Name == "home screen gone" ? Example(PixelClass.Bright) : Example(e.Class));
        Assert.Contains(Inspect(homeLeft, Width, Height, Kinds["play"]), c => c.Name == "home screen gone" && !c.Passed);
    }

    [Theory]
    [InlineData("home", "home-rtl", "current level icon on the right")]
    [InlineData("withdraw", "withdraw-rtl", "price boxes on the right")]
    public void A_left_to_right_layout_fails_the_mirrored_check(string leftToRight, string mirrored, string failing)
    {
        // The left-to-right screen painted as its own checks want it, then judged as the mirrored screen.
        var pixels = Painted(leftToRight, e => e.MaximumShare < 0.5 ? s_block : Example(e.Class));
        // The current level icon sits at its left-to-right place, the price boxes on the left.
        foreach (var e in Kinds[mirrored].Where(e => e.MaximumShare < 0.5))
        {
            var scale = Width / 1080.0;
            // The regions that the mirrored screen wants nearly empty are filled with the colour
            // the failing check looks for, as if the item still stood on its left-to-right side.
            var paint = Example(Kinds[mirrored].First(x => x.Name == failing).Class);
            for (var y = (int)(e.Y * scale); y < (int)Math.Ceiling((e.Y + e.Height) * scale); y++)
            {
                for (var x = (int)(e.X * scale); x < (int)Math.Ceiling((e.X + e.Width) * scale); x++) pixels[y * Width + x] = paint;
            }
        }
        var checks = Inspect(pixels, Width, Height, Kinds[mirrored]);
        Assert.Contains(checks, c => c.Name == failing && !c.Passed);
        // Checks for absence have names starting with "no ". One of them must fail as well, so the
        // misplaced item is caught both where it is missing and where it should not be.
        Assert.Contains(checks, c => c.Name.StartsWith("no ", StringComparison.Ordinal) && !c.Passed);
    }

    /// <summary>
    /// The classes overlap: (250, 200, 60) counts as both Gold and Yellow. The false rows mark the
    /// borders, such as (60, 210, 230), which is Blue but not Green, and the pale (255, 246, 224),
    /// which is not Yellow.
    /// </summary>
    [Theory]
    [InlineData(90, 160, 235, PixelClass.Blue, true)]
    [InlineData(60, 210, 230, PixelClass.Blue, true)]
    [InlineData(240, 120, 100, PixelClass.Blue, false)]
    [InlineData(250, 200, 60, PixelClass.Gold, true)]
    [InlineData(250, 245, 240, PixelClass.Gold, false)]
    [InlineData(250, 245, 240, PixelClass.Bright, true)]
    [InlineData(30, 25, 40, PixelClass.Dark, true)]
    [InlineData(90, 160, 235, PixelClass.Dark, false)]
    [InlineData(80, 210, 120, PixelClass.Green, true)]
    [InlineData(60, 210, 230, PixelClass.Green, false)]
    [InlineData(255, 227, 138, PixelClass.Yellow, true)]
    [InlineData(250, 200, 60, PixelClass.Yellow, true)]
    [InlineData(255, 246, 224, PixelClass.Yellow, false)]
    [InlineData(240, 120, 100, PixelClass.Yellow, false)]
    public void Pixel_classes(byte r, byte g, byte b, PixelClass c, bool expected) => Assert.Equal(expected, Is(new Pixel(r, g, b), c));
}
