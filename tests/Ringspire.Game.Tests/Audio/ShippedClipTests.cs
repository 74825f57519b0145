/*
 * Checks the real audio content rather than test rows: that the table's paths load, that the files
 * keep to one format and size limit, and that the home music can loop. The tests reach the content
 * folder through a GameTestRuntime, then read the raw bytes with the two header helpers at the
 * end.
 */
using System.Buffers.Binary;
using System.Globalization;
using Common.GameCore;
using Ringspire.Engine.Audio;
using Ringspire.Engine.Resources;

namespace Ringspire.Game.Tests.Audio;

/// <summary>The clips under content/Audio and the shipped audio table that names them.</summary>
public sealed class ShippedClipTests
{
    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 bytes, or 1 MiB.
    /// </summary>
    private const int MaximumBytes = 1 << 20;

    private static string AudioFolder(GameTestRuntime t) => Path.Combine(t.Runtime.Resources.Root, "Audio");

    [Fact]
    public void Every_row_of_the_shipped_table_names_a_shipped_clip()
    {
        var t = new GameTestRuntime();
        var rows = ConfigMgr.Instance.GetAllConfig<AudioCfg>();
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            // A series row must at least have its first member.
            var path = "Audio/" + string.Format(CultureInfo.InvariantCulture, row.Path, 0);
            Assert.True(t.Runtime.Resources.Load<AudioClip>(path) is not null, $"row {row.Key}: {path}");
        }
    }

    [Fact]
    public void Shipped_clips_are_small_16_bit_mono_waves()
    {
        var t = new GameTestRuntime();
        // Only names starting with a dot are left out. Other files of any type stay in, so a stray
        // one fails the .wav check below.
        var files = Directory.GetFiles(AudioFolder(t), "*.*", SearchOption.AllDirectories)
            .Where(f => !Path.GetFileName(f).StartsWith('.')).ToArray();
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var name = Path.GetRelativePath(AudioFolder(t), file);
            var bytes = File.ReadAllBytes(file);
            Assert.True(name.EndsWith(".wav", StringComparison.Ordinal), name);
            Assert.True(bytes.Length <= MaximumBytes, $"{name}: {bytes.Length} bytes");
            var format = Format(bytes);
            // Format tag 1 is uncompressed PCM, followed by one channel and 16 bits per sample.
            Assert.True(format == (1, 1, 16), $"{name}: format {format}");
            Assert.True(WavInfo.TryReadLength(file, out var seconds) && seconds > 0, name);
        }
    }

    [Fact]
    public void The_background_music_is_20_to_30_seconds_and_loops_without_a_seam()
    {
        var t = new GameTestRuntime();
        var file = Path.Combine(AudioFolder(t), "BGM", "home.wav");
        Assert.True(WavInfo.TryReadLength(file, out var seconds));
        Assert.InRange(seconds, 20f, 30f);

        var s = Samples(File.ReadAllBytes(file));
        // Curvature across the join, compared with the curvature the music has anywhere else.
        var curvature = new List<int>(s.Length);
        // The second difference is zero on a straight line and grows at a kink: samples 10, 14, 15
        // give |15 − 28 + 10| = 3.
        for (var i = 1; i < s.Length - 1; i++) curvature.Add(Math.Abs(s[i + 1] - 2 * s[i] + s[i - 1]));
        curvature.Sort();
        // Taking the value 99% of the way up the sorted list keeps a few sharp peaks from raising
        // the limit.
        var typical = curvature[(int)(curvature.Count * 0.99)];
        // The samples are treated as a ring, so the two triples that span the join are
        // last-but-one, last, first and last, first, second.
        Assert.True(Math.Abs(s[0] - 2 * s[^1] + s[^2]) <= typical, "the end does not run into the start");
        Assert.True(Math.Abs(s[1] - 2 * s[0] + s[^1]) <= typical, "the start does not follow on from the end");
    }

    private static (int Format, int Channels, int Bits) Format(byte[] b) =>
        (BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)), BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)),
            BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));

    /// <summary>
    /// Relies on the plain 44-byte header, with the data size at byte 40 and samples from byte 44.
    /// Another chunk before the data would shift both. Two bytes make a sample, so a size of 88,200
    /// gives 44,100 samples.
    /// </summary>
    private static short[] Samples(byte[] b)
    {
        var count = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)) / 2;
        var s = new short[count];
        for (var i = 0; i < count; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + i * 2));
        return s;
    }
}
