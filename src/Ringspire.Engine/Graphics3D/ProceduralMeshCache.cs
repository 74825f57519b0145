namespace Ringspire.Engine.Graphics3D;

/// <summary>
/// The procedural meshes a runtime has made, by the JSON text of their shape object, so every object whose
/// content names the same shape draws the one mesh (and the window uploads it once). A shape object that
/// failed is remembered too, so its content error is reported once.
/// </summary>
public sealed class ProceduralMeshCache
{
    private readonly Dictionary<string, Mesh?> m_meshes = new(StringComparer.Ordinal);

    public int Count => m_meshes.Count;

    public bool TryGet(string shapeJson, out Mesh? mesh) => m_meshes.TryGetValue(shapeJson, out mesh);

    public void Add(string shapeJson, Mesh? mesh) => m_meshes[shapeJson] = mesh;

    public void Clear() => m_meshes.Clear();
}
