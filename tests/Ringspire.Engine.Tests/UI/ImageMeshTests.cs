/*
 * Builds images of several fill types on a canvas and checks the vertices, texture coordinates and
 * triangle areas they generate. A shared helper creates an image with a sprite and updates the UI
 * once, so it comes back with a mesh. A later property change reaches the mesh only after another
 * update, which is why tests call it again before reading vertices. Two small mesh effects at the
 * end check that components can rewrite the finished mesh.
 */
using System.Numerics;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.UI;

public sealed class ImageMeshTests
{
    /// <summary>
    /// The image is centred on the canvas, so its mesh is symmetric about zero: a size of 100 by 50
    /// gives corners at plus and minus 50 and 25. Tests change the type or fill settings after this
    /// call and must update again.
    /// </summary>
    private static Image Make(TestRuntime t, Vector2 size, string sprite = "plain")
    {
        var canvas = UIKit.Canvas();
        var image = UIKit.Image(canvas, "img", Vector2.Zero, size);
        image.Sprite = UIKit.Atlas().GetSprite(sprite);
        t.UI().Update();
        return image;
    }

    [Fact]
    public void Simple_image_maps_the_sprite_corners_with_v_down()
    {
        using var t = UIKit.Runtime();
        var image = Make(t, new Vector2(100, 50));
        var v = image.MeshVertices;
        Assert.Equal(4, v.Length);
        // Lower-left corner shows the sprite's bottom-left: u = 0, v = 32 / 256.
        Assert.Equal(new Vector3(-50, -25, 0), v[0].Position);
        Assert.Equal(new Vector2(0, 32f / 256f), v[0].Uv0);
        Assert.Equal(new Vector3(50, 25, 0), v[2].Position);
        // Vertex 2 is the corner opposite vertex 0. Positions grow upward while V grows downward,
        // so the upper-right corner has V 0 and U 64 / 256.
        Assert.Equal(new Vector2(64f / 256f, 0), v[2].Uv0);
    }

    [Fact]
    public void Sliced_image_keeps_border_sizes_and_shrinks_them_when_too_small()
    {
        using var t = UIKit.Runtime();
        var image = Make(t, new Vector2(200, 100), "panel");
        image.Type = ImageType.Sliced;
        t.UI().Update();

        var v = image.MeshVertices;
        // A sliced image is a grid of three by three quads with four vertices each, so 9 × 4 = 36.
        Assert.Equal(36, v.Length);
        // The distinct coordinates are the grid lines of the slices. Borders of 16 units at the
        // sides and 8 at top and bottom put the inner lines at ±84 and ±42.
        var xs = v.ToArray().Select(p => p.Position.X).Distinct().Order().ToArray();
        var ys = v.ToArray().Select(p => p.Position.Y).Distinct().Order().ToArray();
        Assert.Equal([-100f, -84f, 84f, 100f], xs);
        Assert.Equal([-50f, -42f, 42f, 50f], ys);
        var us = v.ToArray().Select(p => p.Uv0.X).Distinct().Order().ToArray();
        // The panel sprite covers texels 64 to 128 across, and its 16-texel borders put the inner
        // lines at 80 and 112. The borders keep their size on screen, and only the middle is
        // stretched.
        Assert.Equal([64f / 256f, 80f / 256f, 112f / 256f, 128f / 256f], us);
        // The triangle areas add up to the whole rectangle of 20000 square units.
        Assert.Equal(200f * 100f, UIKit.Area(v, image.MeshIndices), 1);

        image.FillCenter = false;
        t.UI().Update();
        // Without the centre one quad is dropped: 36 - 4 = 32.
        Assert.Equal(32, image.MeshVertices.Length);

        // 20 wide is less than the 32 of borders: both shrink to 10.
        image.RectTransform!.SizeDelta = new Vector2(20, 100);
        image.FillCenter = true;
        t.UI().Update();
        xs = image.MeshVertices.ToArray().Select(p => p.Position.X).Distinct().Order().ToArray();
        // The two inner grid lines meet at exactly 0, so four lines become three distinct values.
        Assert.Equal([-10f, 0f, 10f], xs);
    }

    /// <summary>
    /// The area must follow the fraction although the image is not square. For 0.125 that is 6000 /
    /// 8 = 750, the triangle from the centre to an edge's middle and on to the corner (50 × 30 /
    /// 2). The sweep therefore reaches the corner after an eighth and does not follow a true 45
    /// degree angle.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.125f, 0.125f)]
    [InlineData(1f, 1f)]
    public void Radial_fill_covers_the_filled_fraction(float amount, float fraction)
    {
        using var t = UIKit.Runtime();
        var image = Make(t, new Vector2(100, 60));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = amount;
        t.UI().Update();

        Assert.Equal(100f * 60f * fraction, UIKit.Area(image.MeshVertices, image.MeshIndices), 1);
        // An amount of zero must give no vertices at all, which is stricter than an area of zero.
        if (amount == 0f) Assert.Equal(0, image.MeshVertices.Length);
    }

    [Fact]
    public void Radial_quarter_from_the_bottom_clockwise_fills_the_lower_left_quadrant()
    {
        using var t = UIKit.Runtime();
        var image = Make(t, new Vector2(100, 100));
        image.Type = ImageType.Filled;
        // Method, origin and direction keep their defaults here. A clockwise quarter turn from the
        // bottom ends at the left, so no vertex may lie right of or above the centre, apart from a
        // small rounding tolerance.
        image.FillAmount = 0.25f;
        t.UI().Update();
        foreach (var v in image.MeshVertices)
        {
            Assert.True(v.Position.X <= 0.001f && v.Position.Y <= 0.001f, $"vertex {v.Position} outside the lower-left quadrant");
        }

        // The reverse direction starts at the same bottom point and fills the mirrored,
        // lower-right quadrant.
        image.FillClockwise = false;
        t.UI().Update();
        foreach (var v in image.MeshVertices) Assert.True(v.Position.X >= -0.001f && v.Position.Y <= 0.001f);
    }

