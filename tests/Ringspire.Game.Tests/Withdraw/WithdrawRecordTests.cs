/*
 * Tests how withdrawal records and counters are kept in the prefs store, comparing what the typed
 * accessors return with the raw text or number under each key. Records are JSON, one per card,
 * while pay type, progress and queue position are plain integers.
 */
using Ringspire.Engine.Loop;

namespace Ringspire.Game.Tests.Withdraw;

public sealed class WithdrawRecordTests
{
    [Fact]
    public void A_card_never_seen_gets_a_record_without_task_stored_at_once()
    {
        using var bed = new WithdrawTestBed();
        var record = bed.Prefs.GetWithdrawTask(7);
        Assert.Equal((7, -1, 0L, 0), (record.ItemIndex, record.TaskId, record.TaskStartTime, record.ProcessingValue));
        Assert.Equal("""{"ItemIndex":7,"TaskId":-1,"TaskStartTime":0,"ProcessingValue":0}""", Runtime.Current.Prefs.GetString("withdraw_item_7_data"));
        // A read builds a new object each time, so callers never share a record.
        Assert.NotSame(record, bed.Prefs.GetWithdrawTask(7));
    }

    [Fact]
    public void Records_round_trip_and_changes_count_only_once_saved()
    {
        using var bed = new WithdrawTestBed();
        var record = bed.Prefs.GetWithdrawTask(3);
        record.TaskId = 4;
        // The edit above touched only the caller's object; the store still answers -1 until the
        // record is saved.
        Assert.Equal(-1, bed.Prefs.GetWithdrawTask(3).TaskId);
        record.TaskStartTime = 1_766_000_000_123;
        bed.Prefs.SaveWithDrawTask(record);
        var back = bed.Prefs.GetWithdrawTask(3);
        Assert.Equal((3, 4, 1_766_000_000_123L), (back.ItemIndex, back.TaskId, back.TaskStartTime));
    }

    [Fact]
    public void An_unreadable_record_is_kept_aside_logged_and_the_card_reset()
    {
        using var bed = new WithdrawTestBed();
        var store = Runtime.Current.Prefs;
        // Valid JSON with text where a number belongs. The raw text must survive under a second
        // key before the card's own key is overwritten.
        store.SetString("withdraw_item_2_data", "{\"TaskId\":\"two\"}");
        var record = bed.Prefs.GetWithdrawTask(2);
        Assert.False(record.HasTask);
        Assert.Equal("{\"TaskId\":\"two\"}", store.GetString("withdraw_item_2_data_unreadable"));
        Assert.Contains("\"TaskId\":-1", store.GetString("withdraw_item_2_data"));
        Assert.True(bed.Logged("record of card 2 is unreadable"));
    }

    [Fact]
    public void A_record_stored_under_one_card_cannot_claim_another()
    {
        using var bed = new WithdrawTestBed();
        // The key decides the card: index 3 is replaced by 1, while the task id 2 is kept.
        Runtime.Current.Prefs.SetString("withdraw_item_1_data", """{"ItemIndex":3,"TaskId":2,"TaskStartTime":5,"ProcessingValue":0}""");
        var record = bed.Prefs.GetWithdrawTask(1);
        Assert.Equal((1, 2), (record.ItemIndex, record.TaskId));
    }

    [Fact]
    public void Pay_types_progress_and_positions_use_plain_keys()
    {
        using var bed = new WithdrawTestBed();
        var store = Runtime.Current.Prefs;
        Assert.Equal(0, bed.Prefs.GetCachePayType(1));
        bed.Prefs.SetCachePayType(1, 28);
        bed.Prefs.TaskProgress = 12;
        Assert.Equal(28, store.GetInt("withdraw_itemcache_payType_1"));
        Assert.Equal(12, store.GetInt("withdraw_taskprogress_all"));
        Assert.Equal(12, bed.Prefs.TaskProgress);
        Assert.Equal(0, bed.Prefs.GetTaskProcessing(1));
        // Written past the accessor to show that a read goes to the store and not to a value kept
        // from the earlier 0.
        store.SetInt("withdraw_task_processing_1", 9100);
        Assert.Equal(9100, bed.Prefs.GetTaskProcessing(1));
    }
}
