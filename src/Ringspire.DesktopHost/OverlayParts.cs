using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;

namespace Ringspire.DesktopHost;

/// <summary>The pieces the desktop's own overlays (the advert stand-in, the pause menu) are built from in code.</summary>
public static class OverlayParts
{
    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Stretch(Transform parent, string name)
    {
        var rt = RectTransform.CreateObject(name, parent);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>A rectangle of <paramref name="size"/> at <paramref name="position"/> from the point <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.CreateObject(name, parent);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A centred white one-line label that lets clicks through.</summary>
    public static Text Label(RectTransform rt, int fontSize)
    {
        var text = rt.SceneObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Color = Colour.White;
        text.RaycastTarget = false;
        return text;
    }
}
