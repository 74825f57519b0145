using Ringspire.Engine.UI;

namespace Common;

/// <summary>
/// A picture carousel of two banners that take turns: the one coming in gets the next picture and
/// slides in from the side while the other slides out.
/// </summary>
public class UIScrollBanner : Carousel
{
    public RawImage? m_BannerA;
    public RawImage? m_BannerB;
    public UITexture?[] TextureArray = [];

    private int m_nextIndex;
    private int m_bannerIndex;

    /// <summary>The picture shown (or coming in).</summary>
    public int NextIndex => m_nextIndex;

    /// <summary>Which banner shows it: 0 for A, 1 for B.</summary>
    public int BannerIndex => m_bannerIndex;

    public void Init()
    {
        m_nextIndex = 0;
        m_bannerIndex = 0;
        if (TextureArray.Length > 0 && m_BannerA is not null) m_BannerA.Texture = TextureArray[0];
        if (TextureArray.Length > 1 && m_BannerB is not null) m_BannerB.Texture = TextureArray[1];
    }

    public override void Scroll(bool bLeft)
    {
        var count = TextureArray.Length;
        if (count == 0 || m_BannerA is null || m_BannerB is null) return;
        if (!Rests((m_bannerIndex == 0 ? m_BannerA : m_BannerB).Transform)) return;
        var d = bLeft ? 1 : -1;
        var w = Width;
        m_nextIndex = Wrap(m_nextIndex + d, count);
        m_bannerIndex = Wrap(m_bannerIndex + d, 2);
        var incoming = m_bannerIndex == 0 ? m_BannerA : m_BannerB;
        incoming.Texture = TextureArray[m_nextIndex];
        PlaceX(incoming.Transform, w * d);
        Scroll(m_BannerA.Transform, m_bannerIndex == 1 ? -w * d : 0f, SlideSeconds);
        Scroll(m_BannerB.Transform, m_bannerIndex == 1 ? 0f : -w * d, SlideSeconds);
    }

    protected override void OnStart()
    {
        Init();
        StartAutoScroll(TextureArray.Length);
    }
}
