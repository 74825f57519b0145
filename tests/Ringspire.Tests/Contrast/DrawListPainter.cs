/*
 * Software rasteriser for tests. The constructor fills the picture with one background colour,
 * Paint walks the groups and batches in list order, and Triangle blends each covered pixel over
 * what is already there, so later batches lie on top. Load supplies the texels and keeps those
 * read from files for the painter's lifetime. Nothing clears the picture between calls, so a
 * second Paint adds to the first.
 */
using System.Numerics;
using Ringspire.Engine.UI;
using Ringspire.Tests.Smoke;

namespace Ringspire.Tests.Contrast;

/// <summary>
/// Paints a user-interface draw list into an RGB picture on the processor, the way the window
/// draws it (textures sampled at the nearest texel, vertex colours multiplied in, alpha blended,
/// scissors kept). Batches whose texture the caller skips (the text glyphs) are left out, so the
/// picture is what lies behind the texts.
/// </summary>
internal sealed class DrawListPainter
{
    /// <summary>
    /// Keyed by file path. A file that could not be read is kept as null, so it is not tried again.
    /// </summary>
    private readonly Dictionary<string, (Pixel[] Pixels, int Width, int Height)?> m_textures = new(StringComparer.Ordinal);

    public DrawListPainter(int width, int height, Vector3 background)
    {
        Width = width;
        Height = height;
        Pixels = new Vector3[width * height];
        Array.Fill(Pixels, background);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Linear-free (stored) RGB of each pixel, 0 to 1, rows from the top.</summary>
    public Vector3[] Pixels { get; }

    /// <summary>
    /// The skip function is also asked about batches without a texture, so it must accept null.
    /// </summary>
    public void Paint(UIDrawList list, Func<UITexture?, bool> skip)
    {
        foreach (var group in list.Groups)
        {
            var vertices = group.Vertices;
            var indices = group.Indices;
            foreach (var batch in group.Batches)
            {
                if (skip(batch.Texture)) continue;
                var texture = Load(batch.Texture);
                var grey = batch.Material is { } m && m.ShaderName.Contains("Grey", StringComparison.OrdinalIgnoreCase);
                // Indices count within the group's own vertices. The i + 2 bound drops an
                // incomplete last triangle: 7 indices draw two.
                for (var i = batch.IndexStart; i + 2 < batch.IndexStart + batch.IndexCount; i += 3)
                    Triangle(vertices[indices[i]], vertices[indices[i + 1]], vertices[indices[i + 2]], texture, grey, batch.Clipped ? batch.Clip : null);
            }
        }
    }

    /// <summary>
    /// A null answer makes Triangle paint with the vertex colours alone.
    /// </summary>
    private (Pixel[] Pixels, int Width, int Height)? Load(UITexture? texture)
    {
        if (texture is null) return null;
        // Pixels held in memory, four bytes each in the order R, G, B, A, are converted anew on
        // each call and not cached.
        if (texture.Pixels is { } raw)
        {
            var px = new Pixel[texture.Width * texture.Height];
            for (var i = 0; i < px.Length; i++) px[i] = new Pixel(raw[i * 4], raw[i * 4 + 1], raw[i * 4 + 2], raw[i * 4 + 3]);
            return (px, texture.Width, texture.Height);
        }
        var path = texture.FilePath ?? string.Empty;
        if (!m_textures.TryGetValue(path, out var loaded))
        {
            var pixels = PngFile.Read(path, out var w, out var h);
            loaded = pixels is null ? null : (pixels, w, h);
            m_textures[path] = loaded;
        }
        return loaded;
    }

    private void Triangle(UIVertex a, UIVertex b, UIVertex c, (Pixel[] Pixels, int Width, int Height)? texture, bool grey, UIClipRect? clip)
    {
        var minX = (int)MathF.Floor(MathF.Min(a.Position.X, MathF.Min(b.Position.X, c.Position.X)));
        var maxX = (int)MathF.Ceiling(MathF.Max(a.Position.X, MathF.Max(b.Position.X, c.Position.X)));
        var minY = (int)MathF.Floor(MathF.Min(a.Position.Y, MathF.Min(b.Position.Y, c.Position.Y)));
        var maxY = (int)MathF.Ceiling(MathF.Max(a.Position.Y, MathF.Max(b.Position.Y, c.Position.Y)));
        var x0 = 0; var y0 = 0; var x1 = Width; var y1 = Height;
        if (clip is { } r)
        {
            x0 = r.X; y0 = r.Y; x1 = r.X + r.Width; y1 = r.Y + r.Height;
        }
        // Keeps the box inside both clip and picture, so the pixel index below stays in range. The
        // upper bounds are exclusive, and a clip wholly outside leaves nothing to loop over.
        minX = Math.Max(minX, Math.Max(x0, 0));
        minY = Math.Max(minY, Math.Max(y0, 0));
        maxX = Math.Min(maxX, Math.Min(x1, Width));
        maxY = Math.Min(maxY, Math.Min(y1, Height));
        // Twice the signed area, its sign depending on the winding. Dividing by it makes the
        // weights positive inside for either winding; slivers are dropped before that division.
        // For (0,0), (4,0), (0,4) it is 16, and the pixel centre (1.5, 0.5) gets weights 0.5,
        // 0.375 and 0.125.
        var area = Edge(a.Position, b.Position, c.Position.X, c.Position.Y);
        if (MathF.Abs(area) < 1e-6f) return;
        for (var y = minY; y < maxY; y++)
        {
            for (var x = minX; x < maxX; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                var w0 = Edge(b.Position, c.Position, px, py) / area;
                var w1 = Edge(c.Position, a.Position, px, py) / area;
                var w2 = 1f - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                var colour = new Vector4(
                    a.Color.R * w0 + b.Color.R * w1 + c.Color.R * w2,
                    a.Color.G * w0 + b.Color.G * w1 + c.Color.G * w2,
                    a.Color.B * w0 + b.Color.B * w1 + c.Color.B * w2,
                    a.Color.A * w0 + b.Color.A * w1 + c.Color.A * w2);
                if (texture is { } t)
                {
                    var u = a.Uv0.X * w0 + b.Uv0.X * w1 + c.Uv0.X * w2;
                    var v = a.Uv0.Y * w0 + b.Uv0.Y * w1 + c.Uv0.Y * w2;
                    // Truncation picks the texel, and the clamp catches the far edge: u = 1 on a
                    // width of 64 gives 64, held to 63.
                    var tx = Math.Clamp((int)(u * t.Width), 0, t.Width - 1);
                    var ty = Math.Clamp((int)(v * t.Height), 0, t.Height - 1);
                    var p = t.Pixels[ty * t.Width + tx];
                    var texel = new Vector4(p.R, p.G, p.B, p.A) / 255f;
                    if (grey)
                    {
                        // The weights add up to 1, so white stays white; alpha is kept.
                        var l = texel.X * 0.299f + texel.Y * 0.587f + texel.Z * 0.114f;
                        texel = new Vector4(l, l, l, texel.W);
                    }
                    colour *= texel;
                }
                if (colour.W <= 0f) continue;
                ref var dst = ref Pixels[y * Width + x];
                // Colour is not premultiplied, so it is scaled by alpha here: white at alpha 0.25
                // over black gives 0.25.
                dst = dst * (1f - colour.W) + new Vector3(colour.X, colour.Y, colour.Z) * colour.W;
            }
        }
    }

    /// <summary>
    /// Zero on the line through a and b, with opposite signs on its two sides; Z is ignored.
    /// </summary>
    private static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
}
