/*
 * Checks baked text from two sides. Labels walks the stored scenes with JsonTreeWalk and turns
 * each ScreenLabel into a theory case, whose letters are then looked up in the font it names. The
 * other tests lay out short lines with BakedLine and compare sizes, glyph order and spacing. One
 * static Runtime supplies the fonts to all of them.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Rendering;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;

namespace Ringspire.Tests;

/// <summary>
/// Screen labels draw from baked glyphs, as the UI's text does: every label the content holds names a
/// baked font with a glyph for each of its letters, and a line's layout is the same at every size.
/// </summary>
public sealed class ScreenLabelFontTests
{
    /// <summary>
    /// Static because xUnit creates the class anew for each case; the content is opened once rather
    /// than once per label.
    /// </summary>
    private static readonly Runtime s_runtime = new(new RuntimeOptions { ContentRoot = ResourceStore.LocateContentFolder() });

    /// <summary>
    /// A missing font throws with its path, so the failing case names the font instead of ending in
    /// a null reference.
    /// </summary>
    private static BakedFont Font(string path) => s_runtime.Resources.Load<BakedFont>(path) ?? throw new InvalidOperationException($"no baked font {path}");

    public static TheoryData<string, string, string> Labels()
    {
        // A label without text becomes an empty string, and one without a font falls back to the
        // default path.
        var data = new TheoryData<string, string, string>();
        var scenes = Path.Combine(ResourceStore.LocateContentFolder(), "Scenes");
        foreach (var file in Directory.GetFiles(scenes, "*.json"))
        {
            var text = File.ReadAllText(file);
            // A plain text search spares parsing the scenes that hold no label.
            if (!text.Contains("\"ScreenLabel\"", StringComparison.Ordinal)) continue;
            foreach (var label in JsonNode.Parse(text)!.DescendantsOfType("ScreenLabel"))
                data.Add(Path.GetFileName(file), (string?)label["text"] ?? "", (string?)label["font"] ?? TextResources.DefaultFontPath);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Labels))]
    public void Every_label_of_the_content_has_a_baked_glyph_for_each_letter(string scene, string text, string font)
    {
        // Loaded before the loop, so even a label with empty text proves that its font exists.
        var baked = Font(font);
        // Runes keep a letter outside the basic plane as one code point, where chars would split
        // it into two halves.
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == ' ') continue;
            // Comparing the code point rejects a missing glyph and also a glyph that belongs to
            // another letter.
            Assert.True(baked.GetGlyph(rune.Value)?.Codepoint == rune.Value, $"{scene}: \"{text}\" has U+{rune.Value:X4}, which {font} did not bake");
        }
    }

    [Theory]
    [InlineData(220f)]
    [InlineData(83f)]
    [InlineData(24f)]
    public void A_line_scales_with_its_size_and_keeps_every_letter(float size)
    {
        var font = Font("Font/Title");
        // The line at 220 is the yardstick: at size 24 both extents must be 24/220 of it. The
        // origin given to the second line must not affect its size.
        var big = new BakedLine(font, "Ringspire", 220f, 0f).Size;
        var line = new BakedLine(font, "Ringspire", size, 0f, new Vector2(10f, 20f));
        Assert.Equal(big.X * size / 220f, line.Size.X, 2);
        Assert.Equal(big.Y * size / 220f, line.Size.Y, 2);

        var letters = new List<int>();
        // Starts at the line's own x origin, so the first glyph too must end to the right of it.
        var pen = 10f;
        foreach (var placed in line)
        {
            letters.Add(placed.Glyph.Codepoint);
            Assert.True(placed.Size.X > 0f && placed.Size.Y > 0f);
            // Glyphs follow each other and stand within the line's height.
            Assert.True(placed.PenEnd > pen);
            pen = placed.PenEnd;
            // A glyph may rise above the line's top by a tenth of the size: at 83 that is 8.3, so
            // its top may lie at 11.7 for a line placed at 20.
            Assert.InRange(placed.TopLeft.Y, 20f - size * 0.1f, 20f + line.Size.Y);
        }
        Assert.Equal("Ringspire".Select(c => (int)c), letters);
    }

    [Fact]
    public void Letter_spacing_widens_the_line_between_letters_only()
    {
        var font = Font("Font/Title");
        var plain = new BakedLine(font, "Ring", 100f, 0f).Size.X;
        var spaced = new BakedLine(font, "Ring", 100f, 5f).Size.X;
        // Four letters have three gaps, 3 × 5 = 15; spacing after the last letter would give 20.
        Assert.Equal(plain + 15f, spaced, 3);
    }
}

internal static class JsonTreeWalk
{
    /// <summary>Every component object of a stored scene with the given type, anywhere in the tree.</summary>
    public static IEnumerable<JsonObject> DescendantsOfType(this JsonNode node, string type)
    {
        switch (node)
        {
            case JsonObject o:
                // The cast to JsonValue turns a "type" that is an object or array into null, so it
                // simply does not match. The search goes on below a match, so nested components
                // are found as well.
                if ((string?)(o["type"] as JsonValue) == type) yield return o;
                foreach (var (_, child) in o)
                {
                    // A JSON null appears as a C# null here and has nothing to descend into.
                    if (child is null) continue;
                    foreach (var found in child.DescendantsOfType(type)) yield return found;
                }
                break;
            case JsonArray a:
                foreach (var child in a)
                {
                    if (child is null) continue;
                    foreach (var found in child.DescendantsOfType(type)) yield return found;
                }
                break;
        }
    }
}
