using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;
using TextGraphic = Ringspire.Engine.UI.Text;

namespace Ringspire.Engine.Tests.UI.Text;

public sealed class TextGraphicTests
{
    /// <summary>
    /// The box sits at the canvas centre, so its local rect runs from minus half to plus half of
    /// the size. Font size 10 equals the test font's base size, which makes one font unit one
    /// canvas unit.
    /// </summary>
    private static TextGraphic Make(TestRuntime t, string value, Vector2 size, BakedFont? font = null)
    {
        var canvas = UIKit.Canvas();
        var text = UIKit.Box(canvas, "label", Vector2.Zero, size).Add<TextGraphic>();
        text.Font = font ?? TestFonts.Mono();
        text.FontSize = 10;
        text.Value = value;
        t.UI().Update();
        return text;
    }

    /// <summary>
    /// In the mixed row the word fills 100 to 80, the space 80 to 75 and the number 75 to 55. The
    /// caret before "1" is therefore at 55 and the one at the end of the text at 75. The
    /// right-to-left rows start at 100 although the alignment is UpperLeft.
    /// </summary>
    [Theory]
    // Left to right: the caret walks rightwards from the left edge.
    [InlineData("ab", new[] { 0f, 10f, 20f })]
    // Right to left: it starts at the right edge and walks leftwards as the reader does.
    [InlineData("اب", new[] { 100f, 90f, 80f })]
    // An Arabic word then a number: after the word the caret moves to the number, which reads left to right.
    [InlineData("اب 12", new[] { 100f, 90f, 80f, 55f, 65f, 75f })]
    public void The_caret_stands_where_the_reader_is_in_the_text(string value, float[] carets)
    {
        using var t = UIKit.Runtime();
        var text = Make(t, value, new Vector2(100, 40));
        text.Alignment = TextAnchor.UpperLeft;
        t.UI().Update();
        // A text of n characters has n + 1 caret places, the last one after its final character.
        // Subtracting XMin turns local positions into distances from the left edge.
        var at = Enumerable.Range(0, value.Length + 1).Select(i => text.GetCaretPlacement(i).Position.X - text.Rect.XMin).ToArray();
        Assert.Equal(carets, at);
    }

    /// <summary>
    /// The nearer edge of the hit letter wins: in the Arabic rows 97 is 3 from the start at 100 and
    /// gives 0, while 92 is 8 away, past the middle of the first letter, and gives 1.
    /// </summary>
    [Theory]
    [InlineData("ab", 12f, 1)]
    [InlineData("ab", 18f, 2)]
    // The right half of the first Arabic letter is before it, its left half after it.
    [InlineData("اب", 97f, 0)]
    [InlineData("اب", 92f, 1)]
    [InlineData("اب", 82f, 2)]
    public void A_tap_puts_the_caret_on_the_reading_side_of_the_letter_it_hits(string value, float x, int index)
    {
        using var t = UIKit.Runtime();
        var text = Make(t, value, new Vector2(100, 40));
        text.Alignment = TextAnchor.UpperLeft;
        t.UI().Update();
        // A caret's position is the bottom of its line, so one unit higher lies inside the first
        // line.
        var y = text.GetCaretPlacement(0).Position.Y + 1;
        Assert.Equal(index, text.GetCaretIndexAt(new Vector2(text.Rect.XMin + x, y)));
    }

