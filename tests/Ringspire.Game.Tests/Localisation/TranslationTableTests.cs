/*
 * Tests the shipped message and prize tables column by column, then checks the UI font against the
 * text they hold. The two theories take a column name from MessageColumns or PrizeColumns, read
 * each row's cell through Languages.Cell and pass it with the English text to Check, which adds
 * its findings to a shared list. The list is asserted empty only after the loop, so one run
 * reports the bad cells of a column together. The glyph tests load the baked font from the content
 * folder; one looks for characters it lacks, the other proves that HasGlyph can answer both no and
 * yes.
 */
using System.Text.RegularExpressions;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;
using Ringspire.Game.Tests.Config;

namespace Ringspire.Game.Tests.Localisation;

/// <summary>The shipped message tables: every language column filled, placeholders and markup kept, every glyph baked.</summary>
public sealed class TranslationTableTests : IDisposable
{
    /// <summary>
    /// Matches a numbered placeholder or a tag with at least one character between its brackets:
    /// "&lt;b&gt;{0}&lt;/b&gt;" gives "&lt;b&gt;", "{0}" and "&lt;/b&gt;". An empty "{}" or
    /// "&lt;&gt;" is not matched and so is not compared.
    /// </summary>
    private static readonly Regex s_markup = new(@"\{\d+\}|<[^<>]+>", RegexOptions.CultureInvariant);

    // Cells that rightly read as the English text: the word is the same in that language.
    private static readonly HashSet<(string Column, string Key)> s_sameAsEnglish =
    [
        ("de", "ok"), ("fr", "ok"), ("pt", "ok"), ("jp", "ok"), ("idn", "ok"),
        ("de", "Vibration"), ("fr", "Vibration"), ("fr", "instructions"),
        ("de", "LEVEL_TITLE"), ("idn", "LEVEL_TITLE"),
        ("fr", "VOLUME"), ("pt", "VOLUME"), ("idn", "VOLUME"),
    ];

    private readonly LogCapture m_log = new();
    private readonly Runtime m_runtime = new(new RuntimeOptions());

    public void Dispose() => m_log.Dispose();

    public static TheoryData<string> MessageColumns() => new(Languages.MessageColumns);

    public static TheoryData<string> PrizeColumns() => new(Languages.PrizeColumns);

    [Theory]
    [MemberData(nameof(MessageColumns))]
    public void Every_message_is_translated_with_its_placeholders_tags_and_line_breaks(string column)
    {
        var faults = new List<string>();
        foreach (var row in Languages.MessageRows())
        {
            var cell = Languages.Cell(row, column);
            // The exemption is looked up by column and key together, so allowing VOLUME in French
            // does not allow it in German.
            Check(faults, row.key, row.message, cell, s_sameAsEnglish.Contains((column, row.key)));
        }
        Assert.True(faults.Count == 0, $"MessageCfg column {column}:{Languages.Describe(faults)}");
    }

    [Theory]
    [MemberData(nameof(PrizeColumns))]
    public void Every_prize_text_is_translated_with_its_placeholders(string column)
    {
        var faults = new List<string>();
        foreach (var row in Languages.PrizeRows())
        {
            // Brand and product words that stay as they are (Smartphone, Tablet, Laptop in German).
            var cell = Languages.Cell(row, column);
            Check(faults, row.key.ToString(System.Globalization.CultureInfo.InvariantCulture), row.message, cell, sameAllowed: true);
        }
        Assert.True(faults.Count == 0, $"PuzzleMessageCfg column {column}:{Languages.Describe(faults)}");
    }

    [Fact]
    public void The_carried_chinese_column_is_the_simplified_text()
    {
        // Chinese devices read cn_sc; cn travels with the same text so tools that read it agree.
        Assert.All(Languages.MessageRows(), row => Assert.Equal(row.cn_sc, row.cn));
        // Assert.All goes through the rows and reports each one that fails, not just the first.
        Assert.All(Languages.PrizeRows(), row => Assert.Equal(row.cn_sc, row.cn));
    }

