using SkiaSharp;

namespace Ringspire.FontBaker.Bake;

/// <summary>A font face file opened for rendering (Skia) and for reading its layout tables (HarfBuzz).</summary>
public sealed class Face : IDisposable
{
    private Face(string description, string file, int index, SKTypeface typeface, int size)
    {
        Description = description;
        File = file;
        CollectionIndex = index;
        Typeface = typeface;
        Font = new SKFont(typeface, size)
        {
            Edging = SKFontEdging.Antialias,
            Hinting = SKFontHinting.None,
            Subpixel = true,
            LinearMetrics = true,
        };
    }

    public string Description { get; }
    public string File { get; }
    public int CollectionIndex { get; }
    public SKTypeface Typeface { get; }
    public SKFont Font { get; }

    /// <summary>The face's glyph for a codepoint, or 0 when it has none.</summary>
    public ushort GlyphOf(int codepoint) => Font.GetGlyph(codepoint);

    /// <summary>
    /// Opens "path" or "path#index" (a face of a collection). Relative paths are under the
    /// content folder; absolute ones name an installed system font.
    /// </summary>
    public static Face Open(string spec, string contentRoot, int size)
    {
        var hash = spec.LastIndexOf('#');
        var index = 0;
        var path = spec;
        if (hash > 0 && int.TryParse(spec[(hash + 1)..], out var parsed))
        {
            index = parsed;
            path = spec[..hash];
        }
        var file = Path.IsPathRooted(path) ? path : Path.Combine(contentRoot, path);
        if (!System.IO.File.Exists(file))
        {
            var hint = Path.IsPathRooted(path) ? " (a system font: install the package that ships it, see docs/CONTENT.md)" : "";
            throw new FileNotFoundException($"font face {spec} not found at {file}{hint}", file);
        }
        var typeface = SKTypeface.FromFile(file, index) ?? throw new InvalidDataException($"{file} (face {index}) is not a readable font");
        return new Face(spec, file, index, typeface, size);
    }

    public void Dispose()
    {
        Font.Dispose();
        Typeface.Dispose();
    }
}

/// <summary>Faces tried in order for each codepoint: the main face, then its fallbacks.</summary>
public sealed class FaceChain : IDisposable
{
    public FaceChain(IReadOnlyList<Face> faces) => Faces = faces;

    public IReadOnlyList<Face> Faces { get; }

    public static FaceChain Open(IEnumerable<string> specs, string contentRoot, int size) =>
        new(specs.Select(s => Face.Open(s, contentRoot, size)).ToList());

    /// <summary>The index of the first face holding the codepoint, or -1.</summary>
    public int FaceFor(int codepoint)
    {
        for (var i = 0; i < Faces.Count; i++)
        {
            if (Faces[i].GlyphOf(codepoint) != 0) return i;
        }
        return -1;
    }

    public void Dispose()
    {
        foreach (var f in Faces) f.Dispose();
    }
}