    [Fact]
    public void Lays_out_again_only_when_text_settings_colour_or_size_change()
    {
        using var t = UIKit.Runtime();
        var text = Make(t, "hello", new Vector2(100, 40));
        var g = text.CachedTextGenerator;
        Assert.Equal(1, g.PopulateCount);

        // None of these steps may lay out again: the text and font size are set to the values they
        // already have, the move leaves the size alone, and the tint, unlike Color below, is not
        // part of the layout.
        t.UI().Update();
        text.Value = "hello";
        text.FontSize = 10;
        text.RectTransform!.AnchoredPosition = new Vector2(30, 5);
        text.SetTint(new Colour(1, 0, 0));
        t.Frames(2);
        t.UI().Update();
        // Reading the layout, the texture or a caret reuses the layout too.
        _ = text.MainTexture;
        _ = text.CachedTextGenerator.Lines;
        ((ITextGraphic)text).GetCaretPlacement(2);
        Assert.Equal(1, g.PopulateCount);

        (Action Change, string What)[] changes =
        [
            (() => text.Value = "world", "text"),
            (() => text.FontSize = 12, "font size"),
            (() => text.Alignment = TextAnchor.MiddleCenter, "alignment"),
            (() => text.Color = new Colour(0, 0, 1), "colour"),
            (() => text.RectTransform!.SizeDelta = new Vector2(120, 40), "rect size"),
        ];
        var expected = 1;
        foreach (var (change, what) in changes)
        {
            change();
            t.UI().Update();
            // The second update shows that the first one cleared the pending change; otherwise the
            // count would rise by two.
            t.UI().Update();
            Assert.True(++expected == g.PopulateCount, $"a change of {what} lays out once");
        }
    }

    [Fact]
    public void Mesh_has_two_triangles_per_character_and_draws_from_the_font_page()
    {
        using var t = UIKit.Runtime();
        var font = TestFonts.Mono();
        const string value = "<b>a</b> b\nc";
        var text = Make(t, value, new Vector2(200, 100), font);
        // Tags and the line break get quads too, which keeps vertex 4 × i matched to character i.
        // The 12 characters here give 48 vertices and 72 indices, and the visible "a" is character
        // 3.
        Assert.Equal(4 * value.Length, text.MeshVertices.Length);
        Assert.Equal(6 * value.Length, text.MeshIndices.Length);
        Assert.Same(font.Pages[0], text.MainTexture);
        // Vertices are in the graphic's own space: the centred 200 × 100 rect starts at x = −100.
        Assert.Equal(-100f, text.MeshVertices[4 * 3].Position.X, 3);
        Assert.Equal(50f, text.MeshVertices[4 * 3 + 1].Position.Y, 3);
    }

    [Theory]
    [InlineData("one", 10f)]
    [InlineData("one\ntwo", 20f)]
    [InlineData("one\ntwo\nsix", 30f)]
    [InlineData("aa aa aa", 30f)]
    public void Preferred_height_follows_lines_at_the_current_width(string value, float expected)
    {
        using var t = UIKit.Runtime();
        var text = Make(t, value, new Vector2(30, 10));
        ILayoutElement element = text;
        // In the last row "aa aa" would need 45 of the 30 available, so each pair takes its own
        // line and the height is 30.
        Assert.Equal(expected, element.PreferredHeight, 3);
        text.RectTransform!.SizeDelta = new Vector2(1000, 10);
        t.UI().Update();
        // At 1000 wide nothing wraps, so only explicit breaks add lines and "aa aa aa" falls to
        // one.
        Assert.Equal(value.Count(c => c == '\n') + 1, (int)MathF.Round(element.PreferredHeight / 10f));
    }

    [Fact]
    public void Preferred_width_is_the_unwrapped_width_and_does_not_disturb_the_drawn_layout()
    {
        using var t = UIKit.Runtime();
        var text = Make(t, "aa bb", new Vector2(30, 100));
        Assert.Equal(2, text.CachedTextGenerator.LineCount);
        // 20 + 5 + 20 on one line, although the drawn text wraps at 30. The unchanged
        // PopulateCount below shows that measuring leaves the cached generator alone.
        Assert.Equal(45f, text.PreferredWidth, 3);
        Assert.Equal(2, text.CachedTextGenerator.LineCount);
        Assert.Equal(1, text.CachedTextGenerator.PopulateCount);
    }

    [Fact]
    public void Caret_positions_follow_the_laid_out_characters()
    {
        using var t = UIKit.Runtime();
        var text = Make(t, "ab\ncd", new Vector2(100, 100));
        ITextGraphic caret = text;
        // The rect's top left is (−50, 50), so the first line's bottom is at 40 and the second's
        // at 30.
        Assert.Equal(new Vector2(-50f + 10f, 40f), caret.GetCaretPlacement(1).Position);
        Assert.Equal(new Vector2(-50f + 20f, 30f), caret.GetCaretPlacement(5).Position);
        Assert.Equal(10f, caret.GetCaretPlacement(3).Height);
        Assert.Equal(4, caret.GetCaretIndexAt(new Vector2(-50f + 12f, 35f)));
        // A point far right of the first line gives 2, the place before the line break, and not 3,
        // which already belongs to the next line.
        Assert.Equal(2, caret.GetCaretIndexAt(new Vector2(40f, 45f)));
        Assert.Equal("ab\ncd", caret.Text);
    }

