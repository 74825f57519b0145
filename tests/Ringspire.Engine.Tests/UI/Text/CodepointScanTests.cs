using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;
using Ringspire.FontBaker.Scan;

namespace Ringspire.Engine.Tests.UI.Text;

/// <summary>The font baker's codepoint scan (its sources are compiled into this project).</summary>
public sealed class CodepointScanTests : IDisposable
{
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "ringspire-scan", Guid.NewGuid().ToString("N"));
    private readonly List<string> m_warnings = new();
    private readonly List<string> m_unscrambled = new();

    public void Dispose()
    {
        try { Directory.Delete(m_root, recursive: true); } catch (IOException) { }
    }

    private void Write(string relative, string text) => TestRuntime.WriteFile(m_root, relative, text);

    private SortedSet<int> Scan(Func<string, string?>? unscramble = null) =>
        CodepointScan.Default(file =>
        {
            m_unscrambled.Add(Path.GetFileName(file));
            return unscramble?.Invoke(file);
        }).Run(m_root, m_warnings.Add);

    [Fact]
    public void Collects_text_from_trees_sources_and_unscrambled_tables_but_not_from_baked_fonts()
    {
        Write("UI/MainView.json", """{"name": "Root", "components": [{"type": "Text", "text": "Привет 中文"}], "children": [{"name": "Ω", "items": ["€", 3, true]}]}""");
        Write("Scenes/Level1.json", """{"objects": [{"name": "x", "label": "ไทย"}]}""");
        Write("DataSrc/MessageCfg.json", """[{"key": "a", "message": "日本語"}]""");
        Write("Data/MessageCfg.json", "scrambled");
        Write("Data/PuzzleCfg.json", "scrambled");
        Write("Font/UI.json", """{"name": "字"}""");
        Write("UI/Broken.json", "{ not json");

        var set = Scan(file => Path.GetFileName(file) == "PuzzleCfg.json" ? """[{"name": "한국"}]""" : null);

        foreach (var c in "Привет中文Ωไทย日本語한국€") Assert.Contains((int)c, set);
        Assert.DoesNotContain((int)'字', set);
        // A readable source wins: only the table without one is unscrambled.
        Assert.Equal(["PuzzleCfg.json"], m_unscrambled);
        Assert.Single(m_warnings, w => w.Contains("Broken.json"));
    }

    [Fact]
    public void The_base_set_is_always_there_and_nothing_undrawable_is_added()
    {
        Write("UI/A.json", "[\"a\\u200Bb\\u0007c\\u00ADd\"]");
        var set = Scan();
        foreach (var c in "~ ÿ¿ЖёЯ…€") Assert.Contains((int)c, set);
        Assert.Contains(CodepointScan.ReplacementCharacter, set);
        Assert.DoesNotContain(0x200B, set);
        Assert.DoesNotContain(0x07, set);
        Assert.DoesNotContain(0xAD, set);
        Assert.DoesNotContain(0x1F, set);
    }

    [Fact]
    public void Arabic_script_text_is_baked_in_the_forms_the_layout_draws()
    {
        // Arabic and Persian message texts, one with a tag between two letters of a word.
        Write("DataSrc/MessageCfg.json", """[{"key": "a", "message": "", "eg": "سلام {0}", "ir": "پ<b>ی</b>"}]""");
        var set = Scan();
        // salam: seen initial, lam-alef final, meem isolated; the plain letters are not needed.
        foreach (var cp in new[] { 0xFEB3, 0xFEFC, 0xFEE1 }) Assert.Contains(cp, set);
        foreach (var cp in new[] { 0x0633, 0x0644, 0x0627, 0x0645 }) Assert.DoesNotContain(cp, set);
        // The layout joins letters across a tag (peh initial, yeh final); a '<' read as text breaks the join.
        foreach (var cp in new[] { 0xFB58, 0xFBFD, 0xFB56, 0xFBFC }) Assert.Contains(cp, set);
    }

    [Fact]
    public void A_table_that_cannot_be_read_is_reported_by_name()
    {
        Write("Data/CardCfg.json", "scrambled");
        Scan(_ => null);
        Assert.Single(m_warnings, w => w.Contains("CardCfg"));
    }

    [Fact]
    public void The_shipped_ui_font_has_a_glyph_for_every_codepoint_the_content_uses()
    {
        var content = ResourceStore.LocateContentFolder();
        var store = new ResourceStore(content);
        TextResources.Register(store);
        var font = store.Load<BakedFont>(TextResources.DefaultFontPath);
        Assert.NotNull(font);
        // Stored tables without a readable source are skipped here; the baker reads them through the table tool.
        var used = new CodepointScan([new ContentTreeSource(), new TableSource(_ => null)]).Run(content, _ => { });
        var missing = used.Where(cp => !font.HasGlyph(cp)).Select(cp => $"U+{cp:X4}").ToList();
        Assert.True(missing.Count == 0,
            $"content/Font/UI is stale: no glyph for {string.Join(" ", missing)}. Run: dotnet run -r linux-x64 --project tools/FontBaker -- bake");
    }
}
