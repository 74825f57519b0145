using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.UI.Text;

public sealed class ArabicShapingTests
{
    private static string Hex(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)));

    [Theory]
    // salam: seen initial, lam-alef final (lam joins the seen), meem isolated after the alef.
    [InlineData("سلام", "FEB3 FEFC FEE1")]
    [InlineData("لا", "FEFB")]
    // al-aan: alef isolated, lam + alef madda isolated (an alef never joins onward), noon isolated.
    [InlineData("الآن", "FE8D FEF5 FEE5")]
    [InlineData("إلى", "FE87 FEDF FEF0")]
    [InlineData("بيت", "FE91 FEF4 FE96")]
    [InlineData("قطعة", "FED7 FEC4 FECC FE94")]
    // Persian letters: peh, tcheh medial, jeh final (right-joining), gaf starts again, keheh, farsi yeh.
    [InlineData("پچژگکی", "FB58 FB7D FB8B FB94 FB91 FBFD")]
    // ZWNJ ends the join inside a Persian word and stays in the text (drawn as nothing).
    [InlineData("می\u200Cخواهم", "FEE3 FBFD 200C FEA7 FEEE FE8D FEEB FEE2")]
    // Marks are transparent: the letters on both sides still join; the mark is left as it is.
    [InlineData("بَت", "FE91 064E FE96")]
    [InlineData("لَا", "FEFB 064E")]
    // Digits, spaces and Latin letters break the join.
    [InlineData("ب5ب", "FE8F 0035 FE8F")]
    [InlineData("سعر 5", "FEB3 FECC FEAE 0020 0035")]
    [InlineData("بxب", "FE8F 0078 FE8F")]
    // Tatweel and ZWJ join on both sides.
    [InlineData("بـب", "FE91 0640 FE90")]
    [InlineData("ب\u200D", "FE91 200D")]
    [InlineData("abc {0}", "0061 0062 0063 0020 007B 0030 007D")]
    public void Letters_take_their_contextual_forms(string text, string expected) =>
        Assert.Equal(expected, Hex(ArabicShaping.Shape(text)));

    [Fact]
    public void Shaping_in_place_keeps_every_unit_and_joins_across_ignored_units()
    {
        // beh, a tag character (ignored), teh, then lam-alef: the alef's unit is marked, not removed.
        int[] units = [0x0628, ArabicShaping.Ignored, 0x062A, ' ', 0x0644, 0x0627];
        ArabicShaping.Shape(units);
        Assert.Equal([0xFE91, ArabicShaping.Ignored, 0xFE96, ' ', 0xFEFB, ArabicShaping.Ligated], units);
    }

    [Fact]
    public void A_line_break_ends_the_join()
    {
        Assert.Equal("FE8F 000A FE8F", Hex(ArabicShaping.Shape("ب\nب")));
    }

    [Theory]
    [InlineData("Hello", false)]
    [InlineData("привет 中文", false)]
    [InlineData("level سلام", true)]
    [InlineData("\uFEFB", true)]
    public void Arabic_is_recognised_in_letters_and_presentation_forms(string text, bool expected) =>
        Assert.Equal(expected, ArabicShaping.ContainsArabic(text));
}
