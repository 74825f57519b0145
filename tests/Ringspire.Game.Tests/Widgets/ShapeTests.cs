/*
 * Checks the meshes that circle, hexagon and rounded-rectangle images build, by counting vertices,
 * summing triangle areas and reading positions and UVs. Each test makes its own WidgetBed, puts
 * the component on a box of known size and sets it up. Only then does it run the bed's Layout,
 * which builds the mesh; reading the mesh earlier would not show the settings under test. The
 * circle tests share one helper for these steps, while the hexagon and rounded-rectangle tests do
 * them inline.
 */
using System.Numerics;
using GameCommon;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;

namespace Ringspire.Game.Tests.Widgets;

public sealed class ShapeTests
{
    /// <summary>
    /// Adds half the absolute cross product of two edges for each index triple, in X and Y only.
    /// Winding therefore does not matter, a collapsed triangle adds 0, and overlapping triangles
    /// count twice, so an expected area also shows that nothing overlaps.
    /// </summary>
    private static float Area(ReadOnlySpan<UIVertex> verts, ReadOnlySpan<int> indices)
    {
        var area = 0f;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = verts[indices[i]].Position;
            var b = verts[indices[i + 1]].Position;
            var c = verts[indices[i + 2]].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    /// <summary>
    /// The 200 × 200 box gives a radius of 100, and the thickness of 20 leaves a hole of radius 80
    /// when fill is false. The expected areas below depend on these three numbers.
    /// </summary>
    private static CircleImage Circle(WidgetBed bed, bool fill, float percent, int segments, bool clip = true, Sprite? sprite = null)
    {
        var circle = bed.Box("Circle", Vector2.Zero, new Vector2(200, 200)).SceneObject.AddComponent<CircleImage>();
        circle.Fill = fill;
        circle.FillPercent = percent;
        circle.Segements = segments;
        circle.Thickness = 20f;
        circle.Clip = clip;
        circle.Sprite = sprite;
        bed.Layout();
        return circle;
    }

    /// <summary>
    /// The drawn segments are segments × percent. A full disc of 40 has a centre and 40 rim
    /// vertices, and 40 triangles; half of it has 1 + 20 vertices and only 19 triangles, as nothing
    /// joins the last rim vertex to the first. A ring has two vertices per segment and two
    /// triangles per gap, so its half has 40 and 38.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 40, 41, 40)]
    [InlineData(true, 0.5f, 40, 21, 19)]
    [InlineData(false, 1f, 40, 80, 80)]
    [InlineData(false, 0.5f, 40, 40, 38)]
    [InlineData(true, 0.25f, 12, 4, 2)]
    public void A_circle_has_one_vertex_per_drawn_segment_and_closes_only_when_full(bool fill, float percent, int segments, int vertices, int triangles)
    {
        using var bed = new WidgetBed();
        var circle = Circle(bed, fill, percent, segments);

        Assert.Equal(vertices, circle.MeshVertices.Length);
        Assert.Equal(triangles * 3, circle.MeshIndices.Length);
        // Two radii r at an angle of step enclose sin(step) / 2 × r². A disc triangle is one such
        // slice; a ring quad is the outer slice minus the inner one and takes two triangles, hence
        // triangles / 2. For the full disc of 40 this gives about 40 × 782.
        var step = 2f * MathF.PI / segments;
        var outer = MathF.Sin(step) / 2f * 100f * 100f;
        var inner = MathF.Sin(step) / 2f * 80f * 80f;
        var expected = fill ? triangles * outer : triangles / 2 * (outer - inner);
        Assert.Equal(expected, Area(circle.MeshVertices, circle.MeshIndices), 1f);
    }

    [Fact]
    public void A_half_disc_covers_the_upper_half_counter_clockwise_from_the_right()
    {
        using var bed = new WidgetBed();
        var circle = Circle(bed, fill: true, percent: 0.5f, segments: 40);
        var verts = circle.MeshVertices;

        Assert.Equal(Vector3.Zero, verts[0].Position);
        Assert.Equal(100f, verts[1].Position.X, 1e-3f);
        Assert.Equal(0f, verts[1].Position.Y, 1e-3f);
        // Twenty rim vertices 9° apart end at 171°, so none drops below the X axis; the small
        // tolerance only absorbs rounding.
        Assert.All(verts.ToArray(), v => Assert.True(v.Position.Y >= -0.001f));
        Assert.All(verts[1..].ToArray(), v => Assert.Equal(100f, new Vector2(v.Position.X, v.Position.Y).Length(), 1e-3f));
    }

    [Fact]
    public void The_sprite_is_mapped_flat_over_the_circle_with_its_centre_at_the_pivot()
    {
        using var bed = new WidgetBed();
        var atlas = new SpriteAtlas("UI/Atlas/Test", "/nonexistent/Test.png", 256, 256);
        var sprite = new Sprite(atlas, "disc", 64, 32, 128, 64);
        // Four segments put the rim vertices exactly right, top, left and bottom, so each one
        // touches a single edge of the sprite and can be checked against one component of its UV
        // rectangle.
        var circle = Circle(bed, fill: true, percent: 1f, segments: 4, sprite: sprite);
        var uv = sprite.OuterUV;
        var verts = circle.MeshVertices;

        // Centre, right, top, left, bottom: the rectangle is 200 wide, so a 100 radius reaches the sprite's edges.
        Assert.Equal(new Vector2((uv.X + uv.Z) / 2, (uv.Y + uv.W) / 2), verts[0].Uv0);
        Assert.Equal(uv.Z, verts[1].Uv0.X, 1e-3f);
        Assert.Equal(uv.Y, verts[2].Uv0.Y, 1e-3f);
        Assert.Equal(uv.X, verts[3].Uv0.X, 1e-3f);
        Assert.Equal(uv.W, verts[4].Uv0.Y, 1e-3f);
        Assert.Same(UITexture.ForAtlas(atlas), circle.MainTexture);
    }

    [Fact]
    public void Without_clipping_a_circle_image_is_the_plain_sprite_quad()
    {
        using var bed = new WidgetBed();
        // With clipping off, the 40 segments have no effect on the mesh: four vertices cover the
        // whole 200 × 200 box.
        var circle = Circle(bed, fill: true, percent: 1f, segments: 40, clip: false);

        Assert.Equal(4, circle.MeshVertices.Length);
        Assert.Equal(200f * 200f, Area(circle.MeshVertices, circle.MeshIndices), 1f);
    }

    [Theory]
    [InlineData(200f, 0.5f, 100f)]
    [InlineData(120f, 0.25f, 30f)]
    public void A_hexagon_is_six_triangles_on_a_radius_of_width_times_pivot_x(float width, float pivotX, float radius)
    {
        using var bed = new WidgetBed();
        var rt = bed.Box("Hexagon", Vector2.Zero, new Vector2(width, width));
        // The radius follows the pivot and not half the width: 120 × 0.25 gives 30. The pivot has
        // to be in place before the layout builds the mesh.
        rt.Pivot = new Vector2(pivotX, 0.5f);
        var hexagon = rt.SceneObject.AddComponent<HexagonImage>();
        bed.Layout();
        var verts = hexagon.MeshVertices;

        // Seven quads of four vertices each, of which the first covers no area and the other six
        // form the hexagon.
        Assert.Equal(28, verts.Length);
        Assert.Equal(radius, hexagon.Radius);
        // The first quad runs from the centre to the centre: nothing to see.
        Assert.Equal(0f, Area(verts, hexagon.MeshIndices[..6]));
        Assert.Equal(3f * MathF.Sqrt(3f) / 2f * radius * radius, Area(verts, hexagon.MeshIndices), 0.5f);
        // The second vertex of each visible quad lies on the rim, at index 4q + 1.
        for (var q = 1; q <= 6; q++)
            Assert.Equal(radius, new Vector2(verts[4 * q + 1].Position.X, verts[4 * q + 1].Position.Y).Length(), 1e-3f);
        Assert.Equal(-radius, verts[1].Position.X, 1e-3f);
    }

    [Fact]
    public void A_round_rect_gives_the_image_its_own_material_and_rounds_its_corners()
    {
        using var bed = new WidgetBed();
        var atlas = new SpriteAtlas("UI/Atlas/Test", "/nonexistent/Test.png", 256, 256);
        var sprite = new Sprite(atlas, "card", 0, 0, 128, 128);
        var rt = bed.Box("Card", Vector2.Zero, new Vector2(200, 100));
        var image = rt.SceneObject.AddComponent<Image>();
        var round = rt.SceneObject.AddComponent<global::UIRoundRect>();
        // Works as a share of the 100-unit side, giving corners of 20 units. Rounding four of them
        // removes about 343 square units, well over the tolerance of 30 in the area check, so
        // square corners would fail it.
        round.radius = 0.2f;

        round.SetSprite(sprite);
        bed.Layout();

        var material = Assert.IsType<UIMaterial>(image.Material);
        Assert.Equal("UI/RoundRect", material.ShaderName);
        Assert.Equal(0.2f, material.GetFloat("_RADIUSBUCE"));
        // The sprite's UV rectangle travels as a colour, with X, Y, Z and W in R, G, B and A.
        var scope = material.GetColor("_uvScope");
        Assert.Equal(sprite.OuterUV, new Vector4(scope.R, scope.G, scope.B, scope.A));
        // Corner radius 0.2 × 100: each corner loses r² (1 − π/4).
        Assert.Equal(200f * 100f - 4f * 20f * 20f * (1f - MathF.PI / 4f), Area(image.MeshVertices, image.MeshIndices), 30f);
        Assert.All(image.MeshVertices.ToArray(), v => Assert.InRange(v.Uv0.X, sprite.OuterUV.X, sprite.OuterUV.Z));
        // This object has no Image, so setting a sprite must end in a log line and not in an
        // exception.
        var second = bed.Box("Other", Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<global::UIRoundRect>();
        second.SetSprite(sprite);
        Assert.Contains(bed.LogLines, l => l.Contains("no image", StringComparison.Ordinal));
    }
}
