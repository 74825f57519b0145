/*
 * Drives the in-game overlay, the main menu and the level menu inside a level test bed. Each test
 * builds its screen from JSON, either written to the bed's content folder or instantiated from a
 * tree made in code, and runs frames so that components start and requested scenes come in. It
 * then calls the handlers directly or clicks through the pointer queue. Results are read from
 * panel flags, stored preferences and the active scene's name. A handler that loads a scene needs
 * that scene's JSON in place first, and one more frame before the new scene is active.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;

namespace Ringspire.Game.Tests.Level;

public sealed class MenuTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so content, preferences and
    /// scenes start afresh every time.
    /// </summary>
    private readonly LevelTestBed m_bed = new();

    public void Dispose()
    {
        // The hook is static and outlives the bed, so the list one test hooks in would otherwise
        // go on receiving links opened by later tests.
        Utils.OpenUrl = null;
        m_bed.Dispose();
    }

    /// <summary>
    /// References are paths from the scene's root object. HUD and Rate start active while Complete
    /// and Fail start inactive, so a test can see each panel switch. The odd key spellings match
    /// the component members read below.
    /// </summary>
    private const string Overlay = """
        {"name": "Overlay", "components": [{"type": "InGameUI", "HUDUI": {"ref": "Overlay/HUD"}, "GameComplete": {"ref": "Overlay/Complete"},
          "lEVELfAIL": {"ref": "Overlay/Fail"}, "rate_panal": {"ref": "Overlay/Rate"}, "shots": {"ref": "Overlay/HUD/Shots"}}],
         "rect": {}, "children": [
          {"name": "HUD", "rect": {}, "children": [{"name": "Shots", "rect": {}, "components": [{"type": "Text", "text": ""}]}]},
          {"name": "Complete", "rect": {}, "active": false}, {"name": "Fail", "rect": {}, "active": false}, {"name": "Rate", "rect": {}}]}
        """;

    /// <summary>Loads a scene holding the overlay under <paramref name="scene"/>'s name and runs its first frame.</summary>
    private InGameUI OverlayIn(string scene)
    {
        m_bed.Write("Scenes/" + scene, "{\"objects\": [" + Overlay + "]}");
        m_bed.Runtime.Scenes.LoadScene(scene);
        // The first frame brings the scene in and the second is the scene's own first frame, after
        // which the overlay has filled in its text.
        m_bed.Frames(2);
        return m_bed.Runtime.Scenes.FindComponent<InGameUI>()!;
    }

    /// <summary>
    /// The stored level starts at 3, so the expected values can only come from the digits in the
    /// scene's name: Level7 gives 8, where counting on from the stored number would give 4.
    /// </summary>
    [Theory]
    [InlineData("Level100", 101)]
    [InlineData("Level7", 8)]
    public void Completing_a_level_here_marks_its_scene_and_makes_the_next_number_current(string scene, int next)
    {
        PlayerPrefsMgr.Instance.LevelNumber = 3;
        var ui = OverlayIn(scene);
        ui.ongamecomplete();
        Assert.Equal(next, PlayerPrefsMgr.Instance.LevelNumber);
        // The scene's own name is the preference key under which completion is stored as 1.
        Assert.Equal(1, m_bed.Runtime.Prefs.GetInt(scene));
        Assert.True(ui.GameComplete!.ActiveSelf);
        Assert.False(ui.HUDUI!.ActiveSelf);
    }

    [Fact]
    public void The_overlay_shows_the_shots_switches_its_panels_and_loads_next_again_and_home()
    {
        // Stored before the overlay loads, because the text is checked straight after its first
        // frame with no later refresh.
        m_bed.Runtime.Prefs.SetInt("Shots", 42);
        m_bed.Runtime.Scenes.SetBuildList(["Init", "Menu", "Level1", "Level2"]);
        var ui = OverlayIn("Level1");
        Assert.Equal("42", ui.shots!.Value);

        ui.OnLevelFail();
        Assert.False(ui.HUDUI!.ActiveSelf);
        Assert.True(ui.lEVELfAIL!.ActiveSelf);
        // Called by hand after the failure, it must undo the switch: HUD back, failure panel
        // hidden, completion panel still hidden.
        ui.OnEnbale();
        Assert.True(ui.HUDUI.ActiveSelf);
        Assert.False(ui.lEVELfAIL.ActiveSelf);
        Assert.False(ui.GameComplete!.ActiveSelf);

        var opened = new List<string>();
        // Links go into a list instead of being opened, which also shows that one call opens
        // exactly one.
        Utils.OpenUrl = opened.Add;
        ui.rate();
        Assert.Equal(["market://details?id=" + m_bed.Runtime.Device.ApplicationIdentifier], opened);
        Assert.False(ui.rate_panal!.ActiveSelf);

        m_bed.Write("Scenes/Level2", """{"objects": []}""");
        m_bed.Write("Scenes/Menu", """{"objects": []}""");
        ui.Next();
        m_bed.Frames(1);
        Assert.Equal("Level2", m_bed.Runtime.Scenes.ActiveScene.Name);

        // Loading Level2 replaced the scene that held the overlay, so a new one is needed before
        // Restart can be tried.
        ui = OverlayIn("Level1");
        ui.Restart();
        m_bed.Frames(1);
        Assert.Equal("Level1", m_bed.Runtime.Scenes.ActiveScene.Name);
        // The scene's name is Level1 before and after a restart, so only a different component
        // instance proves that the scene was really loaded again.
        Assert.NotSame(ui, m_bed.Runtime.Scenes.FindComponent<InGameUI>());
        m_bed.Runtime.Scenes.FindComponent<InGameUI>()!.Home();
        m_bed.Frames(1);
        Assert.Equal("Menu", m_bed.Runtime.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Every button starts disabled, showing "?" and with its lock active, so the menu has to
    /// change all three. The child order is part of the contract: 0 is the text and 1 is the lock,
    /// and the tests index them that way.
    /// </summary>
    private static JsonObject Buttons(int count)
    {
        var children = new JsonArray();
        for (var k = 0; k < count; k++)
        {
            // Built anew in each round because a JSON node can have only one parent; adding a
            // shared one twice would throw.
            children.Add(new JsonObject
            {
                ["name"] = "Button",
                ["rect"] = new JsonObject { ["sizeDelta"] = new JsonArray(100, 100) },
                ["components"] = new JsonArray(new JsonObject { ["type"] = "Image" }, new JsonObject { ["type"] = "Button", ["interactable"] = false }),
                ["children"] = new JsonArray(
                    new JsonObject { ["name"] = "Text", ["rect"] = new JsonObject(), ["components"] = new JsonArray(new JsonObject { ["type"] = "Text", ["text"] = "?" }) },
                    new JsonObject { ["name"] = "Lock", ["rect"] = new JsonObject() }),
            });
        }
        return new JsonObject { ["name"] = "Grid", ["rect"] = new JsonObject(), ["children"] = children };
    }

    [Fact]
    public void The_main_menu_numbers_its_level_buttons_and_plays_the_scene_of_the_selected_one()
    {
        // The panels start the wrong way round, Menu inactive and Select active, so the checks
        // after the first frame fail unless the component sets both itself.
        var menu = new JsonObject
        {
            ["name"] = "MainMenu",
            ["rect"] = new JsonObject(),
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "Canvas" },
                new JsonObject { ["type"] = "MainMenu", ["Menu"] = new JsonObject { ["ref"] = "MainMenu/Menu" }, ["LevelSelection"] = new JsonObject { ["ref"] = "MainMenu/Select" }, ["LevelParent"] = new JsonObject { ["ref"] = "MainMenu/Select/Grid" } }),
            ["children"] = new JsonArray(
                new JsonObject { ["name"] = "Menu", ["rect"] = new JsonObject(), ["active"] = false },
                new JsonObject { ["name"] = "Select", ["rect"] = new JsonObject(), ["children"] = new JsonArray(Buttons(3)) }),
        };
        // Going through text gives element-backed values, like those parsed from a file. Numbers
        // put in from code keep their exact .NET type, and a strict read of the integer 100 as a
        // float would fail.
        var placed = TreeReader.Instantiate(new JsonArray(JsonNode.Parse(menu.ToJsonString())), m_bed.Runtime.Resources, null);
        Assert.True(placed.Count == 1, string.Join("\n", m_bed.LogLines));
        var root = placed[0];
        m_bed.Frames(1);
        var main = root.GetComponent<MainMenu>()!;
        var grid = main.LevelParent!.Transform;

        Assert.True(main.Menu!.SceneObject.ActiveSelf);
        Assert.False(main.LevelSelection!.SceneObject.ActiveSelf);
        Assert.Equal(1, m_bed.Runtime.Prefs.GetInt("Level0"));
        // No progress is stored by the test, yet all three buttons must come out unlocked and
        // enabled. Names and labels count from 1 while children count from 0, so child 0 is
        // Level1.
        for (var i = 0; i < 3; i++)
        {
            var button = grid.GetChild(i);
            Assert.Equal("Level" + (i + 1), button.Name);
            Assert.Equal((i + 1).ToString(CultureInfo.InvariantCulture), button.GetChild(0).SceneObject.GetComponent<Text>()!.Value);
            Assert.False(button.GetChild(1).SceneObject.ActiveSelf);
            Assert.True(button.SceneObject.GetComponent<Button>()!.Interactable);
        }

        main.PlayButton();
        Assert.True(main.LevelSelection.SceneObject.ActiveSelf);
        Assert.False(main.Menu.SceneObject.ActiveSelf);
        main.BackButton();
        Assert.True(main.Menu.SceneObject.ActiveSelf);
        Assert.False(main.LevelSelection.SceneObject.ActiveSelf);

        main.PlayButton();
        m_bed.Frames(1);
        m_bed.Write("Scenes/Level2", """{"objects": []}""");
        // LevelPlay takes no argument and works from the event system's selection, so the button
        // must be selected first. Child 1 was named Level2, which is the scene expected to load.
        EventSystem.Current!.SetSelected(grid.GetChild(1).SceneObject);
        main.LevelPlay();
        m_bed.Frames(1);
        Assert.Equal("Level2", m_bed.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_level_menus_thirtieth_button_makes_level_thirty_current_even_below_the_reached_level()
    {
        m_bed.Copy(Path.Combine(ResourceStore.LocateContentFolder(), "UI/LevelMenu.json"), "UI/LevelMenu.json");
        // Starting above 30 shows that a click sets the number outright: a rule that kept the
        // higher value would leave 57.
        PlayerPrefsMgr.Instance.LevelNumber = 57;
        var view = UIMgr.Instance.GetView<LevelMenu>();
        view.Open();
        m_bed.Frames(1);
        var parent = view.LevelParent!.Transform;
        Assert.Equal(100, parent.ChildCount);
        Assert.Equal("Level30", parent.GetChild(29).Name);
        Assert.Equal("30", parent.GetChild(29).GetChild(0).SceneObject.GetComponent<Text>()!.Value);
        Assert.False(parent.GetChild(29).GetChild(1).SceneObject.ActiveSelf);

        m_bed.Write("Scenes/Level30", """{"objects": []}""");
        Click(parent.GetChild(29));
        Assert.Equal(30, PlayerPrefsMgr.Instance.LevelNumber);
        Assert.Equal("Level30", m_bed.Runtime.Scenes.ActiveScene.Name);

        Click(view.root!.Find("Levels/Back")!);
        Assert.Equal(EViewState.Close, UIMgr.Instance.GetState<LevelMenu>());
    }

    /// <summary>
    /// Clicks the centre of a UI element through the input queue, so the hit goes through the event
    /// system and not straight to a handler.
    /// </summary>
    private void Click(Transform target)
    {
        var ui = UISystem.For(m_bed.Runtime);
        ui.Update();
        var rect = (RectTransform)target;
        Assert.True(ui.LocalToScreen(rect, rect.Rect.Center, out var point));
        m_bed.PointerAt(point);
        m_bed.PointerDown();
        // Press and release are handled in separate frames. The second frame also brings in a
        // scene requested by the click, which is why callers can check the active scene at once.
        m_bed.Frames(1);
        m_bed.PointerUp();
        m_bed.Frames(1);
    }
}
