using Ringspire.Engine.Core;

namespace Ringspire.Engine.Graphics3D;

/// <summary>Holds the mesh a renderer on the same object draws. In content a mesh is a procedural shape: see <see cref="ProceduralMeshes"/>.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set => mesh = value;
    }
}
