using System.Text;

namespace Ringspire.Engine.Resources;

/// <summary>A text or binary asset (configuration tables, build lists).</summary>
public sealed class TextAsset
{
    public TextAsset(string path, byte[] bytes)
    {
        Path = path;
        Bytes = bytes;
    }

    public string Path { get; }
    public byte[] Bytes { get; }

    private string? m_text;

    /// <summary>The bytes decoded as UTF-8 (a byte-order mark is dropped).</summary>
    public string Text => m_text ??= DecodeUtf8(Bytes);

    private static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}

/// <summary>A TrueType or OpenType font file. Backends build glyph atlases from it on demand.</summary>
public sealed class FontAsset
{
    public FontAsset(string path, string filePath, byte[] bytes)
    {
        Path = path;
        FilePath = filePath;
        Bytes = bytes;
    }

    /// <summary>The resource path ("Font/Title").</summary>
    public string Path { get; }

    /// <summary>The file on disk, for backends that load fonts by file name.</summary>
    public string FilePath { get; }

    public byte[] Bytes { get; }

    public string Name => System.IO.Path.GetFileName(Path);

    /// <summary>Whatever the backend keeps for this font (its glyph atlases).</summary>
    public object? BackendHandle { get; set; }
}

/// <summary>A sound file; the audio backend decodes it when first played.</summary>
public sealed class AudioClip
{
    public AudioClip(string path, string filePath)
    {
        Path = path;
        FilePath = filePath;
    }

    public string Path { get; }
    public string FilePath { get; }
    public string Name => System.IO.Path.GetFileName(Path);
    public object? BackendHandle { get; set; }
}
