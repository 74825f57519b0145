using System.Collections;
using System.Globalization;
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Routines;
using Ringspire.Engine.Tweens;
using Ringspire.Engine.UI;
using GameButton = NexaExtension.UIButton;
using Ringspire.Game.Flow.Dialogs;
using Ringspire.Game.Flow.Views;

/// <summary>
/// A ball touched a ring: a 10-second countdown offers to continue the same step after a rewarded
/// video (free on the first two levels) or to give up, which reloads the level. Nothing happens
/// when the countdown runs out: the screen waits for a choice.
/// </summary>
public sealed class RevivalView : BaseView
{
    public const float CountdownSeconds = 10f;
    public const float GiveUpDelaySeconds = 2f;
    public const float GiveUpGrowSeconds = 1f;

    /// <summary>Levels up to this one continue without a video and offer no way to give up.</summary>
    public const int FreeLevels = 2;

    public static readonly Vector2 TextBesideIcon = new(72.9f, 11f);
    public static readonly Vector2 TextCentred = new(0f, 11f);

    // "{0}s" for every whole second the countdown can show, made once.
    private static readonly string[] s_clockTexts = MakeClockTexts();

    private Text? m_cashText;
    private Text? m_pointText;
    private Image? m_time;
    private Text? clockText;
    private TweenHandle tweener;
    private Text? continueTxt;
    private SceneObject? continueIcon;
    private GameButton? thanksBtn;

    private float m_countdown = 1f;
    private int m_shownSecond = -1;
    private bool m_videoPending;
    private Routine? m_noThanksCo;

    public override string Path => "UI/RevivalView";

    public override EViewType ViewType => EViewType.Main;

    /// <summary>What is left of the countdown, 1 to 0.</summary>
    internal float Countdown => m_countdown;

    internal bool CountdownRunning => tweener.IsPlaying;

    public override void Init()
    {
        m_cashText = BalanceWidget.Bind(Find("TopBar"), OnCashClick, OnPointClick);
        m_time = Find<Image>("Circle/Fill");
        clockText = Find<Text>("Circle/Text");
        Find<GameButton>("ContinueBtn/")?.OnClick(OnVideoClick);
        continueTxt = Find<Text>("ContinueBtn/" + "Text");
        continueIcon = Find("ContinueBtn/" + "Icon");
        thanksBtn = Find<GameButton>("ThanksBtn");
        thanksBtn?.OnClick(_ => OnGiveUp());
    }

    public override void OnLanguage()
    {
        DialogText.Set(m_ViewObject, "Title", DialogText.Get("GAME_OVER"));
        DialogText.Set(m_ViewObject, "Desc", DialogText.Get("REVIVAL_DESC"));
        if (continueTxt is not null) continueTxt.Value = DialogText.Get("CONTINUE");
        DialogText.Set(m_ViewObject, "ThanksBtn", DialogText.Get("NO_THANKS"));
    }

    public override void OnShow()
    {
        m_videoPending = false;
        StopRoutine(m_noThanksCo);
        m_noThanksCo = null;
        var paid = PlayerPrefsMgr.Instance.LevelNumber > FreeLevels;
        continueIcon?.SetActive(paid);
        if (continueTxt?.RectTransform is { } textRect) textRect.AnchoredPosition = paid ? TextBesideIcon : TextCentred;
        if (paid) m_noThanksCo = StartRoutine(ShowNoTanks());
        else thanksBtn?.SceneObject.SetActive(false);
        UpdateCashText();
        CurrencyModel.Instance.RegisterDataUpdate(this);
        StartTimeAnim();
    }

    public override void OnClose()
    {
        CurrencyModel.Instance.UnRegisterDataUpdate(this);
        StopRoutine(m_noThanksCo);
        m_noThanksCo = null;
        StopTimeAnim();
    }

    public override void UpdateData(int code)
    {
        if (code == (int)ENotice.Cash) UpdateCashText();
    }

