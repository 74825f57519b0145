using Ringspire.Engine.Raylib.UI;

namespace Ringspire.Engine.Tests.UI;

public sealed class GreyPixelsTests
{
    [Fact]
    public void Grey_pixels_pack_into_grey_and_alpha()
    {
        byte[] rgba = [255, 255, 255, 0, 255, 255, 255, 128, 40, 40, 40, 255, 0, 0, 0, 7];
        var packed = new byte[8];
        Assert.True(GreyPixels.TryPack(rgba, packed));
        Assert.Equal([255, 0, 255, 128, 40, 255, 0, 7], packed);
    }

    [Theory]
    [InlineData(0)] // red differs
    [InlineData(1)] // green differs
    [InlineData(2)] // blue differs
    public void One_coloured_pixel_keeps_the_picture_in_colour(int channel)
    {
        // A white page with one pixel off grey at its end, even a clear one.
        var rgba = new byte[4 * 64];
        Array.Fill(rgba, (byte)255);
        rgba[^1] = 0;
        rgba[4 * 63 + channel] = 254;
        Assert.False(GreyPixels.TryPack(rgba, new byte[2 * 64]));
    }

    [Fact]
    public void Too_little_room_is_refused()
    {
        Assert.Throws<ArgumentException>(() => GreyPixels.TryPack(new byte[16], new byte[7]));
    }
}
