using System.Globalization;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.UI;
using Ringspire.Game.Level;

/// <summary>
/// A scene overlay with a head-up display, a level-complete panel and a level-failed panel, and the
/// actions their buttons call: next level, replay, home and rating.
/// </summary>
public sealed class InGameUI : Component
{
    public const string ShotsKey = "Shots";
    public const string HomeScene = "Menu";

    public SceneObject? HUDUI;
    public SceneObject? GameComplete;
    public SceneObject? lEVELfAIL;
    public SceneObject? rate_panal;

    /// <summary>Blocks knocked out so far.</summary>
    public Text? shots;

    protected override void OnStart()
    {
        if (shots is not null) shots.Value = Runtime.Prefs.GetInt(ShotsKey).ToString(CultureInfo.InvariantCulture);
    }

    public void OnEnbale()
    {
        HUDUI?.SetActive(true);
        GameComplete?.SetActive(false);
        lEVELfAIL?.SetActive(false);
    }

    /// <summary>Shows the complete panel, marks this level done and makes the one after it current.</summary>
    public void ongamecomplete()
    {
        GameComplete?.SetActive(true);
        HUDUI?.SetActive(false);
        var scene = SceneName;
        Runtime.Prefs.SetInt(scene, 1);
        if (LevelNames.TryNumber(scene, out var level)) PlayerPrefsMgr.Instance.LevelNumber = level + 1;
        else Log.Error($"InGameUI: \"{scene}\" is not a level scene; the level number stays");
    }

    public void OnLevelFail()
    {
        HUDUI?.SetActive(false);
        lEVELfAIL?.SetActive(true);
    }

    /// <summary>The scene after this one in the build list.</summary>
    public void Next()
    {
        var scenes = Runtime.Scenes;
        var index = (SceneObject.Scene ?? scenes.ActiveScene).BuildIndex;
        if (index < 0)
        {
            Log.Error($"InGameUI: \"{SceneName}\" is not in the build list; there is no next scene");
            return;
        }
        scenes.LoadScene(index + 1);
    }

    public void Restart() => Runtime.Scenes.LoadScene(SceneName);

    public void Home() => Runtime.Scenes.LoadScene(HomeScene);

    /// <summary>Opens the game's store listing and puts the rating panel away.</summary>
    public void rate()
    {
        Utils.GotoRate();
        rate_panal?.SetActive(false);
    }

    private string SceneName => (SceneObject.Scene ?? Runtime.Scenes.ActiveScene).Name;
}
