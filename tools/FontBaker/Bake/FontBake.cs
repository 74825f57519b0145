/*
 * Turns a font spec and a set of codepoints into page images and one metrics file. Run renders
 * regular and bold glyphs, then the packer writes page and position into the glyph objects
 * themselves. The page encoder and the JSON writer read those same objects, so packing must come
 * before both. Leftover higher-numbered pages are then deleted, and the metrics file is written
 * last.
 */
using Ringspire.FontBaker.Scan;

namespace Ringspire.FontBaker.Bake;

/// <summary>Bakes one font: renders the codepoints through the face chains, packs, writes the files.</summary>
public static class FontBake
{
    /// <summary>
    /// Missing lists codepoints that no regular face holds; gaps in bold are not reported.
    /// KerningPairs adds up both weights.
    /// </summary>
    public sealed record Result(int Glyphs, int BoldGlyphs, int Pages, int KerningPairs, IReadOnlyList<int> Missing);

    public static Result Run(FontSpec spec, IReadOnlyCollection<int> codepoints, string contentRoot, string outputDir)
    {
        using var regular = FaceChain.Open(spec.Regular, contentRoot, spec.BaseSize);
        using var bold = FaceChain.Open(spec.Bold, contentRoot, spec.BaseSize);
        // The first regular face supplies the metrics and kerning below, so this chain cannot be
        // empty; the bold one may be.
        if (regular.Faces.Count == 0) throw new InvalidOperationException($"font {spec.Name} names no regular face");

        // Sorted and free of duplicates, which fixes the glyph order that the packer uses as its
        // last tie-break and the JSON keeps.
        var wanted = new SortedSet<int>(codepoints);
        foreach (var rune in spec.Extra.EnumerateRunes()) wanted.Add(rune.Value);

        var missing = new List<int>();
        var glyphs = new List<RenderedGlyph>();
        foreach (var cp in wanted)
        {
            var face = regular.FaceFor(cp);
            if (face < 0) missing.Add(cp);
            else glyphs.Add(GlyphRasteriser.Render(regular.Faces[face], face, cp, spec.Padding));
        }
        // Bold holds only what the bold faces have; the run time uses the regular glyph otherwise.
        var boldGlyphs = new List<RenderedGlyph>();
        foreach (var cp in wanted)
        {
            var face = bold.FaceFor(cp);
            if (face >= 0) boldGlyphs.Add(GlyphRasteriser.Render(bold.Faces[face], face, cp, spec.Padding));
        }

        var replacement = glyphs.Any(g => g.Codepoint == CodepointScan.ReplacementCharacter) ? CodepointScan.ReplacementCharacter : '?';
        // Packed as one list so that regular and bold share pages. Blank glyphs take no space, so
        // a font of only blanks yields no pages.
        var pageSizes = ShelfPacker.Pack([.. glyphs, .. boldGlyphs], spec.MaxPageSize);

        var main = regular.Faces[0];
        var kerning = spec.Kerning ? KerningTable.Read(main, MainFaceCodepoints(glyphs), spec.BaseSize) : [];
        // An empty bold chain has no Faces[0], hence the count check.
        var boldKerning = spec.Kerning && bold.Faces.Count > 0 ? KerningTable.Read(bold.Faces[0], MainFaceCodepoints(boldGlyphs), spec.BaseSize) : [];

        // Skia gives ascent as a negative number, so it is negated below: ascent -60, descent 15
        // and leading 2 make a line height of 77.
        var metrics = main.Font.Metrics;
        var pages = new List<(string, int, int)>();
        Directory.CreateDirectory(outputDir);
        for (var p = 0; p < pageSizes.Count; p++)
        {
            var pageFile = $"{spec.Name}_{p}.png";
            File.WriteAllBytes(Path.Combine(outputDir, pageFile), AtlasWriter.Encode([.. glyphs, .. boldGlyphs], p, pageSizes[p].Width, pageSizes[p].Height));
            pages.Add((pageFile, pageSizes[p].Width, pageSizes[p].Height));
        }
        RemoveStalePages(outputDir, spec.Name, pageSizes.Count);

        var file = new BakedFontFile
        {
            Name = spec.Name,
            BaseSize = spec.BaseSize,
            Padding = spec.Padding,
            Ascent = -metrics.Ascent,
            Descent = metrics.Descent,
            LineHeight = -metrics.Ascent + metrics.Descent + metrics.Leading,
            Missing = replacement,
            Faces = [.. spec.Regular.Select(Path.GetFileName).Select(n => n!)],
            Fallbacks = spec.Fallbacks,
            Pages = pages,
            Glyphs = glyphs,
            Bold = boldGlyphs,
            Kerning = kerning,
            BoldKerning = boldKerning,
        };
        File.WriteAllText(Path.Combine(outputDir, spec.Name + ".json"), file.ToJson());
        return new Result(glyphs.Count, boldGlyphs.Count, pageSizes.Count, kerning.Count + boldKerning.Count, missing);
    }

    // Kerning is read from the main face only, so only glyphs drawn from it take part.
    private static List<int> MainFaceCodepoints(List<RenderedGlyph> glyphs) =>
        glyphs.Where(g => g.FaceIndex == 0).Select(g => g.Codepoint).ToList();

    private static void RemoveStalePages(string dir, string name, int pageCount)
    {
        // Starts at the first unused number and stops at the first gap: with 2 pages now and files
        // _0 to _3 on disk, it deletes _2 and _3.
        for (var p = pageCount; File.Exists(Path.Combine(dir, $"{name}_{p}.png")); p++) File.Delete(Path.Combine(dir, $"{name}_{p}.png"));
    }
}
