/*
 * Checks the made-up startup notifications that the host can send to the game's receiver while the
 * Splash scene is active. Each test attaches a host with the chosen settings, loads the first
 * scene, steps time by hand and reads what the probe recorded.
 */
using Ringspire.DesktopHost.Tests.Support;

namespace Ringspire.DesktopHost.Tests;

public sealed class StartupNotifierTests : IDisposable
{
    private readonly HostTestRuntime m_t = new();

    public void Dispose() => m_t.Dispose();

    private void Attach(bool fake, float delay = 0.5f)
    {
        var host = new DesktopHost(m_t.DataFolder, new HostSettings { FakeStartupNotifications = fake, StartupNotificationDelaySeconds = delay });
        host.Attach(m_t.Runtime);
        m_t.Runtime.Host = host;
    }

    [Fact]
    public void While_splash_is_active_both_notifications_arrive_after_the_delay()
    {
        Attach(fake: true, delay: 0.5f);
        m_t.Runtime.LoadFirstScene();

        // 0.4 s falls short of the 0.5 s delay; 0.6 s in all is past it.
        m_t.Seconds(0.4);
        Assert.Empty(m_t.Receiver.Calls);
        m_t.Seconds(0.2);

        Assert.Equal(["NotifyBaseDataUpdate", "NotifyOpenAdsShow"], m_t.Receiver.Calls.Select(c => c.Method));
        Assert.Equal(["NotifyBaseDataUpdate", "NotifyOpenAdsShow"], m_t.EventsOf(HostAnswers.EventType).Select(e => (string?)e["method"]));
        // Two more seconds show that the pair is not sent again.
        m_t.Seconds(2);
        Assert.Equal(2, m_t.Receiver.Calls.Count);
    }

    [Fact]
    public void Nothing_is_faked_unless_the_settings_say_so()
    {
        Attach(fake: false);
        m_t.Runtime.LoadFirstScene();
        m_t.Seconds(2);

        Assert.Empty(m_t.Receiver.Calls);
    }

    [Fact]
    public void Other_scenes_and_leaving_splash_early_send_nothing()
    {
        Attach(fake: true, delay: 1f);
        m_t.Runtime.LoadFirstScene();
        // Splash is left halfway to the 1 s delay, and the 2 s that follow would show a late
        // notification.
        m_t.Seconds(0.5);
        m_t.Runtime.Scenes.LoadScene("Level1");
        m_t.Seconds(2);

        Assert.Empty(m_t.Receiver.Calls);
    }
}
