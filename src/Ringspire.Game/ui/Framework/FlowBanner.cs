using System.Numerics;
using Ringspire.Engine.Loop;
using Ringspire.Engine.UI;

namespace Common.GameCore;

using Common.GameCore.MVC;

/// <summary>An integer screen rectangle in pixels, by its minimum and maximum corners.</summary>
public readonly record struct RectInt(int xMin, int yMin, int xMax, int yMax);

/// <summary>A placeholder drawn over the screen rectangle the host reported for its advert.</summary>
public sealed class FlowBanner : BaseView
{
    private const float TallAspect = 1.7777778f;

    public Vector2 m_min;
    public Vector2 m_max;
    private RectTransform? banner;

    public override string Path => "UI/FlowBanner";
    public override EViewType ViewType => EViewType.Toast;

    /// <summary>Converts the rectangle to reference-canvas units, then opens.</summary>
    public void Open(RectInt rect)
    {
        var screen = Runtime.Current.Screen;
        var size = ReferenceSize(screen.Width, screen.Height);
        m_min = Viewport(rect.xMin, rect.yMin, screen.Width, screen.Height) * size;
        m_max = Viewport(rect.xMax, rect.yMax, screen.Width, screen.Height) * size;
        Open();
    }

    /// <summary>The canvas size: 1080 wide on screens taller than 16:9, else 1920 high.</summary>
    public static Vector2 ReferenceSize(float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0f || screenHeight <= 0f) return new Vector2(1080f, 1920f);
        return screenHeight / screenWidth > TallAspect
            ? new Vector2(1080f, screenHeight * 1080f / screenWidth)
            : new Vector2(screenWidth * 1920f / screenHeight, 1920f);
    }

    public override void Init() => banner = Find<RectTransform>("Image");

    public override void OnShow()
    {
        if (banner is null) return;
        banner.AnchoredPosition = m_min;
        banner.SizeDelta = m_max - m_min;
    }

    public override void UpdateData(int code) { }
    public override void OnClose() { }
    public override void OnDestroy() { }

    // The UI canvas covers the whole window, so its camera's viewport is the window itself.
    private static Vector2 Viewport(float x, float y, float width, float height) =>
        width <= 0f || height <= 0f ? Vector2.Zero : new Vector2(x / width, y / height);
}
