
/*
 * Completes the first daily task, claims it, and compares the cash right after the claim with the
 * cash once animations have settled, so that a late second payment would be noticed.
 */
namespace Ringspire.Game.Tests.Dialogs;

/// <summary>A daily-task claim opens the cash reward screen, which pays exactly once.</summary>
public sealed class DailyClaimRewardTests : IDisposable
{
    private readonly DialogBed m_bed = new();

    public void Dispose() => m_bed.Dispose();

    [Fact]
    public void A_claimed_task_opens_the_reward_screen_and_pays_once()
    {
        CashModel.Instance.Value = static () => 0.5f;
        var model = DailyModel.Instance;
        model.LoadAllTask();
        var row = model.taskList[0];
        // Finishing as many levels as the row's condition asks makes the task claimable; the claim
        // below must return true.
        for (var i = 0; i < row.condition; i++) model.OnLevelFinish();
        var before = CurrencyModel.Instance.Cash;

        Assert.True(model.ClaimTaskReward(row, TaskState.RewardCash));

        Assert.Equal(EViewState.Open, global::UIMgr.Instance.GetState<CashRewardView>());
        var paid = CurrencyModel.Instance.Cash - before;
        Assert.True(paid > 0f);
        m_bed.Settle();
        Assert.Equal(before + paid, CurrencyModel.Instance.Cash, 4);
        Assert.Equal(1, PlayerPrefsMgr.Instance.GotCashCount);
    }
}
