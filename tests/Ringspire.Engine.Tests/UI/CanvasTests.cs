/*
 * Checks canvases from layout to draw list: scaling to the window, sorting, batching, visibility,
 * and how little is redone when little changes. Tests build a scene with UIKit, change it, and
 * then call Update or GetDrawList or step frames before reading the result. Several compare the
 * counters in Stats before and after a change, so the scene must have settled before the first
 * reading. The second class covers a run with DrawsNothing set, where pointer hits must still
 * work. Window positions are worked out from a canvas centred on the window with a reference size
 * of 1080 by 1920.
 */
using System.Numerics;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.UI;

public sealed class CanvasTests
{
    /// <summary>
    /// Each window side is divided by its reference side. Expand takes the smaller ratio and Shrink
    /// the larger: a 1080 by 1080 window gives 1 and 0.5625, so Expand yields a canvas of 1080 /
    /// 0.5625 = 1920 each way. Matching goes from the width ratio at 0 to the height ratio at 1.
    /// Halfway it is the geometric mean: sqrt(0.5 × 1) = 0.7071, and 540 / 0.7071 is about 763.68.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, ScreenMatchMode.Expand, 0f, 0.6667f, 1080f, 1920f)]
    [InlineData(1080, 1080, ScreenMatchMode.Expand, 0f, 0.5625f, 1920f, 1920f)]
    [InlineData(1080, 1080, ScreenMatchMode.Shrink, 0f, 1f, 1080f, 1080f)]
    [InlineData(540, 1920, ScreenMatchMode.MatchWidthOrHeight, 0f, 0.5f, 1080f, 3840f)]
    [InlineData(540, 1920, ScreenMatchMode.MatchWidthOrHeight, 1f, 1f, 540f, 1920f)]
    [InlineData(540, 1920, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 0.7071f, 763.68f, 2715.29f)]
    public void Root_canvas_fits_the_reference_resolution_to_the_window(int w, int h, ScreenMatchMode mode, float match, float scale, float cw, float ch)
    {
        using var t = UIKit.Runtime();
        t.Runtime.Screen.Width = w;
        t.Runtime.Screen.Height = h;
        var canvas = UIKit.Canvas();
        canvas.ScreenMatchMode = mode;
        canvas.MatchWidthOrHeight = match;
        t.UI().Update();

        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(cw, canvas.Size.X, 0);
        Assert.Equal(ch, canvas.Size.Y, 0);
    }

    [Fact]
    public void Window_resize_resizes_stretched_content()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        // With constant pixel size a canvas unit is a window pixel, so the stretched panel must
        // measure exactly what the window does. The first check relies on the test window opening
        // at 1080 by 1920.
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var panel = UIKit.Stretch(canvas.Transform, "panel");
        t.UI().Update();
        Assert.Equal(new Vector2(1080, 1920), panel.LastRect.Size);

