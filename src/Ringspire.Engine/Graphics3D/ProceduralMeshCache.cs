using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;

namespace Ringspire.Engine.Graphics3D;

/// <summary>
/// The procedural meshes a runtime has made, by the JSON text of their shape object, so every object whose
/// content names the same shape draws the one mesh (and the window uploads it once). A shape object that
/// failed is remembered too, so its content error is reported once.
/// </summary>
/// <remarks>
/// A shape object already read is also known by itself: a scene built again from its kept document
/// finds each mesh without writing the object out as text. That map holds its objects weakly, so a
/// document let go of is not kept alive by it.
/// </remarks>
public sealed class ProceduralMeshCache
{
    private readonly Dictionary<string, Mesh?> m_meshes = new(StringComparer.Ordinal);
    private ConditionalWeakTable<JsonObject, Known> m_byNode = new();

    public int Count => m_meshes.Count;

    public bool TryGet(string shapeJson, out Mesh? mesh) => m_meshes.TryGetValue(shapeJson, out mesh);

    public void Add(string shapeJson, Mesh? mesh) => m_meshes[shapeJson] = mesh;

    /// <summary>The mesh made for this very shape object before, if it was read already.</summary>
    public bool TryGet(JsonObject shape, out Mesh? mesh)
    {
        if (m_byNode.TryGetValue(shape, out var known))
        {
            mesh = known.Mesh;
            return true;
        }
        mesh = null;
        return false;
    }

    /// <summary>Remembers the mesh read for <paramref name="shape"/> (content objects are not changed once read).</summary>
    public void Remember(JsonObject shape, Mesh? mesh) => m_byNode.AddOrUpdate(shape, new Known(mesh));

    public void Clear()
    {
        m_meshes.Clear();
        m_byNode = new ConditionalWeakTable<JsonObject, Known>();
    }

    private sealed record Known(Mesh? Mesh);
}
