using Ringspire.Engine.Loop;
using Ringspire.Engine.UI;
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
public sealed class UIDrawListRenderer : IDisposable
{
    private readonly UITextureCache m_textures = new();
    private readonly UIShaderCache m_shaders = new();
    private bool m_clipboardInstalled;
    private Letterbox m_frame;

    /// <summary>The atlas textures, shared with the 3D particles that draw atlas sprites.</summary>
    internal UITextureCache Textures => m_textures;

    /// <param name="runtime">The run whose canvases are drawn.</param>
    /// <param name="frame">Where the game's area lies on the surface: clip rectangles are in area pixels.</param>
    public void Draw(Runtime runtime, Letterbox frame)
    {
        m_frame = frame;
        var ui = UISystem.For(runtime);
        if (!m_clipboardInstalled)
        {
            m_clipboardInstalled = true;
            ui.Clipboard = new RaylibClipboard();
        }
        var list = ui.GetDrawList();
        // Indexed loops: enumerating the read-only list views would box an enumerator every frame.
        var groups = list.Groups;
        if (groups.Count == 0) return;

        // What was queued before (the scene) must not pick up the UI's state changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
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
        if (shader is { } s) RL.BeginShaderMode(s);

        // Quads are raylib's home mode: a texture set before beginning them survives, whereas
        // beginning triangles after it would reset the texture. Triangle pairs forming a quad go
        // as one; lone triangles as a quad with the last corner repeated.
        Rlgl.SetTexture(m_textures.IdFor(batch.Texture));
        Rlgl.Begin(DrawMode.Quads);
        var end = batch.IndexStart + batch.IndexCount - batch.IndexCount % 3;
        var i = batch.IndexStart;
        while (i < end)
        {
            Rlgl.CheckRenderBatchLimit(4);
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if (i + 5 < end && indices[i + 3] == c && indices[i + 5] == a)
            {
                Emit(vertices[a]);
                Emit(vertices[b]);
                Emit(vertices[c]);
                Emit(vertices[indices[i + 4]]);
                i += 6;
                continue;
            }
            Emit(vertices[a]);
            Emit(vertices[b]);
            Emit(vertices[c]);
            Emit(vertices[c]);
            i += 3;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        if (shader is not null) RL.EndShaderMode();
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
        Rlgl.Scissor(m_frame.X + left, m_frame.SurfaceHeight - (m_frame.Y + bottom), Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    private static void Emit(in UIVertex v)
    {
        Rlgl.Color4f(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv0.X, v.Uv0.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }
}
