/// <summary>
/// The game's controller. This part ties a level to the rest of the game: starting it from the home
/// screen, the step and finish events, the settlement and loading the next level scene.
/// </summary>
public sealed partial class GameControl
{
    /// <summary>Posts <c>GameLoad</c> then <c>GameStart</c>.</summary>
    public void StartGame()
    {
    }

    /// <summary>A step but the last was cleared: balls still in flight are removed.</summary>
    public void OnStepFinish()
    {
    }

    /// <summary>The treasure broke: play stops and whether the level pays is decided.</summary>
    public void OnPreFinish()
    {
    }

    /// <summary>The treasure's opening ended: analytics, daily tasks, the settlement, the next level number.</summary>
    public void OnGameFinish()
    {
    }

    /// <summary>Loads the scene of level <paramref name="levelNumber"/> (scenes cycle 1 to 100) and shows the home screen.</summary>
    public void LoadLevel(int levelNumber)
    {
    }

    public void OnLevelLoaded(bool first)
    {
    }
}
