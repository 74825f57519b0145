using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Game.Data;
using Ringspire.Game.Prizes;

/// <summary>Static helpers of the prize feature: weighted picks, shuffles and its localised texts.</summary>
public static partial class PuzzleUtils
{
    /// <summary>The random source of the prize feature in this run; tests replace it to replay draws.</summary>
    public static IPuzzleRandom Random
    {
        get => Singleton<RandomSlot>.Instance.Source;
        set => Singleton<RandomSlot>.Instance.Source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The first index whose running weight sum exceeds u × total (single precision); −1 when none
    /// does, which happens when every weight is 0 and when u is exactly 1.
    /// </summary>
    public static int RandomByWeight(int[] weights) => RandomByWeight(weights.AsSpan(), Random);

    public static int RandomByWeight(ReadOnlySpan<int> weights, IPuzzleRandom random)
    {
        var total = 0;
        foreach (var w in weights) total += w;
        var r = random.Value() * total;
        var sum = 0;
        for (var i = 0; i < weights.Length; i++)
        {
            sum += weights[i];
            if (r < sum) return i;
        }
        return -1;
    }

    /// <summary>Shuffles in place and returns the same list.</summary>
    public static List<T> Shuffle<T>(List<T> list) => Shuffle(list, Random);

    public static List<T> Shuffle<T>(List<T> list, IPuzzleRandom random)
    {
        for (var k = list.Count - 1; k >= 0; k--)
        {
            var j = (int)MathF.Floor(random.Value() * k);
            (list[j], list[k]) = (list[k], list[j]);
        }
        return list;
    }

    /// <summary>
    /// The text of a feature message in the game's language (<see cref="GameLanguage"/>, so a
    /// language the player chose without a system language, Persian, reads its column too); empty
    /// for a missing row, and the English message for an empty cell.
    /// </summary>
    public static string GetMessage(int key)
    {
        var row = ConfigMgr.Instance.GetConfig<PuzzleMessageCfg>(key);
        if (row is null) return string.Empty;
        var cell = ColumnFor(GameLanguage.Instance.Code, row);
        return string.IsNullOrEmpty(cell) ? row.message ?? string.Empty : cell;
    }

    /// <summary>The cell of a column code; the generic Chinese code reads the simplified text (cn is carried, never read).</summary>
    private static string? ColumnFor(string code, PuzzleMessageCfg row) => code switch
    {
        "cn" or "cn_sc" => row.cn_sc,
        "cn_tr" => row.cn_tr,
        "fr" => row.fr,
        "de" => row.de,
        "jp" => row.jp,
        "pt" => row.pt,
        "ru" => row.ru,
        "es" => row.es,
        "th" => row.th,
        "ko" => row.ko,
        "idn" => row.idn,
        "eg" => row.eg,
        "ir" => row.ir,
        _ => row.message,
    };

    internal sealed class RandomSlot
    {
        public IPuzzleRandom Source = new PuzzleRandom();
    }
}
