using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Game.Tests.Flow;

namespace Ringspire.Game.Tests.Launch;

/// <summary>The daily sign-in at launch on the device clock the test moves (no network time).</summary>
public sealed class SignInTests : IDisposable
{
    private readonly FlowBed m_bed = new(giftCard: false);

    public void Dispose() => m_bed.Dispose();

    private MainMgr Main { get; } = new SceneObject("MainMgr").AddComponent<MainMgr>();

    /// <summary>Signs in at each device time in turn; returns the attribution events sent.</summary>
    private List<string> SignInAt(params string[] times)
    {
        foreach (var time in times)
        {
            m_bed.Bed.Game.Now = DateTime.Parse(time, System.Globalization.CultureInfo.InvariantCulture);
            // The chest counter shows whether the day's first sign-in reset it.
            PlayerPrefsMgr.Instance.TaskCount = 3;
            Main.SignIn();
        }
        return m_bed.Analytics().Where(a => a.StartsWith("af:", StringComparison.Ordinal)).ToList();
    }

    [Theory]
    // The very first launch: today is stored and day 1 counted.
    [InlineData(new[] { "2024-03-07 09:00" }, 20240307, 1, new[] { "af:game_stay_1" }, 0)]
    // The same day again: nothing new; the day's reset does not run again.
    [InlineData(new[] { "2024-03-07 09:00", "2024-03-07 23:59" }, 20240307, 1, new[] { "af:game_stay_1" }, 3)]
    // A later day, even after skipped days, counts one more day and resets the daily progress.
    [InlineData(new[] { "2024-03-07 09:00", "2024-03-10 00:01" }, 20240310, 2, new[] { "af:game_stay_1", "af:game_stay_2" }, 0)]
    // Across a month and a year.
    [InlineData(new[] { "2024-12-31 22:00", "2025-01-01 08:00" }, 20250101, 2, new[] { "af:game_stay_1", "af:game_stay_2" }, 0)]
    // A clock set back a day: no sign-in and no new day of play.
    [InlineData(new[] { "2024-03-07 09:00", "2024-03-06 09:00" }, 20240307, 1, new[] { "af:game_stay_1" }, 3)]
    public void Day_numbers_and_days_of_play(string[] times, int lastDay, int days, string[] sent, int taskCount)
    {
        var events = SignInAt(times);

        Assert.Equal(lastDay, PlayerPrefsMgr.Instance.LastOpenGameDay);
        Assert.Equal(days, PlayerPrefsMgr.Instance.GameDayCount);
        Assert.Equal(sent, events);
        Assert.Equal(taskCount, PlayerPrefsMgr.Instance.TaskCount);
        var last = DateTime.Parse(times[^1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(TimeUtil.ToTimeStamp(last), PlayerPrefsMgr.Instance.LastOpenGameTimestamp);
    }

    [Fact]
    public void The_day_is_the_network_clocks_once_it_was_synchronised()
    {
        m_bed.Bed.Game.Now = new DateTime(2024, 3, 7, 9, 0, 0);
        TimeMgr.Instance.SyncTime(new DateTime(2030, 1, 1, 12, 0, 0));

        Main.SignIn();

        Assert.Equal(20300101, PlayerPrefsMgr.Instance.LastOpenGameDay);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Only_the_very_first_sign_in_with_the_cash_side_on_explains_how_to_win(bool giftCard, bool shown)
    {
        m_bed.Host.AB[728] = giftCard ? """[{"switch":"1"}]""" : """[{"switch":"0"}]""";
        GiftCardABTest.Instance.Reset();

        SignInAt("2024-03-07 09:00", "2024-03-08 09:00");

        var intro = m_bed.Bed.Events.OfType("view-shown").Count(e => (string?)e["view"] == "CashIntroView");
        Assert.Equal(shown ? 1 : 0, intro);
    }
}
