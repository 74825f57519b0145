/*
 * Checks that a UI tree written as JSON becomes working scene objects: its fields are read, and
 * the result lays out, draws and takes a tap. Load writes the view and its sprite atlas into a
 * content tree, loads the view as a template and hands back an instantiated copy with its runtime,
 * which the test disposes. Settle comes before rects and the draw list are read, because those
 * depend on layout.
 */
using System.Numerics;
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.UI;

public sealed class UIContentTests
{
    /// <summary>
    /// The panel hangs from the top edge, 100 to 300 below it and 20 in from either side. The
    /// button's "ref" of "." names its own object, and "colors" gives two entries, leaving the
    /// others at their defaults.
    /// </summary>
    private const string View = """
    {
      "name": "View",
      "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
      "components": [ { "type": "Canvas", "sortingOrder": 3 }, { "type": "CanvasGroup", "alpha": 0.5 } ],
      "children": [
        {
          "name": "Panel",
          "rect": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "offsetMin": [20, -300], "offsetMax": [-20, -100] },
          "components": [
            { "type": "Image", "sprite": "UI/Atlas/Main#panel", "imageType": "Sliced", "color": "#FF000080" },
            { "type": "VerticalLayoutGroup", "padding": [10, 10, 5, 5], "spacing": 4, "childAlignment": "MiddleCenter" }
          ],
          "children": [
            {
              "name": "Ok",
              "rect": { "sizeDelta": [200, 80] },
              "components": [
                { "type": "Image", "imageType": "Filled", "fillMethod": "Horizontal", "fillAmount": 0.25 },
                { "type": "Button", "targetGraphic": { "ref": "." }, "colors": { "pressed": "#808080", "fadeDuration": 0 } }
              ]
            },
            {
              "name": "Name",
              "rect": { "sizeDelta": [200, 60] },
              "components": [ { "type": "InputField", "characterLimit": 8, "text": "abc" } ]
            }
          ]
        }
      ]
    }
    """;

    private static TestRuntime Load(out SceneObject view)
    {
        var t = new TestRuntime(root =>
        {
            TestRuntime.WriteFile(root, "UI/View.json", View);
            TestRuntime.WriteFile(root, "UI/Atlas/Main.json", """{ "width": 128, "height": 64, "sprites": { "panel": { "x": 0, "y": 0, "w": 64, "h": 64, "border": [8, 8, 8, 8] } } }""");
            TestRuntime.WriteFile(root, "UI/Atlas/Main.png", "not decoded by the engine");
        });
        // The view's anchors stretch it over the screen, so the size is set before the view is
        // instantiated.
        t.Runtime.Screen.Width = UIKit.ScreenWidth;
        t.Runtime.Screen.Height = UIKit.ScreenHeight;
        var template = t.Runtime.Resources.Load<SceneObject>("UI/View")!;
        view = Instantiator.Instantiate(template);
        return t;
    }

    [Fact]
    public void Ui_trees_read_rect_transforms_and_toolkit_fields()
    {
        using var t = Load(out var view);
        t.Settle();

        Assert.IsType<RectTransform>(view.Transform);
        Assert.Equal(3, view.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(0.5f, view.GetComponent<CanvasGroup>()!.Alpha);

        var panel = (RectTransform)view.Transform.Find("Panel")!;
        // 1080 − 2 × 20 = 1040 wide and 300 − 100 = 200 high.
        Assert.Equal(new Vector2(1040, 200), panel.Rect.Size);
        var image = panel.SceneObject.GetComponent<Image>()!;
        Assert.Equal(ImageType.Sliced, image.Type);
        Assert.Equal(new Vector4(8, 8, 8, 8), image.Sprite!.Border);
        Assert.Equal(new Colour(1, 0, 0, 128 / 255f), image.Color);
        var group = panel.SceneObject.GetComponent<VerticalLayoutGroup>()!;
        Assert.Equal(new UIPadding(10, 10, 5, 5), group.Padding);
        Assert.Equal(ChildAlignment.MiddleCenter, group.ChildAlignment);

        var ok = view.Transform.Find("Panel/Ok")!.SceneObject;
        var fill = ok.GetComponent<Image>()!;
        Assert.Equal((ImageType.Filled, FillMethod.Horizontal, 0.25f), (fill.Type, fill.FillMethod, fill.FillAmount));
        var button = ok.GetComponent<Button>()!;
        // The reference must lead to the Image on the instantiated copy, not to the one on the
        // template.
        Assert.Same(fill, button.TargetGraphic);
        Assert.Equal(new Colour(128 / 255f, 128 / 255f, 128 / 255f), button.Colors.Pressed);
        Assert.Equal(0f, button.Colors.FadeDuration);
        // The JSON gives no normal colour, so the default must survive a partly filled block.
        Assert.Equal(ColorBlock.Default.Normal, button.Colors.Normal);

        var field = view.Transform.Find("Panel/Name")!.SceneObject.GetComponent<InputField>()!;
        Assert.Equal((8, "abc"), (field.CharacterLimit, field.Text));
    }

    [Fact]
    public void Loaded_trees_lay_out_draw_and_take_clicks()
    {
        using var t = Load(out var view);
        var clicks = 0;
        view.Transform.Find("Panel/Ok")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        t.Settle();

        var ok = (RectTransform)view.Transform.Find("Panel/Ok")!;
        // The panel spans y 860 … 660 (top-anchored, 100 to 300 down); the two children stack in its middle.
        var centre = ok.Position;
        // World y grows upwards while the tap's y counts down from the top, hence the flip.
        t.Tap(new Vector2(centre.X, UIKit.ScreenHeight - centre.Y));
        Assert.Equal(1, clicks);
        // The middle of a panel that runs from 20 to 1060.
        Assert.Equal(540f, centre.X, 2);

        var group = t.UI().GetDrawList().Groups.Single();
        Assert.Equal(3, group.SortingOrder);
        // The panel draws from the atlas while the Ok image names no sprite, which calls for
        // separate batches.
        Assert.True(group.Batches.Count >= 2);
        // The first vertex belongs to the panel, drawn before its children: its alpha of 128 / 255
        // times the canvas group's 0.5 is about 0.251.
        Assert.Equal(0.5f * 128 / 255f, group.Vertices[0].Color.A, 3);
    }
}
