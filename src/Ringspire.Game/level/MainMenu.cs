using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.UI;
using Ringspire.Game.Level;

/// <summary>A scene menu with a level-selection grid; each level button is named after its scene.</summary>
public sealed class MainMenu : Component
{
    public RectTransform? Menu;
    public RectTransform? LevelSelection;

    /// <summary>Holds one button per level.</summary>
    public SceneObject? LevelParent;

    protected override void OnStart()
    {
        Menu?.SceneObject.SetActive(true);
        LevelSelection?.SceneObject.SetActive(false);
        Runtime.Prefs.SetInt(LevelNames.Of(0), 1);
        LevelButtons.Prepare(LevelParent);
    }

    public void PlayButton()
    {
        LevelSelection?.SceneObject.SetActive(true);
        Menu?.SceneObject.SetActive(false);
    }

    public void BackButton()
    {
        Menu?.SceneObject.SetActive(true);
        LevelSelection?.SceneObject.SetActive(false);
    }

    /// <summary>Loads the scene named like the pressed button.</summary>
    public void LevelPlay()
    {
        if (EventSystem.Current?.CurrentSelected is { } selected) Runtime.Scenes.LoadScene(selected.Name);
    }

    public void Privacy()
    {
    }
}
