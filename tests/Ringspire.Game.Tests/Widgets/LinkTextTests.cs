/*
 * Checks link texts from parsing to tap: the output text, the vertex range and boxes of each link,
 * the underline quads, and the name raised on a click. Make builds one of three components and
 * wraps it in a Link, so that one test body can serve kinds without a common link base class.
 * Tests then compare boxes and vertices with widths worked out by hand from the fixed font
 * metrics, and Tap turns text coordinates into canvas ones. Character indices map to vertices at
 * four per character, hidden tag characters included, and underlines follow after them. The
 * picture test builds its component itself, as it needs a sprite loader.
 */
using System.Numerics;
using Common.GameCore;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;

namespace Ringspire.Game.Tests.Widgets;

/// <summary>
/// Link texts laid out by the real text generator with <see cref="MonoFont"/> at size 10: every
/// glyph is 10 wide, a space 5, a line 10 high. The element's pivot is its top-left corner, so its
/// own space runs right and down from (0, 0); it sits with that corner at canvas (−50, 50).
/// </summary>
public sealed class LinkTextTests
{
    /// <summary>
    /// These are constants because attribute arguments such as those of InlineData must be known at
    /// compile time.
    /// </summary>
    public const string Framework = "framework";
    public const string Game = "game";
    public const string New = "new";

    private static readonly Colour s_blue = new(0.2f, 0.4f, 1f);

    /// <summary>At 90 wide, "A long " (the link from x 15) fills the first line and "link word" (0 to 85) the second.</summary>
    private const string Wrapping = "A <a href=t>long link word</a>";

    /// <summary>
    /// LinkTextBase and NewLinkText expose like-named members but are reached through different
    /// types, so Make captures them here once. Output and Infos are delegates and read the
    /// component at the time of the call, not at construction.
    /// </summary>
    private sealed class Link
    {
        public required Text Text { get; init; }
        public required HrefClickEvent Clicks { get; init; }
        public required Func<string> Output { get; init; }
        public required Func<IReadOnlyList<HrefInfoBase>> Infos { get; init; }
        /// <summary>
        /// This is the boundary between glyph and underline vertices in the mesh, so it holds only
        /// after a layout.
        /// </summary>
        public int TextVertices => Text.CachedTextGenerator.VertexCount;

        /// <summary>The underline quads, four vertices each, after the text's own.</summary>
        public UIVertex[] Underlines => Text.MeshVertices[TextVertices..].ToArray();
    }

    /// <summary>
    /// Builds the component, gives it font, size and link colour, and lets setup override any of
    /// these before the value is set. A frame and a layout follow, so boxes and mesh are ready when
    /// the Link is returned. A kind other than Framework or Game falls through to NewLinkText.
    /// </summary>
    private static Link Make(WidgetBed bed, string kind, string value, float width = 100f, Action<Text>? setup = null)
    {
        var rt = bed.Box("Link", new Vector2(-50f, 50f), new Vector2(width, 100f));
        // With the pivot at the top left, text coordinates start at (0, 0) and y falls by 10 a
        // line, which the expected boxes rely on.
        rt.Pivot = new Vector2(0f, 1f);
        Text text = kind switch
        {
            Framework => rt.SceneObject.AddComponent<global::LinkText>(),
            Game => rt.SceneObject.AddComponent<NexaExtension.LinkText>(),
            _ => rt.SceneObject.AddComponent<global::NewLinkText>(),
        };
        text.Font = MonoFont.Create();
        text.FontSize = 10;
        switch (text)
        {
            case LinkTextBase l: l.linkTextColor = s_blue; break;
            case global::NewLinkText n: n.linkTextColor = s_blue; break;
        }
        setup?.Invoke(text);
        text.Value = value;
        bed.Frames(1);
        bed.Layout();
        return text switch
        {
            LinkTextBase l => new Link { Text = text, Clicks = l.onHrefClick, Output = () => l.OutputText, Infos = () => l.HrefInfos },
            global::NewLinkText n => new Link { Text = text, Clicks = n.onHrefClick, Output = () => n.OutputText, Infos = () => n.HrefInfos },
            _ => throw new InvalidOperationException(),
        };
    }

    /// <summary>
    /// Switches the link colour on or off; the second argument stays true, and the underline is
    /// drawn either way.
    /// </summary>
    private static void NeedColour(Text text, bool need)
    {
        if (text is LinkTextBase l) l.SetNeedUnderLineAndTextColor(need, true);
        else ((global::NewLinkText)text).SetNeedUnderLineAndTextColor(need, true);
    }

