using Ringspire.Engine.Prefs;

namespace Ringspire.Engine.Tests.Prefs;

public sealed class SpareBuffersTests
{
    /// <summary>
    /// The writer's cycle: a snapshot is copied into a spare, the one it replaces in the queue goes
    /// back, and now and then the background write ends (its buffer goes back, the queued one is
    /// written next); every few rounds the writer goes idle and every buffer comes back. Starting
    /// from a first small buffer, once the store has grown every snapshot must travel in a buffer
    /// seen before.
    /// </summary>
    [Theory]
    [InlineData(1, 0)] // the write ends after every snapshot
    [InlineData(2, 0)] // one snapshot replaces another while a write runs
    [InlineData(3, 0)]
    [InlineData(2, 5)] // bursts of that, the writer idle in between
    [InlineData(3, 3)]
    public void A_grown_store_reuses_its_buffers(int snapshotsPerWrite, int idleEvery)
    {
        var spares = new SpareBuffers();
        var seen = new HashSet<byte[]>(ReferenceEqualityComparer.Instance);
        byte[]? writing = null, queued = null;
        var fresh = 0;

        void Snapshot(int length)
        {
            var buffer = spares.Take(length);
            Assert.True(buffer.Length >= length);
            if (seen.Add(buffer)) fresh++;
            if (queued is not null) spares.GiveBack(queued);
            queued = buffer;
            if (writing is null) (writing, queued) = (queued, null);
        }

        void WriteEnds()
        {
            if (writing is not null) spares.GiveBack(writing);
            writing = queued;
            queued = null;
        }

        // A first snapshot of a new store is small; the first levels make it much larger.
        Snapshot(323);
        WriteEnds();
        WriteEnds();
        Snapshot(1497);
        WriteEnds();
        for (var round = 0; round < 6; round++)
        {
            for (var k = 0; k < snapshotsPerWrite; k++) Snapshot(3268);
            WriteEnds();
        }
        void Play(int rounds)
        {
            for (var round = 0; round < rounds; round++)
            {
                for (var k = 0; k < snapshotsPerWrite; k++) Snapshot(3268 + round % 3);
                if (round % 2 == 0) WriteEnds();
                if (idleEvery > 0 && round % idleEvery == 0)
                {
                    WriteEnds();
                    WriteEnds();
                }
            }
        }

        // The first rounds of this pattern may still need a buffer of their own (three are in use at most).
        Play(20);
        var afterWarmUp = fresh;
        Play(200);
        Assert.Equal(afterWarmUp, fresh);
        Assert.InRange(fresh, 3, 5);
    }

    [Fact]
    public void The_three_largest_buffers_are_kept_and_the_smallest_that_fits_is_taken()
    {
        var spares = new SpareBuffers();
        var small = new byte[100];
        var large = new byte[5000];
        var larger = new byte[6000];
        var largest = new byte[7000];
        spares.GiveBack(small);
        spares.GiveBack(larger);
        spares.GiveBack(largest);
        spares.GiveBack(large);
        Assert.Same(large, spares.Take(4000));
        Assert.Same(larger, spares.Take(4000));
        Assert.Same(largest, spares.Take(4000));
        var made = spares.Take(4000);
        Assert.NotSame(small, made);
        Assert.True(made.Length >= 6000, "a new buffer leaves room to grow");
    }

    [Fact]
    public void A_spare_too_small_for_the_snapshot_is_let_go()
    {
        var spares = new SpareBuffers();
        var small = new byte[300];
        spares.GiveBack(small);
        var made = spares.Take(3000);
        Assert.NotSame(small, made);
        var big = new byte[4000];
        spares.GiveBack(big);
        spares.GiveBack(new byte[4500]);
        // The small one is gone, so both places hold buffers that fit.
        Assert.True(spares.Take(3000).Length >= 3000);
        Assert.True(spares.Take(3000).Length >= 3000);
    }
}
