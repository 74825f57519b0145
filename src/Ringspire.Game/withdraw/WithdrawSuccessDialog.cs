/*
 * Counts down one accepted withdrawal task and gets out of the way when that task ends. OpenData
 * stores the record, card and service that OnShow and UpdateTimeProgress read, so it is the way
 * in. While the dialog shows, Update repeats UpdateTimeProgress about once a second, and
 * TaskTimeOutNotice gives a second, immediate way to close. Both routes test IsShowing before they
 * call Close.
 */
using System.Globalization;
using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.UI;
using FrameworkDialog = Common.GameCore.MVC.Dialog;
using Ringspire.Game.Withdraw;

/// <summary>
/// The request waits for approval: the amount, the chosen service and the task still to do with
/// its time left. Closes itself when the task's time is up.
/// </summary>
public sealed class WithdrawSuccessDialog : FrameworkDialog
{
    public UIButton? CloseBtn;
    public UIButton? OKBtn;
    public Text? desLabel;
    public Text? moneyLb;
    public Image? cardImg;
    public float _timer;

    private WithdrawTaskData? _taskData;
    private CardCfg? _cardCfg;
    private int _payType;
    private readonly TaskTimeOut m_onTimeOut;

    public WithdrawSuccessDialog() => m_onTimeOut = OnTaskTimeOut;

    public override string Path => "Prefabs/WithdrawApprovalView";
    public override bool NeedUpdate => true;

    public WithdrawTaskData? TaskData => _taskData;

    public void OpenData(WithdrawTaskData taskData, CardCfg cardCfg, int payType)
    {
        // Set before Open, because OnShow takes the price, the icon and the deadline from these
        // fields.
        _taskData = taskData;
        _cardCfg = cardCfg;
        _payType = payType;
        Open();
    }

    public override void Init()
    {
        CloseBtn = Find<UIButton>("Panel/Close");
        OKBtn = Find<UIButton>("Panel/Button");
        desLabel = Find<Text>("Panel/DescLabel");
        moneyLb = Find<Text>("Panel/priceLb");
        cardImg = Find<Image>("Panel/CardImg");
        CloseBtn?.OnClick(_ => Close());
        OKBtn?.OnClick(_ => Close());
    }

    public override void OnLanguage()
    {
        base.OnLanguage();
        if (Find<Text>("Panel/Title") is { } title) title.Value = ConfigMgr.Instance.GetMessage("approval_need");
        if (Find<Text>("Panel/Button/Text") is { } ok) ok.Value = ConfigMgr.Instance.GetMessage("ok");
    }

    public override void OnShow()
    {
        if (moneyLb is not null && _cardCfg is not null) moneyLb.Value = WithdrawText.LocalAmount(_cardCfg.price);
        if (cardImg is not null) cardImg.Sprite = WithdrawPayItem.ServiceIcon(_payType);
        _timer = 0f;
        // Removing first leaves one subscription even if OnShow runs twice without an OnClose
        // between.
        WithdrawController.TaskTimeOutNotice -= m_onTimeOut;
        WithdrawController.TaskTimeOutNotice += m_onTimeOut;
        // Fills the countdown now, as Update would wait a full second; an expired task closes the
        // dialog here.
        UpdateTimeProgress();
    }

    public override void OnClose() => WithdrawController.TaskTimeOutNotice -= m_onTimeOut;

    public override void OnDestroy()
    {
        WithdrawController.TaskTimeOutNotice -= m_onTimeOut;
        CloseBtn = OKBtn = null;
        desLabel = moneyLb = null;
        cardImg = null;
    }

    public override void Update()
    {
        _timer += Runtime.Current.Clock.DeltaTime;
        if (_timer < 1f) return;
        UpdateTimeProgress();
        _timer = 0f;
    }

    /// <summary>Shows the task and its time left; closes once the deadline has passed or the card no longer holds this task.</summary>
    public void UpdateTimeProgress()
    {
        if (_taskData is null || _cardCfg is null) return;
        var task = ConfigMgr.Instance.GetConfig<TaskCfg>(_taskData.TaskId);
        // A missing task row counts as no time left. With a timeLimit of 3600 and a start ten
        // minutes ago, 3,000,000 ms remain and the label gets "50m 00s".
        var remaining = task is null ? 0 : WithdrawText.Remaining(_taskData.TaskStartTime, task.timeLimit, WithdrawText.NowMs());
        if (remaining <= 0 || !StillHeld())
        {
            if (IsShowing) Close();
            return;
        }
        if (desLabel is not null)
        {
            desLabel.Value = ConfigMgr.Instance.GetMessageFormat("task_des", task!.need.ToString(CultureInfo.InvariantCulture), GetTimeText(remaining));
        }
    }

    public static string GetTimeText(long milliseconds) => WithdrawText.Duration(milliseconds);

    /// <summary>The card's stored record still holds the task this dialog shows (it may have timed out and gone back).</summary>
    private bool StillHeld()
    {
        var stored = WithdrawPrefs.Instance.PeekTask(_taskData!.ItemIndex);
        // The start time is compared too: the same task accepted again has the same id but is a
        // different request.
        return stored.TaskId == _taskData.TaskId && stored.TaskStartTime == _taskData.TaskStartTime;
    }

    /// <summary>
    /// IsLoaded is tested first because the view object is dereferenced next. A living m_Blank with
    /// a scale other than zero makes this false, so neither route calls Close then.
    /// </summary>
    private bool IsShowing => IsLoaded && m_ViewObject!.ActiveSelf && (!m_Blank.Alive() || m_Blank!.Transform.LocalScale == System.Numerics.Vector3.Zero);

    private void OnTaskTimeOut(int itemIndex)
    {
        // The notice carries a card id, so time-outs of other cards are ignored.
        if (_taskData is not null && itemIndex == _taskData.ItemIndex && IsShowing) Close();
    }
}
