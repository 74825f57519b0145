using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;

/// <summary>
/// Hands the title scene over to play: after <see cref="delay"/> seconds it loads the scene of the
/// stored level and opens the home screen over it, as start-up does (no daily-task screen first).
/// It stands where the loading sequence will go.
/// </summary>
public sealed class LevelHandOver : Component
{
    /// <summary>Seconds the title shows before the level (the window smoke check photographs the title at 3 s).</summary>
    public float delay = 3.5f;

    private bool m_done;

    protected override void OnStart() => Invoke(nameof(HandOver), delay);

    public void HandOver()
    {
        if (m_done) return;
        m_done = true;
        var level = PlayerPrefsMgr.Instance.LevelNumber;
        Runtime.Current.Scenes.LoadScene(GameControl.LevelSceneName(level));
        // As launch does: the withdrawal module is wired before the home screen opens.
        MainControl.Instance.OnGameEnter();
        GameControl.Instance.OnLevelLoaded(true);
    }
}
