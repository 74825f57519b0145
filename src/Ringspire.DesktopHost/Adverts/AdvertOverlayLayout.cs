using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;
using static Ringspire.DesktopHost.OverlayParts;

namespace Ringspire.DesktopHost.Adverts;

/// <summary>
/// Builds the advert overlay's tree with the UI toolkit alone (no game content): a root canvas above
/// every other one, a full-window backdrop that takes every pointer event, a panel with title,
/// countdown and progress bar, and a close button in the top-right corner.
/// </summary>
internal static class AdvertOverlayLayout
{
    public const string RootName = "AdvertOverlay";

    /// <summary>Above any canvas the game's content uses.</summary>
    public const int SortingOrder = short.MaxValue;

    public sealed record Parts(SceneObject Root, Text Title, Text Countdown, Image Progress, Button Close);

    public static Parts Build()
    {
        var root = RectTransform.CreateObject(RootName);
        var canvas = root.SceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.KeepsLeftToRight = true;

        var backdrop = Stretch(root, "Backdrop").SceneObject.AddComponent<Image>();
        backdrop.Color = new Colour(0.03f, 0.03f, 0.06f, 0.94f);

        var panel = Box(root, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 620f));
        var panelImage = panel.SceneObject.AddComponent<Image>();
        panelImage.Color = new Colour(0.12f, 0.14f, 0.22f);
        panelImage.RaycastTarget = false;

        var title = Label(Box(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(820f, 120f)), 64);
        var countdown = Label(Box(panel, "Countdown", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(820f, 90f)), 48);

        var track = Box(panel, "Progress", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(760f, 28f));
        var trackImage = track.SceneObject.AddComponent<Image>();
        trackImage.Color = new Colour(0.25f, 0.27f, 0.36f);
        trackImage.RaycastTarget = false;
        var fill = Stretch(track, "Fill").SceneObject.AddComponent<Image>();
        fill.Color = new Colour(0.98f, 0.76f, 0.18f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        var closeRect = Box(root, "Close", Vector2.One, new Vector2(-150f, -110f), new Vector2(240f, 120f));
        var closeImage = closeRect.SceneObject.AddComponent<Image>();
        closeImage.Color = new Colour(0.85f, 0.22f, 0.25f);
        var close = closeRect.SceneObject.AddComponent<Button>();
        Label(Stretch(closeRect, "Label"), 48).Value = "Close";

        return new Parts(root.SceneObject, title, countdown, fill, close);
    }
}
