/*
 * Tests whether a font's bytes hang together well enough for glyph lookup and drawing, answering
 * null or a message about the first problem met. Problem works inwards: header, table directory,
 * the fixed-size fields of the required tables, then the glyph index and the character maps, which
 * it hands to CheckGlyphIndex and CheckCharacterMap as slices. The order matters, because each
 * length test covers the reads after it: the U16, U32 and Slice helpers do no checks of their own
 * and throw when a range falls outside the data. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Ringspire.Engine.Resources;

/// <summary>
/// Checks a TrueType or OpenType file before a rasteriser reads it: the table directory, and the
/// tables glyph lookup and drawing read (cmap, head, hhea, hmtx, maxp, loca and glyf, or CFF), so
/// that every offset they hold stays inside the file. A truncated or cut-short file fails here
/// rather than sending the rasteriser past its end.
/// </summary>
public static class FontFileCheck
{
    /// <summary>Null when the file can be handed on; otherwise what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "the file is too short for a font";
        var offset = 0;
        if (Tag(font, 0) == "ttcf")
        {
            // A collection: the first font is the one used.
            if (font.Length < 16) return "the collection header is cut short";
            var first = U32(font, 12);
            // Written as a subtraction because first + 12 could wrap around in 32 bits, while the
            // length is at least 16 here. Passing leaves room for the 12-byte font header at the
            // offset and makes the cast to int lossless.
            if (first > (uint)font.Length - 12) return "the collection's first font lies outside the file";
            offset = (int)first;
        }
        var version = U32(font, offset);
        if (version is not (0x00010000u or 0x74727565u or 0x4F54544Fu)) return "it is not a TrueType or OpenType font";
        int numTables = U16(font, offset + 4);
        if (numTables == 0) return "the font has no tables";
        // Twelve header bytes plus 16 for each record, summed as long so that a large offset
        // cannot overflow: 10 tables at offset 0 need 172 bytes. Once this fits the file, the int
        // arithmetic for the records below fits too.
        var directoryEnd = (long)offset + 12 + 16L * numTables;
        if (directoryEnd > font.Length) return "the table directory is cut short";

        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < numTables; i++)
        {
            var record = offset + 12 + 16 * i;
            var tag = Tag(font, record);
            var start = U32(font, record + 8);
            var length = U32(font, record + 12);
            // Both values come from the file and may be near 4 GB, so the sum is taken in 64 bits.
            // Past this test start and length are each at most the file's length, which the casts
            // to int below rely on.
            if ((ulong)start + length > (ulong)font.Length) return $"table '{tag}' reaches past the end of the file";
            // When a tag appears twice the first record is kept, but the range of the later one
            // has still been tested.
            tables.TryAdd(tag, ((int)start, (int)length));
        }

        foreach (var required in (ReadOnlySpan<string>)["cmap", "head", "hhea", "hmtx", "maxp"])
        {
            if (!tables.ContainsKey(required)) return $"the font has no '{required}' table";
        }
        var head = Slice(font, tables["head"]);
        if (head.Length < 54) return "table 'head' is cut short";
        if (U16(head, 18) == 0) return "table 'head' gives no units per em";
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(head[50..]);
        if (longOffsets is not (0 or 1)) return "table 'head' names an unknown glyph offset format";

        var maxp = Slice(font, tables["maxp"]);
        if (maxp.Length < 6) return "table 'maxp' is cut short";
        int glyphs = U16(maxp, 4);
        if (glyphs == 0) return "the font has no glyphs";

        var hhea = Slice(font, tables["hhea"]);
        if (hhea.Length < 36) return "table 'hhea' is cut short";
        int metrics = U16(hhea, 34);
        // Keeping metrics at or below glyphs also keeps the subtraction in the next test from
        // going negative.
        if (metrics == 0 || metrics > glyphs) return "table 'hhea' gives an impossible number of metrics";
        // The first glyphs have 4-byte entries and the rest only 2 bytes each: 100 glyphs with 40
        // metrics need 160 + 120 = 280 bytes.
        if (tables["hmtx"].Length < 4L * metrics + 2L * (glyphs - metrics)) return "table 'hmtx' is cut short";

        // Either table alone leads in here, so that half a pair is reported as such and not as a
        // font without outlines.
        if (tables.ContainsKey("glyf") || tables.ContainsKey("loca"))
        {
            if (!tables.TryGetValue("loca", out var locaRange) || !tables.TryGetValue("glyf", out var glyfRange))
                return "the font has glyph outlines without their index, or the other way round";
            if (CheckGlyphIndex(Slice(font, locaRange), glyfRange.Length, glyphs, longOffsets == 1) is { } locaProblem) return locaProblem;
        }
        else if (!tables.ContainsKey("CFF ") && !tables.ContainsKey("CFF2"))
        {
            return "the font has no glyph outlines";
        }

        return CheckCharacterMap(Slice(font, tables["cmap"]));
    }

    /// <summary>
    /// Checks the offsets that cut the glyph data into glyphs. There is one more entry than there
    /// are glyphs, since glyph i runs from entry i to entry i + 1; 3 glyphs need 4 entries, 8 bytes
    /// in the short format or 16 in the long one. Offsets that never decrease and never pass
    /// glyfLength put each glyph's range inside the table.
    /// </summary>
    private static string? CheckGlyphIndex(ReadOnlySpan<byte> loca, int glyfLength, int glyphs, bool longOffsets)
    {
        var entry = longOffsets ? 4 : 2;
        if (loca.Length < (long)(glyphs + 1) * entry) return "table 'loca' is cut short";
        long previous = 0;
        for (var i = 0; i <= glyphs; i++)
        {
            // Short entries hold half the byte offset, so a stored 50 means byte 100. Equal
            // neighbours are accepted, as they mark a glyph with no outline.
            long at = longOffsets ? U32(loca, i * 4) : 2L * U16(loca, i * 2);
            if (at < previous) return "table 'loca' goes backwards";
            if (at > glyfLength) return "a glyph lies past the end of table 'glyf'";
            previous = at;
        }
        return null;
    }

    /// <summary>
    /// Walks the encoding records, 8 bytes each after a 4-byte header, and checks the map each one
    /// points to. A damaged map fails the font even if another is good, and a table with no records
    /// ends as having no Unicode map.
    /// </summary>
    private static string? CheckCharacterMap(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "table 'cmap' is cut short";
        int count = U16(cmap, 2);
        if (4L + 8L * count > cmap.Length) return "table 'cmap' lists more encodings than it holds";
        var usable = false;
        for (var i = 0; i < count; i++)
        {
            var record = 4 + 8 * i;
            int platform = U16(cmap, record);
            int encoding = U16(cmap, record + 2);
            var at = U32(cmap, record + 4);
            // Offsets count from the start of this table. The two bytes kept free are the format
            // number that CheckSubtable reads before any length test of its own.
            if (at > (uint)cmap.Length - 2) return "a character map lies outside table 'cmap'";
            var sub = cmap[(int)at..];
            if (CheckSubtable(sub) is { } problem) return problem;
            if (platform == 0 || (platform == 3 && encoding is 0 or 1 or 10)) usable = true;
        }
        return usable ? null : "the font has no Unicode character map";
    }

    /// <summary>
    /// Works out how many bytes the map needs from its format and its own counts, then compares
    /// that with what is left of the table. The caller guarantees the first two bytes.
    /// </summary>
    private static string? CheckSubtable(ReadOnlySpan<byte> sub)
    {
        int format = U16(sub, 0);
        long needed;
        switch (format)
        {
            case 0:
                needed = 6 + 256;
                break;
            case 4:
                if (sub.Length < 14) return "a character map is cut short";
                int segments = U16(sub, 6) / 2;
                // The field at 6 holds twice the segment count. A stored 20 gives 10 segments and
                // 16 + 80 = 96 bytes; the larger of this and the declared length must fit, so
                // understating either one does not help.
                needed = Math.Max(U16(sub, 2), 16 + 8L * segments);
                break;
            case 6:
                if (sub.Length < 10) return "a character map is cut short";
                needed = 10 + 2L * U16(sub, 8);
                break;
            case 12 or 13:
                if (sub.Length < 16) return "a character map is cut short";
                // The group count is a full 32-bit number, so the product is taken as long; in 32
                // bits a huge count could wrap to a small size and pass.
                needed = Math.Max(U32(sub, 4), 16 + 12L * U32(sub, 12));
                break;
            default:
                // Formats the rasteriser does not read are not its concern.
                return null;
        }
        return needed > sub.Length ? "a character map is cut short" : null;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> font, (int Offset, int Length) range) => font.Slice(range.Offset, range.Length);

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data[at..]);

    /// <summary>
    /// Bytes outside printable ASCII become '?', so a damaged tag can still be shown in a message.
    /// Tags keep their padding, which is why "CFF " is looked up with its trailing space.
    /// </summary>
    private static string Tag(ReadOnlySpan<byte> data, int at) =>
        string.Create(4, data.Slice(at, 4).ToArray(), static (chars, bytes) =>
        {
            for (var i = 0; i < 4; i++) chars[i] = bytes[i] is >= 32 and < 127 ? (char)bytes[i] : '?';
        });
}
