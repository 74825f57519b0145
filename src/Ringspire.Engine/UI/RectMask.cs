using Ringspire.Engine.Core;

namespace Ringspire.Engine.UI;

/// <summary>
/// Clips everything below this object to its rectangle (drawn with a scissor rectangle; for a
/// rotated mask, its window-aligned bounds). Pointer hits outside it are ignored too, and fully
/// clipped graphics are not drawn at all.
/// </summary>
public sealed class RectMask : Component
{
    protected override void OnEnable() => UISystem.Of(this)?.MarkStructureDirty();

    protected override void OnDisable() => UISystem.Of(this)?.MarkStructureDirty();
}
