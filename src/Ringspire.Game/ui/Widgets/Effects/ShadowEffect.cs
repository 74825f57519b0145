using System.Numerics;
using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;

namespace Ringspire.Game.UI.Widgets.Effects;

/// <summary>
/// A drop shadow: the graphic's mesh drawn once more, offset and recoloured, underneath it.
/// <see cref="ApplyShadow"/> is the pass that outline effects repeat.
/// </summary>
public class ShadowEffect : MeshEffect
{
    [StoredField] private Colour effectColor = new(0f, 0f, 0f, 0.5f);
    [StoredField] private Vector2 effectDistance = new(1f, -1f);
    [StoredField] private bool useGraphicAlpha = true;

    public Colour EffectColor
    {
        get => effectColor;
        set
        {
            effectColor = value;
            Refresh();
        }
    }

    public Vector2 EffectDistance
    {
        get => effectDistance;
        set
        {
            effectDistance = value;
            Refresh();
        }
    }

    /// <summary>Whether a copy's alpha is scaled by the alpha of the vertex it copies (so fading text fades its shadow).</summary>
    public bool UseGraphicAlpha
    {
        get => useGraphicAlpha;
        set
        {
            useGraphicAlpha = value;
            Refresh();
        }
    }

    public override void ModifyMesh(VertexHelper vertexHelper)
    {
        if (!IsActiveAndEnabled || vertexHelper.CurrentVertCount == 0) return;
        var verts = MeshCopies.Begin(vertexHelper, copies: 2, out var indices, out var n);
        ApplyShadow(verts, effectColor, 0, n, effectDistance.X, effectDistance.Y);
        MeshCopies.End(vertexHelper, verts, indices, n);
    }

    /// <summary>
    /// Appends copies of the vertices in [start, end) at the end of the list and turns the range
    /// itself into the copy drawn first: moved by (x, y) and given <paramref name="color"/>.
    /// </summary>
    protected void ApplyShadow(List<UIVertex> verts, Colour color, int start, int end, float x, float y)
    {
        var needed = verts.Count + end - start;
        if (verts.Capacity < needed) verts.Capacity = needed;
        for (var i = start; i < end; i++)
        {
            var v = verts[i];
            verts.Add(v);
            v.Position = new Vector3(v.Position.X + x, v.Position.Y + y, v.Position.Z);
            v.Color = useGraphicAlpha ? color.WithAlpha(color.A * verts[i].Color.A) : color;
            verts[i] = v;
        }
    }
}

/// <summary>
/// Moves a mesh into pooled lists for effects that draw it several times, and back. The vertices
/// are copied; the triangles are repeated once per copy, offset by the mesh's vertex count.
/// </summary>
internal static class MeshCopies
{
    public static List<UIVertex> Begin(VertexHelper vh, int copies, out List<int> indices, out int count)
    {
        count = vh.CurrentVertCount;
        var verts = ListPool<UIVertex>.Get();
        if (verts.Capacity < count * copies) verts.Capacity = count * copies;
        for (var i = 0; i < count; i++) verts.Add(vh.GetVertex(i));
        indices = ListPool<int>.Get();
        var indexCount = vh.CurrentIndexCount;
        if (indices.Capacity < indexCount * copies) indices.Capacity = indexCount * copies;
        for (var i = 0; i < indexCount; i++) indices.Add(vh.GetIndex(i));
        return verts;
    }

    /// <summary>Replaces the mesh with the copies in <paramref name="verts"/> (each <paramref name="count"/> long) and returns the lists.</summary>
    public static void End(VertexHelper vh, List<UIVertex> verts, List<int> indices, int count)
    {
        var copies = count == 0 ? 0 : verts.Count / count;
        var indexCount = indices.Count;
        for (var c = 1; c < copies; c++)
        {
            for (var i = 0; i < indexCount; i++) indices.Add(indices[i] + c * count);
        }
        vh.Clear();
        vh.AddUIVertexStream(verts, indices);
        ListPool<UIVertex>.Release(verts);
        ListPool<int>.Release(indices);
    }
}
