using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.UI;
using Ringspire.Game.UI.Widgets;

/// <summary>
/// Gives the image on the same object its own copy of its material, so the sprite's place in the
/// atlas can be set on it without touching other images that share the material.
/// </summary>
public class CustomSpriteMaterial : Component
{
    private Image? m_image;

    /// <summary>The image's own copy of its material.</summary>
    public UIMaterial? material { get; private set; }

    /// <summary>Tells the material where the image's current sprite lies in its atlas.</summary>
    public void UpdateMaterial()
    {
        if (material is null) return;
        SpriteMaterials.SetUvScope(material, m_image?.Sprite);
    }

    protected override void OnCreate()
    {
        m_image = SceneObject.GetComponent<Image>();
        if (m_image?.Material is not { } shared)
        {
            Log.ContentError($"\"{SceneObject.Name}\" has {nameof(CustomSpriteMaterial)} but no image with a material to copy");
            return;
        }
        material = new UIMaterial(shared);
        m_image.Material = material;
    }
}
