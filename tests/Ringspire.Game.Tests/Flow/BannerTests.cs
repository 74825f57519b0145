/*
 * Checks that the game screen asks the host for its banner on opening, and that opening the home
 * screen withdraws it.
 */
using Ringspire.Engine.UI;

namespace Ringspire.Game.Tests.Flow;

public sealed class BannerTests : IDisposable
{
    private readonly FlowBed m_bed = new();

    public void Dispose() => m_bed.Dispose();

    [Fact]
    public void It_asks_for_the_banner_and_stops_listening_once_closed()
    {
        GameModel.Instance.totalToDestroy = 4;
        var view = FlowBed.Ui.GetView<GameView>();
        view.Open();
        FlowBed.Ui.GetView<MainView>().Open();
        GameModel.Instance.BeDestroyed = 4;

        // Were the closed screen still listening, 4 of 4 hits would have filled the bar.
        Assert.Equal(0f, view.Find<Image>("TopBar/Progress/Fill")!.FillAmount);
        Assert.Equal([1, 0], m_bed.Host.Calls.Where(c => c.Method == "ShowBannerBridge").Select(c => (int)c.Args[0]));
    }
}