        t.Runtime.Screen.Width = 800;
        t.Runtime.Screen.Height = 600;
        t.UI().Update();
        Assert.Equal(new Vector2(800, 600), panel.LastRect.Size);
    }

    [Fact]
    public void Draw_list_holds_window_pixels_with_final_colours()
    {
        using var t = UIKit.Runtime();
        t.Runtime.Screen.Width = 540;
        t.Runtime.Screen.Height = 960;
        var canvas = UIKit.Canvas();
        var image = UIKit.Image(canvas, "img", new Vector2(100, 200), new Vector2(40, 20));
        image.Color = new Colour(1, 0, 0, 0.5f);

        var list = t.UI().GetDrawList();
        var group = Assert.Single(list.Groups);
        var batch = Assert.Single(group.Batches);
        // Six indices are the two triangles of one quad; an image without a sprite has no texture.
        Assert.Equal(6, batch.IndexCount);
        Assert.Null(batch.Texture);
        var xs = new List<float>();
        var ys = new List<float>();
        foreach (var v in group.Vertices)
        {
            xs.Add(v.Position.X);
            ys.Add(v.Position.Y);
            Assert.Equal(new Colour(1, 0, 0, 0.5f), v.Color);
        }
        // Scale 0.5: x = 270 + (100 ± 20) / 2, y = 480 − (200 ± 10) / 2.
        Assert.Equal(270f + 40f, xs.Min(), 3);
        Assert.Equal(270f + 60f, xs.Max(), 3);
        // Canvas y grows upwards from the centre and window y downwards from the top, so the
        // offset is subtracted and the image's upper edge gives the smallest y.
        Assert.Equal(480f - 105f, ys.Min(), 3);
        Assert.Equal(480f - 95f, ys.Max(), 3);
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_then_hierarchy_order_and_nested_override_sorts_alone()
    {
        using var t = UIKit.Runtime();
        var top = UIKit.Canvas("top", sortingOrder: 10);
        var low = UIKit.Canvas("low", sortingOrder: 0);
        var lowSibling = UIKit.Canvas("lowSibling", sortingOrder: 0);
        var nested = UIKit.Canvas("nested", parent: low.Transform);
        nested.OverrideSorting = true;
        nested.SortingOrder = 20;
        // Without OverrideSorting this canvas draws as part of its parent, so five canvases make
        // only four groups and its name is missing from the expected order.
        var inline = UIKit.Canvas("inline", parent: low.Transform);
        foreach (var c in new[] { top, low, lowSibling, nested, inline }) UIKit.Image(c, c.SceneObject.Name + "-img", Vector2.Zero, new Vector2(10, 10));

        var order = t.UI().GetDrawList().Groups.Select(g => g.Canvas.SceneObject.Name).ToList();
        Assert.Equal(["low", "lowSibling", "top", "nested"], order);

        // Only top moves, to the front, since -1 sorts before 0. The two canvases at 0 keep their
        // hierarchy order and nested stays last by its own 20.
        top.SortingOrder = -1;
        order = t.UI().GetDrawList().Groups.Select(g => g.Canvas.SceneObject.Name).ToList();
        Assert.Equal(["top", "low", "lowSibling", "nested"], order);
    }

    [Fact]
    public void Nothing_is_rebuilt_while_nothing_changes()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var atlas = UIKit.Atlas();
        for (var i = 0; i < 20; i++)
        {
            var img = UIKit.Image(canvas, "img" + i, new Vector2(i * 10, 0), new Vector2(20, 20));
            img.Sprite = atlas.GetSprite("plain");
        }
        var fill = UIKit.Image(canvas, "fill", Vector2.Zero, new Vector2(50, 50));
        fill.Type = ImageType.Filled;
        // Lets the first layouts, meshes and batches finish, so that the total read next stands
        // for a scene at rest.
        t.Frames(3);
        var stats = t.UI().Stats;
        var before = stats.Total;

        t.Frames(10);
        t.UI().GetDrawList();
        Assert.Equal(before, stats.Total);

        var meshes = stats.MeshRebuilds;
        var batches = stats.BatchRebuilds;
        var layouts = stats.LayoutPasses;
        // The fill amount changes the mesh of this one image and not its rectangle, so one mesh
        // and one batch are rebuilt, no layout pass runs, and the twenty other images are left
        // alone.
        fill.FillAmount = 0.3f;
        t.Frames(1);
        t.UI().GetDrawList();
        Assert.Equal(meshes + 1, stats.MeshRebuilds);
        Assert.Equal(batches + 1, stats.BatchRebuilds);
        Assert.Equal(layouts, stats.LayoutPasses);

        // A move re-batches without rebuilding any mesh.
        fill.RectTransform!.AnchoredPosition += new Vector2(5, 0);
        // No draw list is asked for here, so the rise in batch rebuilds shows that the frame
        // itself does the batching.
        t.Frames(1);
        Assert.Equal(meshes + 1, stats.MeshRebuilds);
        Assert.Equal(batches + 2, stats.BatchRebuilds);
    }

    [Fact]
    public void Textures_and_clips_split_batches_while_equal_neighbours_share_one()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var atlas = UIKit.Atlas();
        UIKit.Image(canvas, "a", Vector2.Zero, new Vector2(10, 10)).Sprite = atlas.GetSprite("plain");
        UIKit.Image(canvas, "b", Vector2.Zero, new Vector2(10, 10)).Sprite = atlas.GetSprite("panel");
        UIKit.Image(canvas, "c", Vector2.Zero, new Vector2(10, 10));

        var batches = t.UI().GetDrawList().Groups[0].Batches;
        Assert.Equal(2, batches.Count);
        Assert.Same(UITexture.ForAtlas(atlas), batches[0].Texture);
        // Two sprites from one atlas share its texture, so images a and b merge into 12 indices.
        // Image c has no texture and needs a batch of its own.
        Assert.Equal(12, batches[0].IndexCount);
        Assert.Null(batches[1].Texture);
    }

    [Fact]
    public void Hidden_objects_and_transparent_groups_are_not_drawn()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var a = UIKit.Image(canvas, "a", Vector2.Zero, new Vector2(10, 10));
        var panel = UIKit.Box(canvas, "panel", Vector2.Zero, new Vector2(100, 100));
        var group = panel.Add<CanvasGroup>();
        var inside = UIKit.Image(group, "inside", Vector2.Zero, new Vector2(10, 10));
        Assert.Equal(12, t.UI().GetDrawList().Groups[0].IndexCount);

        group.Alpha = 0.5f;
        var verts = t.UI().GetDrawList().Groups[0].Vertices;
        // The last vertex belongs to the image inside the group, which draws after a. Its own
        // alpha of 1 times the group's 0.5 gives the expected value.
        Assert.Equal(0.5f, verts[^1].Color.A, 4);

        group.Alpha = 0f;
        a.SceneObject.SetActive(false);
        Assert.Equal(0, t.UI().GetDrawList().Groups[0].IndexCount);
        // Zero alpha only stops the drawing; unlike the deactivated object, the image inside stays
        // active and enabled.
        Assert.True(inside.IsActiveAndEnabled);
    }

    [Fact]
    public void An_unchanged_screen_updates_draws_and_hit_tests_without_rebuilding_anything()
    {
        using var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        var group = UIKit.Box(canvas, "list", Vector2.Zero, new Vector2(600, 1200)).Add<VerticalLayoutGroup>();
        // The mask, the layout group, two image types and the buttons put clipping, layout, mesh
        // building and hit testing into one scene, so that repeated work in one of them would
        // show.
        group.SceneObject.AddComponent<RectMask>();
        for (var i = 0; i < 30; i++)
        {
            // The items all start at the same point; the layout group spreads them out.
            var image = UIKit.Image(group, "item" + i, Vector2.Zero, new Vector2(500, 30));
            image.Type = i % 2 == 0 ? ImageType.Sliced : ImageType.Filled;
            image.Sprite = UIKit.Atlas().GetSprite("panel");
            image.SceneObject.AddComponent<Button>();
        }
        t.Settle();
        var ui = t.UI();
        var point = UIKit.Screen(0, 100);
        var list = ui.GetDrawList();
        var hit = ui.Raycast(point);
        Assert.NotNull(hit);
        // Versions and buffers are copied into arrays now. The store hands back the same list
        // object each time, so a lazy query would later compare the live values with themselves.
        var versions = list.Groups.Select(g => g.Version).ToArray();
        var buffers = list.Groups.Select(g => g.m_vertices).ToArray();
        var work = ui.Stats.Total;

        for (var i = 0; i < 50; i++)
        {
            ui.Update();
            Assert.Same(list, ui.GetDrawList());
            Assert.Same(hit, ui.Raycast(point));
        }

        // No layout, mesh, structure or batch work, and the groups kept their vertex buffers.
        Assert.Equal(work, ui.Stats.Total);
        Assert.Equal(versions, list.Groups.Select(g => g.Version));
        Assert.Equal(buffers.Length, list.Groups.Count);
        for (var g = 0; g < buffers.Length; g++) Assert.Same(buffers[g], list.Groups[g].m_vertices);
    }
}

