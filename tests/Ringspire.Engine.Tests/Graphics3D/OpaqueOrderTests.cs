using Ringspire.Engine.Raylib.Graphics3D;

namespace Ringspire.Engine.Tests.Scene3D;

public sealed class OpaqueOrderTests
{
    [Fact]
    public void Draws_are_grouped_by_program_keeping_front_to_back_within_a_group()
    {
        // Plan order (front to back) interleaves three programs.
        OpaqueDraw[] draws = [new(0, 1), new(1, 0), new(2, 2), new(3, 0), new(4, 1), new(5, 0), new(6, 2), new(7, 1)];
        new OpaqueOrder().Sort(draws);

        Assert.Equal([1, 3, 5, 0, 4, 7, 2, 6], draws.Select(d => d.Item));
    }

    [Fact]
    public void A_busy_frame_binds_each_program_once_and_loses_no_draw()
    {
        var random = new Random(90);
        var draws = Enumerable.Range(0, 300).Select(i => new OpaqueDraw(i, random.Next(4))).ToArray();
        new OpaqueOrder().Sort(draws);

        var programRuns = 1 + draws.Zip(draws.Skip(1)).Count(p => p.First.Program != p.Second.Program);
        Assert.Equal(draws.Select(d => d.Program).Distinct().Count(), programRuns);
        Assert.Equal(Enumerable.Range(0, 300), draws.Select(d => d.Item).Order());
        foreach (var (a, b) in draws.Zip(draws.Skip(1)))
        {
            if (a.Program == b.Program) Assert.True(a.Item < b.Item, $"item {a.Item} before {b.Item}: front to back lost");
        }
    }
}
