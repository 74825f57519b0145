/*
 * Encodes RGB pixels as a PNG, unpacks such a file again, and paints the water picture that gets
 * encoded. EncodeRgb adds a filter byte to each row through Scanlines, compresses the result and
 * wraps it in checksummed chunks. DecodeScanlines undoes this only as far as the raw scanlines,
 * the form Scanlines returns, so two pictures can be compared whatever their compressed bytes.
 * WaterTexture.Pixels returns the tightly packed rows that EncodeRgb expects.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Ringspire.LevelGen;

/// <summary>A minimal PNG writer and reader for 8-bit RGB images (no filters, zlib from the runtime).</summary>
public static class Png
{
    private static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static byte[] EncodeRgb(int width, int height, byte[] rgb)
    {
        using var ms = new MemoryStream();
        ms.Write(s_signature);
        // The last three bytes stay zero, which in PNG means deflate compression, the standard
        // filter set and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 2; // RGB
        Chunk(ms, "IHDR", header);
        Chunk(ms, "IDAT", Compress(Scanlines(width, height, rgb)));
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>The raw scanlines of a PNG this writer made (compressed bytes may differ between zlib builds; pixels do not).</summary>
    public static byte[]? DecodeScanlines(byte[] png)
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(s_signature)) return null;
        using var idat = new MemoryStream();
        var at = 8;
        while (at + 8 <= png.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            if (type == "IDAT") idat.Write(png, at + 8, len);
            // Steps over length, type and checksum (4 bytes each) plus the data. The 13-byte
            // header chunk at 8 thus leads to 33. IDAT data is joined first because one zlib
            // stream may span several chunks.
            at += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return raw.ToArray();
    }

    public static byte[] Scanlines(int width, int height, byte[] rgb)
    {
        // Each row takes three bytes per pixel plus a leading filter byte, where 0 means
        // unfiltered. At width 256 a row is 769 bytes, so the pixels of row 1 start at 770.
        var raw = new byte[height * (width * 3 + 1)];
        for (var y = 0; y < height; y++)
        {
            raw[y * (width * 3 + 1)] = 0;
            Buffer.BlockCopy(rgb, y * width * 3, raw, y * (width * 3 + 1) + 1, width * 3);
        }
        return raw;
    }

    private static byte[] Compress(byte[] data)
    {
        using var ms = new MemoryStream();
        // The zlib stream must be disposed before ToArray, since its last block and checksum are
        // written only then.
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true)) z.Write(data);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        Span<byte> c = stackalloc byte[4];
        // The length counts the data alone, but the checksum covers type and data. The inner
        // call's result feeds the outer one, and the inversion comes once at the end.
        BinaryPrimitives.WriteUInt32BigEndian(c, Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu);
        s.Write(c);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data)
        {
            crc ^= b;
            // Bit-by-bit CRC-32, lowest bit first. Taking the running value as a parameter lets
            // several arrays be chained.
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}

/// <summary>The water surface picture: soft caustic ripples that tile seamlessly.</summary>
public static class WaterTexture
{
    public const int Size = 256;

    public static byte[] Pixels()
    {
        var rgb = new byte[Size * Size * 3];
        // Whole-number frequencies over the tile keep every wave periodic, so edges meet.
        (double fx, double fy, double phase, double weight)[] waves =
        [
            (3, 1, 0.3, 1.0), (-2, 3, 1.7, 0.9), (1, -4, 2.9, 0.7), (5, 2, 4.1, 0.45), (-4, -5, 0.9, 0.35), (7, -3, 5.3, 0.25),
        ];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Dividing by Size stops u at 255/256, so the last column does not repeat the
                // first when tiles meet.
                double u = x / (double)Size, v = y / (double)Size;
                // Warp the sample point by two waves, then sum; sharp crests read as caustic lines.
                var wu = u + 0.035 * Math.Sin(2 * Math.PI * (2 * v + 0.2)) + 0.02 * Math.Sin(2 * Math.PI * (3 * u + 5 * v));
                // The warp also uses whole-number frequencies; a fractional one would open a seam
                // at the tile edge.
                var wv = v + 0.035 * Math.Sin(2 * Math.PI * (2 * u + 0.6)) + 0.02 * Math.Sin(2 * Math.PI * (4 * u - 3 * v));
                double sum = 0, norm = 0;
                foreach (var (fx, fy, phase, w) in waves)
                {
                    sum += w * Math.Sin(2 * Math.PI * (fx * wu + fy * wv) + phase);
                    norm += w;
                }
                var s = sum / norm; // −1 … 1
                // The sixth power keeps the lines thin: s = 0 gives 1, s = 0.1 about 0.53 and s =
                // 0.5 only about 0.016.
                var crest = Math.Pow(1 - Math.Abs(s), 6); // bright thin lines where waves cross zero
                var body = 0.5 + 0.5 * s;
                var r = 0.55 + 0.12 * body + 0.38 * crest;
                var g = 0.82 + 0.08 * body + 0.18 * crest;
                var b = 0.9 + 0.06 * body + 0.1 * crest;
                var i = (y * Size + x) * 3;
                // Clamping matters at the crests: with s = 0 green reaches 0.82 + 0.04 + 0.18 =
                // 1.04, which would not fit a byte.
                rgb[i] = (byte)Math.Round(Math.Clamp(r, 0, 1) * 255);
                rgb[i + 1] = (byte)Math.Round(Math.Clamp(g, 0, 1) * 255);
                rgb[i + 2] = (byte)Math.Round(Math.Clamp(b, 0, 1) * 255);
            }
        }
        return rgb;
    }
}
