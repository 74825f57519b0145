using System.Numerics;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.UI.Text;

/// <summary>Arabic-script text in the layout: shaped glyphs, right-to-left lines, the vertex rule kept.</summary>
public sealed class RightToLeftLayoutTests
{
    private static readonly BakedFont s_font = TestFonts.Mono();

    private static TextGenerator Layout(string text, TextGenerationSettings settings)
    {
        var g = new TextGenerator();
        Assert.True(g.Populate(text, settings));
        return g;
    }

    /// <summary>The left edge of character k's quad, and its UV corner (which glyph it draws).</summary>
    private static (float Left, Vector2 Uv) Quad(TextGenerator g, int k) => (g.Verts[4 * k].Position.X, g.Verts[4 * k + 1].Uv0);

    private static Vector2 UvOf(int codepoint) => s_font.GetGlyph(codepoint)!.UvTopLeft;

    [Fact]
    public void A_word_is_drawn_in_its_joined_forms_from_the_right_edge_leftwards()
    {
        // salam: seen initial, lam-alef final (on the lam's unit), the alef's unit empty, meem isolated.
        const string text = "سلام";
        var g = Layout(text, TestFonts.Settings(s_font));
        Assert.Equal(4 * text.Length, g.VertexCount);
        Assert.Equal((90f, UvOf(0xFEB3)), Quad(g, 0));
        Assert.Equal((80f, UvOf(0xFEFC)), Quad(g, 1));
        Assert.Equal(0f, g.Verts[4 * 2].Color.A);
        Assert.Equal(g.Verts[4 * 2].Position, g.Verts[4 * 2 + 2].Position);
        Assert.Equal((70f, UvOf(0xFEE1)), Quad(g, 3));
        // Character info follows the text's order with the pen where each glyph stands.
        Assert.Equal([90f, 80f, 80f, 70f], g.Characters.Select(c => c.CursorPos.X));
    }

    [Theory]
    // "ab 12" in Arabic letters: the number keeps its order left of the words.
    [InlineData("اب 12", new[] { 90f, 80f, 75f, 55f, 65f })]
    [InlineData("ب $1.50", new[] { 90f, 85f, 35f, 45f, 55f, 65f, 75f })]
    // A left-to-right paragraph holding an Arabic word: left aligned, the word reversed in place.
    [InlineData("ab اب", new[] { 0f, 10f, 20f, 35f, 25f })]
    public void Mixed_lines_keep_numbers_and_latin_in_their_own_order(string text, float[] lefts)
    {
        var g = Layout(text, TestFonts.Settings(s_font));
        Assert.Equal(lefts, g.Characters.Select(c => c.CursorPos.X));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 80f)]
    [InlineData(TextAnchor.UpperRight, 0f)]
    [InlineData(TextAnchor.UpperCenter, 40f)]
    [InlineData(TextAnchor.MiddleCenter, 40f)]
    [InlineData(TextAnchor.LowerLeft, 80f)]
    public void Right_to_left_paragraphs_mirror_left_and_right_alignment_and_keep_centring(TextAnchor anchor, float left)
    {
        // "اب" is 20 wide; its visually leftmost glyph is the beh (index 1).
        var g = Layout("اب", TestFonts.Settings(s_font) with { Alignment = anchor });
        Assert.Equal(left, g.Characters[1].CursorPos.X, 3);
        Assert.Equal(left + 10f, g.Characters[0].CursorPos.X, 3);
    }

    [Fact]
    public void Lines_wrap_in_text_order_and_each_is_laid_out_right_to_left_with_trailing_spaces_hanging_left()
    {
        // "اب تث جح": the first line is "اب تث " (45 wide, and its space hangs past the left edge).
        const string text = "اب تث جح";
        var g = Layout(text, TestFonts.Settings(s_font, 50f, 100f));
        Assert.Equal([0, 6], g.Lines.Select(l => l.StartCharIdx));
        Assert.Equal([40f, 30f, 25f, 15f, 5f, 0f, 40f, 30f], g.Characters.Select(c => c.CursorPos.X));
    }

    [Fact]
    public void Letters_join_across_rich_text_tags_and_tags_keep_their_invisible_quads()
    {
        // beh, bold beh: still one word, initial then final.
        const string text = "ب<b>ب</b>";
        var g = Layout(text, TestFonts.Settings(s_font));
        Assert.Equal(4 * text.Length, g.VertexCount);
        Assert.Equal((90f, UvOf(0xFE91)), Quad(g, 0));
        Assert.Equal((80f, UvOf(0xFE90)), Quad(g, 4));
        for (var k = 1; k <= 3; k++) Assert.Equal(Colour.Clear, g.Verts[4 * k].Color);
    }

    [Fact]
    public void Brackets_in_right_to_left_text_are_mirrored()
    {
        // "(ب)": the opening bracket is drawn rightmost, as ')' so it still opens towards the letter.
        var g = Layout("(ب)", TestFonts.Settings(s_font));
        Assert.Equal((90f, UvOf(')')), Quad(g, 0));
        Assert.Equal((70f, UvOf('(')), Quad(g, 2));
    }

    [Fact]
    public void A_mark_is_centred_over_its_letter_and_lifted_clear_of_it()
    {
        // beh-fatha-teh: the beh (initial) stands at 90..100; the fatha is 4 wide, centred at 95,
        // and its bottom (5 above the baseline) is raised to within 0.8 of the letter's top (8).
        var text = "ب" + (char)TestFonts.Fatha + "ت";
        var g = Layout(text, TestFonts.Settings(s_font));
        var baseline = g.Verts[4 * 0].Position.Y + 2f;
        Assert.Equal(93f, g.Verts[4 * 1].Position.X, 3);
        Assert.Equal(97f, g.Verts[4 * 1 + 2].Position.X, 3);
        Assert.Equal(7.2f, g.Verts[4 * 1].Position.Y - baseline, 3);
        Assert.Equal((80f, UvOf(0xFE96)), Quad(g, 2));
    }

    [Fact]
    public void Width_and_height_measures_match_left_to_right_text_of_the_same_advances()
    {
        var settings = TestFonts.Settings(s_font, 50f, 100f);
        var g = new TextGenerator();
        Assert.Equal(g.GetPreferredWidth("ab cd", settings), g.GetPreferredWidth("اب تث", settings), 3);
        Assert.Equal(g.GetPreferredHeight("ab cd ef", settings), g.GetPreferredHeight("اب تث جح", settings), 3);
    }

    [Fact]
    public void Laying_out_latin_after_arabic_is_left_to_right_again()
    {
        var g = new TextGenerator();
        Assert.True(g.Populate("اب", TestFonts.Settings(s_font)));
        Assert.True(g.Populate("ab", TestFonts.Settings(s_font)));
        Assert.Equal([0f, 10f], g.Characters.Select(c => c.CursorPos.X));
    }
}
