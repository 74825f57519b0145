using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Rendering;
using Ringspire.Tests.Support;

namespace Ringspire.Tests;

public sealed class ScreenDrawablesTests : IDisposable
{
    private readonly TempFolder m_content = new();
    private readonly Runtime m_runtime;

    public ScreenDrawablesTests()
    {
        // The runtime is pointed at this folder, so the empty scene list is written first; the
        // tests then start with no objects but their own.
        m_content.Write("Scenes/build.json", "[]");
        m_runtime = new Runtime(new RuntimeOptions { ContentRoot = m_content.Path });
    }

    public void Dispose() => m_content.Dispose();

    [Fact]
    public void Drawables_come_in_order_then_scene_order_from_active_objects_of_both_scenes()
    {
        // Added out of order on purpose: -10, -1, 0, 0, 5 is the expected result, with the two
        // zeros in the order they were added. The rest are left out for three different reasons:
        // inactive object, disabled component, inactive parent.
        var late = Add("Late", order: 5);
        var first = Add("First", order: -10);
        var tieA = Add("TieA", order: 0);
        var tieB = Add("TieB", order: 0);
        var kept = Add("Kept", order: -1);
        m_runtime.KeepAcrossLoads(kept.SceneObject);
        var hidden = Add("Hidden", order: 0);
        hidden.SceneObject.SetActive(false);
        var disabled = Add("Disabled", order: 0);
        disabled.Enabled = false;
        var parent = new SceneObject("Parent");
        parent.SetActive(false);
        // The child is itself active and enabled, so only its parent can keep it off the screen.
        var child = Add("UnderInactiveParent", order: 0);
        child.Transform.SetParent(parent.Transform, keepWorldPlacement: false);

        var drawables = new ScreenDrawables();
        drawables.Collect(m_runtime.Scenes);

        Assert.Equal(["First", "Kept", "TieA", "TieB", "Late"], drawables.Items.Select(d => d.SceneObject.Name));
    }

    [Fact]
    public void Collecting_again_reflects_changes_instead_of_piling_up()
    {
        var a = Add("A", order: 0);
        Add("B", order: 1);
        // The same instance is collected twice, because the point is that its list is rebuilt each
        // time.
        var drawables = new ScreenDrawables();
        drawables.Collect(m_runtime.Scenes);
        a.SceneObject.SetActive(false);

        drawables.Collect(m_runtime.Scenes);

        Assert.Equal(["B"], drawables.Items.Select(d => d.SceneObject.Name));
    }

    [Fact]
    public void Collecting_and_drawing_a_warm_scene_reuses_its_list_and_texts_and_repeats_every_call()
    {
        Add("Back", order: 0);
        new SceneObject("Ring").AddComponent<ScreenRing>().segments = 4;
        new SceneObject("Pillar").AddComponent<ScreenPillar>();
        new SceneObject("Glow").AddComponent<ScreenGlow>();
        var label = new SceneObject("Label").AddComponent<ScreenLabel>();
        label.text = "Ringspire";
        label.shadow = true;
        var drawables = new ScreenDrawables();
        var canvas = new CountingCanvas();
        DrawAll(drawables, canvas);
        var items = drawables.Items;
        var callsPerPass = canvas.Calls;
        Assert.True(callsPerPass > 5, $"every drawable should draw, saw {callsPerPass} calls");

        for (var i = 0; i < 100; i++)
        {
            canvas.Calls = 0;
            DrawAll(drawables, canvas);
            Assert.Same(items, drawables.Items);
            Assert.Equal(5, items.Count);
            Assert.Equal(callsPerPass, canvas.Calls);
        }

        // The label and its shadow copies draw the label's own text, never a copy made per frame.
        Assert.NotEmpty(canvas.Texts);
        Assert.All(canvas.Texts, drawn => Assert.Same(label.text, drawn));
    }

    /// <summary>
    /// Looping by index needs no enumerator, so the helper adds no allocation of its own to the
    /// measurement.
    /// </summary>
    private void DrawAll(ScreenDrawables drawables, IScreenCanvas canvas)
    {
        drawables.Collect(m_runtime.Scenes);
        for (var i = 0; i < drawables.Items.Count; i++) drawables.Items[i].Draw(canvas);
    }

    private sealed class CountingCanvas : IScreenCanvas
    {
        public int Calls;
        public int Width => 720;
        public int Height => 1280;
        public float Scale => 2f / 3f;
        public float Time => 1.5f;
        public void FillRect(float x, float y, float width, float height, Colour top, Colour bottom) => Calls++;
        public void FillDisc(Vector2 centre, float radius, Colour inner, Colour outer) => Calls++;
        public void DrawRing(Vector2 centre, float innerRadius, float outerRadius, float startAngle, float endAngle, float squash, Colour colour) => Calls++;
        public Vector2 MeasureText(Engine.UI.BakedFont? font, string text, float pixelSize, float spacing) => new(text.Length * pixelSize, pixelSize);
        public readonly HashSet<string> Texts = new(ReferenceEqualityComparer.Instance);