    [Fact]
    public void Every_character_of_every_language_has_a_glyph_in_the_ui_font()
    {
        var store = new ResourceStore(ResourceStore.LocateContentFolder());
        // The text loaders have to be registered with the store before it is asked for a
        // BakedFont.
        TextResources.Register(store);
        var font = store.Load<BakedFont>(TextResources.DefaultFontPath);
        Assert.NotNull(font);

        var texts = new List<(string Where, string Text)>();
        foreach (var row in Languages.MessageRows())
        {
            foreach (var column in Languages.ShownMessageColumns()) texts.Add(($"MessageCfg {row.key} {column}", Languages.Cell(row, column)));
        }
        foreach (var row in Languages.PrizeRows())
        {
            // Prepend adds the source column, so the glyphs of the English text are checked along
            // with those of the translations.
            foreach (var column in Languages.PrizeColumns.Prepend("message")) texts.Add(($"PuzzleMessageCfg {row.key} {column}", Languages.Cell(row, column)));
        }

        // Keyed by code point, so the report comes out in that order, and TryAdd keeps just the
        // first place a missing character was met.
        var missing = new SortedDictionary<int, string>();
        foreach (var (where, text) in texts)
        {
            // Arabic-script text is drawn in its joined forms, so those are the glyphs it needs.
            foreach (var cp in Languages.Codepoints(ArabicShaping.Shape(text)))
            {
                // Code points that IsDrawn rejects need no glyph and are passed over before the
                // font is asked.
                if (!Languages.IsDrawn(cp) || font.HasGlyph(cp)) continue;
                missing.TryAdd(cp, where);
            }
        }
        Assert.True(missing.Count == 0,
            "no glyph in Font/UI for" + Languages.Describe(missing.Select(m => $"{Languages.Name(m.Key)} '{char.ConvertFromUtf32(m.Key)}' ({m.Value})")) +
            "\nRe-bake: dotnet run -r linux-x64 --project tools/FontBaker -- bake");
    }

    /// <summary>
    /// Guards the test above: a HasGlyph that answered true to everything would let that test pass
    /// without checking anything.
    /// </summary>
    [Fact]
    public void The_glyph_check_would_name_a_character_the_font_lacks()
    {
        var store = new ResourceStore(ResourceStore.LocateContentFolder());
        TextResources.Register(store);
        var font = store.Load<BakedFont>(TextResources.DefaultFontPath)!;
        // Linear B is in no face of the chain: the font must not claim it.
        Assert.False(font.HasGlyph(0x10000));
        // One letter each from Cyrillic, Thai, Hangul and Hiragana, so that a script dropped from
        // the bake shows up here by itself.
        Assert.True(font.HasGlyph('Ж'));
        Assert.True(font.HasGlyph('ก'));
        Assert.True(font.HasGlyph('한'));
        Assert.True(font.HasGlyph('の'));
    }

    /// <summary>
    /// Adds one line to faults for each rule a cell breaks. An empty cell ends the check at once,
    /// since the later rules would only repeat that fault; otherwise a cell can collect several.
    /// </summary>
    private static void Check(List<string> faults, string key, string english, string cell, bool sameAllowed)
    {
        if (string.IsNullOrWhiteSpace(cell))
        {
            faults.Add($"{key}: empty");
            return;
        }
        // Texts of one or two characters may equal the English in any column, because the length
        // must be above 2 before equality counts as a fault.
        if (!sameAllowed && english.Length > 2 && cell == english) faults.Add($"{key}: the English text \"{english}\"");
        // Both lists are sorted because a translation may change the word order: "{0} of {1}" and
        // "{1}: {0}" both give {0}, {1}. Repeats still count, so using {0} twice where the English
        // has it once is a fault.
        var wanted = s_markup.Matches(english).Select(m => m.Value).Order(StringComparer.Ordinal).ToList();
        var found = s_markup.Matches(cell).Select(m => m.Value).Order(StringComparer.Ordinal).ToList();
        if (!wanted.SequenceEqual(found)) faults.Add($"{key}: placeholders and tags [{string.Join(" ", found)}], the English has [{string.Join(" ", wanted)}]");
        // Only the number of breaks is compared; a translation may put them elsewhere in the
        // sentence.
        if (cell.Count(c => c == '\n') != english.Count(c => c == '\n')) faults.Add($"{key}: {cell.Count(c => c == '\n')} line breaks, the English has {english.Count(c => c == '\n')}");
        if (cell != cell.Trim()) faults.Add($"{key}: white space at an end");
    }
}
