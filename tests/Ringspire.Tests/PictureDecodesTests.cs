using Ringspire.Engine.Raylib.UI;
using Ringspire.Engine.Resources;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Tests;

public sealed class PictureDecodesTests : IDisposable
{
    private static readonly string s_content = ResourceStore.LocateContentFolder();
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "ringspire-tests", Guid.NewGuid().ToString("N"));
    private readonly PictureDecodes m_decodes = new();

    public PictureDecodesTests() => Directory.CreateDirectory(m_folder);

    public void Dispose()
    {
        m_decodes.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    [Fact]
    public unsafe void Pictures_decoded_ahead_are_the_ones_raylib_reads_from_their_files()
    {
        // Several at once, taken in turn: the later ones are decoded on pool threads by then.
        string[] files = ["Font/Title_0.png", "UI/Atlas/Main.png", "UI/Atlas/Common.png", "UI/Atlas/Settlement.png"];
        var paths = files.Select(f => Path.Combine(s_content, f)).ToArray();
        foreach (var path in paths) m_decodes.Request(path, frame: 1);
        Assert.Equal(paths.Length, m_decodes.Count);

        foreach (var path in paths)
        {
            Assert.True(m_decodes.TryTake(path, out var ahead));
            var direct = RL.LoadImage(path);
            try
            {
                Assert.True(ahead.Data is not null, path);
                Assert.Equal((direct.Width, direct.Height, direct.Format, direct.Mipmaps), (ahead.Width, ahead.Height, ahead.Format, ahead.Mipmaps));
                var size = RL.GetPixelDataSize(direct.Width, direct.Height, direct.Format);
                Assert.True(new ReadOnlySpan<byte>(direct.Data, size).SequenceEqual(new ReadOnlySpan<byte>(ahead.Data, size)), path);
            }
            finally
            {
                RL.UnloadImage(direct);
                RL.UnloadImage(ahead);
            }
        }
        Assert.Equal(0, m_decodes.Count);
    }

    [Fact]
    public unsafe void A_damaged_picture_comes_back_without_pixels_and_an_unrequested_one_not_at_all()
    {
        var damaged = Path.Combine(m_folder, "damaged.png");
        File.WriteAllBytes(damaged, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4, 5]);
        m_decodes.Request(damaged, frame: 0);
        // A file that is not there is not decoded: the draw reports it as it always did.
        m_decodes.Request(Path.Combine(m_folder, "missing.png"), frame: 0);

        Assert.Equal(1, m_decodes.Count);
        Assert.True(m_decodes.TryTake(damaged, out var image));
        Assert.True(image.Data is null);
        Assert.False(m_decodes.TryTake(damaged, out _));
        Assert.False(m_decodes.TryTake(Path.Combine(s_content, "UI/Atlas/Main.png"), out _));
    }

    [Fact]
    public void A_picture_no_draw_asks_for_is_let_go_after_the_frames_it_is_kept()
    {
        var main = Path.Combine(s_content, "UI/Atlas/Main.png");
        var common = Path.Combine(s_content, "UI/Atlas/Common.png");
        m_decodes.Request(main, frame: 10);
        m_decodes.Request(common, frame: 20);
        // Asked for twice: still one decoding, kept from the first request.
        m_decodes.Request(main, frame: 15);

        m_decodes.DropUnused(10 + PictureDecodes.KeepFrames - 1);
        Assert.Equal(2, m_decodes.Count);
        m_decodes.DropUnused(10 + PictureDecodes.KeepFrames);
        Assert.Equal(1, m_decodes.Count);
        Assert.False(m_decodes.TryTake(main, out _));
        Assert.True(m_decodes.TryTake(common, out var image));
        RL.UnloadImage(image);
    }
}
