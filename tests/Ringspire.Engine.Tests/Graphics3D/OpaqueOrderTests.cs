using Ringspire.Engine.Raylib.Graphics3D;

namespace Ringspire.Engine.Tests.Scene3D;

public sealed class OpaqueOrderTests
{
    [Fact]
    public void Draws_are_grouped_by_program_then_texture_keeping_front_to_back_within_a_group()
    {
        // Plan order (front to back) interleaves two programs and three textures.
        OpaqueDraw[] draws =
        [
            new(0, 1, 7), new(1, 0, 9), new(2, 1, 3), new(3, 0, 9), new(4, 1, 7), new(5, 0, 3), new(6, 1, 3),
        ];
        new OpaqueOrder().Sort(draws);

        Assert.Equal([5, 1, 3, 2, 6, 0, 4], draws.Select(d => d.Item));
    }

    [Fact]
    public void A_busy_frame_binds_each_program_once_and_loses_no_draw()
    {
        var random = new Random(90);
        var draws = Enumerable.Range(0, 300).Select(i => new OpaqueDraw(i, random.Next(4), (uint)random.Next(1, 6))).ToArray();
        new OpaqueOrder().Sort(draws);

        var programRuns = 1 + draws.Zip(draws.Skip(1)).Count(p => p.First.Program != p.Second.Program);
        Assert.Equal(draws.Select(d => d.Program).Distinct().Count(), programRuns);
        Assert.Equal(Enumerable.Range(0, 300), draws.Select(d => d.Item).Order());
        foreach (var (a, b) in draws.Zip(draws.Skip(1)))
        {
            if (a.Program != b.Program) continue;
            Assert.True(a.Texture <= b.Texture, $"texture {a.Texture} before {b.Texture} within program {a.Program}");
            if (a.Texture == b.Texture) Assert.True(a.Item < b.Item, $"item {a.Item} before {b.Item}: front to back lost");
        }
    }
}
