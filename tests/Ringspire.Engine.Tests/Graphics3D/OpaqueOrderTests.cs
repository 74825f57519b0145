/*
 * Checks the order in which opaque draws are issued: grouped by program, then by run, and front to
 * back inside a run. Item is a draw's place in the plan, where lower means nearer.
 * InstanceRuns.Join is called for the draws in plan order and returns the item that opened the
 * matching run; OpaqueOrder.Sort then rearranges the array in place using these numbers.
 */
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

        // Programs come in ascending number, not by nearest draw: item 0 is the nearest, yet its
        // program 1 follows the three draws of program 0.
        Assert.Equal([1, 3, 5, 0, 4, 7, 2, 6], draws.Select(d => d.Item));
    }

    [Fact]
    public void A_busy_frame_binds_each_program_once_and_loses_no_draw()
    {
        // A fixed seed keeps the draws the same from run to run.
        var random = new Random(90);
        var draws = Enumerable.Range(0, 300).Select(i => new OpaqueDraw(i, random.Next(4))).ToArray();
        new OpaqueOrder().Sort(draws);

        // Each change between neighbours starts a new stretch, so changes plus one must equal the
        // number of distinct programs.
        var programRuns = 1 + draws.Zip(draws.Skip(1)).Count(p => p.First.Program != p.Second.Program);
        Assert.Equal(draws.Select(d => d.Program).Distinct().Count(), programRuns);
        Assert.Equal(Enumerable.Range(0, 300), draws.Select(d => d.Item).Order());
        foreach (var (a, b) in draws.Zip(draws.Skip(1)))
        {
            if (a.Program == b.Program) Assert.True(a.Item < b.Item, $"item {a.Item} before {b.Item}: front to back lost");
        }
    }

    [Theory]
    // Meshes of the plan's draws, front to back, all under one instanced program; the expected order
    // puts each mesh's run where its nearest member stands, members front to back.
    [InlineData(new uint[] { 7, 8, 7, 9, 8, 7 }, new[] { 0, 2, 5, 1, 4, 3 })]
    [InlineData(new uint[] { 5, 5, 5 }, new[] { 0, 1, 2 })]
    [InlineData(new uint[] { 1, 2, 3 }, new[] { 0, 1, 2 })]
    [InlineData(new uint[] { 3, 2, 1, 2, 3 }, new[] { 0, 4, 1, 3, 2 })]
    public void Draws_of_one_mesh_form_one_run_placed_by_its_nearest_member(uint[] meshes, int[] expected)
    {
        var runs = new InstanceRuns();
        // Meshes 7, 8, 7, 9, 8, 7 join runs 0, 1, 0, 3, 1, 0. Sorting by run and then item gives
        // 0, 2, 5, then 1, 4, then 3.
        var draws = meshes.Select((mesh, i) => new OpaqueDraw(i, 0, runs.Join(i, 0, mesh, texture: 1, mirrored: false))).ToArray();
        new OpaqueOrder().Sort(draws);

        Assert.Equal(expected, draws.Select(d => d.Item));
    }

    [Fact]
    public void A_run_holds_one_program_mesh_texture_and_facing_and_is_drawn_unbroken()
    {
        var random = new Random(21);
        var runs = new InstanceRuns();
        var keys = Enumerable.Range(0, 400).Select(_ => (Program: random.Next(2), Mesh: (uint)random.Next(5), Texture: (uint)random.Next(2), Mirrored: random.Next(8) == 0)).ToArray();
        var draws = keys.Select((k, i) => new OpaqueDraw(i, k.Program, runs.Join(i, k.Program, k.Mesh, k.Texture, k.Mirrored))).ToArray();
        new OpaqueOrder().Sort(draws);

        Assert.Equal(Enumerable.Range(0, 400), draws.Select(d => d.Item).Order());
        var seen = new HashSet<int>();
        for (var k = 0; k < draws.Length; k++)
        {
            var d = draws[k];
            // A run's number is the index of its first draw, so it also looks up the key that
            // every member must share.
            Assert.Equal(keys[d.Run], keys[d.Item]);
            // A draw either continues the run before it or opens a new one; Add returns false when
            // a run already seen opens a second time.
            var continues = k > 0 && draws[k - 1].Run == d.Run && draws[k - 1].Program == d.Program;
            if (continues) Assert.True(draws[k - 1].Item < d.Item, $"item {draws[k - 1].Item} before {d.Item}: front to back lost in a run");
            else Assert.True(seen.Add(d.Run), $"the run of item {d.Run} is broken up");
        }
    }

    [Fact]
    public void Runs_start_afresh_each_frame()
    {
        var runs = new InstanceRuns();
        Assert.Equal(0, runs.Join(0, 0, 4, 1, false));
        // Same key as item 0, so item 3 joins that run. After Clear the key is unknown again, and
        // item 3 opens a run under its own number.
        Assert.Equal(0, runs.Join(3, 0, 4, 1, false));
        runs.Clear();
        Assert.Equal(3, runs.Join(3, 0, 4, 1, false));
    }
}
