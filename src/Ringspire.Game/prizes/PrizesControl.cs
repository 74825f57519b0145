using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Game.UI;

/// <summary>
/// Times the lucky bubble a host screen may show every so often, creates it and freezes it while
/// the host pauses. The game itself never starts lucky bubbles; a host that wants them calls
/// <see cref="StartLuckyBubble"/>.
/// </summary>
public sealed class PrizesControl : BaseControl<PrizesControl>
{
    public LuckyBubbleItem? BubbleItem;
    public Clocker? _clocker;
    public Transform? parent;
    public int duration;
    public DateTime initTime;
    public bool isPause;

    private Action<int>? m_onClocking;

    public PrizesModel model => PrizesModel.Instance;

    protected override void Init()
    {
        model.ReadPuzzlePrizesModel();
        _clocker = new Clocker(RoutineHost.Framework.Host);
        initTime = Runtime.Current.Clock.LocalNow();
        m_onClocking = OnClocking;
    }

    public bool IsPause() => isPause;

    /// <summary>A bubble now when <paramref name="time"/> seconds have passed since start-up (and none is up), else a countdown of that length.</summary>
    public void StartLuckyBubble(Transform? parent, int time, int Option)
    {
        this.parent = parent;
        duration = time;
        var clocking = _clocker?.IsClocking ?? false;
        var since = (Runtime.Current.Clock.LocalNow() - initTime).TotalSeconds;
        if (since >= time && (Option == 2 || !clocking) && BubbleItem is null)
        {
            CreateBubble(parent);
            return;
        }
        if (!clocking) _clocker?.StartRealTimeClocker(m_onClocking!, time, false, 0f);
    }

    public void CreateBubble(Transform? parent)
    {
        this.parent = parent;
        if (BubbleItem is not null) return;
        _clocker?.StopClocker();
        var lot = model.GenBubbleInfo();
        BubbleItem = new LuckyBubbleItem(parent, lot) { timeScale = isPause ? 0 : 1 };
        BubbleItem.Init();
    }

    public void OnClocking(int seconds)
    {
        if (seconds <= 0) CreateBubble(parent);
    }

    /// <summary>The bubble is gone (taken or flown off): the next countdown starts.</summary>
    public void ResetClock()
    {
        BubbleItem = null;
        if (_clocker is null) return;
        if (_clocker.IsClocking) _clocker.StopClocker();
        _clocker.StartRealTimeClocker(m_onClocking!, duration, false, 0f);
    }

    public void PauseGame()
    {
        isPause = true;
        BubbleItem?.PauseBubble();
    }

    public void ResumeGame()
    {
        isPause = false;
        BubbleItem?.ResumeBubble();
    }
}
