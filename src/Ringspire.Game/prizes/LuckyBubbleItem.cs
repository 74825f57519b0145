/*
 * Flies one prize bubble from the object pool until it is tapped or drifts off. Init fetches the
 * view and calls Show, which runs a scale sequence and a chain of linear moves side by side. A tap
 * leads through Close and OpenClaimDialog to the CongratulationDialog, which reports to
 * GainPuzzle; a missed bubble deletes itself after its last segment. Both ways reach
 * PrizesControl.ResetClock, which lets go of the bubble and starts the next countdown.
 */
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Tweens;
using Ringspire.Engine.UI;
using Ringspire.Game.Prizes;

/// <summary>
/// The lucky bubble: grows at its start point and drifts across its parent along five segments in
/// 18 seconds; a tap pops it and offers its lot (free the first time a goods comes this way).
/// </summary>
public sealed class LuckyBubbleItem
{
    public const string PoolPath = "UI/PuzzlePrizes/Bubble";
    public const string VideoTab = "puzzle_flybubble";
    public const string GetEvent = "puzzle_flybubble_get";
    public const int TrajectoryCount = 5;
    public const float TrajectoryTime = 18f;

    public SceneObject? root;
    public readonly Transform? parent;
    public Transform? selfTransform;
    public PuzzleInfo? goodsInfo;
    /// <summary>
    /// Set by Tap and granted on a claim; for a mystic goodsInfo it is a fresh draw, otherwise the
    /// same lot.
    /// </summary>
    public PuzzleInfo? rewardInfo;
    public Image? icon;
    public bool inited;
    public int trajectoryIndex;
    public float diameter;
    public SequenceHandle? sequence;
    /// <summary>
    /// 0 while paused, else 1. PrizesControl sets it before Init and new tweens take it over, so a
    /// bubble created during a pause starts frozen.
    /// </summary>
    public int timeScale = 1;
    public TweenHandle _tweener;

    private Vector3[] m_trajectory = [];
    private float[] m_times = [];
    private bool m_tapped;

    public LuckyBubbleItem(Transform? parent, PuzzleInfo? goodsInfo)
    {
        this.parent = parent;
        this.goodsInfo = goodsInfo;
    }

    private static PrizesModel Model => PrizesModel.Instance;

    /// <summary>The flight's waypoints and segment durations (set by <see cref="Show"/>).</summary>
    public IReadOnlyList<Vector3> Trajectory => m_trajectory;
    public IReadOnlyList<float> Times => m_times;

    public void Init()
    {
        root = Common.GameCore.ResMgr.Instance.GetObjectFromPool(PoolPath, parent, 0);
        if (root is null) return;
        selfTransform = root.Transform;
        icon = PuzzleUtils.Find<Image>(root, "icon");
        root.GetComponent<UIButton>()?.OnClick(_ => Tap());
        // Read before Show, because the waypoints are kept off the screen edges by this width.
        diameter = (selfTransform as RectTransform)?.Rect.Width ?? 0f;
        if (goodsInfo is not null) PrizeScreens.SetSprite(icon, Model.GetGoodsIconByGoodsId(goodsInfo.GoodsId, false));
        inited = true;
        Show();
    }

    public void Show()
    {
        if (selfTransform is null) return;
        m_tapped = false;
        var start = Model.RandomStartPos();
        selfTransform.LocalPosition = start;
        var grow = PrizeScreens.Appear(selfTransform, 0.2f, 0.05f).SetTimeScale(timeScale);
        grow.OnComplete(() => sequence = null);
        sequence = grow;
        (m_trajectory, m_times) = BubbleTrajectory(start);
        trajectoryIndex = 0;
        PlayBubbleAnimation(m_trajectory, m_times);
    }

