using Ringspire.Engine.UI;

namespace Common;

/// <summary>A carousel of panels in a row: each slide moves every panel one width along.</summary>
public class UIScrollPanel : Carousel
{
    public RectTransform?[] m_PanelArray = [];

    private int m_nextIndex;

    /// <summary>The panel shown (or coming in).</summary>
    public int NextIndex => m_nextIndex;

    public override void Scroll(bool bLeft)
    {
        var count = m_PanelArray.Length;
        // An empty slot has nothing to wait for, so it never holds the carousel up.
        if (count == 0 || m_PanelArray[m_nextIndex] is { } current && !Rests(current)) return;
        var d = bLeft ? 1 : -1;
        var w = Width;
        m_nextIndex = Wrap(m_nextIndex + d, count);
        if (m_PanelArray[m_nextIndex] is { } incoming) PlaceX(incoming, w * d);
        foreach (var panel in m_PanelArray)
        {
            if (panel is null) continue;
            Scroll(panel, panel.LocalPosition.X - w * d, SlideSeconds);
        }
    }

    protected override void OnStart()
    {
        m_nextIndex = 0;
        StartAutoScroll(m_PanelArray.Length);
    }
}
