using Ringspire.Engine.UI;

namespace Common.GameCore;

/// <summary>An invisible graphic that still catches the pointer: it builds no vertices, but hit tests use its rectangle.</summary>
public sealed class UIBlank : Graphic
{
    protected override void OnPopulateMesh(VertexHelper vertexHelper) => vertexHelper.Clear();
}
