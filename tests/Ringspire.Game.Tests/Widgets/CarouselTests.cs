/*
 * Drives the two carousel widgets by simulated time and pointer input. UIScrollBanner swaps two
 * images, A and B, to show any number of pictures, while UIScrollPanel moves a row of real panels.
 * Both step by themselves after five seconds, and a slide takes about one second, so the waits are
 * chosen to land just before, during or after a slide. Positions are local x values, where 0 is
 * the visible place.
 */
using System.Numerics;
using Common;
using Ringspire.Engine.UI;

namespace Ringspire.Game.Tests.Widgets;

public sealed class CarouselTests
{
    private static readonly UITexture[] s_pictures =
        [new("p0", null, 4, 4), new("p1", null, 4, 4), new("p2", null, 4, 4)];

    /// <summary>
    /// Builds a banner 600 wide with A in view and B one width to its right. The slice copies the
    /// array but keeps the same texture objects, so tests can compare pictures by reference. The
    /// fields are set in the Inactive callback, and one frame then lets the widget start.
    /// </summary>
    private static UIScrollBanner Banner(WidgetBed bed, int pictures)
    {
        var root = bed.Box("Banner", Vector2.Zero, new Vector2(600, 300));
        var a = bed.Box("A", Vector2.Zero, new Vector2(600, 300), root).SceneObject.AddComponent<RawImage>();
        var b = bed.Box("B", new Vector2(600, 0), new Vector2(600, 300), root).SceneObject.AddComponent<RawImage>();
        var banner = bed.Inactive<UIScrollBanner>(root, c =>
        {
            c.m_BannerA = a;
            c.m_BannerB = b;
            c.TextureArray = s_pictures[..pictures];
        });
        bed.Frames(1);
        return banner;
    }

    private static float X(RawImage? image) => image!.Transform.LocalPosition.X;

    [Fact]
    public void The_banner_slides_the_next_picture_in_every_five_seconds_and_the_other_banner_out()
    {
        using var bed = new WidgetBed();
        var banner = Banner(bed, 3);
        Assert.Same(s_pictures[0], banner.m_BannerA!.Texture);
        Assert.Same(s_pictures[1], banner.m_BannerB!.Texture);

        bed.Seconds(4.9);
        Assert.Equal(0, banner.NextIndex);
        bed.Seconds(0.2);
        Assert.Equal(1, banner.NextIndex);
        Assert.Equal(1, banner.BannerIndex);
        // At 5.1 s the slide is about a tenth of a second old, so A has left 0 but is not yet out.
        Assert.InRange(X(banner.m_BannerA), -600f, -1f);

        bed.Seconds(1);
        Assert.Equal(-600f, X(banner.m_BannerA), 0.01f);
        Assert.Equal(0f, X(banner.m_BannerB), 0.01f);

        // Brings the time to 10.1 s, just into the second slide. NextIndex counts pictures and
        // reaches 2, while BannerIndex names the image in use and returns to 0, so A is reused for
        // the third picture.
        bed.Seconds(4);
        Assert.Equal(2, banner.NextIndex);
        Assert.Equal(0, banner.BannerIndex);
        Assert.Same(s_pictures[2], banner.m_BannerA.Texture);
        bed.Seconds(1);
        Assert.Equal(0f, X(banner.m_BannerA), 0.01f);
        Assert.Equal(-600f, X(banner.m_BannerB), 0.01f);
    }

    [Fact]
    public void A_scroll_during_a_slide_is_ignored()
    {
        using var bed = new WidgetBed();
        var banner = Banner(bed, 3);

        banner.ScrollNext();
        bed.Seconds(0.5);
        // Half a second in, the slide is still running, so neither direction may change the index.
        // At 1.1 s it has ended and the next call counts again.
        banner.ScrollNext();
        banner.Scroll(false);

        Assert.Equal(1, banner.NextIndex);
        bed.Seconds(0.6);
        banner.ScrollNext();
        Assert.Equal(2, banner.NextIndex);
    }

    [Fact]
    public void A_single_picture_never_scrolls_by_itself()
    {
        using var bed = new WidgetBed();
        var banner = Banner(bed, 1);

        // Eleven seconds would hold two automatic steps if the timer were running.
        bed.Seconds(11);

        Assert.Equal(0, banner.NextIndex);
        Assert.Equal(0f, X(banner.m_BannerA), 0.01f);
        Assert.False(banner.IsInvoking(nameof(UIScrollBanner.ScrollNext)));
    }

    /// <summary>
    /// From picture 0 a drag to the right wraps back to picture 2 and pushes A out to +600; a drag
    /// to the left goes on to picture 1 and pushes A out to -600.
    /// </summary>
    [Theory]
    [InlineData(200f, 2, 600f)]
    [InlineData(-200f, 1, -600f)]
    public void A_drag_to_the_right_brings_the_previous_picture_and_to_the_left_the_next(float dx, int shown, float bannerAEnd)
    {
        using var bed = new WidgetBed();
        var banner = Banner(bed, 3);

        bed.Press(0, 0);
        // The drag is made in two moves with a frame after each, so the widget sees the pointer
        // travel before the release.
        bed.MoveTo(dx / 2, 0);
        bed.Frames(1);
        bed.MoveTo(dx, 0);
        bed.Frames(1);
        bed.Release();
        bed.Seconds(1.1);

        Assert.Equal(shown, banner.NextIndex);
        Assert.Equal(bannerAEnd, X(banner.m_BannerA), 0.01f);
        Assert.Equal(0f, X(banner.m_BannerB), 0.01f);
    }

    [Fact]
    public void The_panel_row_moves_every_panel_one_width_and_wraps_the_next_panel_in_from_the_side()
    {
        using var bed = new WidgetBed();
        var root = bed.Box("Panels", Vector2.Zero, new Vector2(500, 300));
        var panels = new RectTransform?[3];
        for (var i = 0; i < 3; i++)
        {
            panels[i] = bed.Box("P" + i, new Vector2(500 * i, 0), new Vector2(500, 300), root);
            panels[i]!.SceneObject.AddComponent<Image>();
        }
        var row = bed.Inactive<UIScrollPanel>(root, p => p.m_PanelArray = panels);
        bed.Frames(1);

        bed.Seconds(5.1);
        Assert.Equal(1, row.NextIndex);
        bed.Seconds(1);
        Assert.Equal([-500f, 0f, 500f], panels.Select(p => MathF.Round(p!.LocalPosition.X)));

        row.Scroll(false);
        bed.Seconds(1.1);
        Assert.Equal(0, row.NextIndex);
        Assert.Equal([0f, 500f, 1000f], panels.Select(p => MathF.Round(p!.LocalPosition.X)));

        row.Scroll(false);
        bed.Seconds(1.1);
        Assert.Equal(2, row.NextIndex);
        // Stepping back from index 0 wraps to 2. The third panel stood at 1000, so it is brought
        // round to the left side and slides in to 0, while the others move on to 500 and 1000.
        Assert.Equal([500f, 1000f, 0f], panels.Select(p => MathF.Round(p!.LocalPosition.X)));
    }
}
