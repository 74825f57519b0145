/*
 * Checks how three experiment singletons turn the host's JSON answers into settings, and what they
 * fall back to when an answer is unusable. Each test puts its answer in Host.AB under the
 * experiment's id, then reads Runtime, which builds the runtime and attaches the scripted host.
 * The singletons are read after that, so the order of these steps matters. An id with no entry
 * makes the host throw, which is how a failing host is played.
 */
namespace Ringspire.Game.Tests.Economy;

public sealed class ABTestTests : IDisposable
{
    private readonly EconomyFixture m_fx = new();

    public void Dispose() => m_fx.Dispose();

    /// <summary>
    /// The text "1" and the number 1 both switch it on, but true does not. A "0" in the first
    /// element wins over a later "1", and a bare object is not accepted in place of the array.
    /// </summary>
    [Theory]
    [InlineData("""[{"switch":"1"}]""", true)]
    [InlineData("""[{"switch":1}]""", true)]
    [InlineData("""[{"switch":true}]""", false)]
    [InlineData("""[{"switch":"0"}]""", false)]
    [InlineData("""[{"switch":"0"},{"switch":"1"}]""", false)]
    [InlineData("""[{"other":"1"}]""", false)]
    [InlineData("""{"switch":"1"}""", false)]
    [InlineData("[]", false)]
    [InlineData("not json", false)]
    [InlineData("", false)]
    public void The_gift_card_switch_is_on_only_for_a_first_element_switch_of_1(string json, bool on)
    {
        m_fx.Host.AB[728] = json;
        _ = m_fx.Runtime;

        Assert.Equal(on, GiftCardABTest.Instance.bSwitch);
        Assert.Equal(json, GiftCardABTest.Instance.ABJson);
        Assert.True(m_fx.Logged("GiftCard AB: " + json));
    }

    /// <summary>
    /// The default is the reverse of the gift card's: an empty answer or a missing field leaves the
    /// entry shown.
    /// </summary>
    [Theory]
    [InlineData("""[{"switch_norm":"1"}]""", true)]
    [InlineData("""[{"switch_norm":"0"}]""", false)]
    [InlineData("""[{"switch_norm":0}]""", false)]
    [InlineData("", true)]
    [InlineData("[{}]", true)]
    public void The_promotional_entry_is_shown_unless_the_data_switches_it_off(string json, bool open)
    {
        m_fx.Host.AB[842] = json;
        _ = m_fx.Runtime;

        Assert.Equal(open, H5AdsABTest.Instance.IsOpen());
    }

    /// <summary>
    /// One missing or quoted field discards its valid neighbours too: a good cash_interval of 4
    /// still ends as 3.
    /// </summary>
    [Theory]
    [InlineData("""[{"cash_open":2,"cash_interval":4,"daily_limit":6}]""", 2, 4, 6)]
    [InlineData("""[{"cash_open":2,"cash_interval":4}]""", 3, 3, 10)]
    [InlineData("""[{"cash_open":"2","cash_interval":4,"daily_limit":6}]""", 3, 3, 10)]
    [InlineData("garbage", 3, 3, 10)]
    public void Bonus_values_are_read_together_or_all_defaulted(string json, int start, int interval, int limit)
    {
        m_fx.Host.AB[904] = json;
        _ = m_fx.Runtime;

        Assert.Equal((start, interval, limit),
            (BonusABTest.Instance.CashStartTimes, BonusABTest.Instance.CashIntervalTimes, BonusABTest.Instance.CashDailyLimitTimes));
    }

    [Fact]
    public void A_failing_host_leaves_every_experiment_at_its_failure_value()
    {
        _ = m_fx.Runtime; // no answers: every experiment call fails on the host side

        Assert.False(GiftCardABTest.Instance.bSwitch);
        Assert.True(H5AdsABTest.Instance.IsOpen());
        Assert.Equal(3, BonusABTest.Instance.CashStartTimes);
        Assert.True(m_fx.Logged("SendMessageToAndroid----------GetABDataByIdBridge"));
    }

    [Fact]
    public void The_host_is_asked_once_per_experiment_plus_once_per_reset()
    {
        m_fx.Host.AB[728] = """[{"switch":"0"}]""";
        _ = m_fx.Runtime;

        _ = GiftCardABTest.Instance.bSwitch;
        _ = GiftCardABTest.Instance.bSwitch;
        Assert.Equal(1, m_fx.Host.CountCalls("GetABDataByIdBridge", 728));
        Assert.Equal([728], m_fx.Host.Calls.Single(c => c.Method == "GetABDataByIdBridge").Args);

        m_fx.Host.AB[728] = """[{"switch":"1"}]""";
        // Replacing the host's answer is not enough, because the first one is cached; the reset is
        // what leads to the second call.
        GiftCardABTest.Instance.Reset();

        Assert.True(GiftCardABTest.Instance.bSwitch);
        Assert.Equal(2, m_fx.Host.CountCalls("GetABDataByIdBridge", 728));
        Assert.Equal(0, m_fx.Host.CountCalls("GetABDataByIdBridge", 904));
    }
}
