/*
 * Checks the seeded generator both alone and through the runtime that owns one. Draws takes a
 * fixed mix of calls from a generator, so comparing two of its lists compares the whole sequence
 * of numbers behind them. Sparks does the same at a distance: it runs a particle system without a
 * seed of its own and returns where its particles ended up. Equal seeds must give equal lists, and
 * the different seeds tried here must give different ones.
 */
using Ringspire.Engine.Core;
using Ringspire.Engine.Graphics3D;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Randomness;

namespace Ringspire.Engine.Tests.Randomness;

public sealed class RunRandomTests
{
    /// <summary>
    /// Each call moves the generator on, so two lists match only when both generators start in the
    /// same state and the calls keep this order. Results widen to double without loss, as the
    /// largest, below 1L &lt;&lt; 40, fits its 53 bits. The cast needs a RunRandom and throws for a
    /// plain Random.
    /// </summary>
    private static List<double> Draws(Random random) =>
    [
        random.Next(), random.Next(10), random.Next(-5, 5), random.NextInt64(1L << 40), random.NextDouble(),
        random.NextSingle(), ((RunRandom)random).NextUnit(), random.Next(3, 1000), random.NextInt64(-9, 9),
    ];

    [Fact]
    public void The_same_seed_draws_the_same_numbers_and_another_seed_other_ones()
    {
        RunRandom a0 = new(42), b0 = new(42), c0 = new(43);
        // ToList runs the lazy query here, so all 450 numbers are drawn before the draw counts and
        // state hashes are compared below.
        var a = Enumerable.Range(0, 50).SelectMany(_ => Draws(a0)).ToList();
        var b = Enumerable.Range(0, 50).SelectMany(_ => Draws(b0)).ToList();
        var c = Enumerable.Range(0, 50).SelectMany(_ => Draws(c0)).ToList();

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.Equal(a0.Draws, b0.Draws);
        Assert.Equal(a0.StateHash, b0.StateHash);
        Assert.NotEqual(a0.StateHash, c0.StateHash);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(20, 80)]
    [InlineData(-7, -3)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Whole_numbers_stay_in_their_range_and_reach_both_ends_of_small_ones(int min, int max)
    {
        var random = new RunRandom(5);
        var seen = new HashSet<int>();
        for (var i = 0; i < 5000; i++)
        {
            var n = random.Next(min, max);
            Assert.InRange(n, min, max - 1);
            seen.Add(n);
        }
        // Widened to long because int.MaxValue - int.MinValue does not fit an int: unchecked it
        // wraps to -1 and would pick the small-range branch.
        if ((long)max - min <= 100)
        {
            Assert.Contains(min, seen);
            Assert.Contains(max - 1, seen);
        }
        else
        {
            // A wide range is spread, not stuck near one end.
            Assert.Contains(seen, n => n < min / 2 + max / 2);
            // Halving before adding keeps the middle inside an int: for the full range it is
            // -1073741824 + 1073741823 = -1.
            Assert.Contains(seen, n => n > min / 2 + max / 2);
        }
    }

    [Fact]
    public void Fractions_stay_in_their_ranges_and_an_empty_range_answers_its_minimum()
    {
        var random = new RunRandom(11);
        for (var i = 0; i < 5000; i++)
        {
            // InRange accepts both ends, so the largest value below 1 stands as the limit to keep
            // 1 itself out. NextUnit may return 1.
            Assert.InRange(random.NextDouble(), 0.0, Math.BitDecrement(1.0));
            Assert.InRange(random.NextSingle(), 0f, MathF.BitDecrement(1f));
            Assert.InRange(random.NextUnit(), 0f, 1f);
        }
        Assert.Equal(9, random.Next(9, 9));
        Assert.Equal(0, random.Next(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => random.Next(5, 4));
    }

    [Fact]
    public void A_runtime_draws_from_the_seed_it_was_given()
    {
        using var bed = new TestRuntime();
        // Both runtimes exist before either draws, so a generator shared between them would
        // already have moved on when the second is checked.
        var first = new Runtime(new RuntimeOptions { ContentRoot = bed.ContentRoot, Seed = 77 });
        var second = new Runtime(new RuntimeOptions { ContentRoot = bed.ContentRoot, Seed = 77 });

        Assert.Equal(77, first.Random.Seed);
        Assert.Equal(Draws(new RunRandom(77)), Draws(first.Random));
        Assert.Equal(Draws(new RunRandom(77)), Draws(second.Random));
    }

    [Fact]
    public void An_unseeded_particle_system_follows_the_runs_seed()
    {
        using var bed = new TestRuntime();

        Assert.Equal(Sparks(bed, 3), Sparks(bed, 3));
        Assert.NotEqual(Sparks(bed, 3), Sparks(bed, 4));
    }

    /// <summary>Where a burst of an unseeded system is after a few frames, in a run of <paramref name="seed"/>.</summary>
    private static List<float> Sparks(TestRuntime bed, long seed)
    {
        var runtime = new Runtime(new RuntimeOptions { ContentRoot = bed.ContentRoot, Seed = seed });
        var ps = new SceneObject("sparks").AddComponent<ParticleSystem>();
        for (var i = 0; i < 5; i++) runtime.RunFrame(1.0 / 60.0);
        var positions = new List<float>();
        foreach (var p in ps.Particles) positions.AddRange([p.Position.X, p.Position.Y, p.Position.Z]);
        // Two empty lists are equal, so without this the same-seed comparison could pass with no
        // particle alive.
        Assert.NotEmpty(positions);
        return positions;
    }
}
