using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.UI.Text;

/// <summary>Thai lines break between words: the system's dictionary breaker, and the layout that asks it.</summary>
public sealed class ThaiLineBreakTests
{
    /// <summary>A breaker that knows a fixed list of places (or fails, for the fallback).</summary>
    private sealed class FixedBreaker(params int[] breaks) : ILineBreaker
    {
        public bool Fails { get; init; }
        public int Calls { get; private set; }

        public bool FindBreaks(ReadOnlySpan<char> run, Span<bool> breakBefore)
        {
            Calls++;
            if (Fails) return false;
            foreach (var b in breaks)
            {
                if (b < run.Length) breakBefore[b] = true;
            }
            return true;
        }
    }

    private static int[] LineStarts(string text, float width, ILineBreaker? breaker)
    {
        var g = new TextGenerator();
        Assert.True(g.Populate(text, TestFonts.Settings(TestFonts.Mono(), width, 1000) with { LineBreaker = breaker }));
        return g.Lines.Select(l => l.StartCharIdx).ToArray();
    }

    [Fact]
    public void The_system_breaker_finds_the_words_of_a_known_sentence()
    {
        // "I eat rice at home": ฉัน|กิน|ข้าว|ที่|บ้าน, as ICU's Thai dictionary cuts it.
        using var breaker = IcuLineBreaker.TryLoad();
        Assert.True(breaker is not null, "the system's ICU library (which .NET loads on Linux) was not found");
        const string sentence = "ฉันกินข้าวที่บ้าน";
        var marks = new bool[sentence.Length];
        Assert.True(breaker!.FindBreaks(sentence, marks));
        Assert.Equal([3, 6, 10, 13], Enumerable.Range(0, sentence.Length).Where(i => marks[i]));

        // Asked again with another text, it forgets the first.
        const string other = "แตะฟองเพื่อรับชิ้นส่วน";
        marks = new bool[other.Length];
        Assert.True(breaker.FindBreaks(other, marks));
        Assert.Equal([3, 6, 11, 14, 18], Enumerable.Range(0, other.Length).Where(i => marks[i]));
    }

    // Three "words" of the test font's Thai letters: กขคง|จกข|คงจก (every letter 10 wide).
    private const string Words = "กขคงจกขคงจก";
    private static readonly int[] s_wordStarts = [4, 7];

    [Theory]
    [InlineData(45f)]
    [InlineData(65f)]
    [InlineData(75f)]
    [InlineData(95f)]
    public void With_the_dictionary_every_line_starts_a_word(float width)
    {
        var starts = LineStarts(Words, width, new FixedBreaker(s_wordStarts));
        Assert.True(starts.Length > 1);
        Assert.All(starts.Skip(1), s => Assert.Contains(s, s_wordStarts));
    }

    [Fact]
    public void Without_it_or_when_it_fails_lines_break_between_any_letters_as_before()
    {
        var plain = LineStarts(Words, 65f, null);
        Assert.Equal([0, 6], plain);
        Assert.Equal(plain, LineStarts(Words, 65f, new FixedBreaker(s_wordStarts) { Fails = true }));
        Assert.Equal([0, 4, 7], LineStarts(Words, 65f, new FixedBreaker(s_wordStarts)));
    }

    [Fact]
    public void Only_runs_of_thai_are_asked_and_spaces_still_break_first()
    {
        var breaker = new FixedBreaker(2);
        var starts = LineStarts("ab กขคง cd", 60f, breaker);
        Assert.Equal(1, breaker.Calls);
        Assert.Equal([0, 3, 8], starts);
    }
}
