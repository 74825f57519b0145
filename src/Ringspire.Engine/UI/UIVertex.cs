using System.Numerics;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.UI;

/// <summary>
/// One vertex of a graphic's mesh: position in the graphic's own space (canvas units, y up, the
/// pivot at the origin), colour, and texture coordinates (u right, v down from the texture's top).
/// In a <see cref="UIDrawGroup"/> the position is in window pixels (y down) instead.
/// </summary>
public struct UIVertex
{
    public Vector3 Position;
    public Colour Color;
    public Vector2 Uv0;

    public UIVertex(Vector3 position, Colour color, Vector2 uv0)
    {
        Position = position;
        Color = color;
        Uv0 = uv0;
    }

    public static UIVertex Default => new(Vector3.Zero, Colour.White, Vector2.Zero);
}
