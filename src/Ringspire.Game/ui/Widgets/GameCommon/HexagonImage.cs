using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;

namespace GameCommon;

/// <summary>
/// An image drawn as a regular hexagon around its pivot, with two corners on the horizontal axis.
/// Its circumradius is width × pivot x, as for <see cref="CircleImage"/>, so a centred hexagon
/// spans the rectangle's width.
/// </summary>
public class HexagonImage : Graphic
{
    public const int Sides = 6;

    // Unit texture coordinates (y up) of each quad's corners, mapped into the sprite.
    private static readonly Vector2[] s_quadUv = [new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)];

    [StoredField] private Sprite? sprite;

    private readonly UIVertex[] vbo = new UIVertex[4];

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value)) return;
            sprite = value;
            SetAllDirty();
        }
    }

    public override UITexture? MainTexture => sprite is null ? null : UITexture.ForAtlas(sprite.Atlas);

    /// <summary>The circumradius: width × pivot x.</summary>
    public float Radius => Rect.Width * (RectTransform?.Pivot.X ?? 0.5f);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var s = Radius;
        var uv = sprite?.OuterUV ?? new Vector4(0f, 0f, 1f, 1f);
        var colour = Color;
        // Seven quads (previous corner, corner, centre, centre): the first, from the centre, is empty.
        var previous = Vector2.Zero;
        for (var i = 0; i <= Sides; i++)
        {
            var angle = i * MathF.PI / 3f;
            var corner = -s * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            Span<Vector2> positions = [previous, corner, Vector2.Zero, Vector2.Zero];
            for (var k = 0; k < 4; k++)
                vbo[k] = new UIVertex(new Vector3(positions[k], 0f), colour, ImageMesh.MapUV(uv, s_quadUv[k].X, s_quadUv[k].Y));
            vh.AddUIVertexQuad(vbo);
            previous = corner;
        }
    }
}