    /// <summary>
    /// Returns the names raised by one tap at (x, y) in the text's own space, so y is negative: −5
    /// is the middle of the first line. The listeners are removed afterwards, so a later tap on the
    /// same link starts with a fresh list.
    /// </summary>
    private static List<string> Tap(WidgetBed bed, Link link, float x, float y)
    {
        var names = new List<string>();
        link.Clicks.AddListener(names.Add);
        bed.Tap(-50f + x, 50f + y);
        link.Clicks.RemoveAllListeners();
        return names;
    }

    [Theory]
    [InlineData(Framework)]
    [InlineData(Game)]
    [InlineData(New)]
    public void Link_tags_give_way_to_the_link_words_whose_ranges_cover_them_and_which_take_the_link_colour(string kind)
    {
        using var bed = new WidgetBed();
        var link = Make(bed, kind, "See <a href=terms>Terms</a> and <color=#FF0000>red</color> <a href=privacy>Privacy</a>", width: 1000f);
        var output = link.Output();
        // With link colour on, the component writes its own colour tag around the link words, and
        // that tag counts in all character indices below.
        var tag = "<color=#" + s_blue.ToHtmlRgba() + ">";

        Assert.Equal($"See {tag}Terms</color> and <color=#FF0000>red</color> {tag}Privacy</color>", output);
        var infos = link.Infos();
        Assert.Equal(["terms", "privacy"], infos.Select(i => i.name));
        string[] words = ["Terms", "Privacy"];
        for (var k = 0; k < 2; k++)
        {
            var info = infos[k];
            // endIndex is the last vertex of the last character, so it leaves 3 when divided by 4,
            // and (endIndex + 1) / 4 is the exclusive character end.
            Assert.Equal(3, info.endIndex % 4);
            var covered = output[(info.startIndex / 4)..((info.endIndex + 1) / 4)];
            // The mesh-built kinds start their range at the inserted colour tag, the newer one at
            // the first word character. For "Terms" the former gives startIndex / 4 = 4, just
            // after "See ".
            Assert.Equal(kind == New ? words[k] : tag + words[k], covered);
            if (info is global::NewLinkText.HrefInfo n)
            {
                Assert.Equal(words[k], output[n.charStartIndex..(n.charEndIndex + 1)]);
                Assert.Equal(s_blue, n.linkTextColor);
            }
            Assert.Single(info.boxes);
        }
        var verts = link.Text.MeshVertices;
        // Hidden tag characters keep their four vertices too, so a character's index in the output
        // times four finds its first vertex.
        Assert.Equal(s_blue, verts[4 * output.IndexOf("Terms", StringComparison.Ordinal)].Color);
        Assert.Equal(new Colour(1f, 0f, 0f), verts[4 * output.IndexOf("red", StringComparison.Ordinal)].Color);
        Assert.Equal(Colour.White, verts[0].Color);
        Assert.Equal(8, link.Underlines.Length);
        // "See Terms and red " is 160 wide.
        Assert.Equal(["privacy"], Tap(bed, link, 200f, -5f));
    }

    [Theory]
    [InlineData(Framework)]
    [InlineData(Game)]
    public void A_mesh_built_link_in_a_right_to_left_line_gets_one_box_per_line(string kind)
    {
        using var bed = new WidgetBed();
        // 100 wide, ten units a letter: "اقرأ شروط" fills the first line, the link's second word wraps.
        var link = Make(bed, kind, "اقرأ <a href=terms>شروط الخدمة</a>", width: 100f);
        var info = Assert.Single(link.Infos());
        var lines = link.Text.CachedTextGenerator.LineCount;
        // Guards the fixture: on a single line the box count below would prove nothing about
        // wrapping.
        Assert.True(lines >= 2, $"the fixture should wrap, got {lines} line(s)");
        Assert.Equal(lines, info.boxes.Count);
        // No box reaches over the plain word: a tap on it opens nothing.
        var plain = link.Text.CachedTextGenerator.Characters[0];
        foreach (var box in info.boxes)
        {
            // The box and the first plain letter overlap when the letter's cursor height lies
            // within the box's vertical span, give or take 0.01, and their horizontal spans cross.
            // Edges that only touch horizontally do not count.
            var overlapsPlain = plain.CursorPos.Y <= box.Y + box.Height + 0.01f && plain.CursorPos.Y >= box.Y - 0.01f &&
                plain.CursorPos.X < box.X + box.Width && plain.CursorPos.X + plain.CharWidth > box.X;
            Assert.False(overlapsPlain, $"box {box} covers the plain word");
        }
    }

