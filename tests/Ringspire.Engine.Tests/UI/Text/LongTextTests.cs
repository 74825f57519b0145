/*
 * Runs texts of thousands of characters through the text graphic and the generator, and compares
 * the results with a generator that has no earlier state. Make builds a label and drives one
 * update and one draw list, so the mesh is filled before a test looks at it; Expected lays the
 * same text out separately. The tests then rebuild the mesh, query carets, or switch to a short
 * text, where stale contents or oversized arrays would show. The last test pins the growth rule of
 * the buffers themselves.
 */
using System.Numerics;
using System.Text;
using Ringspire.Engine.UI;
using TextGraphic = Ringspire.Engine.UI.Text;

namespace Ringspire.Engine.Tests.UI.Text;

/// <summary>Texts long enough that their buffers are handled as large ones: what they draw must not change.</summary>
public sealed class LongTextTests
{
    /// <summary>
    /// At four vertices and six indices per character this makes 12000 vertices and 18000 indices.
    /// </summary>
    private const int Long = 3000;

    /// <summary>
    /// Every seventh character is a space, giving six-letter words ("ABCDEF HIJKLM ") that offer
    /// places to wrap. One character is added per step, so the result has exactly the length asked
    /// for.
    /// </summary>
    private static string Words(int length)
    {
        var text = new StringBuilder(length);
        for (var i = 0; text.Length < length; i++) text.Append(i % 7 == 6 ? ' ' : (char)('A' + i % 26));
        return text.ToString(0, length);
    }

    private static TextGraphic Make(TestRuntime t, string value)
    {
        var canvas = UIKit.Canvas();
        var text = UIKit.Box(canvas, "label", Vector2.Zero, new Vector2(400, 100)).Add<TextGraphic>();
        text.Font = TestFonts.Mono();
        text.FontSize = 10;
        // The text needs far more height than the box's 100 units; overflow keeps the lines below
        // it, which the vertex counts depend on.
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.Value = value;
        t.UI().Update();
        t.UI().GetDrawList();
        return text;
    }

    /// <summary>The quads a generator of its own lays the same text out to.</summary>
    private static UIVertex[] Expected(TextGraphic text)
    {
        var generator = new TextGenerator();
        generator.Populate(text.Value, text.GetGenerationSettings(text.Rect.Size));
        return generator.Verts.ToArray();
    }

    [Fact]
    public void A_long_text_is_meshed_whole_and_the_same_again_when_its_mesh_alone_is_rebuilt()
    {
        using var t = UIKit.Runtime();
        var text = Make(t, Words(Long));
        var expected = Expected(text);
        // Spaces have quads as well, so the count is four times the full length.
        Assert.Equal(4 * Long, expected.Length);
        Assert.Equal(expected, text.MeshVertices.ToArray());
        Assert.Equal(6 * Long, text.m_meshIndexCount);

        // The quads went into the mesh; a rebuild that asks for them again (a modifier, say) gets them back.
        text.SetVerticesDirty();
        t.UI().Update();
        Assert.Equal(expected, text.MeshVertices.ToArray());
        Assert.Equal(6 * Long, text.m_meshIndexCount);
        var group = Assert.Single(t.UI().GetDrawList().Groups);
        // An unchanged count shows that the rebuild replaced the quads instead of appending them.
        Assert.Equal(4 * Long, group.VertexCount);
    }

    [Fact]
    public void Carets_and_characters_of_a_long_text_stay_after_its_quads_went_into_the_mesh()
    {
        using var t = UIKit.Runtime();
        var text = Make(t, Words(Long));
        var g = text.CachedTextGenerator;

        Assert.Equal(Long, g.CharacterCount);
        // 2500 % 7 is 1, so this is the second letter of a word, away from spaces and word starts.
        var c = g.Characters[2500];
        var caret = ((ITextGraphic)text).GetCaretPlacement(2500);
        Assert.Equal(c.CursorPos.X, caret.Position.X);
        // One unit right of the caret and halfway up it is nearer to this caret than to the next,
        // so the lookup must return the same index.
        Assert.Equal(2500, ((ITextGraphic)text).GetCaretIndexAt(new Vector2(c.CursorPos.X + 1f, caret.Position.Y + caret.Height / 2f)));
    }

    [Fact]
    public void After_a_long_text_a_short_one_draws_right_and_the_room_is_given_back()
    {
        using var t = UIKit.Runtime();
        var text = Make(t, Words(Long));

        text.Value = "AV b";
        t.UI().Update();
        var group = Assert.Single(t.UI().GetDrawList().Groups);

        Assert.Equal(Expected(text), text.MeshVertices.ToArray());
        Assert.Equal(16, group.VertexCount);
        // Array lengths are checked, not used counts: at least 16 vertices and 24 indices for four
        // characters, and no more than the threshold, so the large arrays must have been let go.
        Assert.InRange(text.m_meshVertices.Length, 16, LargeBuffers.Threshold);
        Assert.InRange(group.m_vertices.Length, 16, LargeBuffers.Threshold);
        Assert.InRange(group.m_indices.Length, 24, LargeBuffers.Threshold);
    }

    [Theory]
    [InlineData("AV\nb c", false)]
    [InlineData("AV\nb c", true)]
    [InlineData("سلام 12 دنیا", false)]
    [InlineData("سلام 12 دنیا", true)]
    public void A_generator_lays_short_texts_out_right_after_a_long_one(string shortText, bool longIsArabic)
    {
        var font = TestFonts.Mono();
        var settings = TestFonts.Settings(font, 200f, 100f);
        var fresh = new TextGenerator();
        fresh.Populate(shortText, settings);
        var used = new TextGenerator();
        // Both long texts are 20,000 units. Pairing each script with each short text exposes
        // direction or shaping state left over from the other script.
        var longText = longIsArabic ? string.Concat(Enumerable.Repeat("سلام دنیا ", 2_000)) : Words(20_000);

        used.Populate(longText, settings);
        // Measuring is a second use of the generator, so its leftovers must not reach the next
        // layout either.
        used.GetPreferredHeight(longText, settings);
        used.Populate(shortText, settings);

        Assert.Equal(fresh.Verts, used.Verts);
        Assert.Equal(fresh.Characters, used.Characters);
        Assert.Equal(fresh.Lines, used.Lines);
    }

    /// <summary>
    /// Doubling takes 64 to 128 but stops at 8192, so 6000 does not become 12000. Beyond that an
    /// eighth is added to the need: 9000 + 1125 = 10125. From 0, where doubling gives nothing, the
    /// need itself is used, and a buffer already big enough keeps its size.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 100)]
    [InlineData(64, 100, 128)]
    [InlineData(6000, 8000, 8192)]
    [InlineData(8192, 9000, 10125)]
    [InlineData(20000, 10, 20000)]
    public void Small_buffers_double_and_large_ones_grow_by_an_eighth(int current, int needed, int grown)
    {
        Assert.Equal(grown, LargeBuffers.Grown(current, needed));
        Assert.True(LargeBuffers.Grown(current, needed) >= needed);
    }
}
