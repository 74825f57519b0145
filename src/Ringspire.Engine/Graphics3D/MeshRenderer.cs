using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;

namespace Ringspire.Engine.Graphics3D;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/>, sub-mesh k with material slot k (a
/// missing slot uses the last one). The materials content gives are shared templates; the renderer
/// takes its own copies when it is created, so slots can be recoloured or faded one renderer at a time.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Material[] materials = [];

    /// <summary>Drops a soft shadow on the ground below it.</summary>
    public bool castShadows = true;

    private bool m_ownsMaterials;

    /// <summary>This renderer's own materials, one per slot.</summary>
    public Material[] Materials
    {
        get
        {
            EnsureOwnMaterials();
            return materials;
        }
        set
        {
            materials = value ?? [];
            m_ownsMaterials = true;
        }
    }

    /// <summary>The first slot's material (null when there is none).</summary>
    public Material? Material
    {
        get => Materials.Length > 0 ? materials[0] : null;
        set
        {
            EnsureOwnMaterials();
            if (value is null) return;
            if (materials.Length == 0) materials = [value];
            else materials[0] = value;
        }
    }

    public MeshFilter? Filter => IsAlive ? SceneObject.GetComponent<MeshFilter>() : null;

    protected override void OnCreate() => EnsureOwnMaterials();

    protected override void OnEnable() => Runtime.Scene3D.Add(this);

    protected override void OnDisable() => RuntimeOrNull?.Scene3D.Remove(this);

    private void EnsureOwnMaterials()
    {
        if (m_ownsMaterials) return;
        m_ownsMaterials = true;
        var own = new Material[materials.Length];
        for (var i = 0; i < own.Length; i++) own[i] = materials[i]?.Clone()!;
        materials = own;
    }
}
