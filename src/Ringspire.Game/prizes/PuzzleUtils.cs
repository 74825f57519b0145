using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.Device;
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

    /// <summary>The text of a feature message in the device language; empty for a missing row, and an empty cell stays empty.</summary>
    public static string GetMessage(int key)
    {
        var row = ConfigMgr.Instance.GetConfig<PuzzleMessageCfg>(key);
        if (row is null) return string.Empty;
        return ColumnFor(Common.GameCore.AppFace.Instance.GetLanguage(), row) ?? string.Empty;
    }

    private static string? ColumnFor(SystemLanguage language, PuzzleMessageCfg row) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => row.cn_sc,
        SystemLanguage.ChineseTraditional => row.cn_tr,
        SystemLanguage.French => row.fr,
        SystemLanguage.German => row.de,
        SystemLanguage.Japanese => row.jp,
        SystemLanguage.Portuguese => row.pt,
        SystemLanguage.Russian => row.ru,
        SystemLanguage.Spanish => row.es,
        SystemLanguage.Thai => row.th,
        _ => row.message,
    };

    internal sealed class RandomSlot
    {
        public IPuzzleRandom Source = new PuzzleRandom();
    }
}
