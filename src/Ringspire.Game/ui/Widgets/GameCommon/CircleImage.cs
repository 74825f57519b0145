using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;

namespace GameCommon;

/// <summary>
/// An image drawn as a disc or a ring around its pivot, of radius width × pivot x, with only the
/// first <see cref="FillPercent"/> of its segments (counter-clockwise from the right): a pie or an
/// arc. The sprite is mapped flat over the circle, its centre at the pivot.
/// </summary>
public class CircleImage : Graphic
{
    [StoredField] private Sprite? sprite;
    [StoredField] private float fillPercent = 1f;
    [StoredField] private bool fill = true;
    [StoredField] private float thickness = 5f;
    [StoredField] private int segements = 40;
    [StoredField] private bool clip = true;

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

    /// <summary>The drawn fraction of the circle, 0 to 1.</summary>
    public float FillPercent { get => fillPercent; set => Set(ref fillPercent, Math.Clamp(value, 0f, 1f)); }

    /// <summary>A solid disc when set, else a ring of <see cref="Thickness"/>.</summary>
    public bool Fill { get => fill; set => Set(ref fill, value); }

    public float Thickness { get => thickness; set => Set(ref thickness, value); }

    /// <summary>Segments of the full circle.</summary>
    public int Segements { get => segements; set => Set(ref segements, value); }

    /// <summary>Draws the circle when set; otherwise the plain image.</summary>
    public bool Clip { get => clip; set => Set(ref clip, value); }

    public override UITexture? MainTexture => sprite is null ? null : UITexture.ForAtlas(sprite.Atlas);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var uv = sprite?.OuterUV ?? Vector4.Zero;
        var colour = Color;
        if (!clip)
        {
            ImageMesh.Simple(vh, Rect, uv, colour);
            return;
        }
        if (segements <= 0) return;
        var rect = Rect;
        var pivot = RectTransform?.Pivot ?? new Vector2(0.5f, 0.5f);
        var r = rect.Width * pivot.X;
        var map = new UvMap(uv, rect.Width, rect.Height);
        var step = 2f * MathF.PI / segements;
        var n = (int)(segements * fillPercent);
        var closed = fillPercent == 1f;

        if (fill)
        {
            Add(vh, Vector2.Zero, map);
            for (var k = 0; k < n; k++) Add(vh, r * Direction(k * step), map);
            for (var i = 1; i < n; i++) vh.AddTriangle(i, 0, i + 1);
            if (closed && n > 0) vh.AddTriangle(n, 0, 1);
            return;
        }

        var inner = r - thickness;
        for (var k = 0; k < n; k++)
        {
            var d = Direction(k * step);
            Add(vh, inner * d, map);
            Add(vh, r * d, map);
        }
        for (var k = 0; k + 1 < n; k++)
        {
            vh.AddTriangle(2 * k + 1, 2 * k, 2 * k + 3);
            vh.AddTriangle(2 * k, 2 * k + 2, 2 * k + 3);
        }
        if (closed && n > 1)
        {
            vh.AddTriangle(2 * n - 1, 2 * n - 2, 1);
            vh.AddTriangle(2 * n - 2, 0, 1);
        }
    }

    private static Vector2 Direction(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    private void Add(VertexHelper vh, Vector2 position, in UvMap map) =>
        vh.AddVert(new Vector3(position, 0f), Color, map.At(position));

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
    }

    /// <summary>
    /// Texture coordinates of a position: the sprite's UV centre plus the position scaled by the
    /// UV size over the rectangle's size. UVs run down the texture, so y is taken the other way.
    /// </summary>
    private readonly struct UvMap
    {
        private readonly Vector2 m_centre;
        private readonly Vector2 m_ratio;

        public UvMap(Vector4 uv, float width, float height)
        {
            m_centre = new Vector2((uv.X + uv.Z) * 0.5f, (uv.Y + uv.W) * 0.5f);
            m_ratio = new Vector2(width > 0f ? (uv.Z - uv.X) / width : 0f, height > 0f ? (uv.W - uv.Y) / height : 0f);
        }

        public Vector2 At(Vector2 position) => new(m_centre.X + position.X * m_ratio.X, m_centre.Y - position.Y * m_ratio.Y);
    }
}
