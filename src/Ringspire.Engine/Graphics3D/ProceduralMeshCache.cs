namespace Ringspire.Engine.Graphics3D;

/// <summary>
/// The procedural meshes a runtime has made, by the JSON text of their spec, so every object whose
/// content names the same shape draws the one mesh (and the window uploads it once). A spec that
/// failed is remembered too, so its content error is reported once.
/// </summary>
public sealed class ProceduralMeshCache
{
    private readonly Dictionary<string, Mesh?> m_meshes = new(StringComparer.Ordinal);

    public int Count => m_meshes.Count;

    public bool TryGet(string spec, out Mesh? mesh) => m_meshes.TryGetValue(spec, out mesh);

    public void Add(string spec, Mesh? mesh) => m_meshes[spec] = mesh;

    public void Clear() => m_meshes.Clear();
}