    [Fact]
    public void A_link_in_a_right_to_left_line_gets_one_box_over_all_its_letters()
    {
        using var bed = new WidgetBed();
        // Four Arabic letters in the link: laid out right to left, the first letter is the rightmost.
        var link = Make(bed, New, "اقرأ <a href=terms>شروط</a> الآن", width: 1000f);
        var info = (global::NewLinkText.HrefInfo)Assert.Single(link.Infos());
        var box = Assert.Single(info.boxes);
        var chars = link.Text.CachedTextGenerator.Characters;
        for (var k = info.charStartIndex; k <= info.charEndIndex; k++)
        {
            // Each letter's left and right edges must lie in the box. A box spanning only from the
            // first letter's left edge to the last letter's right edge would fail, as the first
            // letter stands rightmost.
            Assert.True(chars[k].CursorPos.X >= box.X - 0.01f && chars[k].CursorPos.X + chars[k].CharWidth <= box.X + box.Width + 0.01f,
                $"letter {k} at {chars[k].CursorPos.X} lies outside the box {box}");
        }
        // Four letters of 10 make exactly 40, so neither neighbouring space of 5 may be included.
        Assert.Equal(4 * 10f, box.Width, 2);
    }

    /// <summary>
    /// The first line holds "A" (10), a space (5), "long" (40) and a space (5). The last glyph
    /// therefore ends at 55, and the line with its trailing space at 60.
    /// </summary>
    [Theory]
    [InlineData(Framework, 55f)]
    [InlineData(Game, 55f)]
    [InlineData(New, 60f)]
    public void A_link_that_wraps_gets_a_box_and_an_underline_on_each_line(string kind, float firstRight)
    {
        using var bed = new WidgetBed();
        var link = Make(bed, kind, Wrapping, width: 90f);

        // Boxes from the mesh end at the last glyph; boxes from the layout take in the space after it.
        var info = Assert.Single(link.Infos());
        // Both boxes start where the link does on their line: at 15 after "A ", then at 0. "link
        // word" ends at 40 + 5 + 40 = 85.
        Assert.Equal([UIRect.MinMax(15f, -10f, firstRight, 0f), UIRect.MinMax(0f, -20f, 85f, -10f)], info.boxes);
        var lines = link.Underlines;
        Assert.Equal(8, lines.Length);
        for (var b = 0; b < 2; b++)
        {
            var box = info.boxes[b];
            var quad = lines[(4 * b)..(4 * b + 4)];
            // The corners run bottom left, top left, top right, bottom right. The underline is 1.5
            // thick and lies below the box: for the first box, whose bottom is −10, it reaches
            // from −15 to −13.5.
            Vector2[] corners = [new(box.XMin, box.YMin - 5f), new(box.XMin, box.YMin - 3.5f), new(box.XMax, box.YMin - 3.5f), new(box.XMax, box.YMin - 5f)];
            for (var k = 0; k < 4; k++)
            {
                Assert.Equal(corners[k].X, quad[k].Position.X, 1e-3f);
                Assert.Equal(corners[k].Y, quad[k].Position.Y, 1e-3f);
                Assert.Equal(s_blue, quad[k].Color);
                // The middle of the dash glyph's cell (cell 13 of the page).
                Assert.Equal(135f / MonoFont.PageSize, quad[k].Uv0.X, 1e-3f);
                Assert.Equal(5f / MonoFont.PageSize, quad[k].Uv0.Y, 1e-3f);
            }
        }
    }

    [Theory]
    [InlineData(Framework)]
    [InlineData(New)]
    public void With_the_shipped_font_a_link_on_one_line_has_one_box_though_its_first_glyph_starts_left_of_the_pen(string kind)
    {
        using var bed = new WidgetBed();
        // "T" of the shipped font reaches 4 units (at its base size) left of where the pen stands.
        var link = Make(bed, kind, "See <a href=terms>Terms</a> here", width: 1000f, setup: t =>
        {
            // This runs after Make has set MonoFont and size 10, so both are overridden here.
            t.FontPath = "Font/UI";
            t.FontSize = 40;
        });

        // A glyph edge left of the pen must not be taken for the start of a new line, which would
        // split the link in two.
        var box = Assert.Single(Assert.Single(link.Infos()).boxes);
        Assert.Equal(4, link.Underlines.Length);
        var t = link.Text.MeshVertices[4 * link.Output().IndexOf('T')];
        // The box edge may come from the glyph or from the pen, so a few units of difference are
        // allowed.
        Assert.InRange(t.Position.X, box.XMin - 3f, box.XMin + 3f);
        Assert.True(box.Width > 80f);
        Assert.Equal(["terms"], Tap(bed, link, box.Center.X, box.Center.Y));
    }

