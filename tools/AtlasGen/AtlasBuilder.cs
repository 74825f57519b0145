/*
 * Turns an AtlasSpec into one PNG page and the JSON that says where each sprite lies on it. Build
 * packs the sprite sizes first, then renders each sprite through Skia and copies its pixels into
 * one shared RGBA array, which the edge passes work on before it is encoded. Sprites and
 * placements are matched by index from packing through to FrameJson, so the sprite list must keep
 * its order for the whole run.
 */
using System.Text;
using Ringspire.AtlasGen.Packing;
using SkiaSharp;

namespace Ringspire.AtlasGen;

/// <summary>What an atlas turned into: the page as PNG bytes and the frame list the engine reads.</summary>
public sealed record BuiltAtlas(int Width, int Height, byte[] Png, string Json);

/// <summary>Draws each sprite on its own bitmap, packs them onto one page and writes the frame list.</summary>
public static class AtlasBuilder
{
    /// <summary>Transparent pixels kept between sprites so filtering never samples a neighbour.</summary>
    public const int Padding = 4;

    public static BuiltAtlas Build(AtlasSpec atlas)
    {
        // Names become keys of one JSON object, so a repeat would leave two frames under the same
        // key. The check runs before any packing or drawing.
        var duplicate = atlas.Sprites.GroupBy(s => s.Name).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null) throw new InvalidOperationException($"{atlas.Path}: sprite \"{duplicate.Key}\" is defined twice");

        var (width, height, placements) = SkylinePacker.Pack(atlas.Sprites.Select(s => (s.Width, s.Height)).ToList(), Padding);
        // Four bytes per pixel; a new array is zeroed, so whatever no sprite covers starts out
        // fully transparent.
        var page = new byte[width * height * 4];
        for (var i = 0; i < atlas.Sprites.Count; i++)
        {
            var pixels = Render(atlas.Sprites[i]);
            Blit(pixels, atlas.Sprites[i].Width, atlas.Sprites[i].Height, page, width, placements[i].X, placements[i].Y);
            EdgeExtrude.Apply(page, width, height, placements[i].X, placements[i].Y, atlas.Sprites[i].Width, atlas.Sprites[i].Height);
        }
        // Runs after the loop because it takes the whole page, with every sprite already in place.
        EdgeBleed.Apply(page, width, height);
        return new BuiltAtlas(width, height, Encode(page, width, height), FrameJson(atlas, placements, width, height));
    }

    /// <summary>The sprite's pixels as straight-alpha RGBA, rows from the top.</summary>
    public static byte[] Render(SpriteSpec sprite)
    {
        // The canvas draws in premultiplied alpha, while the page holds straight alpha.
        // Half-transparent white is stored here as 128,128,128,128 and read back below as
        // 255,255,255,128.
        var info = new SKImageInfo(sprite.Width, sprite.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            sprite.Draw(canvas);
        }
        var straight = new byte[sprite.Width * sprite.Height * 4];
        var target = new SKImageInfo(sprite.Width, sprite.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            // Pins the array so the garbage collector cannot move it while Skia writes through the
            // raw pointer.
            fixed (byte* p = straight)
            {
                using var pixmap = bitmap.PeekPixels();
                if (!pixmap.ReadPixels(target, (IntPtr)p, sprite.Width * 4))
                    throw new InvalidOperationException($"cannot read back sprite {sprite.Name}");
            }
        }
        return straight;
    }

    private static void Blit(byte[] src, int w, int h, byte[] page, int pageWidth, int x, int y)
    {
        // Copies row by row because the two strides differ. For a sprite placed at (10, 20) on a
        // page 256 wide, row 1 lands at byte ((20 + 1) * 256 + 10) * 4 = 21544.
        for (var row = 0; row < h; row++)
            Buffer.BlockCopy(src, row * w * 4, page, ((y + row) * pageWidth + x) * 4, w * 4);
    }

    private static byte[] Encode(byte[] rgba, int width, int height)
    {
        // Declared Unpremul to match the bytes copied in; calling them premultiplied would give
        // wrong colours at soft edges.
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static string FrameJson(AtlasSpec atlas, Placement[] placements, int width, int height)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"width\": ").Append(width).Append(", \"height\": ").Append(height).Append(",\n  \"sprites\": {\n");
        for (var i = 0; i < atlas.Sprites.Count; i++)
        {
            var s = atlas.Sprites[i];
            var p = placements[i];
            sb.Append("    \"").Append(s.Name).Append("\": {\"x\": ").Append(p.X).Append(", \"y\": ").Append(p.Y)
              .Append(", \"w\": ").Append(s.Width).Append(", \"h\": ").Append(s.Height);
            if (!s.Border.IsNone)
            {
                // The order is left, bottom, right, top, and a reader must take the four numbers
                // in that order. Sprites without a border leave the key out.
                sb.Append(", \"border\": [").Append(s.Border.Left).Append(", ").Append(s.Border.Bottom).Append(", ")
                  .Append(s.Border.Right).Append(", ").Append(s.Border.Top).Append(']');
            }
            // JSON allows no trailing comma, so the last entry ends with a bare newline.
            sb.Append('}').Append(i + 1 < atlas.Sprites.Count ? ",\n" : "\n");
        }
        sb.Append("  }\n}\n");
        return sb.ToString();
    }
}
