namespace Ringspire.FontBaker.Bake;

/// <summary>
/// One glyph rendered at the base size. Offsets are in pixels from the pen position on the
/// baseline: <see cref="Left"/> to the bitmap's left edge, <see cref="Top"/> up to its top edge.
/// </summary>
public sealed class RenderedGlyph
{
    public required int Codepoint { get; init; }
    public required int FaceIndex { get; init; }
    public required float Advance { get; init; }
    public required int Left { get; init; }
    public required int Top { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }

    /// <summary>Coverage, one byte per pixel, rows from the top; empty for blank glyphs (spaces).</summary>
    public required byte[] Alpha { get; init; }

    public bool IsBlank => Width == 0 || Height == 0;

    // Placement on an atlas page, set by the packer.
    public int Page { get; set; }
    public int X { get; set; }
    public int Y { get; set; }
}
