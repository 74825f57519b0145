/*
 * Shows the daily tasks and the progress towards the two chests, with DailyModel holding the
 * states and PlayerPrefsMgr the number of claims. Init finds the controls and wires the buttons;
 * OnShow then fills the rows and draws the bar and chests. Rows call back into UpdateProgress
 * after a claim and StartLevel for an open task, while a chest press claims through the model and
 * redraws. Chests are addressed by index 0 or 1 throughout: in the model's list, the tween and
 * reward arrays, and ChestBlock. Pulses loop until killed, so closing and destroying the screen
 * both stop them.
 */
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Tweens;
using Ringspire.Engine.UI;
using GameButton = NexaExtension.UIButton;
using Ringspire.Game.Flow.Dialogs;

/// <summary>
/// The daily rewards screen: the task rows (open ones first, claimed ones after, each in table
/// order), the bar of claims made today with its five markers, and the two chests that open at the
/// 2nd and the 5th claim and pulse while they wait to be claimed.
/// </summary>
public sealed class DailyTaskView : FullView
{
    /// <summary>
    /// Claims that fill the bar, and also the number of markers looked for under it.
    /// </summary>
    public const int PROGRESS_FULL = 5;
    public const float PulseScale = 1.3f;
    public const float PulseSeconds = 0.5f;

    public Transform? itemGroup;
    /// <summary>
    /// The rows now in use, in display order; FillOptionGo rebuilds the list and leaves hidden
    /// spare rows out.
    /// </summary>
    public readonly List<DailyTaskItem> m_taskItemList = new();
    public SceneObject? progressBlock;
    public Image? progressFill;
    public SceneObject? pointBlock;
    public SceneObject? cashBlock;
    /// <summary>
    /// The running pulse of each chest, or null when it is still. ShowChest and StopPulses kill a
    /// tween before dropping it, as a lost handle could no longer be stopped.
    /// </summary>
    public readonly TweenHandle?[] progressTween = new TweenHandle?[2];
    /// <summary>
    /// The reward kind each unclaimed chest is pictured with, set by UpdateProgress just before
    /// ShowChest reads it.
    /// </summary>
    public readonly int[] m_cashType = new int[2];

    public override string Path => "UI/DailyTaskView";

    /// <summary>The reward a row that is not claimed pays: cash with the cash side on, else points.</summary>
    public int RewardTypeForOpenRow => GiftCardABTest.Instance.bSwitch ? TaskState.RewardCash : TaskState.RewardPoints;

    public override void Init()
    {
        Find<GameButton>("Top/CloseBtn")?.OnClick(_ => Close());
        itemGroup = Find<Transform>("Content/ScrollView/Viewport/Content");
        progressBlock = Find("Progress");
        progressFill = Find<Image>(progressBlock, "Fill");
        pointBlock = Find(progressBlock, "Task2");
        cashBlock = Find(progressBlock, "Task5");
        for (var chest = 0; chest < 2; chest++)
        {
            // Each handler needs its own copy: a for loop has one shared variable, which would be
            // 2 by the time of a click.
            var index = chest;
            var block = ChestBlock(chest);
            // Both icons are wired because ShowChest decides later, from the cash switch, which of
            // the two is visible.
            Find<GameButton>(block, "Money/Icon")?.OnClick(_ => OnChestClick(index));
            Find<GameButton>(block, "Point/Icon")?.OnClick(_ => OnChestClick(index));
        }
    }

    public override void OnLanguage()
    {
        DialogText.Set(m_ViewObject, "Top/Title", DialogText.Get("DAILY_REWARDS"));
    }

    public override void OnShow()
    {
        FillItemList();
        UpdateProgress();
    }

    public override void UpdateData(int code) { }

    public override void OnClose() => StopPulses();

    public override void OnDestroy()
    {
        // The tweens are stopped before the references go, since they act on the icons of the view
        // being destroyed.
        StopPulses();
        m_taskItemList.Clear();
        itemGroup = null;
        progressBlock = pointBlock = cashBlock = null;
        progressFill = null;
    }

    /// <summary>Whether the screen is up (the main manager refreshes its clocks on return to the foreground).</summary>
    public bool Showing() => IsLoaded && m_ViewObject!.ActiveInHierarchy && UIMgr.Instance.GetState<DailyTaskView>() == EViewState.Open;

    public void OnViewFocus()
    {
        foreach (var item in m_taskItemList)
        {
            // Each claimed row works out its time left again; one that expired meanwhile is reset
            // and reopened by this call.
            if (item.SceneObject.ActiveSelf) item.UpdateClock();
        }
    }

    /// <summary>A row's "GO": this screen and the home screen go, a level starts.</summary>
    public void StartLevel()
    {
        Close();
        UIMgr.Instance.GetView<MainView>().Close();
        GameControl.Instance.StartGame();
    }

    /// <summary>Rows for every task: open ones first, then claimed ones, each group in table order.</summary>
    public void FillItemList()
    {
        if (itemGroup is null) return;
        var model = DailyModel.Instance;
        // Two passes over the table keep its order inside each group, which List.Sort would not
        // promise. With A and C claimed out of A, B, C, D the rows become B, D, A, C.
        var ordered = new List<DailyTaskCfg>(model.taskList.Length);
        foreach (var cfg in model.taskList)
        {
            if (model.GetStateByTaskCfg(cfg).state != TaskStateEnum.Claimed) ordered.Add(cfg);
        }
        foreach (var cfg in model.taskList)
        {
            if (model.GetStateByTaskCfg(cfg).state == TaskStateEnum.Claimed) ordered.Add(cfg);
        }
        FillOptionGo(ordered);
    }

