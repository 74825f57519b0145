using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;
using Ringspire.DesktopHost;
using static Ringspire.DesktopHost.OverlayParts;

namespace Ringspire.Desktop;

/// <summary>
/// Builds the pause menu's tree with the UI toolkit alone (no game content): a root canvas over
/// every screen of the game, a backdrop that dims the last frame and takes every pointer event, the
/// "Paused" title with a hint below it, and four buttons in a column. The buttons are direct children
/// of the root, so scripts reach them as "PauseMenu/Resume" and so on.
/// </summary>
internal static class PauseMenuLayout
{
    public const string RootName = "PauseMenu";

    /// <summary>
    /// Above the game's canvases and the host's banner and advert (an advert waits, like play, while
    /// the menu is up), below the focus ring (so the focused button shows its ring).
    /// </summary>
    public const int SortingOrder = FocusNavigator.RingSortingOrder - 1;

    public static readonly Colour Dim = new(0.02f, 0.02f, 0.05f, 0.6f);

    public sealed record Parts(SceneObject Root, Image Backdrop, Text Title, Text Hint, Button Resume, Text ResumeLabel, Button Settings, Text SettingsLabel,
        Button Fullscreen, Text FullscreenLabel, Button Quit, Text QuitLabel);

    public static Parts Build()
    {
        var root = RectTransform.CreateObject(RootName);
        var canvas = root.SceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;

        var backdrop = Stretch(root, "Backdrop").SceneObject.AddComponent<Image>();
        backdrop.Color = Dim;

        var panel = Box(root, "Panel", new Vector2(0f, 40f), new Vector2(760f, 1080f));
        var panelImage = panel.SceneObject.AddComponent<Image>();
        panelImage.Color = new Colour(0.10f, 0.12f, 0.20f, 0.96f);
        panelImage.RaycastTarget = false;

        var title = Label(Box(root, "Title", new Vector2(0f, 460f), new Vector2(700f, 180f)), 88);
        title.Value = "Paused";
        var hint = Label(Box(root, "Hint", new Vector2(0f, 360f), new Vector2(700f, 70f)), 40);
        hint.Color = new Colour(0.78f, 0.82f, 0.92f);

        var resume = MenuButton(root, "Resume", "Resume", 200f, new Colour(0.98f, 0.76f, 0.18f), new Colour(0.10f, 0.08f, 0.02f), out var resumeLabel);
        var settings = MenuButton(root, "Settings", "Settings", 20f, s_plain, Colour.White, out var settingsLabel);
        var fullscreen = MenuButton(root, "Fullscreen", "Full screen", -160f, s_plain, Colour.White, out var fullscreenLabel);
        var quit = MenuButton(root, "Quit", "Quit", -340f, new Colour(0.70f, 0.20f, 0.24f), Colour.White, out var quitLabel);
        return new Parts(root.SceneObject, backdrop, title, hint, resume, resumeLabel, settings, settingsLabel, fullscreen, fullscreenLabel, quit, quitLabel);
    }

    private static readonly Colour s_plain = new(0.24f, 0.28f, 0.42f);

    private static Button MenuButton(Transform root, string name, string label, float y, Colour fill, Colour ink, out Text text)
    {
        var rect = Box(root, name, new Vector2(0f, y), new Vector2(600f, 140f));
        rect.SceneObject.AddComponent<Image>().Color = fill;
        var button = rect.SceneObject.AddComponent<Button>();
        text = Label(Stretch(rect, "Label"), 56);
        text.Value = label;
        text.Color = ink;
        return button;
    }

    private static RectTransform Box(Transform parent, string name, Vector2 position, Vector2 size) =>
        OverlayParts.Box(parent, name, new Vector2(0.5f, 0.5f), position, size);
}
