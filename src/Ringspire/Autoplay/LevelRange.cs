using System.Globalization;

namespace Ringspire.Autoplay;

/// <summary>The levels an autoplay run plays, first to last, both included (<c>--levels A-B</c>).</summary>
public readonly record struct LevelRange(int First, int Last)
{
    /// <summary>Far beyond the hundred level scenes (numbers above 100 cycle through them), small enough to finish.</summary>
    public const int MaxLevel = 10_000;

    public int Count => Last - First + 1;

    public bool Contains(int level) => level >= First && level <= Last;

    /// <summary>"A-B" or a single level "A"; a <see cref="FormatException"/> says what is wrong.</summary>
    public static LevelRange Parse(string text)
    {
        var dash = text.IndexOf('-');
        var first = Number(dash < 0 ? text : text[..dash], text);
        var last = dash < 0 ? first : Number(text[(dash + 1)..], text);
        if (first > last) throw new FormatException($"--levels {text}: the first level must not come after the last one");
        return new LevelRange(first, last);
    }

    public override string ToString() => First == Last
        ? First.ToString(CultureInfo.InvariantCulture)
        : string.Create(CultureInfo.InvariantCulture, $"{First}-{Last}");

    private static int Number(string part, string text)
    {
        if (!int.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            throw new FormatException($"--levels {text}: expected two level numbers such as 1-100");
        if (n < 1 || n > MaxLevel)
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"--levels {text}: levels are numbered from 1 to {MaxLevel}"));
        return n;
    }
}