    /// <summary>
    /// The amount is 0.6, so 60 of 100 units remain across, or 36 of 60 upward. Origin 0 measures
    /// from the left or bottom (-50 + 60 = 10, -30 + 36 = 6), and origin 1 from the right or top
    /// (50 - 60 = -10, 30 - 36 = -6).
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, -50f, 10f, -30f, 30f)]
    [InlineData(FillMethod.Horizontal, 1, -10f, 50f, -30f, 30f)]
    [InlineData(FillMethod.Vertical, 0, -50f, 50f, -30f, 6f)]
    [InlineData(FillMethod.Vertical, 1, -50f, 50f, -6f, 30f)]
    public void Linear_fill_cuts_from_its_origin(FillMethod method, int origin, float x0, float x1, float y0, float y1)
    {
        using var t = UIKit.Runtime();
        var image = Make(t, new Vector2(100, 60));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.6f;
        t.UI().Update();

        var v = image.MeshVertices.ToArray();
        Assert.Equal(x0, v.Min(p => p.Position.X), 3);
        Assert.Equal(x1, v.Max(p => p.Position.X), 3);
        Assert.Equal(y0, v.Min(p => p.Position.Y), 3);
        Assert.Equal(y1, v.Max(p => p.Position.Y), 3);
    }

    [Fact]
    public void Native_size_and_preserve_aspect_follow_the_sprite()
    {
        using var t = UIKit.Runtime();
        var image = Make(t, new Vector2(100, 100));
        image.PreserveAspect = true;
        t.UI().Update();
        var v = image.MeshVertices.ToArray();
        // The sprite is 64 by 32, twice as wide as high, so in a square of 100 the mesh keeps the
        // full width and is 50 high.
        Assert.Equal(100f, v.Max(p => p.Position.X) - v.Min(p => p.Position.X), 3);
        Assert.Equal(50f, v.Max(p => p.Position.Y) - v.Min(p => p.Position.Y), 3);

        // The native size goes to the rectangle itself, so it can be read without another update.
        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), image.RectTransform!.Rect.Size);
    }

    [Fact]
    public void Mesh_modifiers_rewrite_the_built_mesh_in_component_order()
    {
        using var t = UIKit.Runtime();
        var image = Make(t, new Vector2(10, 10));
        image.SceneObject.AddComponent<Shift>().By = 100f;
        image.SceneObject.AddComponent<Double>();
        t.UI().Update();

        // Shift first, then a copy of the triangle stream (6 corners) 5 further right.
        var v = image.MeshVertices;
        // A plain quad has 4 shared vertices, but its triangle stream holds 6 separate corners.
        // Doubling the stream gives 12 vertices and 12 indices.
        Assert.Equal(12, v.Length);
        // The lower-left corner starts at -5, and adding 100 gives 95. Vertex 6 is its copy, 5
        // further right at 100.
        Assert.Equal(95f, v[0].Position.X, 3);
        Assert.Equal(100f, v[6].Position.X, 3);
        Assert.Equal(12, image.MeshIndices.Length);
    }

    private sealed class Shift : MeshEffect
    {
        public float By;

        public override void ModifyMesh(VertexHelper vh)
        {
            for (var i = 0; i < vh.CurrentVertCount; i++)
            {
                var v = vh.GetVertex(i);
                v.Position.X += By;
                // The moved vertex goes back to its own index, so the vertex count and the
                // triangles stay as they were.
                vh.SetUIVertex(v, i);
            }
        }
    }

    private sealed class Double : MeshEffect
    {
        private readonly List<UIVertex> m_stream = new();

        public override void ModifyMesh(VertexHelper vh)
        {
            vh.GetUIVertexStream(m_stream);
            // The count is taken before the loop because the loop appends to the same list.
            // Testing against the live count would never end.
            var count = m_stream.Count;
            for (var i = 0; i < count; i++)
            {
                var v = m_stream[i];
                v.Position.X += 5f;
                m_stream.Add(v);
            }
            // The stream already holds the original corners as well as the copies, so the old mesh
            // must be emptied first or the originals would be in it twice.
            vh.Clear();
            vh.AddUIVertexTriangleStream(m_stream);
        }
    }

    [Fact]
    public void Raw_image_maps_its_uv_rectangle_from_the_top_left()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var raw = UIKit.Box(canvas, "raw", Vector2.Zero, new Vector2(10, 10)).Add<RawImage>();
        raw.Texture = new UITexture("banner", null, 400, 200);
        raw.UvRect = new UIRect(0.5f, 0f, 0.5f, 0.25f);
        // The native size is the texture size times the visible part: 400 × 0.5 = 200 wide and 200
        // × 0.25 = 50 high.
        raw.SetNativeSize();
        t.UI().Update();

        Assert.Equal(new Vector2(200, 50), raw.RectTransform!.LastRect.Size);
        var v = raw.MeshVertices;
        // V counts from the top of the texture, so the lower-left vertex gets the far edge of the
        // rectangle, 0.25, and the upper-right one gets 0.
        Assert.Equal(new Vector2(0.5f, 0.25f), v[0].Uv0);
        Assert.Equal(new Vector2(1f, 0f), v[2].Uv0);
        Assert.Same(raw.Texture, t.UI().GetDrawList().Groups[0].Batches[0].Texture);
    }
}
