/*
 * Checks how CashModel picks a rung of the cash ladder from lifetime earnings and draws a payout
 * between that rung's bounds. The ladder is a CashLevel table, written as a file before the
 * runtime starts or injected through ConfigMgr before CashModel is first used. The later tests
 * settle which of the two is in force and what an empty ladder pays.
 */
using Common.GameCore;

namespace Ringspire.Game.Tests.Economy;

public sealed class CashModelTests : IDisposable
{
    /// <summary>
    /// Thresholds and values are in cents, while earnings and payouts are in dollars: 1000 is
    /// compared as 10 dollars.
    /// </summary>
    private const string Ladder = """
        [{"key":1,"threshold":0,"minValue":500,"maxValue":500},
         {"key":2,"threshold":1000,"minValue":100,"maxValue":300},
         {"key":3,"threshold":5000,"minValue":10,"maxValue":20}]
        """;

    private readonly EconomyFixture m_fx = new();

    public void Dispose() => m_fx.Dispose();

    /// <summary>
    /// The threshold is inclusive, so 10 stays on rung 2 and 10.01 moves on; earnings beyond the
    /// last threshold keep the last rung.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.01f, 2)]
    [InlineData(10f, 2)]
    [InlineData(10.01f, 3)]
    [InlineData(50f, 3)]
    [InlineData(5000f, 3)]
    public void The_rung_is_the_first_whose_threshold_reaches_the_lifetime_earnings(float total, int rung)
    {
        m_fx.Table(nameof(CashLevel), Ladder);
        _ = m_fx.Runtime;

        Assert.Equal(rung, CashModel.Instance.RungFor(total)!.Key);
    }

    [Theory]
    [InlineData(0f, 1.00f)]
    [InlineData(1f, 3.00f)]
    [InlineData(0.5f, 2.00f)]
    public void The_reward_is_drawn_between_the_rung_bounds_in_dollars(float roll, float expected)
    {
        m_fx.Table(nameof(CashLevel), Ladder);
        _ = m_fx.Runtime;
        // Seven dollars is 700 cents, which selects rung 2. A roll of 0.5 then gives 100 + 0.5 ×
        // 200 = 200 cents, or 2.00.
        PlayerPrefsMgr.Instance.TotalMoneyValue = 7f;
        CashModel.Instance.Value = () => roll;

        Assert.Equal(expected, CashModel.Instance.GetCash2Add(), 5);
        Assert.True(m_fx.Logged("threshold: 10,[1,3] got "));
    }

    [Fact]
    public void The_ladder_in_force_is_the_one_present_when_the_model_is_made()
    {
        m_fx.Table(nameof(CashLevel), Ladder);
        _ = m_fx.Runtime;
        // This has to run before the first use of CashModel.Instance; the same call further down
        // comes too late to change the payout.
        ConfigMgr.Instance.InitCoinfig<CashLevel>("""[{"key":1,"threshold":100000,"minValue":42,"maxValue":42}]""");

        Assert.Equal(0.42f, CashModel.Instance.GetCash2Add(), 5);

        ConfigMgr.Instance.InitCoinfig<CashLevel>("""[{"key":1,"threshold":100000,"minValue":7,"maxValue":7}]""");
        Assert.Equal(0.42f, CashModel.Instance.GetCash2Add(), 5);
    }

    [Fact]
    public void An_empty_injected_ladder_falls_back_to_the_packaged_one()
    {
        m_fx.Table(nameof(CashLevel), Ladder);
        _ = m_fx.Runtime;
        ConfigMgr.Instance.InitCoinfig<CashLevel>("[]");

        Assert.Equal(3, CashModel.Instance.thresholdCfg.Length);
        Assert.Equal(5f, CashModel.Instance.GetCash2Add());
    }

    [Fact]
    public void Without_any_ladder_rows_a_payout_is_zero_and_logged()
    {
        _ = m_fx.Runtime;

        Assert.Equal(0f, CashModel.Instance.GetCash2Add());
        Assert.True(m_fx.Logged("the cash ladder has no rows"));
    }
}
