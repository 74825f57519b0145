using System.Numerics;
using Ringspire.Engine.UI;

namespace Ringspire.Game.UI.Shared;

/// <summary>
/// Fits a dialog's frame to what it shows: a frame whose lower buttons are hidden would otherwise
/// keep an empty band at its bottom. The backdrop children (body, shadow) are shortened from below
/// so their bottom sits a padding under the lowest shown child (lengthened when it is lower), and the frame moves down by half of
/// what it lost so it stays centred. Measured from the stored layout each time, so fitting again
/// after other children show grows the frame back.
/// </summary>
public sealed class PanelFit
{
    private readonly RectTransform m_frame;
    private readonly float m_padding;
    private readonly List<(RectTransform Rect, Vector2 Size, Vector2 Position)> m_backdrops = new();
    private readonly Vector2 m_framePosition;
    private readonly float m_bottom;

    /// <param name="frame">The dialog's frame ("Panel"): content and backdrops are its children.</param>
    /// <param name="padding">Room below the lowest shown child, in canvas units.</param>
    /// <param name="backdrops">Names of the children that draw the frame rather than content.</param>
    public PanelFit(RectTransform frame, float padding, params string[] backdrops)
    {
        m_frame = frame;
        m_padding = padding;
        m_framePosition = frame.AnchoredPosition;
        m_bottom = frame.Rect.YMin;
        foreach (var name in backdrops)
        {
            if (frame.Find(name) is RectTransform rect) m_backdrops.Add((rect, rect.SizeDelta, rect.AnchoredPosition));
        }
    }

    /// <summary>How much shorter than stored the frame is after the last <see cref="Fit"/> (negative: taller).</summary>
    public float Trimmed { get; private set; }

    /// <summary>Fits the frame to the children shown now.</summary>
    public void Fit()
    {
        var lowest = float.MaxValue;
        for (var i = 0; i < m_frame.ChildCount; i++)
        {
            if (m_frame.GetChild(i) is not RectTransform child || !child.SceneObject.ActiveSelf || IsBackdrop(child)) continue;
            lowest = MathF.Min(lowest, child.PivotPositionInParent.Y + child.Rect.YMin);
        }
        Trimmed = lowest == float.MaxValue ? 0f : lowest - m_padding - m_bottom;
        foreach (var (rect, size, position) in m_backdrops)
        {
            rect.SizeDelta = new Vector2(size.X, size.Y - Trimmed);
            rect.AnchoredPosition = new Vector2(position.X, position.Y + Trimmed / 2);
        }
        m_frame.AnchoredPosition = new Vector2(m_framePosition.X, m_framePosition.Y - Trimmed / 2);
    }

    private bool IsBackdrop(RectTransform child)
    {
        foreach (var b in m_backdrops)
        {
            if (b.Rect == child) return true;
        }
        return false;
    }
}
