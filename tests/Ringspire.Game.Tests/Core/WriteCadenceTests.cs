namespace Ringspire.Game.Tests.Core;

/// <summary>
/// The store writes changes made in play at most twice a second, but the level, the money and the
/// withdrawal tasks reach the disk with the frame that changed them.
/// </summary>
public sealed class WriteCadenceTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "ringspire-cadence", Guid.NewGuid().ToString("N"));
    private readonly GameTestRuntime m_bed;

    public WriteCadenceTests()
    {
        Directory.CreateDirectory(m_dir);
        m_bed = new GameTestRuntime(prefsFile: Path.Combine(m_dir, "prefs.json"));
    }

    public void Dispose()
    {
        m_bed.Dispose();
        try
        {
            Directory.Delete(m_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public static TheoryData<string, bool> Changes => new()
    {
        { "level", true },
        { "money", true },
        { "total money", true },
        { "withdrawal progress", true },
        { "vibration", false },
        { "sound", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_right_after_a_write_waits_for_the_interval_unless_it_must_not_be_lost(string change, bool atOnce)
    {
        m_bed.Frames(2);
        var prefs = PlayerPrefsMgr.Instance;
        // A write in the last frame starts the half-second interval.
        prefs.MoneyValue = 1f;
        m_bed.Frames(1);
        var writes = m_bed.Runtime.Prefs.WriteCount;

        switch (change)
        {
            case "level": prefs.LevelNumber = prefs.LevelNumber + 1; break;
            case "money": prefs.MoneyValue = 2.5f; break;
            case "total money": prefs.TotalMoneyValue = prefs.TotalMoneyValue + 3f; break;
            case "withdrawal progress": WithdrawPrefs.Instance.TaskProgress = WithdrawPrefs.Instance.TaskProgress + 1; break;
            case "vibration": prefs.IsVibrate = !prefs.IsVibrate; break;
            case "sound": prefs.IsSoundOn = !prefs.IsSoundOn; break;
        }
        m_bed.Frames(1);

        Assert.Equal(atOnce ? writes + 1 : writes, m_bed.Runtime.Prefs.WriteCount);
        // Whatever waited is on disk within the interval.
        m_bed.Seconds(0.5);
        Assert.False(m_bed.Runtime.Prefs.IsDirty);
    }

    [Fact]
    public void Changes_made_while_play_is_held_reach_the_disk_within_the_interval_all_the_same()
    {
        m_bed.Frames(2);
        var prefs = PlayerPrefsMgr.Instance;
        // Game time stands still under the pause menu; the settings opened from it still change.
        m_bed.Runtime.HoldPlay(true);
        prefs.IsVibrate = !prefs.IsVibrate;
        m_bed.Frames(1);
        prefs.IsSoundOn = !prefs.IsSoundOn;

        m_bed.Seconds(0.5);

        Assert.False(m_bed.Runtime.Prefs.IsDirty);
    }
}
