/*
 * Draws one daily task as a list row and acts on its button. DailyTaskView calls SetBtnState for
 * each row it fills; that binds the child controls once, reads the task's record from DailyModel
 * and redraws the row from it. A claim goes to the model first, and the owner's bar and this row
 * are then drawn again from the stored state. A claimed row runs a timer whose end resets the
 * record and reopens the row. SetBtnState has to run before the other methods, since the record,
 * config and owner they work on are stored there.
 */
using System.Globalization;
using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;
using GameButton = NexaExtension.UIButton;
using Ringspire.Game.Flow.Dialogs;
using Ringspire.Game.UI.Shared;

/// <summary>
/// One row of the daily-task list: the task text, its progress, the reward icon, and a button that
/// starts a level, claims the reward or shows the claim with its 24-hour count-down.
/// </summary>
public sealed class DailyTaskItem : Component
{
    public Colour claimed = new(0.3f, 0.34f, 0.41f, 1f);
    public Colour normal = Colour.White;

    private GameButton? m_button;
    private Image? m_buttonImage;
    private Text? m_buttonText;
    private Text? m_description;
    private Text? m_progressText;
    private Image? m_icon;
    private Image? m_fill;
    private SceneObject? m_timeClock;
    private TimerText? m_timer;
    private bool m_bound;

    private TaskState? m_taskState;
    private DailyTaskCfg? m_cfg;
    /// <summary>
    /// The kind the icon shows and a claim pays. On a claimed row it is the kind stored at the
    /// claim, whatever the caller passed.
    /// </summary>
    private int m_rewardType;
    private DailyTaskView? m_owner;

    public TaskState? State => m_taskState;
    public DailyTaskCfg? Cfg => m_cfg;
    public int RewardType => m_rewardType;

    /// <summary>Shows <paramref name="cfg"/>'s task in its current state, paying in <paramref name="rewardType"/> (0 cash, 1 points).</summary>
    public void SetBtnState(DailyTaskCfg cfg, int rewardType, DailyTaskView owner)
    {
        // Binding happens here, on the first draw, so the control fields below are filled before
        // they are used. A child that was not found stays null and its part of the row is skipped.
        Bind();
        m_owner = owner;
        m_cfg = cfg;
        var s = DailyModel.Instance.GetStateByTaskCfg(cfg);
        m_taskState = s;
        // A claimed row keeps the icon of what was really paid, even if the cash side has been
        // switched since.
        m_rewardType = s.state == TaskStateEnum.Claimed ? s.rewardType : rewardType;
        if (m_description is not null) m_description.Value = DialogText.Get(cfg.description);

        string sprite;
        string label;
        float fill;
        var done = cfg.condition.ToString(CultureInfo.InvariantCulture);
        string progress;
        switch (s.state)
        {
            case TaskStateEnum.ToClaim:
                sprite = "claim_btn";
                label = DialogText.Get("CLAIM");
                fill = 1f;
                // A finished task shows its target on both sides, so a count that ran past it is
                // not seen: with a condition of 3 the text is "3/3".
                progress = done + "/" + done;
                break;
            case TaskStateEnum.Claimed:
                sprite = "claimed_btn";
                label = string.Format(CultureInfo.InvariantCulture, "{0}!", DialogText.Get("CLAIMED"));
                fill = 1f;
                progress = done + "/" + done;
                break;
            default:
                sprite = "go_btn";
                label = DialogText.Get("GO");
                // The cast comes before the division, as whole numbers would give 0 until the task
                // is done: 2 of 5 fills 0.4. A condition of 0 or less gives an empty bar instead
                // of a division by zero.
                fill = cfg.condition > 0 ? Math.Clamp((float)s.completed / cfg.condition, 0f, 1f) : 0f;
                progress = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", s.completed, cfg.condition);
                break;
        }
        if (m_buttonImage is not null) m_buttonImage.Sprite = ResMgr.Instance.LoadSpriteWithAtlas(GameAtlas.DailyTask, sprite);
        if (m_buttonText is not null)
        {
            m_buttonText.Value = label;
            m_buttonText.Color = s.state == TaskStateEnum.Claimed ? claimed : normal;
        }
        if (m_fill is not null) m_fill.FillAmount = fill;
        if (m_progressText is not null) m_progressText.Value = progress;
        if (m_icon is not null)
        {
            m_icon.Sprite = ResMgr.Instance.LoadSpriteWithAtlas(GameAtlas.DailyTask,
                m_rewardType == TaskState.RewardCash ? "daily_rewards_money_img_money" : "daily_rewards_money_img_integration");
            m_icon.SetNativeSize();
        }
        if (s.state == TaskStateEnum.Claimed)
        {
            UpdateTaskTime();
        }
        else
        {
            // Rows are reused, so a count-down left from an earlier claimed state must be stopped
            // and its clock hidden.
            m_timer?.Stop();
            m_timeClock?.SetActive(false);
        }
    }