    [Theory]
    [InlineData(Framework)]
    [InlineData(New)]
    public void A_tap_inside_either_box_raises_the_link_name_and_a_tap_beside_it_nothing(string kind)
    {
        using var bed = new WidgetBed();
        var link = Make(bed, kind, Wrapping, width: 90f);

        // The two hits lie on "long" in the first line and "word" in the second. The misses are on
        // the plain "A", just right of the second box's edge at 85, and below the second line,
        // which ends at −20.
        Assert.Equal(["t"], Tap(bed, link, 30f, -5f));
        Assert.Equal(["t"], Tap(bed, link, 70f, -15f));
        Assert.Empty(Tap(bed, link, 5f, -5f));
        Assert.Empty(Tap(bed, link, 88f, -15f));
        Assert.Empty(Tap(bed, link, 30f, -30f));
    }

    [Theory]
    [InlineData(Framework)]
    [InlineData(New)]
    public void An_empty_link_gets_no_say_and_the_links_after_it_still_work(string kind)
    {
        using var bed = new WidgetBed();
        var link = Make(bed, kind, "<a href=e></a>Go <a href=t>Terms</a>", width: 1000f);

        // The empty link keeps its entry, so the link after it is found at index 1 and not at 0.
        Assert.Equal(["e", "t"], link.Infos().Select(i => i.name));
        Assert.Single(link.Infos()[1].boxes);
        // "Go " is 25 wide.
        Assert.Equal(["t"], Tap(bed, link, 40f, -5f));
    }

    /// <summary>
    /// The cases are a link never closed, a name with a space in it, an empty name, and a text with
    /// no tag at all.
    /// </summary>
    [Theory]
    [InlineData(Framework, "<a href=terms>Terms")]
    [InlineData(New, "<a href=terms>Terms")]
    [InlineData(New, "<a href=two words>x</a>")]
    [InlineData(Framework, "<a href=>x</a>")]
    [InlineData(New, "Plain words")]
    public void Text_without_a_well_formed_link_is_shown_as_written_with_no_underline(string kind, string value)
    {
        using var bed = new WidgetBed();
        var link = Make(bed, kind, value, width: 1000f);

        Assert.Equal(value, link.Output());
        Assert.Empty(link.Infos());
        // Exactly four vertices per character leaves no room for an underline quad.
        Assert.Equal(4 * value.Length, link.Text.MeshVertices.Length);
        // Vertices 0 and 2 are opposite corners, so their distance in x is the width of the drawn
        // glyph.
        var first = link.Text.MeshVertices[..4].ToArray();
        // The first character is drawn as a glyph ('<' or 'P'), not hidden as a tag.
        Assert.Equal(10f, first[2].Position.X - first[0].Position.X, 1e-3f);
        Assert.Empty(Tap(bed, link, 5f, -5f));
    }

    [Theory]
    [InlineData(Framework, true, false)]
    [InlineData(New, true, true)]
    [InlineData(Framework, false, false)]
    [InlineData(New, false, false)]
    public void A_colour_tag_in_the_link_colours_its_words_and_in_the_newer_text_its_underline(string kind, bool needColour, bool redLine)
    {
        using var bed = new WidgetBed();
        var plain = new Colour(0.9f, 0.9f, 0.2f);
        var link = Make(bed, kind, "<a href=r><color=#FF0000>Red</color></a> text", width: 1000f, setup: t =>
        {
            t.Color = plain;
            NeedColour(t, needColour);
        });

        var red = new Colour(1f, 0f, 0f);
        var output = link.Output();
        Assert.Equal(red, link.Text.MeshVertices[4 * output.IndexOf('R')].Color);
        // A tag inside the link decides the underline only in the newer text with link colour on.
        // Otherwise the underline takes the link colour, or the text's own colour when link colour
        // is off, even though the word itself stays red.
        var expected = redLine ? red : needColour ? s_blue : plain;
        Assert.All(link.Underlines, v => Assert.Equal(expected, v.Color));
    }

