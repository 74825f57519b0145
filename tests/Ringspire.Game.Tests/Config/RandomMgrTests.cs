/*
 * Checks the weighted draws of RandomMgr over a fixed RandomCfg table. A draw filters the rows by
 * group, special flag or key lists, then uses a roll from the Value delegate to choose among their
 * weights. Tests replace Value to make rolls predictable, either through Sweep or with fixed
 * numbers.
 */
using Common.GameCore;

namespace Ringspire.Game.Tests.Config;

public sealed class RandomMgrTests : IDisposable
{
    /// <summary>
    /// Groups 1, 2, 3 and 4 hold two, two, three and one rows. Only key 2 is special, and key 6 is
    /// left out, so keys are not positions.
    /// </summary>
    private const string Rows = """
        [{"key":1,"group":1,"goodsId":11,"weight":10,"bSpecial":false},
         {"key":2,"group":1,"goodsId":12,"weight":10,"bSpecial":true},
         {"key":3,"group":3,"goodsId":13,"weight":10,"bSpecial":false},
         {"key":4,"group":3,"goodsId":14,"weight":10,"bSpecial":false},
         {"key":5,"group":3,"goodsId":15,"weight":10,"bSpecial":false},
         {"key":7,"group":2,"goodsId":17,"weight":1,"bSpecial":false},
         {"key":8,"group":2,"goodsId":18,"weight":1,"bSpecial":false},
         {"key":9,"group":4,"goodsId":19,"weight":1,"bSpecial":false}]
        """;

    private readonly TableFixture m_fx = new();
    private readonly RandomMgr m_random;

    public RandomMgrTests()
    {
        // The table is written before the runtime starts and before the manager is first used.
        m_fx.Table(nameof(RandomCfg), Rows);
        _ = m_fx.Runtime;
        m_random = RandomMgr.Instance;
    }

    public void Dispose() => m_fx.Dispose();

    /// <summary>Rolls that walk [0, 1) in even steps.</summary>
    private void Sweep(int steps)
    {
        var i = 0;
        // The cast matters: integer division would make each roll 0. With 20 steps the rolls run
        // from 0 to 0.95 and then start again.
        m_random.Value = () => (i++ % steps) / (float)steps;
    }

    [Theory]
    [InlineData(-1, new[] { 1, 2, 3, 4, 5, 7, 8, 9 })]
    [InlineData(3, new[] { 3, 4, 5 })]
    [InlineData(2, new[] { 7, 8 })]
    public void A_group_limits_the_draw_and_group_minus_one_draws_over_all(int group, int[] allowed)
    {
        // All weights add up to 53, so 120 even steps are less than one unit apart and reach even
        // the rows of weight 1.
        Sweep(120);
        var keys = m_random.Range<RandomCfg>(group, 120, true, true);

        Assert.Equal(120, keys.Length);
        Assert.All(keys, k => Assert.Contains(k, allowed));
        Assert.Equal(allowed.Order(), keys.Distinct().Order());
    }

    [Fact]
    public void Draws_without_repetition_stop_when_the_group_runs_out()
    {
        var keys = m_random.Range<RandomCfg>(3, 5, false, true);

        Assert.Equal([3, 4, 5], keys.Order());
        // Three of the five draws succeed; the log names the two that are left, once and not per
        // draw.
        Assert.Equal(1, m_fx.CountLogged("已经没有物品可抽: group = 3, times = 2"));
    }

    [Fact]
    public void Draws_with_repetition_repeat_a_single_row()
    {
        Assert.Equal([9, 9, 9, 9, 9], m_random.Range<RandomCfg>(4, 5, true, false));
    }

    [Fact]
    public void Special_rows_are_left_out_unless_included()
    {
        Sweep(20);
        var keys = m_random.Range<RandomCfg>(1, 40, true, false);

        // Group 1 holds keys 1 and 2, and key 2 is special, so only key 1 can be drawn.
        Assert.All(keys, k => Assert.Equal(1, k));
    }

    [Fact]
    public void The_include_form_only_returns_included_keys()
    {
        Sweep(30);
        var seen = Enumerable.Range(0, 60).Select(_ => m_random.Range<RandomCfg>([7, 9], true)).ToList();

        Assert.All(seen, k => Assert.True(k is 7 or 9));
        Assert.Contains(7, seen);
        Assert.Contains(9, seen);
    }

    [Fact]
    public void The_exclude_form_leaves_out_the_given_keys_and_answers_minus_one_when_nothing_is_left()
    {
        Sweep(10);
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(5, m_random.Range<RandomCfg>(3, [3, 4], true)));
        // No row remains, so the answer is -1, which is not a key in the table.
        Assert.Equal(-1, m_random.Range<RandomCfg>(3, [3, 4, 5], true));
    }

    /// <summary>
    /// The running weights are 10, 20 and 30, and 20 is the first one above 15.
    /// </summary>
    [Fact]
    public void The_roll_picks_the_first_row_whose_running_weight_passes_it()
    {
        m_random.Value = () => 0.5f;
        // Group 3: three rows of weight 10, b = floor(0.5 × 30) = 15 falls in the second row.
        Assert.Equal([4], m_random.Range<RandomCfg>(3, 1, true, true));
    }

    [Fact]
    public void A_roll_of_exactly_one_draws_nothing_at_that_step_and_the_chain_goes_on()
    {
        // A roll of 1 gives floor(1 × 30) = 30, which no running weight exceeds, so that draw adds
        // nothing. The roll of 0 then picks key 3, leaving one key for two draws. A third roll
        // would throw on the empty queue.
        var rolls = new Queue<float>([1f, 0f]);
        m_random.Value = () => rolls.Dequeue();

        Assert.Equal([3], m_random.Range<RandomCfg>(3, 2, false, true));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void No_draws_asked_is_an_error_and_an_empty_result(int times)
    {
        // Group -1 covers the whole table, so the empty result comes from the count alone and not
        // from a lack of rows.
        Assert.Empty(m_random.Range<RandomCfg>(-1, times, true, true));
        Assert.True(m_fx.Logged("抽奖次数不能为0"));
    }
}
