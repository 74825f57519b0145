/*
 * Checks the banner strip that the game switches with ShowBannerBridge, where 1 shows it and 0
 * hides it. Calls go through a host attached to the test runtime, and the results are read from
 * the banner's scene objects and the recorded events.
 */
using Ringspire.DesktopHost.Adverts;
using Ringspire.DesktopHost.Tests.Support;
using Ringspire.Engine.UI;

namespace Ringspire.DesktopHost.Tests;

public sealed class BannerStripTests : IDisposable
{
    private readonly HostTestRuntime m_t = new();
    private readonly DesktopHost m_host;

    public BannerStripTests()
    {
        m_host = new DesktopHost(m_t.DataFolder, new HostSettings());
        m_host.Attach(m_t.Runtime);
        m_t.Runtime.Host = m_host;
    }

    public void Dispose() => m_t.Dispose();

    [Fact]
    public void The_banner_strip_shows_along_the_bottom_on_request_and_hides_again()
    {
        // Hiding before any show builds nothing; the root exists only once a banner has been
        // shown.
        m_host.Call("ShowBannerBridge", 0);
        Assert.Null(m_host.Banner.Root);

        m_host.Call("ShowBannerBridge", 1);
        // A repeated show changes nothing: the event list at the end holds a single banner-shown.
        m_host.Call("ShowBannerBridge", 1);
        m_t.Frames(1);

        Assert.True(m_host.Banner.IsShowing);
        var root = m_host.Banner.Root!;
        Assert.Equal(BannerStrip.SortingOrder, root.GetComponent<Canvas>()!.SortingOrder);
        var strip = (RectTransform)root.Transform.Find("Strip")!;
        // With both vertical anchors at 0 the strip is pinned to the bottom edge, and SizeDelta.Y
        // is its full height, not an offset from a stretched size.
        Assert.Equal(0f, strip.AnchorMin.Y);
        Assert.Equal(0f, strip.AnchorMax.Y);
        Assert.Equal(BannerStrip.Height, strip.SizeDelta.Y);
        Assert.Equal(m_t.Runtime.Scenes.Persistent, root.Scene);
        Assert.True(strip.SceneObject.GetComponent<Image>()!.RaycastTarget);

        m_host.Call("ShowBannerBridge", 0);
        Assert.False(m_host.Banner.IsShowing);
        Assert.Equal(["banner-shown", "banner-hidden"], m_t.Events.Select(e => (string)e["type"]!).Where(t => t.StartsWith("banner", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_banner_request_without_its_flag_is_refused_like_a_bad_host_call()
    {
        // Both a missing flag and one that is not a number are refused before any banner object is
        // made.
        Assert.Throws<ArgumentException>(() => m_host.Call("ShowBannerBridge"));
        Assert.Throws<ArgumentException>(() => m_host.Call("ShowBannerBridge", "yes"));
        Assert.Null(m_host.Banner.Root);
    }
}
