using System.Globalization;
using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Prefs;
using Ringspire.Game.Withdraw;

/// <summary>
/// The withdrawal module's stored state, kept under plain keys in the platform store (no prefix,
/// no encryption), and the task operations that move cards through their states.
/// </summary>
public sealed partial class WithdrawPrefs
{
    public const string UnreadableSuffix = "_unreadable";

    /// <summary>Task ids no card holds, the next one to hand out on top; rebuilt at every start.</summary>
    public readonly Stack<int> TaskStack_UnAccept = new();

    private readonly WithdrawTables m_tables = new();
    private readonly Dictionary<int, (string Text, WithdrawTaskData Data)> m_parsed = new();

    public static WithdrawPrefs Instance => Singleton<WithdrawPrefs>.Instance;

    internal WithdrawTables Tables => m_tables;

    private static PreferenceStore Store => Runtime.Current.Prefs;

    /// <summary>The store, told to write at the end of this frame: a task's state is never left to the half-second write.</summary>
    private static PreferenceStore ChangedStore
    {
        get
        {
            var store = Runtime.Current.Prefs;
            store.WriteSoon();
            return store;
        }
    }

    /// <summary>The card's stored record; a card never seen before gets a record without task, stored at once. Each call returns a new object.</summary>
    public WithdrawTaskData GetWithdrawTask(int itemIndex)
    {
        var stored = Store.GetString(WithdrawKeys.ItemData(itemIndex), string.Empty);
        if (stored.Length > 0 && TryParseRecord(itemIndex, stored, out var data)) return data;
        var fresh = new WithdrawTaskData { ItemIndex = itemIndex };
        SaveWithDrawTask(fresh);
        return fresh;
    }

    public void SaveWithDrawTask(WithdrawTaskData data)
    {
        var text = data.ToJson();
        ChangedStore.SetString(WithdrawKeys.ItemData(data.ItemIndex), text);
        m_parsed[data.ItemIndex] = (text, Copy(data));
    }

    public int GetCachePayType(int itemIndex) => Store.GetInt(WithdrawKeys.PayType(itemIndex), 0);

    public void SetCachePayType(int itemIndex, int payType) => ChangedStore.SetInt(WithdrawKeys.PayType(itemIndex), payType);

    /// <summary>Levels completed, shared by every card; writing it tells the subscribers of the progress notice.</summary>
    public int TaskProgress
    {
        get => Store.GetInt(WithdrawKeys.TaskProgressAll, 0);
        set
        {
            ChangedStore.SetInt(WithdrawKeys.TaskProgressAll, value);
            WithdrawController.Instance.RaiseUpdateTaskProgress();
        }
    }

    /// <summary>The card's queue position; 0 when its queue never started.</summary>
    public int GetTaskProcessing(int itemIndex) => Store.GetInt(WithdrawKeys.Processing(itemIndex), 0);

    /// <summary>
    /// The card's record for reading only: shared, not a copy, and nothing is stored for a card
    /// without one. The once-a-second check uses it so it parses a record only when it changed.
    /// </summary>
    internal WithdrawTaskData PeekTask(int itemIndex)
    {
        var stored = Store.GetString(WithdrawKeys.ItemData(itemIndex), string.Empty);
        if (m_parsed.TryGetValue(itemIndex, out var cached) && ReferenceEquals(cached.Text, stored)) return cached.Data;
        if (stored.Length > 0 && TryParseRecord(itemIndex, stored, out var data))
        {
            m_parsed[itemIndex] = (stored, data);
            return data;
        }
        return GetWithdrawTask(itemIndex);
    }

    private bool TryParseRecord(int itemIndex, string stored, out WithdrawTaskData data)
    {
        if (WithdrawTaskData.TryParse(stored, out data))
        {
            // The key names the card; a record claiming another card would be saved over that one.
            data.ItemIndex = itemIndex;
            return true;
        }
        var aside = WithdrawKeys.ItemData(itemIndex) + UnreadableSuffix;
        ChangedStore.SetString(aside, stored);
        Log.Error($"withdraw: the record of card {itemIndex} is unreadable; kept it under \"{aside}\" and reset the card");
        return false;
    }

    private static WithdrawTaskData Copy(WithdrawTaskData d) => new()
    {
        ItemIndex = d.ItemIndex,
        TaskId = d.TaskId,
        TaskStartTime = d.TaskStartTime,
        ProcessingValue = d.ProcessingValue,
    };

    private static long NowMs() => TimeUtil.ToTimeStamp(TimeMgr.Instance.NowTime);

    private static string FormatMs(long ms) => ms.ToString(CultureInfo.InvariantCulture);
}