        public void DrawText(Engine.UI.BakedFont? font, string text, Vector2 topLeft, float pixelSize, float spacing, Colour colour)
        {
            Calls++;
            Texts.Add(text);
        }
    }

    private ScreenFill Add(string name, int order)
    {
        var obj = new SceneObject(name);
        var fill = obj.AddComponent<ScreenFill>();
        fill.order = order;
        return fill;
    }
}

/// <summary>
/// These drawables are made directly and drawn at once, with no scene object or runtime behind
/// them.
/// </summary>
public sealed class ScreenDrawableGeometryTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, so the whole reference screen
    /// fits. For 1440 by 1280 that is the smaller of 1.333 and 0.667; for 540 by 1920, of 0.5 and
    /// 1. A width of zero gives zero.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(720, 1280, 0.6666667f)]
    [InlineData(1440, 1280, 0.6666667f)]
    [InlineData(540, 1920, 0.5f)]
    [InlineData(0, 1280, 0f)]
    public void The_reference_screen_fits_the_window(int width, int height, float scale)
    {
        Assert.Equal(scale, ReferenceScreen.ScaleFor(width, height), 5);
    }

    /// <summary>
    /// In the wide window the scale is two thirds, so the frame is 720 wide with (1440 - 720) / 2 =
    /// 360 on either side: fraction 0 lands on 360 and 1 on 1080. In the tall one the frame is 960
    /// high, which leaves 480 above it.
    /// </summary>
    [Theory]
    // A 9:16 window: both spaces agree.
    [InlineData(ScreenSpace.Window, 720, 1280, 0.5f, 0.25f, 360f, 320f)]
    [InlineData(ScreenSpace.Reference, 720, 1280, 0.5f, 0.25f, 360f, 320f)]
    // A wide window: the reference frame keeps its shape, centred; the window space stretches.
    [InlineData(ScreenSpace.Window, 1440, 1280, 0.25f, 0.5f, 360f, 640f)]
    [InlineData(ScreenSpace.Reference, 1440, 1280, 0f, 0.5f, 360f, 640f)]
    [InlineData(ScreenSpace.Reference, 1440, 1280, 1f, 0f, 1080f, 0f)]
    // A tall window: the frame sits in the middle vertically.
    [InlineData(ScreenSpace.Reference, 540, 1920, 0.5f, 0f, 270f, 480f)]
    public void Fractions_become_window_pixels_in_either_space(ScreenSpace space, int width, int height, float fx, float fy, float px, float py)
    {
        var p = ReferenceScreen.ToPixels(space, new Vector2(fx, fy), width, height);

        Assert.Equal(px, p.X, 3);
        Assert.Equal(py, p.Y, 3);
    }

    [Fact]
    public void A_label_sits_on_its_anchor_by_its_pivot_at_its_scaled_size()
    {
        var canvas = new RecordingCanvas(720, 1280);
        var label = new ScreenLabel { text = "Ring", size = 120, anchor = new Vector2(0.5f, 0.25f), pivot = new Vector2(0.5f, 1f), colour = Colour.White };

        label.Draw(canvas);

        var (text, topLeft, size, colour) = Assert.Single(canvas.Texts);
        Assert.Equal("Ring", text);
        // Size is given in reference pixels: 120 times two thirds is 80.
        Assert.Equal(80f, size, 3);
        // 4 characters of 40 px: 160 wide, centred on x = 360; its bottom edge on y = 320.
        Assert.Equal(new Vector2(280f, 240f), topLeft);
        Assert.Equal(Colour.White, colour);
    }

    [Fact]
    public void A_shadowed_label_draws_faint_copies_around_the_offset_first_and_the_text_last()
    {
        // At the reference size the scale is 1, so the offset of 10 and the softness of 6 can be
        // compared as pixels.
        var canvas = new RecordingCanvas(1080, 1920);
        var label = new ScreenLabel { text = "Hi", size = 100, shadow = true, shadowOffset = new Vector2(0, 10), shadowSoftness = 6, shadowColour = new Colour(0, 0, 0, 0.5f) };

        label.Draw(canvas);

        // The text must come last, or the shadow copies would be painted over it.
        var main = canvas.Texts[^1];
        var shadows = canvas.Texts[..^1];
        Assert.Equal(label.colour, main.Colour);
        Assert.True(shadows.Count > 1);
        Assert.All(shadows, s => Assert.True(s.Colour.A is > 0f and < 0.5f));
        // The mean of the copies falls on the shadow's offset, so they are spread evenly around it
        // and do not pull the shadow to one side.
        var centre = shadows.Aggregate(Vector2.Zero, (sum, s) => sum + s.TopLeft) / shadows.Count;
        Assert.Equal(main.TopLeft.X, centre.X, 3);
        Assert.Equal(main.TopLeft.Y + 10f, centre.Y, 3);
        Assert.All(shadows, s => Assert.True(Vector2.Distance(s.TopLeft, main.TopLeft + new Vector2(0, 10)) <= 6.001f));
    }

    [Fact]
    public void An_empty_label_draws_nothing()
    {
        var canvas = new RecordingCanvas();
        // The shadow is switched on to show that it, too, draws nothing for an empty text.
        new ScreenLabel { text = "", shadow = true }.Draw(canvas);
        Assert.Empty(canvas.Texts);
    }

    [Fact]
    public void A_fill_covers_its_area_of_the_window()
    {
        var canvas = new RecordingCanvas(720, 1280);
        // The area holds x, y, width and height as fractions, so 0.5 of 1280 gives both the top
        // edge and the height of 640.
        new ScreenFill { area = new Vector4(0f, 0.5f, 1f, 0.5f), top = Colour.White, bottom = Colour.Black }.Draw(canvas);

        Assert.Equal((0f, 640f, 720f, 640f, Colour.White, Colour.Black), Assert.Single(canvas.Rects));
    }

    /// <summary>
    /// The columns follow the test method's parameters, with time just before the arcs. Spin is
    /// degrees per second: 30 over 4 s turns 0 to 90 into 120 to 210, which the window cuts at 180.
    /// Four segments with a gap of 30 keep 60 of each 90 degrees. A spin of -45 over 2 s gives -90
    /// to 0, which is 270 to 360.
    /// </summary>
    public static TheoryData<float, float, float, float, float, int, float, float, float[]> RingCases => new()
    {
        // from, to, visible window, spin, time, segments, gap -> drawn arcs (start, end pairs)
        { 0f, 360f, 180f, 360f, 0f, 1, 0f, 0f, new[] { 180f, 360f } },
        { 0f, 360f, 0f, 180f, 0f, 1, 0f, 0f, new[] { 0f, 180f } },
        { 0f, 360f, 0f, 360f, 0f, 4, 30f, 0f, new[] { 0f, 60f, 90f, 150f, 180f, 240f, 270f, 330f } },
        // A segment turned across the window's edge is cut there.
        { 0f, 90f, 0f, 180f, 30f, 1, 0f, 4f, new[] { 120f, 180f } },
        // Turning past a full turn wraps around.
        { 300f, 390f, 0f, 180f, 0f, 1, 0f, 0f, new[] { 0f, 30f } },
        { 0f, 90f, 180f, 360f, -45f, 1, 0f, 2f, new[] { 270f, 360f } },
    };

    [Theory]
    [MemberData(nameof(RingCases))]
    public void Rings_draw_their_segments_turned_and_cut_to_the_visible_window(float from, float to, float visibleFrom, float visibleTo, float spin, int segments, float gap, float time, float[] arcs)
    {
        var canvas = new RecordingCanvas(1080, 1920, time);
        new ScreenRing { startAngle = from, endAngle = to, visibleFrom = visibleFrom, visibleTo = visibleTo, spin = spin, segments = segments, gap = gap }.Draw(canvas);

        // Only the start is brought into range and the length is added to it, so an arc ending at
        // 360 stays 360 instead of becoming 0.
        var drawn = canvas.Rings.SelectMany(r => new[] { Normalise(r.Start), Normalise(r.Start) + (r.End - r.Start) }).ToArray();
        Assert.Equal(arcs.Length, drawn.Length);
        for (var i = 0; i < arcs.Length; i++) Assert.Equal(arcs[i], drawn[i], 3);
    }

    [Fact]
    public void A_pillar_is_a_base_a_body_and_a_lit_cap_scaled_to_the_window()
    {
        // At two thirds, radius 150 becomes 100 and height 300 becomes 200. The base centre is at
        // (360, 960), so the body runs from x 260 and from y 760, 200 each way, and the cap sits
        // at y 760.
        var canvas = new RecordingCanvas(720, 1280);
        var cap = new Colour(1, 1, 0.8f);
        new ScreenPillar { baseCentre = new Vector2(0.5f, 0.75f), radius = 150, height = 300, cap = cap }.Draw(canvas);

        var body = Assert.Single(canvas.Rects);
        Assert.Equal((260f, 760f, 200f, 200f), (body.X, body.Y, body.W, body.H));
        Assert.Equal(2, canvas.Rings.Count);
        Assert.Equal(new Vector2(360f, 960f), canvas.Rings[0].Centre);
        Assert.Equal(new Vector2(360f, 760f), canvas.Rings[1].Centre);
        Assert.Equal(cap, canvas.Rings[1].Colour);
        // An inner radius of zero makes the ring a full disc.
        Assert.All(canvas.Rings, r => Assert.Equal(0f, r.Inner));
    }

    /// <summary>
    /// The remainder keeps the sign of the angle, so 360 is added and the remainder taken again:
    /// -90 gives 270, and 360 gives 0.
    /// </summary>
    private static float Normalise(float angle) => ((angle % 360f) + 360f) % 360f;
}
