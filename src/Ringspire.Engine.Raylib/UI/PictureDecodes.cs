using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib.UI;

/// <summary>
/// Pictures decoded from their files on pool threads, started when the font or atlas that draws
/// with them is read, so that the first frame drawing one only uploads it (a large atlas takes
/// tens of milliseconds to decode, its upload a few). The decoding is raylib's own, the same as
/// loading the texture from the file: the same pixels in the same format. Only the decoding runs
/// elsewhere; requests, uploads and releases stay on the drawing thread, the one that uses this.
/// A picture nobody asked for within <see cref="KeepFrames"/> frames is let go.
/// </summary>
public sealed class PictureDecodes : IDisposable
{
    /// <summary>How many frames a decoded picture waits for its first draw before it is let go.</summary>
    public const long KeepFrames = 600;

    private readonly Dictionary<string, Decode> m_pending = new(StringComparer.Ordinal);
    private readonly List<string> m_stale = new();

    /// <summary>How many pictures are being decoded or wait to be taken.</summary>
    public int Count => m_pending.Count;

    /// <summary>Starts decoding the picture in <paramref name="file"/>, unless it is already under way.</summary>
    public void Request(string file, long frame)
    {
        if (m_pending.ContainsKey(file) || !File.Exists(file)) return;
        var decode = new Decode(file, frame);
        m_pending[file] = decode;
        // The run's context goes along: raylib's messages about the file reach this run's log.
        ThreadPool.QueueUserWorkItem(static d => d.Run(claimedBy: Decode.Pool), decode, preferLocal: false);
    }

    /// <summary>
    /// The decoded picture of <paramref name="file"/>; false when none was requested. One still
    /// waiting for a pool thread is decoded here and now; one being decoded is waited for (it needs
    /// nothing of this thread, and the frame needs the picture). The image is the caller's to
    /// unload; one that failed to decode has no data.
    /// </summary>
    public bool TryTake(string file, out Image image)
    {
        if (!m_pending.Remove(file, out var decode))
        {
            image = default;
            return false;
        }
        decode.Run(claimedBy: Decode.Drawing);
        image = decode.Finish();
        return true;
    }

    /// <summary>Lets go of pictures decoded for a draw that has not come in <see cref="KeepFrames"/> frames.</summary>
    public void DropUnused(long frame)
    {
        m_stale.Clear();
        foreach (var (file, decode) in m_pending)
        {
            if (frame - decode.Since >= KeepFrames) m_stale.Add(file);
        }
        foreach (var file in m_stale)
        {
            if (TryTake(file, out var image)) RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var (_, decode) in m_pending)
        {
            // One not started yet is not started now: there is nothing to free.
            if (decode.Cancel()) continue;
            RL.UnloadImage(decode.Finish());
        }
        m_pending.Clear();
    }

    /// <summary>One picture's decoding, run by whichever thread claims it first.</summary>
    private sealed class Decode(string file, long since)
    {
        public const int Pool = 1;
        public const int Drawing = 2;
        private const int Cancelled = 3;

        private readonly ManualResetEventSlim m_done = new(false);
        private int m_claimed;
        private Image m_image;

        public long Since { get; } = since;

        public void Run(int claimedBy)
        {
            if (Interlocked.CompareExchange(ref m_claimed, claimedBy, 0) != 0) return;
            m_image = RL.LoadImage(file);
            m_done.Set();
        }

        /// <summary>Stops a decoding that has not started; false when one has.</summary>
        public bool Cancel() => Interlocked.CompareExchange(ref m_claimed, Cancelled, 0) == 0;

        /// <summary>The image, once the thread that claimed the decoding is done with it.</summary>
        public Image Finish()
        {
            m_done.Wait();
            m_done.Dispose();
            return m_image;
        }
    }
}