    [Theory]
    [InlineData(Framework)]
    [InlineData(New)]
    public void Without_link_colour_the_link_keeps_the_text_colour_and_so_does_its_underline(string kind)
    {
        using var bed = new WidgetBed();
        var plain = new Colour(0.9f, 0.9f, 0.2f);
        var link = Make(bed, kind, "Go <a href=g>there</a>", width: 1000f, setup: t =>
        {
            t.Color = plain;
            NeedColour(t, false);
        });

        // With link colour off no colour tag is inserted, so the output is the bare words.
        Assert.Equal("Go there", link.Output());
        // Vertices with zero alpha draw nothing, so their colour does not matter.
        Assert.All(link.Text.MeshVertices.ToArray(), v => Assert.True(v.Color == plain || v.Color.A == 0f));
        Assert.Equal(4, link.Underlines.Length);
        Assert.Equal(["g"], Tap(bed, link, 40f, -5f));
    }

    [Theory]
    [InlineData(Framework)]
    [InlineData(New)]
    public void A_marked_link_has_its_underline_lower_by_a_fifth_of_the_font_size(string kind)
    {
        using var bed = new WidgetBed();
        var link = Make(bed, kind, "<a href=a>Aa</a> <a href=b><AddUnderLineDistance>Bb</a>", width: 1000f);

        // The marker is taken out of the text and survives only as a flag on its link.
        Assert.DoesNotContain("AddUnderLineDistance", link.Output(), StringComparison.Ordinal);
        var infos = link.Infos();
        Assert.Equal([false, true], infos.Select(i => i.isAddUnderLineDistance));
        var lines = link.Underlines;
        // Vertices 0 and 4 are the bottom left corners of the two underlines. Measuring from each
        // link's own box bottom leaves only the drop: 5 for the plain link, 7.05 for the marked
        // one.
        var a = lines[0].Position.Y - infos[0].boxes[0].YMin;
        var b = lines[4].Position.Y - infos[1].boxes[0].YMin;
        Assert.Equal(-5f, a, 1e-3f);
        Assert.Equal(-5f - 2.05f, b, 1e-3f);
    }

    [Theory]
    [InlineData(-3, 3)]
    [InlineData(0, 3)]
    [InlineData(1, 7)]
    [InlineData(2, 11)]
    public void A_line_ends_before_the_next_line_starts_and_the_last_line_at_the_visible_count(int line, int end)
    {
        using var bed = new WidgetBed();
        var link = Make(bed, New, "abc\ndef\nghi", setup: t => t.VerticalOverflow = VerticalWrapMode.Overflow);

        Assert.Equal(end, global::NewLinkText.GetLineEndPosition(link.Text.CachedTextGenerator, line));
    }

    [Fact]
    public void A_picture_tag_is_laid_out_as_room_for_the_picture_which_is_placed_there_inside_the_link()
    {
        using var bed = new WidgetBed();
        var atlas = new SpriteAtlas("UI/Atlas/Test", "/nonexistent/Test.png", 256, 256);
        var coin = new Sprite(atlas, "coin", 0, 0, 32, 16);
        var rt = bed.Box("Link", new Vector2(-50f, 50f), new Vector2(1000f, 100f));
        rt.Pivot = new Vector2(0f, 1f);
        var text = rt.SceneObject.AddComponent<global::NewLinkImageText>();
        text.Font = MonoFont.Create();
        text.FontSize = 10;
        text.SpriteLoader = name => name == "coin" ? coin : null;
        text.SetNeedUnderLineAndTextColor(false, true);
        text.Value = "Get <a href=c><quad name=\"coin\" width=20 offset=2,-1></quad>Coins</a>";
        bed.Layout();
        bed.Frames(1);

        // The tag's width of 20 becomes four no-break spaces of 5 each, which keep the room in the
        // layout without drawing anything.
        Assert.Equal("Get \u00A0\u00A0\u00A0\u00A0Coins", text.OutputText);
        var info = Assert.Single(text.HrefInfos);
        Assert.Equal(("\u00A0\u00A0\u00A0\u00A0Coins"), text.OutputText[info.charStartIndex..(info.charEndIndex + 1)]);
        // "Get " is 35 wide, the room for the picture 20, "Coins" 50.
        Assert.Equal(UIRect.MinMax(35f, -10f, 105f, 0f), Assert.Single(info.boxes));
        // The picture is a child object named "quad", created by the component and not by this
        // test.
        var picture = rt.Find("quad")!.SceneObject.GetComponent<Image>()!;
        Assert.Same(coin, picture.Sprite);
        // A picture that took raycasts would come between a tap and the link under it.
        Assert.False(picture.RaycastTarget);
        var placed = picture.RectTransform!;
        // The room's lower left corner is (35, −10), and the tag's offset of 2,−1 is added to it.
        Assert.Equal(new Vector2(35f + 2f, -10f - 1f), placed.AnchoredPosition);
        Assert.Equal(new Vector2(20f, 10f), placed.SizeDelta);
    }
}