public sealed class DrawsNothingTests
{
    /// <summary>A graphic whose mesh also decides what it does, counting its builds.</summary>
    private sealed class BehaviourMesh : Graphic
    {
        public int Builds;

        /// <summary>
        /// Asks for the mesh to be built even in a run that draws nothing. Builds then counts this
        /// graphic's own meshes, separately from the total in Stats.
        /// </summary>
        protected internal override bool MeshDecidesBehaviour => true;

        protected override void OnPopulateMesh(VertexHelper vertexHelper)
        {
            Builds++;
            base.OnPopulateMesh(vertexHelper);
        }
    }

    [Fact]
    public void A_run_that_draws_nothing_builds_no_meshes_but_hits_and_behaviour_follow_every_change()
    {
        using var t = UIKit.Runtime();
        t.Runtime.Screen.Width = 540;
        t.Runtime.Screen.Height = 960;
        var ui = t.UI();
        // Set before the first frame, so the counters read after two frames already belong to a
        // run that does not draw.
        ui.DrawsNothing = true;
        var canvas = UIKit.Canvas();
        var image = UIKit.Image(canvas, "img", new Vector2(100, 200), new Vector2(40, 20));
        var shaped = UIKit.Box(canvas, "shaped", new Vector2(-200, 0), new Vector2(40, 20)).Add<BehaviourMesh>();
        t.Frames(2);
        var meshes = ui.Stats.MeshRebuilds;
        var builds = shaped.Builds;
        var batches = ui.Stats.BatchRebuilds;

        // Both graphics change colour, but the counter may rise by one only: the plain image's
        // mesh is skipped.
        image.Color = new Colour(1, 0, 0, 1);
        shaped.Color = new Colour(0, 1, 0, 1);
        t.Frames(1);

        // Only the graphic whose mesh matters for behaviour was built; no canvas was batched.
        Assert.Equal(meshes + 1, ui.Stats.MeshRebuilds);
        Assert.Equal(builds + 1, shaped.Builds);
        Assert.Equal(batches, ui.Stats.BatchRebuilds);
        // Hits still follow the layout: scale 0.5, the image's middle is at (320, 380) in the window.
        Assert.Same(image, ui.Raycast(new Vector2(320, 380)));
        // At scale 0.5 a move of 100 units is 50 pixels, so the middle goes from x 320 to 370. The
        // image is 20 pixels wide and now spans 360 to 380, leaving the old point empty.
        image.RectTransform!.AnchoredPosition += new Vector2(100, 0);
        t.Frames(1);
        Assert.Null(ui.Raycast(new Vector2(320, 380)));
        Assert.Same(image, ui.Raycast(new Vector2(370, 380)));
    }
}
