/*
 * Feeds hand-made UI quads to OpaqueBands and checks how many pixel rows it reports as hidden at
 * the top and bottom of a 720 by 1280 screen. The order of calls is Begin with the screen size,
 * Scan once per batch, End, and then TopRows and BottomRows are read. Rect describes one quad and
 * its Batch method turns it into the vertices, indices and draw batch that Scan takes.
 */
using System.Numerics;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Raylib.UI;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.UI;

/// <summary>The rows the 3D pass may leave out must be exactly those an opaque UI rectangle hides.</summary>
public sealed class OpaqueBandsTests
{
    private const int Width = 720;
    private const int Height = 1280;

    /// <summary>
    /// Each row gives the quads in scan order, then the expected top and bottom counts. Y grows
    /// downwards, so a quad starting at 1180 hides 1280 - 1180 = 100 bottom rows. Partly covered
    /// rows do not count: 100.5 gives 100. A full cover is counted once, as top rows.
    /// </summary>
    public static TheoryData<string, Rect[], int, int> Cases => new()
    {
        { "a banner along the bottom", [new(0, 1180, 720, 100)], 0, 100 },
        { "a bar along the top on whole rows", [new(0, 0, 720, 64)], 64, 0 },
        { "a bar ending inside a row keeps that row", [new(0, 0, 720, 63.5f)], 63, 0 },
        { "a banner starting inside a row keeps that row", [new(0, 1179.5f, 720, 100.5f)], 0, 100 },
        { "a strip and the edge line above it", [new(0, 1180, 720, 100), new(0, 1176, 720, 4)], 0, 104 },
        { "a gap between strips stops at the gap", [new(0, 1180, 720, 100), new(0, 1100, 720, 70)], 0, 100 },
        { "not the whole width", [new(1, 1180, 719, 100)], 0, 0 },
        { "a band in the middle hides no edge", [new(0, 600, 720, 100)], 0, 0 },
        { "translucent", [new(0, 1180, 720, 100, Alpha: 0.99f)], 0, 0 },
        { "textured (its pixels may be clear)", [new(0, 1180, 720, 100, Textured: true)], 0, 0 },
        { "clipped", [new(0, 1180, 720, 100, Clipped: true)], 0, 0 },
        { "half a quad (its diagonal along an edge)", [new(0, 1180, 720, 100, Folded: true)], 0, 0 },
        { "covering everything", [new(0, 0, 720, 1280)], 1280, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Finds_the_hidden_rows(string what, Rect[] rects, int top, int bottom)
    {
        var bands = new OpaqueBands();
        bands.Begin(Width, Height);
        foreach (var r in rects)
        {
            var (vertices, indices, batch) = r.Batch();
            bands.Scan(vertices, indices, batch);
        }
        bands.End();

        // Compares both counts in one assertion so that a failure names the case and shows the two
        // together.
        Assert.True((top, bottom) == (bands.TopRows, bands.BottomRows), $"{what}: {bands.TopRows} top and {bands.BottomRows} bottom rows, not {top} and {bottom}");
    }

    [Fact]
    public void A_new_frame_forgets_the_last_frames_bands()
    {
        var bands = new OpaqueBands();
        bands.Begin(Width, Height);
        var (vertices, indices, batch) = new Rect(0, 1180, 720, 100).Batch();
        bands.Scan(vertices, indices, batch);
        bands.End();
        // Makes sure a band was found first; otherwise the zero below would prove nothing.
        Assert.Equal(100, bands.BottomRows);

        bands.Begin(Width, Height);
        bands.End();
        Assert.Equal(0, bands.BottomRows);
    }

    /// <summary>
    /// Must be public, because the public Cases property and test method have it in their
    /// signatures. The defaults describe a quad that can hide rows, and each flag spoils one
    /// condition.
    /// </summary>
    public sealed record Rect(float X, float Y, float W, float H, float Alpha = 1f, bool Textured = false, bool Clipped = false, bool Folded = false)
    {
        public (UIVertex[] Vertices, int[] Indices, UIDrawBatch Batch) Batch()
        {
            var colour = new Colour(0.97f, 0.97f, 0.99f, Alpha);
            UIVertex V(float x, float y) => new(new Vector3(x, y, 0f), colour, Vector2.Zero);
            // Corners in the UI's order: bottom left, top left, top right, bottom right; quads as 0 1 2, 2 3 0.
            UIVertex[] vertices = [V(X, Y + H), V(X, Y), V(X + W, Y), V(X + W, Y + H)];
            // Folded: the shared edge runs along the top, so the two triangles overlap instead of filling the box.
            int[] indices = Folded ? [1, 0, 2, 2, 3, 1] : [0, 1, 2, 2, 3, 0];
            var texture = Textured ? new UITexture("atlas", null, 4, 4) : null;
            // The clip rectangle spans the whole screen even when Clipped is set, so in the
            // clipped case it is the flag, not a smaller area, that rules the quad out.
            return (vertices, indices, new UIDrawBatch(texture, null, Clipped, new UIClipRect(0, 0, Width, Height), 0, 6));
        }
    }
}
