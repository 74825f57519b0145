namespace Ringspire.AtlasGen.Packing;

/// <summary>Where a sprite went on the page.</summary>
public readonly record struct Placement(int X, int Y);

/// <summary>
/// Packs rectangles bottom-left on a skyline, tallest first, onto the smallest power-of-two page
/// that holds them all. Ties keep the input order, so the result depends on the input alone.
/// </summary>
public static class SkylinePacker
{
    public const int MaxSize = 4096;

    public static (int Width, int Height, Placement[] Placements) Pack(IReadOnlyList<(int Width, int Height)> sizes, int padding)
    {
        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ThenBy(i => i)
            .ToArray();
        foreach (var (w, h) in Candidates())
        {
            if (TryPack(sizes, order, padding, w, h) is { } placements) return (w, h, placements);
        }
        throw new InvalidOperationException($"the sprites do not fit one {MaxSize}x{MaxSize} page");
    }

    /// <summary>Pages by growing area; of equal areas the squarer, then the wider.</summary>
    private static IEnumerable<(int, int)> Candidates()
    {
        var list = new List<(int W, int H)>();
        for (var w = 64; w <= MaxSize; w *= 2)
        {
            for (var h = 64; h <= MaxSize; h *= 2) list.Add((w, h));
        }
        return list.OrderBy(p => (long)p.W * p.H).ThenBy(p => Math.Abs(Math.Log2(p.W) - Math.Log2(p.H))).ThenByDescending(p => p.W).Select(p => (p.W, p.H));
    }

    private static Placement[]? TryPack(IReadOnlyList<(int Width, int Height)> sizes, int[] order, int padding, int pageW, int pageH)
    {
        // Each segment: from X, Width wide, free from Y down.
        var skyline = new List<(int X, int Y, int Width)> { (0, 0, pageW) };
        var result = new Placement[sizes.Count];
        foreach (var i in order)
        {
            var w = sizes[i].Width + padding;
            var h = sizes[i].Height + padding;
            int bestY = int.MaxValue, bestX = 0, bestIndex = -1;
            for (var s = 0; s < skyline.Count; s++)
            {
                var x = skyline[s].X;
                if (x + w > pageW) break;
                var y = 0;
                var covered = 0;
                for (var k = s; k < skyline.Count && covered < w; k++)
                {
                    y = Math.Max(y, skyline[k].Y);
                    covered = skyline[k].X + skyline[k].Width - x;
                }
                if (y + h > pageH || y >= bestY) continue;
                bestY = y;
                bestX = x;
                bestIndex = s;
            }
            if (bestIndex < 0) return null;
            result[i] = new Placement(bestX + padding, bestY + padding);
            Raise(skyline, bestIndex, bestX, bestY + h, w);
        }
        return result;
    }

    /// <summary>Puts a new segment at the given height over [x, x + w) and trims what it covers.</summary>
    private static void Raise(List<(int X, int Y, int Width)> skyline, int index, int x, int y, int w)
    {
        skyline.Insert(index, (x, y, w));
        var end = x + w;
        var k = index + 1;
        while (k < skyline.Count && skyline[k].X < end)
        {
            var seg = skyline[k];
            var segEnd = seg.X + seg.Width;
            if (segEnd <= end)
            {
                skyline.RemoveAt(k);
                continue;
            }
            skyline[k] = (end, seg.Y, segEnd - end);
            break;
        }
        // Neighbours at the same height become one segment.
        for (var s = skyline.Count - 1; s > 0; s--)
        {
            if (skyline[s - 1].Y != skyline[s].Y) continue;
            skyline[s - 1] = (skyline[s - 1].X, skyline[s - 1].Y, skyline[s - 1].Width + skyline[s].Width);
            skyline.RemoveAt(s);
        }
    }
}
