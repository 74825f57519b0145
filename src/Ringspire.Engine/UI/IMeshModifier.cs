using Ringspire.Engine.Core;

namespace Ringspire.Engine.UI;

/// <summary>
/// Rewrites a graphic's mesh after the graphic built it (outline, shadow, spacing). Every enabled
/// component on the graphic's object that implements this runs, in component order.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vertexHelper);
}

/// <summary>
/// Convenience base for mesh effects: the graphic on the same object is rebuilt whenever the effect
/// is switched on or off; call <see cref="Refresh"/> after changing a setting.
/// </summary>
public abstract class MeshEffect : Component, IMeshModifier
{
    public abstract void ModifyMesh(VertexHelper vertexHelper);

    /// <summary>Asks the graphic on this object to rebuild its mesh.</summary>
    protected void Refresh()
    {
        if (IsAlive) SceneObject.GetComponent<Graphic>()?.SetVerticesDirty();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();
}