    /// <summary>Uses the container's children as rows, cloning the first for missing ones and hiding the rest.</summary>
    public void FillOptionGo(List<DailyTaskCfg> rows)
    {
        // The first child serves as the template, so without any child there is nothing to clone
        // and no row is shown.
        if (itemGroup is null || itemGroup.ChildCount == 0) return;
        m_taskItemList.Clear();
        var template = itemGroup.GetChild(0).SceneObject;
        // The child count is read again on each pass because cloning adds children. Five tasks
        // over three children reuse 0 to 2 and clone 3 and 4; two tasks over four children hide 2
        // and 3.
        for (var index = 0; index < Math.Max(rows.Count, itemGroup.ChildCount); index++)
        {
            if (index >= rows.Count)
            {
                itemGroup.GetChild(index).SceneObject.SetActive(false);
                continue;
            }
            SceneObject row;
            if (index < itemGroup.ChildCount)
            {
                row = itemGroup.GetChild(index).SceneObject;
            }
            else
            {
                row = Instantiator.Instantiate(template, itemGroup);
                row.Name = "Item" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            var item = row.GetComponent<DailyTaskItem>() ?? row.AddComponent<DailyTaskItem>();
            // An earlier, shorter fill may have hidden this row.
            row.SetActive(true);
            var cfg = rows[index];
            var state = DailyModel.Instance.GetStateByTaskCfg(cfg);
            var rewardType = state.state == TaskStateEnum.Claimed ? state.rewardType : RewardTypeForOpenRow;
            item.SetBtnState(cfg, rewardType, this);
            m_taskItemList.Add(item);
        }
    }

    /// <summary>The bar of today's claims, its markers and the two chests.</summary>
    public void UpdateProgress()
    {
        var n = PlayerPrefsMgr.Instance.TaskCount;
        // Two claims fill 0.4 of the bar; a count above five stays at a full bar.
        if (progressFill is not null) progressFill.FillAmount = Math.Clamp((float)n / PROGRESS_FULL, 0f, 1f);
        if (progressBlock is not null)
        {
            var markers = progressBlock.Transform;
            // Child 0 is passed over, so child k is the marker of the k-th claim. With two claims
            // markers 1 and 2 are lit and the rest are switched off; a block with fewer children
            // ends the loop early.
            for (var k = 1; k <= PROGRESS_FULL && k < markers.ChildCount; k++)
            {
                Find(markers.GetChild(k).SceneObject, "On")?.SetActive(k <= Math.Min(n, PROGRESS_FULL));
            }
        }
        var cashSide = GiftCardABTest.Instance.bSwitch;
        var chests = DailyModel.Instance.ProgressStateList;
        for (var chest = 0; chest < 2 && chest < chests.Count; chest++)
        {
            m_cashType[chest] = cashSide ? TaskState.RewardCash : TaskState.RewardPoints;
            ShowChest(chest, chests[chest], cashSide);
        }
    }

    private void ShowChest(int chest, TaskState s, bool cashSide)
    {
        var block = ChestBlock(chest);
        var money = Find(block, "Money");
        var point = Find(block, "Point");
        money?.SetActive(cashSide);
        point?.SetActive(!cashSide);
        var shown = cashSide ? money : point;
        var icon = Find<Image>(shown, "Icon");
        if (icon is not null)
        {
            // A claimed chest is pictured by the kind stored at its claim, an unclaimed one by the
            // kind it would pay now.
            icon.Sprite = s.state == TaskStateEnum.Claimed
                ? ResMgr.Instance.LoadSpriteWithAtlas(GameAtlas.DailyTask, s.rewardType == TaskState.RewardCash ? "level_icon_money_d" : "level_icon_integration_d")
                : ResMgr.Instance.LoadSpriteWithAtlas(GameAtlas.Main, m_cashType[chest] == TaskState.RewardCash ? "level_icon_money" : "level_icon_integration");
            icon.SetNativeSize();
        }
        var waiting = s.state == TaskStateEnum.ToClaim;
        Find(shown, "Light")?.SetActive(waiting);
        // The old pulse is killed before the scale is set back to 1. Otherwise it would go on
        // changing the scale, and a new pulse would start from a half-grown icon.
        progressTween[chest]?.Kill();
        progressTween[chest] = null;
        if (icon is null) return;
        var pulse = icon.SceneObject.Transform;
        pulse.LocalScale = System.Numerics.Vector3.One;
        // Endless yoyo: half a second up to 1.3 and half a second back, until the chest is redrawn
        // or the screen closes.
        if (waiting) progressTween[chest] = pulse.TweenScale(PulseScale, PulseSeconds).SetLoops(-1, LoopType.Yoyo).AsDecoration();
    }

    private void OnChestClick(int chest)
    {
        // A chest the model does not pay out changes nothing; after a claim the redraw ends its
        // pulse and swaps its picture.
        if (!DailyModel.Instance.ClaimChestReward(chest)) return;
        UpdateProgress();
    }

    /// <summary>
    /// The field names do not tell the reward kind: each block holds both a Money and a Point part.
    /// Index 0 is the chest at two claims, the other the one at five.
    /// </summary>
    private SceneObject? ChestBlock(int chest) => chest == 0 ? pointBlock : cashBlock;

    private void StopPulses()
    {
        for (var chest = 0; chest < progressTween.Length; chest++)
        {
            progressTween[chest]?.Kill();
            progressTween[chest] = null;
        }
    }
}
