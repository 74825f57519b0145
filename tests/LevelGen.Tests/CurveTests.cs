/*
 * Checks the difficulty curve over its hundred levels: tower sizes, treasure health, ring kinds,
 * gap widths and speeds. The levels are computed once into a static list that the tests only read,
 * with level n at index n − 1. The last test also sends the gaps through the scene builder and
 * back through the level checks, so the two must agree on what a gap is.
 */
namespace Ringspire.LevelGen.Tests;

public sealed class CurveTests
{
    private static readonly IReadOnlyList<LevelPlan> s_levels = Curve.All();

    [Theory]
    [InlineData(1, 2, 1, 1, 4, 5)]
    [InlineData(3, 15, 2, 2, 4, 8)]
    [InlineData(16, 30, 2, 3, 5, 10)]
    [InlineData(31, 50, 3, 4, 7, 12)]
    [InlineData(51, 75, 4, 5, 8, 14)]
    [InlineData(76, 100, 5, 6, 11, 14)]
    public void Each_band_keeps_its_steps_and_tower_sizes(int from, int to, int minSteps, int maxSteps, int minBlocks, int maxBlocks)
    {
        for (var n = from; n <= to; n++)
        {
            var l = s_levels[n - 1];
            // The limits are inclusive at both ends, so a band such as 1 to 2 with one step must
            // have exactly one.
            Assert.InRange(l.Steps.Count, minSteps, maxSteps);
            Assert.All(l.Steps, s => Assert.InRange(s.Blocks, minBlocks, maxBlocks));
        }
    }

    [Fact]
    public void Treasure_health_grows_from_three_to_twelve()
    {
        Assert.Equal(3, s_levels[0].TreasureHealth);
        Assert.InRange(s_levels[^1].TreasureHealth, 11, 12);
        Assert.All(s_levels, l => Assert.InRange(l.TreasureHealth, 3, 12));
        // Averages over ten levels climb.
        var means = Enumerable.Range(0, 10).Select(d => s_levels.Skip(d * 10).Take(10).Average(l => l.TreasureHealth)).ToList();
        // A decade may equal the one before but not fall below it; a single level inside a decade
        // may still dip.
        for (var i = 1; i < means.Count; i++) Assert.True(means[i] >= means[i - 1], $"decade {i}");
    }

    [Fact]
    public void Motion_kinds_appear_no_earlier_than_their_level_and_all_appear()
    {
        var seen = new HashSet<RingKind>();
        foreach (var l in s_levels)
        {
            foreach (var s in l.Steps)
            {
                Assert.True(l.Number >= Curve.Unlock(s.Ring.Kind), $"level {l.Number} uses {s.Ring.Kind}");
                seen.Add(s.Ring.Kind);
            }
        }
        // Counting against the enum makes a newly added kind fail here until some level uses it.
        Assert.Equal(Enum.GetValues<RingKind>().Length, seen.Count);
        Assert.All(s_levels.Take(7), l => Assert.All(l.Steps, s => Assert.Equal(RingKind.JustRotation, s.Ring.Kind)));
    }

    [Fact]
    public void Gaps_narrow_over_the_levels_but_never_below_the_floor()
    {
        // The mean is taken over gaps, not levels, so a level with many gaps weighs more.
        double Mean(IEnumerable<LevelPlan> ls) => ls.SelectMany(l => l.Steps).SelectMany(s => s.Ring.Gaps).Average(g => g.Width);
        Assert.True(Mean(s_levels.Take(10)) > 95);
        Assert.True(Mean(s_levels.Skip(90)) < 50);
        Assert.All(s_levels.SelectMany(l => l.Steps), s => Assert.All(s.Ring.Gaps, g => Assert.True(g.Width >= Curve.MinGapWidth)));
        // The narrowest gap must leave room for the ball's half angle and the checks' slack on
        // both sides.
        Assert.True(Curve.MinGapWidth > 2 * Curve.BallHalfAngle + 2 * LevelChecks.GapSlack);
    }

    [Fact]
    public void Random_speed_rings_start_within_the_range_the_code_draws_from()
    {
        foreach (var s in s_levels.SelectMany(l => l.Steps).Where(s => s.Ring.Kind == RingKind.randdomSpeed))
        {
            // The sign of the speed gives only the direction, so the size alone is compared.
            Assert.InRange(Math.Abs(s.Ring.Speed), 20, 79);
        }
    }

    [Fact]
    public void Arcs_and_gaps_cover_the_whole_ring()
    {
        foreach (var s in s_levels.SelectMany(l => l.Steps))
        {
            var arcs = SceneBuilder.Arcs(s.Ring.Gaps);
            // The sum is compared after rounding to one decimal, which absorbs small errors in the
            // arc angles.
            Assert.Equal(360, arcs.Sum(a => a.Sweep) + s.Ring.Gaps.Sum(g => g.Width), 1);
            var gaps = LevelChecks.GapsOf(arcs);
            Assert.Equal(s.Ring.Gaps.Count, gaps.Count);
        }
    }
}
