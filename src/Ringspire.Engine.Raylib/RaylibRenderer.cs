using System.Numerics;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Rendering;
using Ringspire.Engine.Resources;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib;

/// <summary>
/// Draws each frame into the window: clears it, draws the 3D scene (sky gradient, meshes, shadows,
/// particles) when a camera shows it, then the screen drawables of the loaded scenes in order and the
/// UI canvases on top. The window backend opens and closes the frame around the runtime's step.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IScreenCanvas, IDisposable
{
    private const int TrimEveryFrames = 120;
    private const int RingSegmentsPerTurn = 96;

    private readonly ScreenDrawables m_drawables = new();
    private readonly FontCache m_fonts = new();
    private readonly TextCache m_texts = new();
    private readonly UI.UIDrawListRenderer m_ui = new();
    private readonly Graphics3D.SceneRenderer3D m_scene3D;
    private readonly HashSet<ScreenDrawable> m_failed = new();
    private long m_frame;

    public RaylibRenderer() => m_scene3D = new Graphics3D.SceneRenderer3D(m_ui.Textures);

    public int Width { get; private set; }
    public int Height { get; private set; }
    public float Scale { get; private set; }
    public float Time { get; private set; }

    /// <summary>Shown where no drawable paints.</summary>
    public Colour ClearColour { get; set; } = Colour.Black;

    public void Render(Runtime runtime)
    {
        m_frame++;
        Width = RL.GetScreenWidth();
        Height = RL.GetScreenHeight();
        Scale = ReferenceScreen.ScaleFor(Width, Height);
        Time = runtime.Clock.Time;
        RL.ClearBackground(ClearColour.ToRaylib());
        m_scene3D.Draw(runtime, Width, Height);
        m_drawables.Collect(runtime.Scenes);
        var items = m_drawables.Items;
        for (var i = 0; i < items.Count; i++) DrawOne(items[i]);
        m_ui.Draw(runtime);
        if (m_frame % TrimEveryFrames == 0)
        {
            m_fonts.Trim(m_frame);
            m_texts.Trim(m_frame);
        }
    }

    public void FillRect(float x, float y, float width, float height, Colour top, Colour bottom)
    {
        var left = (int)MathF.Floor(x);
        var upper = (int)MathF.Floor(y);
        var w = (int)MathF.Ceiling(x + width) - left;
        var h = (int)MathF.Ceiling(y + height) - upper;
        if (w <= 0 || h <= 0) return;
        if (top == bottom) RL.DrawRectangle(left, upper, w, h, top.ToRaylib());
        else RL.DrawRectangleGradientV(left, upper, w, h, top.ToRaylib(), bottom.ToRaylib());
    }

    public void FillDisc(Vector2 centre, float radius, Colour inner, Colour outer)
    {
        if (radius <= 0f) return;
        RL.DrawCircleGradient((int)MathF.Round(centre.X), (int)MathF.Round(centre.Y), radius, inner.ToRaylib(), outer.ToRaylib());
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
    }

    public unsafe Vector2 MeasureText(FontAsset? font, string text, float pixelSize, float spacing)
    {
        if (text.Length == 0) return Vector2.Zero;
        var size = PixelSize(pixelSize);
        var cached = m_texts.Get(text, m_frame);
        var f = m_fonts.Get(font, size, cached, m_frame);
        fixed (byte* p = cached.Utf8) return RL.MeasureTextEx(f, (sbyte*)p, size, spacing);
    }

    public unsafe void DrawText(FontAsset? font, string text, Vector2 topLeft, float pixelSize, float spacing, Colour colour)
    {
        if (text.Length == 0 || colour.A <= 0f) return;
        var size = PixelSize(pixelSize);
        var cached = m_texts.Get(text, m_frame);
        var f = m_fonts.Get(font, size, cached, m_frame);
        fixed (byte* p = cached.Utf8) RL.DrawTextEx(f, (sbyte*)p, topLeft, size, spacing, colour.ToRaylib());
    }

    public void Dispose()
    {
        m_scene3D.Dispose();
        m_ui.Dispose();
        m_fonts.Dispose();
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
