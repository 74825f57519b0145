/*
 * Turns a non-empty account entry into an accepted task for one card. OpenData stores the record,
 * card and chosen service before calling Open, because OnShow and OnSubmitClick read those fields.
 * A submit either reuses the task the card already holds or checks the balance, takes a new task
 * from WithdrawPrefs and raises the controller's notices. Both paths end in WithdrawSuccessDialog,
 * while a refused submit returns before it.
 */
using System.Globalization;
using Common.GameCore;
using Ringspire.Engine.Logging;
using Ringspire.Engine.UI;
using FrameworkUi = Common.GameCore.UIMgr;
using FrameworkDialog = Common.GameCore.MVC.Dialog;
using Ringspire.Game.Withdraw;

/// <summary>
/// Asks for the player's payment account; submitting accepts the card's withdrawal task (once)
/// and shows the approval dialog.
/// </summary>
public sealed class WithdrawSubmitDialog : FrameworkDialog
{
    public UIButton? submitBtn;
    public UIButton? closeBtn;
    public Text? intputText;

    private InputField? m_input;
    private WithdrawTaskData? _taskData;
    private CardCfg? _cardCfg;
    private int _payType;
    private bool m_closing;

    public override string Path => "Prefabs/WithdrawSubmitView";

    public WithdrawTaskData? TaskData => _taskData;

    public void OpenData(WithdrawTaskData data, CardCfg cardCfg, int payType)
    {
        _taskData = data;
        _cardCfg = cardCfg;
        _payType = payType;
        Open();
    }

    public override void Init()
    {
        submitBtn = Find<UIButton>("Panel/Button");
        closeBtn = Find<UIButton>("Panel/Close");
        intputText = Find<Text>("Panel/InputField/Text");
        // Optional in the view: without it Account falls back to the text component above, then to
        // an empty string.
        m_input = Find<InputField>(m_ViewObject, "Panel/InputField", ignoreError: true);
        closeBtn?.OnClick(_ => Close());
        submitBtn?.OnClick(_ => OnSubmitClick());
    }

    public override void OnLanguage()
    {
        base.OnLanguage();
        var messages = ConfigMgr.Instance;
        SetText("Panel/Title", messages.GetMessage("cash_out"));
        SetText("Panel/DescLabel", messages.GetMessage("enter_account"));
        SetText("Panel/InputField/Placeholder", messages.GetMessage("enter_filled"));
        SetText("Panel/Button/Text", messages.GetMessage("enter_submit"));
    }

    public override void OnShow()
    {
        // Clears the mark an earlier Close left; otherwise a dialog shown again would ignore its
        // submit button.
        m_closing = false;
        if (_cardCfg is not null) SetText("Panel/Amount", WithdrawText.LocalAmount(_cardCfg.price));
        if (Find<Image>(m_ViewObject, "Panel/PayIcon", ignoreError: true) is { } icon) icon.Sprite = WithdrawPayItem.ServiceIcon(_payType);
    }

    public override void Close()
    {
        // Set before the base call, so a press that arrives during closing already stops at the
        // guard in OnSubmitClick.
        m_closing = true;
        base.Close();
    }

    public override void OnClose() { }

    public override void OnDestroy()
    {
        submitBtn = closeBtn = null;
        intputText = null;
        m_input = null;
    }

    /// <summary>The account the player typed.</summary>
    public string Account => m_input?.Text ?? intputText?.Value ?? string.Empty;

    public void OnSubmitClick()
    {
        // A second press while the dialog is already on its way out (the first one went through) changes nothing.
        if (m_closing || _cardCfg is null) return;
        if (string.IsNullOrEmpty(Account))
        {
            FrameworkUi.GetView<Common.GameCore.Toast>().Open("enter_account");
            return;
        }
        var card = _cardCfg;
        // The stored record decides, not the copy the dialog was opened with: a card that took its
        // task meanwhile is not handed a second one.
        var stored = WithdrawPrefs.Instance.GetWithdrawTask(card.id);
        if (stored.HasTask)
        {
            _taskData = stored;
        }
        else
        {
            // Checked before GetNewTask, which pops a task and stores it as held at once; a
            // refusal here leaves the card and the stack of free tasks untouched.
            var balance = WithdrawController.Instance.GetBalance(card.moneyType);
            // Written so that a balance that is not a number never counts as enough.
            if (!(balance >= card.need))
            {
                Log.Info($"withdraw: card {card.id} needs {card.need}, the balance is {balance.ToString(CultureInfo.InvariantCulture)}; no task accepted");
                FrameworkUi.GetView<Common.GameCore.Toast>().Open("accumulating");
                return;
            }
            var record = WithdrawPrefs.Instance.GetNewTask(card.id);
            // The card was just found without a task, so null here means the stack of free tasks
            // is empty; no service is cached and no notice raised.
            if (record is null) return;
            _taskData = record;
            WithdrawPrefs.Instance.SetCachePayType(card.id, _payType);
            var controller = WithdrawController.Instance;
            var task = ConfigMgr.Instance.GetConfig<TaskCfg>(record.TaskId);
            // Progress is shared by the cards, so a new task can be met on acceptance: with
            // progress 12 and need 10, the notice makes WithdrawMgr start the queue now instead of
            // at the next progress write. With progress 8 that later write does it.
            if (task is not null && WithdrawPrefs.Instance.TaskProgress >= task.need) controller.RaiseUpdateTaskProgress();
            controller.RaiseUpdateTaskItem(card.id);
            if (task is not null) controller.RaiseGetTaskCallBack(card, task);
            WithdrawComponentView.haveGetTask = true;
            Ringspire.Engine.Loop.Runtime.Current.Events.Emit("withdraw-task-accepted", new System.Text.Json.Nodes.JsonObject
            {
                ["card"] = card.id,
                ["task"] = record.TaskId,
                ["payType"] = _payType,
            });
        }
        // Also reached when the card already held a task, so submitting again shows that stored
        // task and uploads the event once more.
        FrameworkUi.GetView<WithdrawSuccessDialog>().OpenData(_taskData, card, _payType);
        AppFace.Instance.Upload("redeem_cashout", card.price.ToString(CultureInfo.InvariantCulture), _payType.ToString(CultureInfo.InvariantCulture), string.Empty, string.Empty);
    }

    private void SetText(string path, string value)
    {
        // Only the amount label is looked up with errors ignored; for any path, a null result
        // leaves the text unset.
        if (Find<Text>(m_ViewObject, path, ignoreError: path == "Panel/Amount") is { } text) text.Value = value;
    }
}
