using System.Globalization;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;

namespace Common.GameCore;

/// <summary>Weighted draws of row keys from a configuration table.</summary>
public sealed class RandomMgr
{
    public static RandomMgr Instance => Singleton<RandomMgr>.Instance;

    /// <summary>Uniform in [0, 1], both ends included, from the run's random source; tests replace it.</summary>
    public Func<float> Value { get; set; } = static () => Runtime.Current.Random.NextUnit();

    /// <summary>Up to <paramref name="times"/> keys from one group (group &lt; 0: every group).</summary>
    public int[] Range<T>(int group, int times, bool canRepeat, bool includeSpecial, string? tableName = null)
        where T : class, IRandomCfg =>
        RangeInternal<T>(group, times, canRepeat, includeSpecial, null, tableName);

    /// <summary>One key, leaving out <paramref name="excludeArray"/>; -1 when nothing can be drawn.</summary>
    public int Range<T>(int group, int[]? excludeArray, bool includeSpecial, string? tableName = null)
        where T : class, IRandomCfg =>
        FirstOrNone(RangeInternal<T>(group, 1, false, includeSpecial, excludeArray, tableName));

    /// <summary>One key among <paramref name="includeArray"/>, across all groups; -1 when nothing can be drawn.</summary>
    public int Range<T>(int[] includeArray, bool includeSpecial, string? tableName = null)
        where T : class, IRandomCfg
    {
        var exclude = new List<int>();
        foreach (var row in ConfigMgr.Instance.GetAllConfig<T>())
        {
            if (Array.IndexOf(includeArray, row.Key) < 0) exclude.Add(row.Key);
        }
        return FirstOrNone(RangeInternal<T>(-1, 1, false, includeSpecial, exclude.ToArray(), tableName));
    }

    public int[] RangeInternal<T>(int group, int times, bool canRepeat, bool includeSpecial, int[]? excludeArray, string? tableName = null)
        where T : class, IRandomCfg
    {
        if (times <= 0)
        {
            Log.Error("抽奖次数不能为0");
            return [];
        }
        var rows = ConfigMgr.Instance.GetAllConfig<T>(tableName);
        var drawn = new List<int>(times);
        var exclude = excludeArray is null ? new List<int>() : new List<int>(excludeArray);
        var useExclusion = !canRepeat && excludeArray is not null;
        for (var left = times; left > 0; left--)
        {
            if (!TryDraw(rows, group, includeSpecial, useExclusion ? exclude : null, out var any, out var key))
            {
                if (any) continue; // the roll hit nothing (zero weights or a roll of exactly 1)
                Log.Error(string.Format(CultureInfo.InvariantCulture, "已经没有物品可抽: group = {0}, times = {1}", group, left));
                break;
            }
            drawn.Add(key);
            if (!canRepeat)
            {
                // Later draws of the chain leave out everything taken so far.
                exclude.Add(key);
                useExclusion = true;
            }
        }
        return drawn.ToArray();
    }

    /// <summary>False with any=false when there is no candidate; false with any=true when the roll hit nothing.</summary>
    private bool TryDraw<T>(T[] rows, int group, bool includeSpecial, List<int>? exclude, out bool any, out int key)
        where T : class, IRandomCfg
    {
        key = -1;
        long total = 0;
        any = false;
        foreach (var row in rows)
        {
            if (!IsCandidate(row, group, includeSpecial, exclude)) continue;
            any = true;
            total += Math.Max(0, row.Weight);
        }
        if (!any) return false;
        var b = (long)Math.Floor(Value() * (double)total);
        long running = 0;
        foreach (var row in rows)
        {
            if (!IsCandidate(row, group, includeSpecial, exclude)) continue;
            running += Math.Max(0, row.Weight);
            if (b < running)
            {
                key = row.Key;
                return true;
            }
        }
        return false;
    }

    private static bool IsCandidate<T>(T row, int group, bool includeSpecial, List<int>? exclude) where T : IRandomCfg =>
        (group < 0 || row.Group == group)
        && (includeSpecial || !row.IsSpecial)
        && (exclude is null || !exclude.Contains(row.Key));

    private static int FirstOrNone(int[] keys) => keys.Length > 0 ? keys[0] : -1;
}
