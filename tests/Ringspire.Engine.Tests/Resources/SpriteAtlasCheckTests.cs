/*
 * Loads sprite atlases through ResourceStore from a temporary content folder holding a picture and
 * its JSON description, then checks which sprites survive and what was logged. Log.Sink is shared
 * by the whole process, so the constructor puts a recording sink in its place and Dispose puts the
 * earlier one back.
 */
using Ringspire.Engine.Logging;
using Ringspire.Engine.Resources;

namespace Ringspire.Engine.Tests.Resources;

public sealed class SpriteAtlasCheckTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "ringspire-atlas", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the earlier sink before it
    /// is replaced.
    /// </summary>
    private readonly ILogSink m_previous = Log.Sink;
    private readonly Lines m_log = new();

    public SpriteAtlasCheckTests()
    {
        Directory.CreateDirectory(Path.Combine(m_dir, "UI"));
        Log.Sink = m_log;
    }

    public void Dispose()
    {
        Log.Sink = m_previous;
        try { Directory.Delete(m_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Frames_of_no_size_or_outside_the_texture_are_content_errors_and_left_out()
    {
        WritePng("UI/Page.png", 64, 32);
        // "good" fills the 64 x 32 picture exactly, so touching the edge is allowed. "wide" ends
        // at 40 + 30 = 70, "below" at 30 + 8 = 38, "left" starts at -2, and "flat" has no width.
        File.WriteAllText(Path.Combine(m_dir, "UI/Page.json"), """
            {"width": 64, "height": 32, "sprites": {
              "good": {"x": 0, "y": 0, "w": 64, "h": 32},
              "flat": {"x": 4, "y": 4, "w": 0, "h": 8},
              "wide": {"x": 40, "y": 0, "w": 30, "h": 8},
              "below": {"x": 0, "y": 30, "w": 8, "h": 8},
              "left": {"x": -2, "y": 0, "w": 8, "h": 8}
            }}
            """);

        var atlas = new ResourceStore(m_dir).Load<SpriteAtlas>("UI/Page")!;

        Assert.Equal(["good"], atlas.SpriteNames);
        // Each rejected sprite must be named in exactly one content line; none or a repeat fails.
        foreach (var name in new[] { "flat", "wide", "below", "left" })
            Assert.Single(m_log.Written, l => l.StartsWith("content: ", StringComparison.Ordinal) && l.Contains($"sprite \"{name}\""));
    }

    [Fact]
    public void The_pictures_own_size_wins_over_a_wrong_one_in_the_description()
    {
        WritePng("UI/Small.png", 16, 16);
        // "beyond" runs from 20 to 36, which fits the claimed 64 but not the real 16, so it is
        // dropped only if the picture's size is the one used.
        File.WriteAllText(Path.Combine(m_dir, "UI/Small.json"), """{"width": 64, "height": 64, "sprites": {"inside": {"x": 0, "y": 0, "w": 16, "h": 16}, "beyond": {"x": 20, "y": 0, "w": 16, "h": 16}}}""");

        var atlas = new ResourceStore(m_dir).Load<SpriteAtlas>("UI/Small")!;

        Assert.Equal((16, 16), (atlas.Width, atlas.Height));
        Assert.Equal(["inside"], atlas.SpriteNames);
        Assert.Contains(m_log.Written, l => l.Contains("the picture is 16 x 16"));
    }

    private void WritePng(string relative, int width, int height)
    {
        // Signature and header chunk are all the size check reads.
        var bytes = new byte[33];
        // Eight signature bytes, the chunk length 13, then the chunk name, which puts width at
        // byte 16 and height at 20, both big-endian. The total of 33 is 8 + 4 + 4 + 13 + 4, the
        // last four being a checksum left at zero, so no real decoder should be given this file.
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        File.WriteAllBytes(Path.Combine(m_dir, relative), bytes);
    }

    private sealed class Lines : ILogSink
    {
        public readonly List<string> Written = new();
        public void Write(LogLevel level, string message) => Written.Add(message);
    }
}
