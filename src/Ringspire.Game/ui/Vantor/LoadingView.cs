using Common.GameCore;
using FrameworkFullView = Common.GameCore.MVC.FullView;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Promises;
using Ringspire.Engine.UI;

namespace Vantor.UI;

/// <summary>
/// The loading screen: a bar that fills in twelve seconds (sooner once the host has sent its two
/// start-up signals), the whole percentage above it and a tip below. Its pending result settles on
/// the first frame after the bar is full.
/// </summary>
public sealed class LoadingView : FrameworkFullView
{
    public const int ALL_PROCESS = 2;

    /// <summary>Seconds the bar is designed to take.</summary>
    public const float WaitingTime = 12f;

    /// <summary>Acceleration once both early signals came, fraction per second squared.</summary>
    public const float SignalAcceleration = 0.2f;

    public float INITSPEED = 0.2f;
    public Slider? _slider;
    public Text? _sliderText;
    public float m_Speed;
    public float m_Progress;
    public bool bProgress;
    public float acc1;
    public SceneObject? mLoadingPanel;
    public PendingResult<bool>? m_promise;
    public int process;

    // The percentage on show, so the text is only rebuilt when it changes.
    private int m_shownPercent = -1;

    public override string Path => "UI/LoadingView";
    public override bool IsHome => true;
    public override bool NeedUpdate => true;

    /// <summary>The whole percentage the text shows for a bar value: truncated, 0 to 99.</summary>
    public static int Percent(float progress) => Math.Clamp((int)(progress * 100f), 0, 99);

    public void Open(PendingResult<bool> promise)
    {
        m_promise = promise;
        Open();
    }

    // The loading screen keeps its layout whatever the safe area or the language.
    public override void AdjustSafeArea() { }

    public override void OnLanguage() { }

    public override void Init()
    {
        _slider = Find<Slider>("Panel/progress");
        _sliderText = Find<Text>("Panel/loadText");
        mLoadingPanel = Find("Panel/loading_panel");
        if (Find<Text>(mLoadingPanel, "gpText") is { } tip) tip.Value = ConfigMgr.Instance.GetMessage("loading_tips_android");
    }

    public override void OnShow()
    {
        if (INITSPEED > 1f / WaitingTime) INITSPEED = 1f / WaitingTime;
        m_Speed = INITSPEED;
        m_Progress = 0f;
        bProgress = false;
        // With this acceleration the bar reaches 1 after exactly twelve seconds whatever the start speed.
        acc1 = (1f - WaitingTime * m_Speed) * 2f / (WaitingTime * WaitingTime);
        LoadingHelper.Instance.AsyncLoadLevel();
        process = 0;
        m_shownPercent = -1;
        ShowProgress();
    }

    public override void Update()
    {
        if (bProgress) return;
        if (m_Progress < 1f)
        {
            var dt = Runtime.Current.Clock.DeltaTime;
            m_Progress += m_Speed * dt + 0.5f * acc1 * dt * dt;
            m_Speed += acc1 * dt;
            ShowProgress();
            return;
        }
        bProgress = true;
        m_promise?.Resolve(true);
    }

    /// <summary>Counts early signals; from the second one on the bar accelerates harder.</summary>
    public void DataLoaded(int p)
    {
        process += p;
        if (process > 1) acc1 = SignalAcceleration;
    }

    public override void UpdateData(int code) { }

    public override void OnClose() { }

    public override void OnDestroy()
    {
        _slider = null;
        _sliderText = null;
        mLoadingPanel = null;
    }

    private void ShowProgress()
    {
        var percent = Percent(m_Progress);
        if (percent != m_shownPercent && _sliderText is not null)
        {
            m_shownPercent = percent;
            _sliderText.Value = ConfigMgr.Instance.GetMessageFormat("Loading_progress_text", percent);
        }
        _slider?.SetValueWithoutNotify(Math.Min(m_Progress, 1f));
    }
}