    public override void OnDestroy()
    {
        StopTimeAnim();
        m_cashText = m_pointText = clockText = continueTxt = null;
        m_time = null;
        continueIcon = null;
        thanksBtn = null;
    }

    public void UpdateCashText() => BalanceWidget.Show(m_cashText);

    /// <summary>The give-up button appears 2 s after the screen and grows in over 1 s.</summary>
    public IEnumerator ShowNoTanks()
    {
        thanksBtn?.SceneObject.SetActive(false);
        yield return new WaitSeconds(GiveUpDelaySeconds);
        if (thanksBtn is null) yield break;
        thanksBtn.SceneObject.SetActive(true);
        var t = thanksBtn.SceneObject.Transform;
        t.LocalScale = Vector3.Zero;
        t.TweenScale(1f, GiveUpGrowSeconds);
    }

    /// <summary>The ring empties over 10 s; the text shows the whole seconds left, rounded up.</summary>
    public void StartTimeAnim()
    {
        StopTimeAnim();
        m_shownSecond = -1;
        SetCountdown(1f);
        tweener = Tween.To(() => m_countdown, SetCountdown, 0f, CountdownSeconds).SetEase(EaseType.Linear);
    }

    public void StopTimeAnim()
    {
        tweener.Kill();
        tweener = default;
    }

    public void OnVideoClick(GameButton btn)
    {
        if (m_videoPending) return;
        tweener.Pause();
        if (PlayerPrefsMgr.Instance.LevelNumber <= FreeLevels)
        {
            WatchSuccessHandler();
            return;
        }
        m_videoPending = true;
        GameControl.Instance.WatchVideo(OnVideoResult);
    }

    /// <summary>Play goes on in the same step.</summary>
    public void WatchSuccessHandler()
    {
        var level = PlayerPrefsMgr.Instance.LevelNumber;
        Close();
        if (GameManager._gameManager is { } manager) manager.GameStarted = true;
        BulletScript.bOnRevival = false;
        DailyModel.Instance.OnRevival();
        Utils.Upload103("fb_revive_click", "video");
        Utils.Upload103("fb_revive_video", level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The same level again, home screen first, with an interstitial.</summary>
    public void OnGiveUp()
    {
        var level = PlayerPrefsMgr.Instance.LevelNumber;
        GameControl.Instance.LoadLevel(level);
        StopTimeAnim();
        // Loading the level shows the home screen on this layer, which has already closed this view.
        if (m_ViewObject is { ActiveSelf: true }) Close();
        GameControl.Instance.PlayFullAd(level, string.Empty);
        Utils.Upload103("fb_revive_click", "nothanks");
    }

    public void OnCashClick() => NexaToPlatform.OpenDerizIdo();

    public void OnPointClick() => NexaToPlatform.OpenDerizIdo();

    private void OnVideoResult(string result)
    {
        m_videoPending = false;
        if (m_ViewObject is not { ActiveSelf: true }) return;
        if (int.TryParse(result, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var code) && code > 0)
        {
            WatchSuccessHandler();
            return;
        }
        UIMgr.Instance.GetView<Toast>().OpenMsg(DialogText.Get("Video_failure"));
        tweener.Play();
    }

    private void SetCountdown(float value)
    {
        m_countdown = value;
        if (m_time is not null) m_time.FillAmount = value;
        var second = (int)MathF.Ceiling(value * CountdownSeconds);
        if (second == m_shownSecond || clockText is null) return;
        m_shownSecond = second;
        clockText.Value = s_clockTexts[Math.Clamp(second, 0, s_clockTexts.Length - 1)];
    }

    private static string[] MakeClockTexts()
    {
        var texts = new string[(int)CountdownSeconds + 1];
        for (var i = 0; i < texts.Length; i++) texts[i] = string.Format(CultureInfo.InvariantCulture, "{0}s", i);
        return texts;
    }
}
