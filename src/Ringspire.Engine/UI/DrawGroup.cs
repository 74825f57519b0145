/*
 * Merges the meshes of one canvas's graphics into a single vertex and index buffer, cut into
 * batches that share texture, material and clip. Build walks Graphics in order; for each visible
 * one AppendMesh copies the transformed, tinted mesh to the end of Output, and Overlaps then
 * rejects it if it lies outside its clip. Output's vertex and index counts say how much of the
 * arrays is valid, so lowering them discards a mesh. Only neighbours in the list are merged, which
 * keeps the drawing order.
 */
using System.Numerics;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.UI;

/// <summary>
/// The graphics one canvas draws, in drawing order, and the batches built from them. Rebuilt
/// only when marked dirty: a mesh, a matrix, an alpha, a tint, a clip or the membership changed.
/// </summary>
internal sealed class DrawGroup
{
    public readonly List<Graphic> Graphics = new();
    public readonly List<int> OrderPath = new();
    public readonly UIDrawGroup Output;
    /// <summary>
    /// Build clears this but does not test it; the caller decides whether to build.
    /// </summary>
    public bool Dirty = true;
    public bool InUse;

    public DrawGroup(Canvas canvas)
    {
        Canvas = canvas;
        Output = new UIDrawGroup(canvas);
    }

    public Canvas Canvas { get; }

    public void MarkDirty() => Dirty = true;

    /// <summary>
    /// Lays every visible graphic's mesh into window space and cuts it into batches. When the window
    /// is mirrored (<paramref name="rightToLeft"/>), each mesh is first turned round its own
    /// rectangle's middle, so the two turns leave the graphic upright at its mirrored place.
    /// </summary>
    public void Build(bool rightToLeft)
    {
        // Cleared first, so a change marked while building is kept for the next build.
        Dirty = false;
        var output = Output;
        output.m_batches.Clear();
        output.VertexCount = 0;
        output.IndexCount = 0;
        output.Version++;
        output.SortingOrder = Canvas.SortingOrder;

        var batchStart = 0;
        UITexture? batchTexture = null;
        UIMaterial? batchMaterial = null;
        var batchClipped = false;
        UIClipRect batchClip = default;
        // Tells "no batch yet" from a batch whose texture and material are both null.
        var open = false;

        foreach (var g in Graphics)
        {
            var node = g.m_node;
            if (node is null || !g.IsActiveAndEnabled || g.m_meshIndexCount == 0) continue;
            var tint = g.Tint;
            var alpha = node.Alpha * tint.A;
            // Graphics that draw nothing are skipped before the batch test, so they cannot split a
            // batch.
            if (alpha <= 0f) continue;

            var texture = g.MainTexture;
            var material = g.Material;
            var clip = node.HasClip ? ToClip(node.Clip) : default;
            if (node.HasClip && (clip.Width <= 0 || clip.Height <= 0)) continue;

            var vStart = output.VertexCount;
            var iStart = output.IndexCount;
            if (!AppendMesh(g, node, tint, alpha, rightToLeft && !g.MirrorsInRightToLeft)) continue;
            if (node.HasClip && !Overlaps(output, vStart, node.Clip))
            {
                // Moves the end marks back, and the next mesh overwrites this one.
                output.VertexCount = vStart;
                output.IndexCount = iStart;
                continue;
            }

            // Textures A, A, B, A give three batches, as the last A must be drawn over B. The clip
            // rectangle counts only when clipping is on.
            if (!open || texture != batchTexture || material != batchMaterial || node.HasClip != batchClipped || (batchClipped && clip != batchClip))
            {
                // The open batch ends where this graphic's indices begin: started at 0 with iStart
                // 12, it holds 12 indices.
                if (open) output.m_batches.Add(new UIDrawBatch(batchTexture, batchMaterial, batchClipped, batchClip, batchStart, iStart - batchStart));
                open = true;
                batchStart = iStart;
                batchTexture = texture;
                batchMaterial = material;
                batchClipped = node.HasClip;
                batchClip = clip;
            }
        }
        if (open && output.IndexCount > batchStart)
            output.m_batches.Add(new UIDrawBatch(batchTexture, batchMaterial, batchClipped, batchClip, batchStart, output.IndexCount - batchStart));
        // A long text that went away leaves its room behind otherwise.
        LargeBuffers.Trim(ref output.m_vertices, output.VertexCount);
        LargeBuffers.Trim(ref output.m_indices, output.IndexCount);
    }

