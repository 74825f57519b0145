using System.Collections.Concurrent;
using System.Globalization;

namespace Ringspire.Game.Withdraw;

/// <summary>The plain preference keys of the withdrawal module; per-card keys are made once and reused.</summary>
internal static class WithdrawKeys
{
    public const string TaskProgressAll = "withdraw_taskprogress_all";

    // Plain texts made once; runtimes side by side may fill them at the same time.
    private static readonly ConcurrentDictionary<int, string> s_itemData = new();
    private static readonly ConcurrentDictionary<int, string> s_payType = new();
    private static readonly ConcurrentDictionary<int, string> s_processing = new();
    private static readonly ConcurrentDictionary<int, string> s_lastTime = new();

    public static string ItemData(int itemIndex) => Make(s_itemData, "withdraw_item_{0}_data", itemIndex);
    public static string PayType(int itemIndex) => Make(s_payType, "withdraw_itemcache_payType_{0}", itemIndex);
    public static string Processing(int itemIndex) => Make(s_processing, "withdraw_task_processing_{0}", itemIndex);
    public static string LastTime(int itemIndex) => Make(s_lastTime, "withdraw_task_Update_LastTime_{0}", itemIndex);

    private static string Make(ConcurrentDictionary<int, string> cache, string format, int itemIndex) =>
        cache.TryGetValue(itemIndex, out var key)
            ? key
            : cache.GetOrAdd(itemIndex, static (index, f) => string.Format(CultureInfo.InvariantCulture, f, index), format);
}
