/*
 * Checks that a WAVE file's length is worked out from its header chunks, and that input without
 * usable chunks is refused with false, not an exception. TestWav supplies the good files, and cut
 * or foreign bytes the bad ones.
 */
using Ringspire.Engine.Audio;

namespace Ringspire.Engine.Tests.Audio;

public sealed class WavInfoTests
{
    [Theory]
    [InlineData(0.5, 8000, 1, 16, false)]
    [InlineData(2.25, 44100, 2, 16, false)]
    [InlineData(1.0, 22050, 1, 8, true)]
    [InlineData(0.0, 22050, 1, 16, false)]
    public void The_length_comes_from_the_format_and_data_chunks(double seconds, int rate, int channels, int bits, bool listFirst)
    {
        using var stream = new MemoryStream(TestWav.Bytes(seconds, rate, channels, bits, listFirst));
        Assert.True(WavInfo.TryReadLength(stream, out var length));
        Assert.Equal(seconds, length, 3);
    }

    [Fact]
    public void A_data_size_left_unset_by_a_streaming_writer_is_bounded_by_the_file()
    {
        // The header claims 4294967295 bytes but 12000 follow; at 16000 bytes a second those give
        // 0.75 s.
        using var stream = new MemoryStream(TestWav.Bytes(0.75, declaredDataSize: uint.MaxValue));
        Assert.True(WavInfo.TryReadLength(stream, out var length));
        Assert.Equal(0.75, length, 3);
    }

    /// <summary>
    /// The last case is cut at byte 36, just before the data chunk, so the format is complete but
    /// there is nothing to measure.
    /// </summary>
    public static TheoryData<string, byte[]> NotWaves => new()
    {
        { "text", "hello, this is not audio at all"u8.ToArray() },
        { "too short", "RIFF"u8.ToArray() },
        { "another RIFF kind", [.. "RIFF"u8, 4, 0, 0, 0, .. "AVI "u8] },
        { "header without data", TestWav.Bytes(0.5)[..36] },
    };

    [Theory]
    [MemberData(nameof(NotWaves))]
    public void Anything_else_is_refused(string what, byte[] bytes)
    {
        using var stream = new MemoryStream(bytes);
        Assert.False(WavInfo.TryReadLength(stream, out _), what);
    }

    [Fact]
    public void A_missing_file_is_refused()
    {
        Assert.False(WavInfo.TryReadLength(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".wav"), out _));
    }
}
