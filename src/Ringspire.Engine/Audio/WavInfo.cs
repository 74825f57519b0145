using System.Buffers.Binary;

namespace Ringspire.Engine.Audio;

/// <summary>The play length of a RIFF/WAVE file, read from its chunk headers without decoding samples.</summary>
public static class WavInfo
{
    /// <summary>False when the file is missing, unreadable or not a WAVE file.</summary>
    public static bool TryReadLength(string filePath, out float seconds)
    {
        seconds = 0f;
        try
        {
            using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 512);
            return TryReadLength(stream, out seconds);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Reads from the stream's current position, which must be the start of the file.</summary>
    public static bool TryReadLength(Stream stream, out float seconds)
    {
        seconds = 0f;
        Span<byte> header = stackalloc byte[12];
        if (stream.ReadAtLeast(header, 12, throwOnEndOfStream: false) < 12) return false;
        if (!header[..4].SequenceEqual("RIFF"u8) || !header[8..12].SequenceEqual("WAVE"u8)) return false;

        var byteRate = 0u;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> format = stackalloc byte[16];
        while (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var id = chunk[..4];
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || stream.ReadAtLeast(format, 16, throwOnEndOfStream: false) < 16) return false;
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(format[8..]);
                if (!Skip(stream, size - 16 + (size & 1))) return false;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (byteRate == 0) return false;
                // Streamed writers leave the size unset or too large: the file's end bounds it.
                long available = stream.CanSeek ? stream.Length - stream.Position : size;
                seconds = (float)((double)Math.Min(size, available) / byteRate);
                return true;
            }
            else if (!Skip(stream, size + (size & 1)))
            {
                return false;
            }
        }
        return false;
    }

    private static bool Skip(Stream stream, long count)
    {
        if (count == 0) return true;
        if (stream.CanSeek)
        {
            if (stream.Position + count > stream.Length) return false;
            stream.Seek(count, SeekOrigin.Current);
            return true;
        }
        Span<byte> sink = stackalloc byte[256];
        while (count > 0)
        {
            var read = stream.Read(sink[..(int)Math.Min(count, sink.Length)]);
            if (read == 0) return false;
            count -= read;
        }
        return true;
    }
}
