using Ringspire.Engine.Core;
using Ringspire.Engine.UI;

namespace Ringspire.Gallery;

/// <summary>Opens the dropdown on its object once, so the gallery shows the list.</summary>
public sealed class GalleryDropdownOpener : Component
{
    protected override void OnStart() => SceneObject.GetComponent<Dropdown>()?.Show();
}
