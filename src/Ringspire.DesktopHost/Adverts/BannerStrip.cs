using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;

namespace Ringspire.DesktopHost.Adverts;

/// <summary>
/// The banner advert the host shows while the game asks for one: a strip along the bottom of the
/// window on a canvas of its own, above the game's screens and below the full-screen adverts. It
/// takes the pointer events that land on it, as a phone banner does.
/// </summary>
public sealed class BannerStrip
{
    public const string RootName = "BannerStrip";

    /// <summary>Height of the strip in reference canvas units (1080 × 1920).</summary>
    public const float Height = 150f;

    /// <summary>Above every game canvas, below the advert overlay.</summary>
    public const int SortingOrder = short.MaxValue - 1;

    private SceneObject? m_root;
    private Runtime? m_runtime;

    /// <summary>The strip's root, if one was built for the current runtime.</summary>
    public SceneObject? Root => m_root.Alive() ? m_root : null;

    public bool IsShowing => Root is { ActiveSelf: true };

    public void Show(Runtime runtime, bool show)
    {
        if (!show && (m_runtime != runtime || Root is null)) return;
        var root = RootFor(runtime);
        if (root.ActiveSelf == show) return;
        root.SetActive(show);
        runtime.Events.Emit(show ? "banner-shown" : "banner-hidden");
    }

    private SceneObject RootFor(Runtime runtime)
    {
        // A new runtime (tests make many) gets a strip of its own.
        if (m_runtime != runtime || Root is null)
        {
            m_runtime = runtime;
            m_root = Build();
            runtime.KeepAcrossLoads(m_root);
            m_root.SetActive(false);
        }
        return m_root!;
    }

    private static SceneObject Build()
    {
        var root = RectTransform.CreateObject(RootName);
        var canvas = root.SceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.KeepsLeftToRight = true;

        var strip = RectTransform.CreateObject("Strip", root);
        strip.AnchorMin = Vector2.Zero;
        strip.AnchorMax = new Vector2(1f, 0f);
        strip.Pivot = new Vector2(0.5f, 0f);
        strip.SizeDelta = new Vector2(0f, Height);
        strip.AnchoredPosition = Vector2.Zero;
        strip.SceneObject.AddComponent<Image>().Color = new Colour(0.97f, 0.97f, 0.99f);

        var edge = Box(strip, "Edge", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 4f), Vector2.Zero);
        Fill(edge, new Colour(0.78f, 0.80f, 0.86f));

        var logo = Box(strip, "Logo", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(104f, 104f), new Vector2(86f, 0f));
        Fill(logo, new Colour(0.16f, 0.55f, 0.95f));
        Label(logo, "AD", 44, Colour.White, TextAnchor.MiddleCenter);

        var title = Box(strip, "Title", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(600f, 56f), new Vector2(470f, 24f));
        Label(title, "Sponsored", 36, new Colour(0.13f, 0.14f, 0.2f), TextAnchor.MiddleLeft);
        var body = Box(strip, "Body", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(600f, 44f), new Vector2(470f, -28f));
        Label(body, "Banner advert shown by the host", 28, new Colour(0.4f, 0.42f, 0.5f), TextAnchor.MiddleLeft);

        var open = Box(strip, "Open", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(200f, 84f), new Vector2(-136f, 0f));
        Fill(open, new Colour(0.16f, 0.55f, 0.95f));
        Label(open, "OPEN", 36, Colour.White, TextAnchor.MiddleCenter);
        return root.SceneObject;
    }

    private static RectTransform Box(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
    {
        var rt = RectTransform.CreateObject(name, parent);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    private static void Fill(RectTransform rt, Colour colour)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = colour;
        image.RaycastTarget = false;
    }

    private static void Label(RectTransform parent, string value, int size, Colour colour, TextAnchor alignment)
    {
        var rt = RectTransform.CreateObject("Text", parent);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = alignment;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.RaycastTarget = false;
    }
}
