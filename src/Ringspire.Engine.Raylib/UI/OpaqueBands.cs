using Ringspire.Engine.UI;

namespace Ringspire.Engine.Raylib.UI;

/// <summary>
/// The rows at the top and bottom of the game's area that the UI covers with fully opaque,
/// untextured, full-width rectangles (a banner strip, a solid title bar). The UI is drawn over the
/// 3D scene, so the scene's pixels in those rows are never seen: the renderer cuts them off the 3D
/// pass with the scissor, which leaves the picture as it was and spares the rasteriser their shading.
/// Only rectangles that are certain to hide what is under them count: no texture, no material, no
/// clip, every corner at full alpha, spanning the whole width.
/// </summary>
public sealed class OpaqueBands
{
    private readonly List<(float Top, float Bottom)> m_bands = new();
    private int m_width;
    private int m_height;

    /// <summary>Rows from the top hidden under the UI (0: none).</summary>
    public int TopRows { get; private set; }

    /// <summary>Rows from the bottom hidden under the UI (0: none).</summary>
    public int BottomRows { get; private set; }

    /// <summary>Starts a frame for an area of the given size.</summary>
    public void Begin(int width, int height)
    {
        m_bands.Clear();
        m_width = width;
        m_height = height;
        TopRows = BottomRows = 0;
    }

    /// <summary>Looks at one batch of the UI's draw list for opaque full-width rectangles.</summary>
    public void Scan(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, in UIDrawBatch batch)
    {
        if (batch.Texture is not null || batch.Material is not null || batch.Clipped) return;
        var end = batch.IndexStart + batch.IndexCount - batch.IndexCount % 3;
        for (var i = batch.IndexStart; i + 5 < end; i += 6)
        {
            // Two triangles sharing a diagonal, as the UI builds its quads: a, b, c and c, d, a.
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if (indices[i + 3] != c || indices[i + 5] != a) continue;
            var d = indices[i + 4];
            if (!Opaque(vertices[a]) || !Opaque(vertices[b]) || !Opaque(vertices[c]) || !Opaque(vertices[d])) continue;
            if (Rectangle(vertices[a], vertices[b], vertices[c], vertices[d]) is not { } r) continue;
            if (r.Left > 0f || r.Right < m_width) continue;
            m_bands.Add((r.Top, r.Bottom));
        }
    }

    /// <summary>Works out the hidden rows from the rectangles scanned this frame.</summary>
    public void End()
    {
        // From each edge inwards, as far as overlapping bands reach without a gap.
        var top = 0f;
        for (var grew = true; grew;)
        {
            grew = false;
            foreach (var (t, b) in m_bands)
            {
                if (t <= top && b > top)
                {
                    top = b;
                    grew = true;
                }
            }
        }
        var bottom = (float)m_height;
        for (var grew = true; grew;)
        {
            grew = false;
            foreach (var (t, b) in m_bands)
            {
                if (b >= bottom && t < bottom)
                {
                    bottom = t;
                    grew = true;
                }
            }
        }
        // Only rows the rectangles cover whole: a row partly shown keeps its scene pixels.
        TopRows = Math.Clamp((int)MathF.Floor(top), 0, m_height);
        BottomRows = Math.Clamp(m_height - (int)MathF.Ceiling(bottom), 0, m_height - TopRows);
    }

    private static bool Opaque(in UIVertex v) => v.Color.A >= 1f;

    private static (float Left, float Top, float Right, float Bottom)? Rectangle(in UIVertex a, in UIVertex b, in UIVertex c, in UIVertex d)
    {
        var left = MathF.Min(MathF.Min(a.Position.X, b.Position.X), MathF.Min(c.Position.X, d.Position.X));
        var right = MathF.Max(MathF.Max(a.Position.X, b.Position.X), MathF.Max(c.Position.X, d.Position.X));
        var top = MathF.Min(MathF.Min(a.Position.Y, b.Position.Y), MathF.Min(c.Position.Y, d.Position.Y));
        var bottom = MathF.Max(MathF.Max(a.Position.Y, b.Position.Y), MathF.Max(c.Position.Y, d.Position.Y));
        // Four different corners of the box, the shared diagonal a–c running corner to opposite corner:
        // then the two triangles fill the rectangle (a rotated, sheared or folded quad does not count).
        if (!(right > left && bottom > top)) return null;
        if (Corner(a) is not { } ca || Corner(b) is not { } cb || Corner(c) is not { } cc || Corner(d) is not { } cd) return null;
        if (((1 << ca) | (1 << cb) | (1 << cc) | (1 << cd)) != 0b1111 || ca + cc != 3) return null;
        return (left, top, right, bottom);

        // The corner a vertex sits on: 0 top left, 1 top right, 2 bottom left, 3 bottom right (opposite corners add up to 3).
        int? Corner(in UIVertex v)
        {
            var x = v.Position.X == left ? 0 : v.Position.X == right ? 1 : -1;
            var y = v.Position.Y == top ? 0 : v.Position.Y == bottom ? 2 : -1;
            return x < 0 || y < 0 ? null : x + y;
        }
    }
}