    /// <summary>The five waypoints (far wall, top, near wall, far wall, below the bottom) and each segment's share of 18 s.</summary>
    public (Vector3[] Points, float[] Times) BubbleTrajectory(Vector3 start)
    {
        var scale = Common.GameCore.UIMgr.ScaleFactor;
        var screen = Runtime.Current.Screen;
        var w = screen.Width / scale;
        var h = screen.Height / scale;
        var d = diameter;
        // A start at X = 130 gives side -1 and side2 1, so the flight crosses to the left wall
        // first. At X = 0 both are 1 and the first and third waypoints share the right wall.
        var side = start.X > 0 ? -1f : 1f;
        var side2 = start.X >= 0 ? 1f : -1f;
        var points = new Vector3[TrajectoryCount];
        // With w 720, h 1280 and d 100, X is 310 to either side and Y falls between -40 and 440.
        points[0] = new Vector3(side * (w - d) / 2f, R(6 * d - h / 2f, h / 2f - 2 * d), 0);
        points[1] = new Vector3(R(2 * d - w / 2f, w / 2f - 2 * d), (h - d) / 2f, 0);
        points[2] = new Vector3(side2 * (w - d) / 2f, R(7 * d - h / 2f, h / 2f - 2 * d), 0);
        points[3] = new Vector3(side * (w - d) / 2f, R(2 * d - h / 2f, h / 2f - 7 * d), 0);
        points[4] = new Vector3(R(2 * d - w / 2f, w / 2f - 2 * d), -(h + d) / 2f, 0);
        var lengths = new float[TrajectoryCount];
        var total = 0f;
        var from = start;
        for (var k = 0; k < TrajectoryCount; k++)
        {
            lengths[k] = Vector3.Distance(from, points[k]);
            total += lengths[k];
            from = points[k];
        }
        var times = new float[TrajectoryCount];
        // Time follows length, so the speed is even: 500 of 2500 units take 3.6 s. A path of no
        // length gets five equal shares instead of a division by zero.
        for (var k = 0; k < TrajectoryCount; k++) times[k] = total > 0 ? TrajectoryTime * lengths[k] / total : TrajectoryTime / TrajectoryCount;
        return (points, times);
    }

    public void PlayBubbleAnimation(Vector3[] trajectory, float[] times)
    {
        if (selfTransform is null || trajectoryIndex >= trajectory.Length) return;
        _tweener = selfTransform.TweenLocalMove(trajectory[trajectoryIndex], times[trajectoryIndex])
            .SetEase(EaseType.Linear)
            .SetTimeScale(timeScale)
            .OnComplete(() =>
            {
                trajectoryIndex++;
                if (trajectoryIndex < TrajectoryCount)
                {
                    PlayBubbleAnimation(trajectory, times);
                    return;
                }
                // The bubble was missed: nothing is granted or recorded, so a free first claim of
                // this goods is kept.
                DeleteMe();
                PrizesControl.Instance.ResetClock();
            });
    }

    private void Tap()
    {
        // One tap counts; another during the shrink would draw a mystic lot's reward again.
        if (m_tapped || goodsInfo is null) return;
        m_tapped = true;
        rewardInfo = PrizeScreens.RewardFor(goodsInfo);
        Close();
    }

    public void Close()
    {
        if (selfTransform is null) return;
        sequence?.Kill();
        var shrink = PrizeScreens.Vanish(selfTransform, 0f).SetTimeScale(timeScale);
        // The dialog waits for the 0.25 s shrink, as OpenClaimDialog recycles the view.
        shrink.OnComplete(OpenClaimDialog);
        sequence = shrink;
    }

    public void OpenClaimDialog()
    {
        // Clears the view only; both lots stay, since the dialog calls GainPuzzle later.
        DeleteMe();
        if (goodsInfo is null || rewardInfo is null) return;
        var free = Model.IsFirstLuckyBubble(goodsInfo.GoodsId);
        Common.GameCore.UIMgr.GetView<CongratulationDialog>().Open(rewardInfo, GainPuzzle, !free, VideoTab);
    }

    /// <summary>
    /// Runs on a claim and on a decline. Either one uses up the free first claim, which is counted
    /// under the bubble's own goods, not the revealed one.
    /// </summary>
    public void GainPuzzle(float duration, bool success)
    {
        if (goodsInfo is null) return;
        if (success) PrizeScreens.Grant(goodsInfo, rewardInfo ?? goodsInfo, GetEvent);
        PrizesControl.Instance.ResetClock();
        Model.AddLuckyBubble(goodsInfo.GoodsId);
        // Grant has stored the state before the goods joined the lucky list, so it is stored again
        // here.
        Model.SavePuzzlePrizesModel();
    }

    public void DeleteMe()
    {
        // Tweens stop before the view returns to the pool, or they would go on moving an object
        // that may already serve another bubble.
        if (selfTransform is not null) selfTransform.KillTweens();
        _tweener.Kill();
        sequence?.Kill();
        trajectoryIndex = 0;
        sequence = null;
        if (root is { IsAlive: true } node) Common.GameCore.ResMgr.Instance.RecycleObject(node);
        root = null;
        selfTransform = null;
    }

    public void PauseBubble() => SetTimeScale(0);

    public void ResumeBubble() => SetTimeScale(1);

    private void SetTimeScale(int scale)
    {
        timeScale = scale;
        sequence?.SetTimeScale(scale);
        _tweener.SetTimeScale(scale);
    }

    private static float R(float a, float b) => a + (b - a) * PuzzleUtils.Random.Value();
}
