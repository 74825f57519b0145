/*
 * Feeds font bytes to FontFileCheck.Problem, which answers null for a usable font and something
 * else for a damaged one. The samples are the fonts in the content folder, cut short or
 * overwritten in memory so the files stay untouched. EndOfTables and Table read the font's table
 * directory on their own, which tells the tests where to do the damage without leaning on the code
 * they check.
 */
using System.Buffers.Binary;
using Ringspire.Engine.Resources;

namespace Ringspire.Engine.Tests.Resources;

public sealed class FontFileCheckTests
{
    private static readonly string s_fonts = Path.Combine(ResourceStore.LocateContentFolder(), "Font");

    public static TheoryData<string> ShippedFonts()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(s_fonts, "*.ttf").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFonts))]
    public void A_whole_font_passes_and_every_cut_inside_its_tables_is_caught(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(s_fonts, name));
        Assert.Null(FontFileCheck.Problem(bytes));

        // Cuts are measured against the end of the last table, not the file length, because losing
        // padding after it does no harm and need not be caught.
        var tablesEnd = EndOfTables(bytes);
        // 11, 12 and 13 lie around the end of the 12-byte header, and tablesEnd - 1 takes a single
        // byte from the last table.
        var cuts = new SortedSet<int> { 0, 1, 11, 12, 13, tablesEnd - 1 };
        // Multiplied as long, since tablesEnd * 299 would overflow an int for fonts above roughly
        // 7 MB.
        for (var i = 1; i < 300; i++) cuts.Add((int)((long)tablesEnd * i / 300));
        foreach (var cut in cuts)
        {
            Assert.True(FontFileCheck.Problem(bytes.AsSpan(0, cut)) is not null, $"{name} cut to {cut} of {bytes.Length} bytes passed");
        }
    }

    /// <summary>
    /// Each case overwrites a big-endian 16-bit piece of one table. For example 0xFF, 0xFF in
    /// 'hhea' at 34 claims 65535 metrics, and 0x07, 0xFF in 'head' at 50 gives 2047 where only 0 or
    /// 1 is a valid 'loca' format.
    /// </summary>
    [Theory]
    [InlineData("loca", 0, 0xFF)]
    [InlineData("hhea", 34, 0xFF)]
    [InlineData("head", 50, 0x07)]
    [InlineData("cmap", 2, 0x7F)]
    public void A_table_whose_numbers_point_outside_the_file_is_caught(string table, int at, byte value)
    {
        var bytes = File.ReadAllBytes(Path.Combine(s_fonts, "Title.ttf"));
        var (offset, _) = Table(bytes, table);
        // Makes the first entry or count huge: glyphs past 'glyf', more metrics than glyphs, …
        bytes[offset + at] = value;
        bytes[offset + at + 1] = 0xFF;

        Assert.NotNull(FontFileCheck.Problem(bytes));
    }

    [Fact]
    public void Files_that_are_no_font_are_caught()
    {
        Assert.NotNull(FontFileCheck.Problem(File.ReadAllBytes(Path.Combine(s_fonts, "UI_0.png"))));
        Assert.NotNull(FontFileCheck.Problem(new byte[4096]));
    }

    private static int EndOfTables(byte[] font)
    {
        var end = 0L;
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            // Records of 16 bytes follow the 12-byte header: tag at 0, checksum at 4, offset at 8,
            // length at 12. The table count sits at byte 4 of the header.
            var record = font.AsSpan(12 + 16 * i);
            end = Math.Max(end, (long)BinaryPrimitives.ReadUInt32BigEndian(record[8..]) + BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
        }
        return (int)end;
    }

    private static (int Offset, int Length) Table(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = font.AsSpan(12 + 16 * i);
            if (System.Text.Encoding.ASCII.GetString(record[..4]) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
        }
        throw new InvalidOperationException($"no table {tag}");
    }
}
