/*
 * Checks mesh effects by comparing vertices after a layout with the offsets expected of them.
 * OutlineAndShadow multiplies the graphic's quad into shifted, recoloured copies, while
 * TextSpacing moves characters sideways and leaves the vertex count alone. Effects change the mesh
 * during layout, so a test sets its properties, calls bed.Layout and only then reads the vertices.
 * The spacing tests on a text lay it out twice, first with the effect disabled, to have a
 * baseline.
 */
using System.Numerics;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;

namespace Ringspire.Game.Tests.Widgets;

public sealed class MeshEffectTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Outline_and_shadow_draw_six_copies_shadow_first_then_four_diagonals_then_the_graphic(bool useGraphicAlpha)
    {
        using var bed = new WidgetBed();
        var rt = bed.Box("Panel", Vector2.Zero, new Vector2(100, 50));
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = new Colour(1f, 1f, 1f, 0.5f);
        var effect = rt.SceneObject.AddComponent<global::OutlineAndShadow>();
        effect.UseGraphicAlpha = useGraphicAlpha;
        effect.OutlineDistance = new Vector2(2f, 3f);
        effect.ShadowDistance = new Vector2(4f, -6f);
        var outline = new Colour(0f, 0f, 1f, 0.8f);
        var shadow = new Colour(1f, 0f, 0f, 0.6f);
        effect.SetColor(outline, shadow);
        bed.Layout();

        var verts = image.MeshVertices;
        // Six copies of one quad give 6 × 4 = 24 vertices and 6 × 6 = 36 indices.
        Assert.Equal(24, verts.Length);
        Assert.Equal(36, image.MeshIndices.Length);
        // The order is the drawing order: later copies cover earlier ones, so the shadow lies at
        // the back and the unshifted graphic on top.
        Vector2[] offsets = [new(4, -6), new(2, 3), new(2, -3), new(-2, 3), new(-2, -3), Vector2.Zero];
        // When the graphic's alpha is used, its 0.5 scales the effect colours: the shadow's 0.6
        // becomes 0.3 and the outline's 0.8 becomes 0.4. The graphic's own copy keeps its colour
        // in both cases.
        var alpha = useGraphicAlpha ? 0.5f : 1f;
        Colour[] colours = [shadow.WithAlpha(0.6f * alpha), .. Enumerable.Repeat(outline.WithAlpha(0.8f * alpha), 4), image.Color];
        // The last four vertices are the graphic itself, which serves as the reference for the
        // shifts of all copies.
        var own = verts[20..];
        for (var copy = 0; copy < 6; copy++)
        {
            for (var k = 0; k < 4; k++)
            {
                var v = verts[copy * 4 + k];
                Assert.Equal(own[k].Position + new Vector3(offsets[copy], 0f), v.Position);
                Assert.Equal(colours[copy].R, v.Color.R, 1e-3f);
                Assert.Equal(colours[copy].A, v.Color.A, 1e-3f);
            }
        }
        // Every copy keeps the quad's triangles, on its own four vertices.
        for (var copy = 0; copy < 6; copy++)
            Assert.All(image.MeshIndices.Slice(copy * 6, 6).ToArray(), i => Assert.InRange(i, copy * 4, copy * 4 + 3));
    }

    [Fact]
    public void Set_color_without_a_shadow_colour_gives_the_shadow_the_outline_colour()
    {
        using var bed = new WidgetBed();
        var rt = bed.Box("Panel", Vector2.Zero, new Vector2(100, 50));
        var image = rt.SceneObject.AddComponent<Image>();
        var effect = rt.SceneObject.AddComponent<global::OutlineAndShadow>();
        effect.SetColor(new Colour(0f, 1f, 0f));
        bed.Layout();

        Assert.Equal(new Colour(0f, 1f, 0f), effect.ShadowColor);
        // Vertex 0 belongs to the shadow copy, as that is written first.
        Assert.Equal(new Colour(0f, 1f, 0f), image.MeshVertices[0].Color);

        // Once disabled, the effect must leave just the graphic's single quad after the next
        // layout.
        effect.Enabled = false;
        bed.Layout();
        Assert.Equal(4, image.MeshVertices.Length);
    }

    [Fact]
    public void Letter_spacing_moves_each_character_by_its_place_in_its_line()
    {
        using var bed = new WidgetBed();
        var rt = bed.Box("Label", Vector2.Zero, new Vector2(400, 200));
        var text = rt.SceneObject.AddComponent<Text>();
        text.FontSize = 30;
        text.Value = "ab\ncd";
        var spacing = rt.SceneObject.AddComponent<global::TextSpacing>();
        spacing.Enabled = false;
        bed.Layout();
        // The copy keeps the baseline apart from the mesh of the second layout.
        var plain = text.MeshVertices.ToArray();

        spacing.Spacing = 2f;
        spacing.Enabled = true;
        bed.Layout();
        var spaced = text.MeshVertices.ToArray();

        Assert.Equal(plain.Length, spaced.Length);
        // There is one entry per character, newline included: a, b and the newline move by 0, 2
        // and 4, then the count restarts for c and d. Dividing the vertex index by 4 gives the
        // character.
        float[] shifts = [0f, 2f, 4f, 0f, 2f];
        for (var v = 0; v < plain.Length; v++)
        {
            Assert.Equal(plain[v].Position.X + shifts[v / 4], spaced[v].Position.X, 1e-3f);
            Assert.Equal(plain[v].Position.Y, spaced[v].Position.Y);
        }
    }

    [Fact]
    public void Letter_spacing_counts_tags_as_characters_like_the_text_does()
    {
        using var bed = new WidgetBed();
        var rt = bed.Box("Label", Vector2.Zero, new Vector2(400, 200));
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = "<b>x</b>y";
        var spacing = rt.SceneObject.AddComponent<global::TextSpacing>();
        spacing.Enabled = false;
        bed.Layout();
        var plain = text.MeshVertices.ToArray();

        spacing.Spacing = 1f;
        spacing.Enabled = true;
        bed.Layout();

        // "x" is character 3 of its line and "y" character 8.
        Assert.Equal(plain[12].Position.X + 3f, text.MeshVertices[12].Position.X, 1e-3f);
        Assert.Equal(plain[32].Position.X + 8f, text.MeshVertices[32].Position.X, 1e-3f);
    }

    [Fact]
    public void Letter_spacing_without_a_text_logs_and_leaves_the_mesh_alone()
    {
        using var bed = new WidgetBed();
        var rt = bed.Box("Panel", Vector2.Zero, new Vector2(100, 50));
        var image = rt.SceneObject.AddComponent<Image>();
        // The object has an Image but no Text, so the spacing of 5 finds no characters to move.
        rt.SceneObject.AddComponent<global::TextSpacing>().Spacing = 5f;
        bed.Layout();

        Assert.Contains(bed.LogLines, l => l.Contains("Missing Text component", StringComparison.Ordinal));
        // A centred panel 100 wide runs from −50 to 50; vertices 0 and 2 are its left and right
        // edges, both unshifted.
        Assert.Equal(-50f, image.MeshVertices[0].Position.X);
        Assert.Equal(50f, image.MeshVertices[2].Position.X);
    }
}
