using System.Numerics;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Rendering;
using Ringspire.Engine.Raylib.DrawRecording;
using Ringspire.Engine.Raylib.Window;
using Ringspire.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib;

/// <summary>
/// Draws each frame into the window: clears it, draws the 3D scene (sky gradient, meshes, shadows,
/// particles) when a camera shows it, then the screen drawables of the loaded scenes in order and the
/// UI canvases on top. All of it goes into the game's 9:16 area (<see cref="Frame"/>): the viewport,
/// projection and scissor are set to it, so the game draws in area pixels; the bars either side
/// are painted last, in the colours of the scene's backdrop (see <c>DrawBars</c>). The
/// window backend opens and closes the frame around the runtime's step.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IScreenCanvas, IDisposable
{
    private const int TrimEveryFrames = 120;
    private const int RingSegmentsPerTurn = 96;
    private const float EdgeShadowShare = 0.04f;
    private const float EdgeShadowAlpha = 0.3f;

    private readonly ScreenDrawables m_drawables = new();
    private readonly DrawLedger m_ledger = new();
    private readonly UI.OpaqueBands m_bandsHidden = new();
    private readonly UI.UIDrawListRenderer m_ui;
    private readonly Graphics3D.SceneRenderer3D m_scene3D;
    private readonly HashSet<ScreenDrawable> m_failed = new();
    private readonly BackdropBand[] m_bands = new BackdropBand[8];
    private int m_bandCount;
    private long m_frame;
    private BakedFont? m_defaultFont;
    private string? m_recordTo;
    private FrameDrawCounts m_lastCounts;

    private readonly Action<object> m_decodeAhead;
    private Resources.ResourceStore? m_watched;

    public RaylibRenderer()
    {
        m_ui = new UI.UIDrawListRenderer(m_ledger);
        m_scene3D = new Graphics3D.SceneRenderer3D(m_ui.Textures, m_ledger);
        m_decodeAhead = resource => m_ui.Textures.DecodeAhead(resource, m_frame);
    }

    /// <summary>
    /// From now on, the pictures of each font and atlas <paramref name="resources"/> reads are
    /// decoded on pool threads while the frame goes on, ready for their first draw.
    /// </summary>
    public void DecodePicturesOf(Resources.ResourceStore resources)
    {
        StopDecodingAhead();
        m_watched = resources;
        resources.Loaded += m_decodeAhead;
    }

    /// <summary>Stops following the store's reads (<see cref="DecodePicturesOf"/>).</summary>
    public void StopDecodingAhead()
    {
        if (m_watched is not null) m_watched.Loaded -= m_decodeAhead;
        m_watched = null;
    }

    /// <summary>What the last whole frame asked of the device (3D, screen drawables, UI and bars).</summary>
    public FrameDrawCounts FrameCounts => m_lastCounts;

    /// <summary>
    /// Writes the next frame drawn, operation by operation with the meshes, textures and programs it
    /// uses, to <paramref name="path"/> (see <see cref="FrameRecorder"/>); for benches that replay it.
    /// </summary>
    public void RecordNextFrame(string path) => m_recordTo = path;

    /// <summary>Where the game's area lies on the window's surface; set by the backend each frame.</summary>
    public Letterbox Frame { get; set; } = Letterbox.Fit(720, 1280);

    /// <summary>What the last frame's 3D scene asked of the device.</summary>
    public Graphics3D.SceneDrawCounts SceneCounts => m_scene3D.Counts;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public float Scale { get; private set; }
    public float Time { get; private set; }

    /// <summary>Shown where no drawable paints.</summary>
    public Colour ClearColour { get; set; } = Colour.Black;

    public void Render(Runtime runtime)
    {
        m_frame++;
        m_ui.Textures.DropUnusedDecodes(m_frame);
        var frame = Frame;
        Width = frame.Width;
        Height = frame.Height;
        Scale = ReferenceScreen.ScaleFor(Width, Height);
        Time = runtime.Clock.Time;
        m_defaultFont ??= runtime.Resources.Load<BakedFont>(TextResources.DefaultFontPath);
        m_ledger.Reset();
        if (m_recordTo is { } path)
        {
            m_recordTo = null;
            m_ledger.Recorder = new FrameRecorder(File.Create(path), frame.SurfaceWidth, frame.SurfaceHeight, TextureFor);
        }
        try
        {
            DrawFrame(runtime, frame);
        }
        finally
        {
            m_ledger.Recorder?.Dispose();
            m_ledger.Recorder = null;
            m_lastCounts = m_ledger.Counts;
        }
    }

    private void DrawFrame(Runtime runtime, Letterbox frame)
    {
        var recorder = m_ledger.Recorder;
        Rlgl.DrawRenderBatchActive();
        RL.ClearBackground(ClearColour.ToRaylib());
        recorder?.Clear(ClearColour.ToRaylib());
        EnterArea(frame);
        recorder?.Area(FrameOp.EnterArea, frame.X, frame.Y, frame.Width, frame.Height, frame.SurfaceWidth, frame.SurfaceHeight);
        // The UI is laid out first: the rows it hides under opaque bands are left out of the 3D pass.
        var ui = m_ui.List(runtime);
        FindHiddenRows(ui);
        var drewScene = m_scene3D.Draw(runtime, frame, m_bandsHidden.TopRows, m_bandsHidden.BottomRows);
        m_drawables.Collect(runtime.Scenes);
        var items = m_drawables.Items;
        for (var i = 0; i < items.Count; i++) DrawOne(items[i]);
        m_ui.Draw(ui, frame);
        LeaveArea(frame);
        recorder?.Area(FrameOp.LeaveArea, frame.X, frame.Y, frame.Width, frame.Height, frame.SurfaceWidth, frame.SurfaceHeight);
        if (frame.HasSideBars || frame.HasTopBars)
        {
            CollectBackdrop(drewScene ? m_scene3D.Camera : null, items);
            DrawBars(frame);
        }
    }

    public void FillRect(float x, float y, float width, float height, Colour top, Colour bottom)
    {
        var left = (int)MathF.Floor(x);
        var upper = (int)MathF.Floor(y);
        var w = (int)MathF.Ceiling(x + width) - left;
        var h = (int)MathF.Ceiling(y + height) - upper;
        if (w <= 0 || h <= 0) return;
        Rect(left, upper, w, h, top.ToRaylib(), bottom.ToRaylib(), horizontal: false);
    }

    /// <summary>A rectangle, in one colour or shaded top to bottom (or left to right).</summary>
    private void Rect(int x, int y, int width, int height, Color from, Color to, bool horizontal)
    {
        if (horizontal) RL.DrawRectangleGradientH(x, y, width, height, from, to);
        else if (from.R == to.R && from.G == to.G && from.B == to.B && from.A == to.A) RL.DrawRectangle(x, y, width, height, from);
        else RL.DrawRectangleGradientV(x, y, width, height, from, to);
        m_ledger.Counts.Shapes++;
        m_ledger.Recorder?.Rect(x, y, width, height, from, to, horizontal);
    }

    public void FillDisc(Vector2 centre, float radius, Colour inner, Colour outer)
    {
        if (radius <= 0f) return;
        int x = (int)MathF.Round(centre.X), y = (int)MathF.Round(centre.Y);
        RL.DrawCircleGradient(x, y, radius, inner.ToRaylib(), outer.ToRaylib());
        m_ledger.Counts.Shapes++;
        m_ledger.Recorder?.Disc(x, y, radius, inner.ToRaylib(), outer.ToRaylib());
    }

    public void DrawRing(Vector2 centre, float innerRadius, float outerRadius, float startAngle, float endAngle, float squash, Colour colour)
    {
        if (outerRadius <= innerRadius || squash <= 0f || endAngle <= startAngle) return;
        // Flush first: what is queued must not pick up the squashing transform.
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0f);
        Rlgl.Scalef(1f, squash, 1f);
        // Segments follow the arc's length: many slivers on a short, squashed arc break up under multisampling.
        var segments = Math.Max(2, (int)MathF.Ceiling((endAngle - startAngle) / 360f * RingSegmentsPerTurn));
        RL.DrawRing(Vector2.Zero, innerRadius, outerRadius, startAngle, endAngle, segments, colour.ToRaylib());
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        m_ledger.Counts.Shapes++;
        m_ledger.Recorder?.Ring(centre, innerRadius, outerRadius, startAngle, endAngle, squash, segments, colour.ToRaylib());
    }

    public Vector2 MeasureText(BakedFont? font, string text, float pixelSize, float spacing)
    {
        font ??= m_defaultFont;
        if (text.Length == 0 || font is null) return Vector2.Zero;
        return new BakedLine(font, text, pixelSize, spacing).Size;
    }

    /// <summary>The line's glyphs as textured quads from the baked font's pages, as the UI draws its text.</summary>
    public void DrawText(BakedFont? font, string text, Vector2 topLeft, float pixelSize, float spacing, Colour colour)
    {
        font ??= m_defaultFont;
        if (text.Length == 0 || colour.A <= 0f || font is null) return;
        var tint = colour.ToRaylib();
        var recorder = m_ledger.Recorder;
        ref var counts = ref m_ledger.Counts;
        uint texture = 0;
        foreach (var placed in new BakedLine(font, text, pixelSize, spacing, topLeft))
        {
            var glyph = placed.Glyph;
            if (glyph.IsBlank) continue;
            var id = m_ui.Textures.IdFor(glyph.Texture);
            if (id != texture)
            {
                if (texture != 0)
                {
                    Rlgl.End();
                    recorder?.EndQuads();
                }
                Rlgl.SetTexture(id);
                Rlgl.Begin(DrawMode.Quads);
                recorder?.BeginQuads(id, twoD: true);
                counts.QuadBatches++;
                texture = id;
            }
            var (a, b) = (placed.TopLeft, placed.TopLeft + placed.Size);
            var (uv0, uv1) = (glyph.UvTopLeft, glyph.UvBottomRight);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            Corner(recorder, tint, a.X, a.Y, uv0.X, uv0.Y);
            Corner(recorder, tint, a.X, b.Y, uv0.X, uv1.Y);
            Corner(recorder, tint, b.X, b.Y, uv1.X, uv1.Y);
            Corner(recorder, tint, b.X, a.Y, uv1.X, uv0.Y);
            counts.Quads++;
        }
        if (texture == 0) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        recorder?.EndQuads();

        static void Corner(FrameRecorder? recorder, Color tint, float x, float y, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(x, y);
            recorder?.Vertex(new Vector3(x, y, 0f), new Vector2(u, v), tint);
        }
    }

    private void FindHiddenRows(UIDrawList list)
    {
        m_bandsHidden.Begin(Width, Height);
        var groups = list.Groups;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            var batches = group.Batches;
            for (var b = 0; b < batches.Count; b++) m_bandsHidden.Scan(group.Vertices, group.Indices, batches[b]);
        }
        m_bandsHidden.End();
    }

    /// <summary>The device texture behind an id this frame binds, with how it was made; for frame records.</summary>
    private TextureMaking? TextureFor(uint id) => m_scene3D.TextureFor(id) ?? m_ui.Textures.Find(id);

    public void Dispose()
    {
        StopDecodingAhead();
        m_scene3D.Dispose();
        m_ui.Dispose();
    }

    /// <summary>
    /// The bars continue the scene's backdrop: the camera's sky gradient and the full-width
    /// background fills (window-space <see cref="ScreenFill"/>s, as the title screen's dusk) are
    /// painted again beside the area, on the same rows and in the same order, so the backdrop runs
    /// on past the area's edges; above the area goes the backdrop's top colour, below it its bottom
    /// one. A scene with neither gets the clear colour. Black bars would frame the game like a
    /// video; the continued backdrop, with a soft shadow along the area's edge, sets the game off
    /// as a card lying on its own scene.
    /// </summary>
    private void CollectBackdrop(global::Ringspire.Engine.Graphics3D.Camera? camera, IReadOnlyList<ScreenDrawable> items)
    {
        m_bandCount = 0;
        AddBand(0f, 1f, ClearColour, ClearColour);
        if (camera is not null) AddBand(0f, 1f, camera.skyTop, camera.skyBottom);
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is ScreenFill { space: ScreenSpace.Window } fill && fill.area.X <= 0f && fill.area.X + fill.area.Z >= 1f && fill.area.W > 0f)
                AddBand(fill.area.Y, fill.area.W, fill.top, fill.bottom);
        }
    }

    private void AddBand(float y, float height, Colour top, Colour bottom)
    {
        if (m_bandCount == m_bands.Length) return;
        m_bands[m_bandCount++] = new BackdropBand(y, height, top, bottom);
    }

    /// <summary>The backdrop's bands painted so far this frame, back to front (the first is the clear colour).</summary>
    internal ReadOnlySpan<BackdropBand> Backdrop => m_bands.AsSpan(0, m_bandCount);

    /// <summary>Draws in area pixels from here on: viewport and projection on the area, everything outside it cut off.</summary>
    private static void EnterArea(Letterbox frame)
    {
        var glY = frame.SurfaceHeight - frame.Y - frame.Height;
        Rlgl.Viewport(frame.X, glY, frame.Width, frame.Height);
        LoadPixelProjection(frame.Width, frame.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(frame.X, glY, frame.Width, frame.Height);
    }

    /// <summary>Back to the whole surface, as raylib set it up.</summary>
    private static void LeaveArea(Letterbox frame)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, frame.SurfaceWidth, frame.SurfaceHeight);
        LoadPixelProjection(frame.SurfaceWidth, frame.SurfaceHeight);
    }

    private static void LoadPixelProjection(int width, int height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void DrawBars(Letterbox frame)
    {
        var below = frame.Y + frame.Height;
        var right = frame.X + frame.Width;
        for (var i = 0; i < m_bandCount; i++)
        {
            var band = m_bands[i];
            var top = band.Top.ToRaylib();
            var bottom = band.Bottom.ToRaylib();
            if (band.Y <= 0f && frame.Y > 0) Rect(0, 0, frame.SurfaceWidth, frame.Y, top, top, horizontal: false);
            if (band.Y + band.Height >= 1f && below < frame.SurfaceHeight) Rect(0, below, frame.SurfaceWidth, frame.SurfaceHeight - below, bottom, bottom, horizontal: false);
            var y = frame.Y + (int)MathF.Round(band.Y * frame.Height);
            var h = frame.Y + (int)MathF.Round((band.Y + band.Height) * frame.Height) - y;
            if (h <= 0) continue;
            if (frame.X > 0) Rect(0, y, frame.X, h, top, bottom, horizontal: false);
            if (right < frame.SurfaceWidth) Rect(right, y, frame.SurfaceWidth - right, h, top, bottom, horizontal: false);
        }

        // A soft shadow along the area's edges sets the game off from the backdrop it continues.
        var shade = Math.Max(2, (int)MathF.Round(Math.Min(frame.Width, frame.Height) * EdgeShadowShare));
        var dark = new Color(0, 0, 0, (int)(EdgeShadowAlpha * 255));
        var clear = new Color(0, 0, 0, 0);
        if (frame.X > 0)
        {
            var w = Math.Min(shade, frame.X);
            Rect(frame.X - w, frame.Y, w, frame.Height, clear, dark, horizontal: true);
            Rect(right, frame.Y, Math.Min(shade, frame.SurfaceWidth - right), frame.Height, dark, clear, horizontal: true);
        }
        if (frame.Y > 0)
        {
            var h = Math.Min(shade, frame.Y);
            Rect(frame.X, frame.Y - h, frame.Width, h, clear, dark, horizontal: false);
            Rect(frame.X, below, frame.Width, Math.Min(shade, frame.SurfaceHeight - below), dark, clear, horizontal: false);
        }
        Rlgl.DrawRenderBatchActive();
        m_ledger.Recorder?.Op(FrameOp.Flush);
    }

    private static int PixelSize(float size) => Math.Max(1, (int)MathF.Round(size));

    private void DrawOne(ScreenDrawable drawable)
    {
        try
        {
            drawable.Draw(this);
        }
        catch (Exception e)
        {
            // Reported once: a drawable that fails every frame would flood the log.
            if (m_failed.Add(drawable)) Log.Error($"{drawable.GetType().Name} on \"{drawable.SceneObject.Name}\" failed to draw: {e.Message}");
        }
    }
}

/// <summary>A full-width stripe of the scene's backdrop: from <see cref="Y"/> down <see cref="Height"/> (fractions of the area), shaded top to bottom.</summary>
internal readonly record struct BackdropBand(float Y, float Height, Colour Top, Colour Bottom);