    /// <summary>A claimed row counts down to the end of its 24 hours and then starts over.</summary>
    public void UpdateTaskTime()
    {
        if (m_taskState is not { } s || s.state != TaskStateEnum.Claimed)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Error State: {0}", m_taskState?.state));
            return;
        }
        // Time left is worked out from the stored claim moment, not from the timer, so time spent
        // away counts too. A claim 23.5 hours old leaves 1800 seconds; zero or less reopens the
        // row at once.
        var remaining = (s.claimTime.AddSeconds(DailyModel.Interval) - TimeMgr.Instance.NowTime).TotalSeconds;
        if (remaining <= 0)
        {
            m_timeClock?.SetActive(false);
            ResetRow();
            return;
        }
        m_timeClock?.SetActive(true);
        if (m_timer is null) return;
        m_timer.Stop();
        // Rounded up so that the timer does not end before the claim has expired: 59.2 seconds
        // left count down from 60.
        m_timer.timeValue = (int)Math.Ceiling(remaining);
        m_timer.setCountDownComplete(OnCountDownEnd);
        m_timer.Run();
    }

    /// <summary>On return to the foreground the count-down is taken again from the clock.</summary>
    public void UpdateClock()
    {
        if (m_taskState is { state: TaskStateEnum.Claimed }) UpdateTaskTime();
    }

    /// <summary>The row's button, by state: claim the reward, start a level, or nothing.</summary>
    public void OnButtonClick()
    {
        if (m_taskState is not { } s || m_cfg is null || m_owner is null) return;
        switch (s.state)
        {
            case TaskStateEnum.ToClaim:
                GetTaskReward(m_rewardType, s);
                break;
            case TaskStateEnum.Normal:
                m_owner.StartLevel();
                break;
        }
    }

    public void GetTaskReward(int rewardType, TaskState s)
    {
        if (m_cfg is null) return;
        // A claim the model refuses leaves the row and the bar as they are. After a successful one
        // the row is redrawn in place; it moves to the claimed group only at the next
        // FillItemList.
        if (!DailyModel.Instance.ClaimTaskReward(m_cfg, rewardType)) return;
        m_owner?.UpdateProgress();
        if (m_owner is not null) SetBtnState(m_cfg, rewardType, m_owner);
    }

    private void OnCountDownEnd()
    {
        m_timer?.Stop();
        m_timeClock?.SetActive(false);
        ResetRow();
    }

    private void ResetRow()
    {
        if (m_taskState is null || m_cfg is null || m_owner is null) return;
        // The reset must come before the redraw. SetBtnState reads the record again, and one that
        // was still claimed and expired would lead through UpdateTaskTime straight back here
        // without end.
        DailyModel.Instance.ResetTask(m_taskState);
        SetBtnState(m_cfg, m_owner.RewardTypeForOpenRow, m_owner);
    }

    private void Bind()
    {
        // SetBtnState runs at each refresh, so this flag keeps the lookups and the click
        // registration to a single time per row.
        if (m_bound) return;
        m_bound = true;
        var row = SceneObject;
        m_button = ViewLookup.Find<GameButton>(row, "ConfirmedBtn");
        m_buttonImage = ViewLookup.Find<Image>(row, "ConfirmedBtn");
        m_buttonText = ViewLookup.Find<Text>(row, "ConfirmedBtn/Text");
        m_description = ViewLookup.Find<Text>(row, "Description");
        m_progressText = ViewLookup.Find<Text>(row, "Progress/Text");
        m_icon = ViewLookup.Find<Image>(row, "Icon");
        m_fill = ViewLookup.Find<Image>(row, "Progress/Fill");
        m_timeClock = ViewLookup.Find(row, "TimeClock");
        m_timer = ViewLookup.Find<TimerText>(row, "TimeClock/Text");
        m_button?.OnClick(_ => OnButtonClick());
    }
}
