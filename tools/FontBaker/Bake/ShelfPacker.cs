namespace Ringspire.FontBaker.Bake;

/// <summary>
/// Packs glyph bitmaps into as few pages as it can, in rows ("shelves") of glyphs sorted tallest
/// first. The order is fixed (height, width, then the caller's order), so the same glyphs always
/// land in the same places.
/// </summary>
public static class ShelfPacker
{
    public static List<(int Width, int Height)> Pack(IReadOnlyList<RenderedGlyph> glyphs, int maxSize)
    {
        var items = glyphs.Where(g => !g.IsBlank)
            .Select((g, i) => (Glyph: g, Order: i))
            .OrderByDescending(t => t.Glyph.Height)
            .ThenByDescending(t => t.Glyph.Width)
            .ThenBy(t => t.Order)
            .Select(t => t.Glyph)
            .ToList();
        foreach (var g in glyphs.Where(g => g.IsBlank)) (g.Page, g.X, g.Y) = (0, 0, 0);
        if (items.Any(g => g.Width > maxSize || g.Height > maxSize)) throw new InvalidOperationException("a glyph is larger than an atlas page");

        var pages = new List<(int, int)>();
        var remaining = items;
        while (remaining.Count > 0)
        {
            var size = Candidates(maxSize).FirstOrDefault(s => Fits(remaining, s.Width, s.Height) == remaining.Count);
            if (size == default) size = (maxSize, maxSize);
            var placed = Place(remaining, size.Width, size.Height, pages.Count);
            pages.Add(size);
            remaining = remaining.Skip(placed).ToList();
        }
        return pages;
    }

    /// <summary>Page sizes from small to large: powers of two, square or twice as wide as tall.</summary>
    private static IEnumerable<(int Width, int Height)> Candidates(int maxSize)
    {
        for (var w = 64; w <= maxSize; w *= 2)
        {
            yield return (w, w / 2);
            yield return (w, w);
        }
    }

    private static int Fits(List<RenderedGlyph> items, int width, int height) => Shelve(items, width, height, null);

    private static int Place(List<RenderedGlyph> items, int width, int height, int page) =>
        Shelve(items, width, height, (g, x, y) => (g.Page, g.X, g.Y) = (page, x, y));

    /// <summary>Places items in order until one does not fit; returns how many were placed.</summary>
    private static int Shelve(List<RenderedGlyph> items, int width, int height, Action<RenderedGlyph, int, int>? place)
    {
        int x = 0, y = 0, shelf = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var g = items[i];
            if (x + g.Width > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            if (y + g.Height > height) return i;
            place?.Invoke(g, x, y);
            x += g.Width;
            shelf = Math.Max(shelf, g.Height);
        }
        return items.Count;
    }
}
