using Ringspire.Engine.Loop;
using Ringspire.Engine.UI;
using Ringspire.Engine.Raylib.DrawRecording;
using Ringspire.Engine.Raylib.Window;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib.UI;

/// <summary>
/// Draws the UI system's draw list over whatever the window already shows: each canvas group in
/// order, each batch as textured triangles with its scissor rectangle and shader. Textures are
/// loaded the first time a batch uses them (atlas PNGs by file path, generated textures from
/// their pixels, re-uploaded when their version moves on) and kept until disposal.
/// </summary>
public sealed class UIDrawListRenderer(DrawLedger ledger) : IDisposable
{
    private readonly UITextureCache m_textures = new();
    private readonly UIShaderCache m_shaders = new();
    private bool m_clipboardInstalled;
    private Letterbox m_frame;

    /// <summary>The atlas textures, shared with the 3D particles that draw atlas sprites.</summary>
    internal UITextureCache Textures => m_textures;

    /// <summary>The run's UI draw list, brought up to date for this frame.</summary>
    public UIDrawList List(Runtime runtime)
    {
        var ui = UISystem.For(runtime);
        if (!m_clipboardInstalled)
        {
            m_clipboardInstalled = true;
            ui.Clipboard = new RaylibClipboard();
        }
        return ui.GetDrawList();
    }

    /// <param name="list">This frame's draw list (<see cref="List"/>).</param>
    /// <param name="frame">Where the game's area lies on the surface: clip rectangles are in area pixels.</param>
    public void Draw(UIDrawList list, Letterbox frame)
    {
        m_frame = frame;
        // Indexed loops: enumerating the read-only list views would box an enumerator every frame.
        var groups = list.Groups;
        if (groups.Count == 0) return;

        // What was queued before (the scene) must not pick up the UI's state changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        ledger.Recorder?.Op(FrameOp.Flush);
        ledger.Recorder?.Toggle(FrameOp.Cull, false);
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            var vertices = group.Vertices;
            var indices = group.Indices;
            var batches = group.Batches;
            for (var b = 0; b < batches.Count; b++) DrawBatch(batches[b], vertices, indices);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        ledger.Recorder?.Op(FrameOp.Flush);
        ledger.Recorder?.Toggle(FrameOp.Cull, true);
    }

    public void Dispose()
    {
        m_textures.Dispose();
        m_shaders.Dispose();
    }

    private void DrawBatch(in UIDrawBatch batch, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (batch.IndexCount < 3) return;
        var shader = m_shaders.For(batch.Material);
        if (batch.Clipped)
        {
            if (batch.Clip.Width <= 0 || batch.Clip.Height <= 0) return;
            Clip(batch.Clip.X, batch.Clip.Y, batch.Clip.Width, batch.Clip.Height);
        }
        var recorder = ledger.Recorder;
        if (shader is { } s)
        {
            RL.BeginShaderMode(s);
            recorder?.ShaderMode(s, null, UIShaderCache.GreyFragment);
        }

        // Quads are raylib's home mode: a texture set before beginning them survives, whereas
        // beginning triangles after it would reset the texture. Triangle pairs forming a quad go
        // as one; lone triangles as a quad with the last corner repeated.
        var texture = m_textures.IdFor(batch.Texture);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        recorder?.BeginQuads(texture, twoD: true);
        var end = batch.IndexStart + batch.IndexCount - batch.IndexCount % 3;
        var i = batch.IndexStart;
        var quads = 0;
        while (i < end)
        {
            Rlgl.CheckRenderBatchLimit(4);
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            quads++;
            if (i + 5 < end && indices[i + 3] == c && indices[i + 5] == a)
            {
                Emit(vertices[a], recorder);
                Emit(vertices[b], recorder);
                Emit(vertices[c], recorder);
                Emit(vertices[indices[i + 4]], recorder);
                i += 6;
                continue;
            }
            Emit(vertices[a], recorder);
            Emit(vertices[b], recorder);
            Emit(vertices[c], recorder);
            Emit(vertices[c], recorder);
            i += 3;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        recorder?.EndQuads();
        ref var counts = ref ledger.Counts;
        counts.QuadBatches++;
        counts.Quads += quads;

        if (shader is not null)
        {
            RL.EndShaderMode();
            recorder?.ShaderMode(null);
        }
        if (batch.Clipped) Clip(0, 0, m_frame.Width, m_frame.Height);
    }

    /// <summary>Cuts drawing to an area rectangle (the scissor works in the surface's bottom-up pixels), never beyond the area.</summary>
    private void Clip(int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var left = Math.Max(0, x);
        var top = Math.Max(0, y);
        var right = Math.Min(m_frame.Width, x + width);
        var bottom = Math.Min(m_frame.Height, y + height);
        int sx = m_frame.X + left, sy = m_frame.SurfaceHeight - (m_frame.Y + bottom), sw = Math.Max(0, right - left), sh = Math.Max(0, bottom - top);
        Rlgl.Scissor(sx, sy, sw, sh);
        ledger.Recorder?.Scissor(sx, sy, sw, sh);
    }

    private static void Emit(in UIVertex v, FrameRecorder? recorder)
    {
        var colour = QuadColour.Of(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.TexCoord2f(v.Uv0.X, v.Uv0.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
        recorder?.Vertex(new System.Numerics.Vector3(v.Position.X, v.Position.Y, 0f), v.Uv0, colour);
    }
}
