using System.Numerics;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;

namespace Ringspire.Game.UI.Widgets;

/// <summary>The material parameters that tell a sprite shader where the sprite lies in its atlas.</summary>
internal static class SpriteMaterials
{
    public const string UvScope = "_uvScope";

    /// <summary>Sets "_uvScope" to the sprite's outer UV rectangle (u min, v top, u max, v bottom; v down) as r, g, b, a.</summary>
    public static void SetUvScope(UIMaterial material, Sprite? sprite)
    {
        var uv = sprite?.OuterUV ?? Vector4.Zero;
        material.SetColor(UvScope, new Colour(uv.X, uv.Y, uv.Z, uv.W));
    }
}
