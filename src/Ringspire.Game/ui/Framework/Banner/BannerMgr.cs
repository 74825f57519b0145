using Ringspire.Engine.Core;

namespace Common.GameCore.Banner;

/// <summary>Tells the host whether its banner advert should show, only when that changes.</summary>
public sealed class BannerMgr
{
    private bool m_bShow;

    public static BannerMgr instance => Singleton<BannerMgr>.Instance;

    public void ShowBanner(bool bShow)
    {
        if (bShow == m_bShow) return;
        m_bShow = bShow;
        AppFace.Instance.ShowBanner(bShow);
    }
}
