/*
 * Turns a font's metrics JSON and the list of its atlas pages into a BakedFont. Load finds the
 * file and hands its text to Parse, which reads the header, then the pages, then the glyphs and
 * kerning. Pages must come before glyphs, because the page sizes gathered there turn pixel
 * rectangles into texture coordinates. Malformed metrics throw, while an absent page image is only
 * logged.
 */
using System.Numerics;
using System.Text.Json;
using Ringspire.Engine.Content;
using Ringspire.Engine.Resources;

namespace Ringspire.Engine.UI;

/// <summary>
/// Reads a baked font: "Font/UI.json" (metrics, written by the font baker) with its atlas pages
/// "Font/UI_0.png" … beside it. See docs/CONTENT.md ("Fonts and text") for the format.
/// </summary>
public static class BakedFontReader
{
    /// <summary>Loads the font at a resource path; null when there is no metrics file.</summary>
    public static BakedFont? Load(ResourceStore store, string path)
    {
        var json = store.FindFile(path, [".json"]);
        if (json is null) return null;
        var folder = System.IO.Path.GetDirectoryName(json)!;
        // Fallbacks go back through the store, but BakedFont calls this delegate only when a glyph
        // lookup first misses, so two fonts naming each other do not recurse while loading.
        return Parse(path, File.ReadAllText(json), folder, p => store.Load<BakedFont>(p));
    }

    /// <summary>
    /// Builds the font from its metrics text. Page textures are files in <paramref name="pageFolder"/>,
    /// loaded by the window backend on first draw; a missing page is reported once, here.
    /// </summary>
    public static BakedFont Parse(string path, string json, string pageFolder, Func<string, BakedFont?>? resolveFallback = null)
    {
        using var doc = JsonInput.ParseDocument(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("a baked font is a JSON object");

        var fallbacks = new List<string>();
        if (root.TryGetProperty("fallbacks", out var fb) && fb.ValueKind == JsonValueKind.Array)
        {
            // Null and empty entries are skipped; a number or object makes GetString throw.
            foreach (var f in fb.EnumerateArray()) if (f.GetString() is { Length: > 0 } s) fallbacks.Add(s);
        }
        var baseSize = Int(root, "baseSize");
        if (baseSize <= 0) throw new FormatException("the base size must be positive");
        var font = new BakedFont(path, baseSize, Float(root, "ascent"), Float(root, "descent"), Float(root, "lineHeight"),
            root.TryGetProperty("missing", out var m) ? m.GetInt32() : 0xFFFD, fallbacks, resolveFallback);

        var pageSizes = new List<Vector2>();
        if (root.TryGetProperty("pages", out var pages))
        {
            var index = 0;
            foreach (var page in pages.EnumerateArray())
            {
                var name = page.TryGetProperty("file", out var f) ? f.GetString() : null;
                if (string.IsNullOrEmpty(name)) throw new FormatException("an atlas page has no file");
                var file = System.IO.Path.Combine(pageFolder, name);
                if (!File.Exists(file)) Logging.Log.ContentError($"font {path}: atlas page {file} is missing; its glyphs draw blank");
                var size = new Vector2(Int(page, "width"), Int(page, "height"));
                // The page is added even when its file is absent, since glyphs refer to pages by
                // position and a gap would shift the later ones.
                font.AddPage(new UITexture($"{path}#{index++}", file, (int)size.X, (int)size.Y));
                pageSizes.Add(size);
            }
        }
        ReadGlyphs(font, root, "glyphs", bold: false, pageSizes);
        ReadGlyphs(font, root, "bold", bold: true, pageSizes);
        ReadKerning(font, root, "kerning", bold: false);
        ReadKerning(font, root, "boldKerning", bold: true);
        return font;
    }

    private static void ReadGlyphs(BakedFont font, JsonElement root, string member, bool bold, List<Vector2> pageSizes)
    {
        // A font may omit its bold set; FindOwnGlyph then answers with the regular glyph.
        if (!root.TryGetProperty(member, out var glyphs)) return;
        foreach (var g in glyphs.EnumerateArray())
        {
            var page = Int(g, "p");
            // An index outside the page list gets a 1 by 1 size, so the lookup cannot throw and
            // the coordinates stay in pixels.
            var size = page >= 0 && page < pageSizes.Count ? pageSizes[page] : Vector2.One;
            float x = Float(g, "x"), y = Float(g, "y"), w = Float(g, "w"), h = Float(g, "h");
            // With x 64 and w 32 on a page 256 wide, u runs from 0.25 to 0.375. A repeated
            // codepoint replaces the earlier glyph of the same set.
            font.AddGlyph(new BakedGlyph(font, Int(g, "c"), Float(g, "a"), Float(g, "l"), Float(g, "t"), w, h, page,
                new Vector2(x / size.X, y / size.Y), new Vector2((x + w) / size.X, (y + h) / size.Y)), bold);
        }
    }

    /// <summary>
    /// GetKerning does not fall back from bold to regular, so bold pairs need their own table.
    /// </summary>
    private static void ReadKerning(BakedFont font, JsonElement root, string member, bool bold)
    {
        if (!root.TryGetProperty(member, out var pairs)) return;
        foreach (var p in pairs.EnumerateArray())
        {
            // An entry is [first, second, adjust]; arrays of another length are skipped.
            if (p.GetArrayLength() == 3) font.AddKerning(p[0].GetInt32(), p[1].GetInt32(), p[2].GetSingle(), bold);
        }
    }

    /// <summary>
    /// A fractional number such as 1.5 also ends in a FormatException, thrown by GetInt32.
    /// </summary>
    private static int Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) ? v.GetInt32() : throw new FormatException($"member \"{name}\" is missing");

    private static float Float(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) ? v.GetSingle() : throw new FormatException($"member \"{name}\" is missing");
}
