namespace Ringspire.Engine.Graphics3D;

/// <summary>An image file loaded by resource path ("Sprites/WaterTex" → content/Sprites/WaterTex.png).</summary>
public sealed class Texture2D
{
    public Texture2D(string path, string file, int width, int height)
    {
        Path = path;
        File = file;
        Width = width;
        Height = height;
    }

    public string Path { get; }

    /// <summary>The file on disk.</summary>
    public string File { get; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel size from a PNG file's header, or null when it is not a PNG.</summary>
    public static (int Width, int Height)? ReadPngSize(string file)
    {
        try
        {
            using var stream = System.IO.File.OpenRead(file);
            Span<byte> header = stackalloc byte[24];
            if (stream.Read(header) < 24) return null;
            if (header[0] != 0x89 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G') return null;
            var w = (header[16] << 24) | (header[17] << 16) | (header[18] << 8) | header[19];
            var h = (header[20] << 24) | (header[21] << 16) | (header[22] << 8) | header[23];
            return (w, h);
        }
        catch (IOException)
        {
            return null;
        }
    }
}