    [Fact]
    public void After_a_trailing_line_break_the_caret_starts_the_empty_line_and_wrapped_lines_end_after_their_last_character()
    {
        using var t = UIKit.Runtime();
        var text = Make(t, "abc\n", new Vector2(100, 100));
        ITextGraphic caret = text;
        Assert.Equal(caret.GetCaretPlacement(0).Position.X, caret.GetCaretPlacement(4).Position.X);
        Assert.True(caret.GetCaretPlacement(4).Position.Y < caret.GetCaretPlacement(0).Position.Y);

        // Index 3 is both the end of the first wrapped line and the start of the second.
        // GetCaretPlacementAfter(2) is what picks the end of the first.
        var wrapped = Make(t, "abcdef", new Vector2(30, 100));
        Assert.Equal(2, wrapped.CachedTextGenerator.LineCount);
        ITextGraphic w = wrapped;
        // The first line ends after "c", not before it.
        Assert.Equal(w.GetCaretPlacement(2).Position.X + 10f, w.GetCaretPlacementAfter(2).Position.X);
        Assert.Equal(w.GetCaretPlacement(0).Position.Y, w.GetCaretPlacementAfter(2).Position.Y);
    }

    [Fact]
    public void Stored_fields_come_from_a_content_tree_and_the_font_from_its_path()
    {
        using var t = new TestRuntime(root =>
        {
            TestRuntime.WriteFile(root, "Font/Mini.json", TestFonts.MiniJson);
            // An empty page image is enough here, as only the font's path is checked.
            TestRuntime.WriteFile(root, "Font/Mini_0.png", "");
            TestRuntime.WriteFile(root, "UI/Label.json", """
                {"name": "Label", "components": [{"type": "Text", "text": "Hi <b>you</b>", "font": "Font/Mini", "fontSize": 32,
                  "alignment": "MiddleCenter", "horizontalOverflow": "Overflow", "resizeTextForBestFit": true, "resizeTextMaxSize": 50,
                  "lineSpacing": 1.25, "color": "#FF000080"}]}
                """);
        });
        var template = t.Runtime.Resources.Load<SceneObject>("UI/Label");
        Assert.NotNull(template);
        var text = template.GetComponent<TextGraphic>();
        Assert.NotNull(text);
        Assert.Equal("Hi <b>you</b>", text.Value);
        Assert.Equal(32, text.FontSize);
        Assert.Equal(TextAnchor.MiddleCenter, text.Alignment);
        Assert.Equal(HorizontalWrapMode.Overflow, text.HorizontalOverflow);
        Assert.True(text.ResizeTextForBestFit);
        Assert.Equal(50, text.ResizeTextMaxSize);
        Assert.Equal(1.25f, text.LineSpacing);
        // The last two hex digits are the alpha: 0x80 is 128 of 255.
        Assert.Equal(128f / 255f, text.Color.A, 3);
        Assert.Equal("Font/Mini", text.Font?.Path);
    }

    [Fact]
    public void A_missing_font_draws_nothing_and_is_logged_once()
    {
        using var t = UIKit.Runtime();
        using var log = new LogCapture();
        var canvas = UIKit.Canvas();
        var text = UIKit.Box(canvas, "label", Vector2.Zero, new Vector2(100, 40)).Add<TextGraphic>();
        text.FontPath = "Font/Nowhere";
        text.Value = "abc";
        t.UI().Update();
        // A changed text forces a second attempt with the same missing font, which would expose a
        // repeated log line.
        text.Value = "abcd";
        t.UI().Update();
        Assert.Equal(0, text.MeshVertices.Length);
        Assert.Equal(0f, text.PreferredHeight);
        Assert.Single(log.Lines, l => l.Contains("Font/Nowhere"));
    }
}
