/*
 * Checks the passage from the title to play: a LevelHandOver component waits, then loads the
 * stored level and opens the home screen. The last test makes sure the shipped title scene carries
 * that component.
 */
using Ringspire.Engine.Core;

namespace Ringspire.Game.Tests.Flow;

public sealed class LevelHandOverTests : IDisposable
{
    private readonly FlowBed m_bed = new(levelScenes: [3]);

    public void Dispose() => m_bed.Dispose();

    [Fact]
    public void After_the_title_the_stored_level_loads_under_the_home_screen_without_the_daily_screen()
    {
        // Level 103 plays scene 3, the only one in this bed.
        PlayerPrefsMgr.Instance.LevelNumber = 103;
        // Leaves a task claimable, so the daily screen's absence is due to the first load.
        for (var i = 0; i < 3; i++) DailyModel.Instance.OnLevelFinish();
        new SceneObject("HandOver").AddComponent<LevelHandOver>();

        // Together with the next wait this brackets the hand-over between 3.4 and 3.6 seconds.
        m_bed.Seconds(3.4);
        Assert.Equal(EViewState.None, FlowBed.Ui.GetState<MainView>());

        m_bed.Seconds(0.2);
        Assert.Equal("Level3", m_bed.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(EViewState.Open, FlowBed.Ui.GetState<MainView>());
        Assert.DoesNotContain(m_bed.Bed.LogLines, l => l.Contains("DailyTaskView", StringComparison.Ordinal));
        Assert.Single(m_bed.Bed.Events.OfType("view-shown"), e => (string?)e["view"] == "MainView");
    }

    [Fact]
    public void The_title_scene_hands_over_to_play()
    {
        var splash = System.IO.File.ReadAllText(System.IO.Path.Combine(Ringspire.Engine.Resources.ResourceStore.LocateContentFolder(), "Scenes", "Splash.json"));
        Assert.Contains("\"type\": \"LevelHandOver\"", splash);
    }
}