    private bool AppendMesh(Graphic g, UINode node, Colour tint, float alpha, bool upright)
    {
        var output = Output;
        var vCount = g.m_meshVertexCount;
        var iCount = g.m_meshIndexCount;
        var vStart = output.VertexCount;
        var iStart = output.IndexCount;
        LargeBuffers.Grow(ref output.m_vertices, vStart + vCount);
        LargeBuffers.Grow(ref output.m_indices, iStart + iCount);

        var world = node.World;
        var src = g.m_meshVertices;
        // Read after Grow, which may replace the array passed by reference.
        var dst = output.m_vertices;
        // Subtracting x from the sum of both edges mirrors it about the middle: in a rectangle
        // from 10 to 30, 12 becomes 28.
        var across = node.LocalRect.XMin + node.LocalRect.XMax;
        for (var i = 0; i < vCount; i++)
        {
            var v = src[i];
            var local = upright ? new Vector3(across - v.Position.X, v.Position.Y, v.Position.Z) : v.Position;
            var p = Vector3.Transform(local, world);
            var c = v.Color;
            // Depth is flattened to 0; alpha already includes the tint's alpha and the node's.
            dst[vStart + i] = new UIVertex(new Vector3(p.X, p.Y, 0f), new Colour(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * alpha), v.Uv0);
        }
        var srcIdx = g.m_meshIndices;
        var dstIdx = output.m_indices;
        for (var i = 0; i < iCount; i++)
        {
            var index = srcIdx[i];
            // As an unsigned number a negative index becomes huge, so one comparison catches both
            // ends.
            if ((uint)index >= (uint)vCount)
            {
                Logging.Log.Error($"{g.GetType().Name} on \"{g.SceneObject.Name}\" built a triangle with vertex {index} of {vCount}; it is not drawn");
                // The counts have not moved yet, so what was written so far is ignored.
                return false;
            }
            // Indices count from the mesh's own first vertex, so they are shifted: index 2 of a
            // mesh placed at 8 becomes 10.
            dstIdx[iStart + i] = vStart + index;
        }
        output.VertexCount = vStart + vCount;
        output.IndexCount = iStart + iCount;
        return true;
    }

    private static bool Overlaps(UIDrawGroup output, int vStart, UIRect clip)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var verts = output.m_vertices;
        for (var i = vStart; i < output.VertexCount; i++)
        {
            var p = verts[i].Position;
            if (p.X < x0) x0 = p.X;
            if (p.Y < y0) y0 = p.Y;
            if (p.X > x1) x1 = p.X;
            if (p.Y > y1) y1 = p.Y;
        }
        // Compares bounding boxes; merely touching an edge does not count as overlap.
        return x1 > clip.XMin && x0 < clip.XMax && y1 > clip.YMin && y0 < clip.YMax;
    }

    internal static UIClipRect ToClip(UIRect r)
    {
        // Rounds outwards to whole units, with 0.001 of slack so float noise does not widen the
        // clip: a left edge of 10.9995 gives 11, not 10, and a right edge of 20.0004 gives 20, not
        // 21.
        var x0 = (int)MathF.Floor(r.XMin + 0.001f);
        var y0 = (int)MathF.Floor(r.YMin + 0.001f);
        var x1 = (int)MathF.Ceiling(r.XMax - 0.001f);
        var y1 = (int)MathF.Ceiling(r.YMax - 0.001f);
        // An inverted rectangle gets size 0, which Build treats as nothing to draw.
        return new UIClipRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

}
