using Ringspire.Engine.Logging;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;
using Ringspire.Game.UI.Widgets;

/// <summary>
/// Rounds the corners of the image on the same object. The image gets its own material of the
/// shader "UI/RoundRect" with the sprite's atlas rectangle ("_uvScope") and the radius
/// ("_RADIUSBUCE"); the mesh is rounded too, so the corners are round also where the drawer has no
/// such shader. The radius is a fraction of the image's shorter side.
/// </summary>
public class UIRoundRect : MeshEffect
{
    public const string ShaderName = "UI/RoundRect";
    public const string RadiusParameter = "_RADIUSBUCE";

    public float radius = 0.12f;

    private Image? _image;
    private UIMaterial? m_material;
    private bool m_reportedMissing;

    /// <summary>The image on this object, given its own round-rect material on first use.</summary>
    private Image? RoundedImage
    {
        get
        {
            if (_image is not null || !IsAlive) return _image;
            _image = SceneObject.GetComponent<Image>();
            if (_image is null)
            {
                if (!m_reportedMissing) Log.ContentError($"\"{SceneObject.Name}\" has {nameof(UIRoundRect)} but no image");
                m_reportedMissing = true;
                return null;
            }
            m_material = new UIMaterial(ShaderName);
            _image.Material = m_material;
            return _image;
        }
    }

    public void SetSprite(Sprite? sprite)
    {
        if (RoundedImage is not { } image) return;
        image.Sprite = sprite;
        UpdateMaterial();
    }

    public void UpdateMaterial()
    {
        if (RoundedImage is not { } image || m_material is null) return;
        SpriteMaterials.SetUvScope(m_material, image.Sprite);
        m_material.SetFloat(RadiusParameter, radius);
        image.SetVerticesDirty();
    }

    public override void ModifyMesh(VertexHelper vertexHelper)
    {
        if (!IsActiveAndEnabled) return;
        RoundedCorners.Apply(vertexHelper, radius);
    }

    // Images placed with a sprite by the content are rounded without waiting for a SetSprite call.
    protected override void OnStart() => UpdateMaterial();
}
