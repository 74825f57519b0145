using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.UI.Text;

public sealed class BidiTests
{
    /// <summary>The text as one line, in visual order left to right, brackets mirrored where right to left.</summary>
    private static string Visual(string text, out byte paragraphLevel)
    {
        var n = text.Length;
        var units = text.Select(c => (int)c).ToArray();
        var levels = new byte[n];
        var paragraphs = new byte[n];
        Bidi.ResolveLevels(units, new byte[n], levels, paragraphs);
        paragraphLevel = n > 0 ? paragraphs[0] : (byte)0;
        var order = new int[n];
        Bidi.ReorderLine(units, levels, paragraphLevel, new byte[n], order);
        return string.Concat(order.Select(i => (char)((levels[i] & 1) == 1 ? Bidi.Mirror(text[i]) : text[i])));
    }

    [Theory]
    [InlineData("abc def", "abc def", 0)]
    [InlineData("ابت", "تبا", 1)]
    [InlineData("اب تث", "ثت با", 1)]
    // Numbers keep their order, with their separators, signs and currency symbols.
    [InlineData("اب 12 ت", "ت 12 با", 1)]
    [InlineData("ب 1,250 ت", "ت 1,250 ب", 1)]
    [InlineData("ب $1.50 ت", "ت $1.50 ب", 1)]
    [InlineData("ب 50% ت", "ت 50% ب", 1)]
    [InlineData("ب -5 ت", "ت -5 ب", 1)]
    [InlineData("ب +50 ت", "ت +50 ب", 1)]
    [InlineData("ب 1-2 ت", "ت 1-2 ب", 1)]
    [InlineData("ب - ت", "ت - ب", 1)]
    [InlineData("مرحله ۱۲", "۱۲ هلحرم", 1)]
    // A Latin run inside right-to-left text stays in its own order, spaces inside it too.
    [InlineData("ب abc def ت", "ت abc def ب", 1)]
    [InlineData("ب Level 5 ت", "ت Level 5 ب", 1)]
    // The paragraph takes the direction of its first letter.
    [InlineData("ab جد ef", "ab دج ef", 0)]
    [InlineData("Level 5: ثج", "Level 5: جث", 0)]
    [InlineData("{0} سکه", "هکس {0}", 1)]
    [InlineData("12 ب", "ب 12", 1)]
    [InlineData("12 b", "12 b", 0)]
    // Brackets in right-to-left text are drawn mirrored, so they still open towards their content.
    [InlineData("ب (ت)", "(ت) ب", 1)]
    // Trailing spaces stay on the paragraph's trailing side (the left, for right to left).
    [InlineData("اب ", " با", 1)]
    [InlineData("ab اب ", "ab با ", 0)]
    public void Lines_are_reordered_for_display(string text, string expected, int paragraphLevel)
    {
        Assert.Equal(expected, Visual(text, out var level));
        Assert.Equal(paragraphLevel, level);
    }

    [Fact]
    public void Every_paragraph_has_its_own_direction_and_ignored_units_take_their_neighbours_level()
    {
        // "ab\n" then an Arabic paragraph holding an ignored unit (a tag) between two letters.
        int[] units = ['a', 'b', '\n', 0x0628, ArabicShaping.Ignored, 0x062A, ' ', '7'];
        var levels = new byte[units.Length];
        var paragraphs = new byte[units.Length];
        Assert.True(Bidi.ResolveLevels(units, new byte[units.Length], levels, paragraphs));
        Assert.Equal(new byte[] { 0, 0, 0, 1, 1, 1, 1, 1 }, paragraphs);
        Assert.Equal(new byte[] { 0, 0, 0, 1, 1, 1, 1, 2 }, levels);
    }

    [Fact]
    public void Left_to_right_text_needs_no_reordering()
    {
        int[] units = ['a', ' ', '1', '(', ')'];
        var levels = new byte[units.Length];
        Assert.False(Bidi.ResolveLevels(units, new byte[units.Length], levels, new byte[units.Length]));
        Assert.All(levels, l => Assert.Equal(0, l));
    }
}
