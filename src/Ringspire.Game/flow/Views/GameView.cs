/*
 * Draws the level's progress and the player's balance, and redraws them when the models report a
 * change. Init looks the widgets up once; OnShow paints both parts, then registers with
 * CurrencyModel and GameModel, whose notices arrive in UpdateData until OnClose unregisters.
 * UpdateProgress reads the models afresh on each call and remembers what it last wrote, so
 * repeated hits skip unchanged texts and icons.
 */
using System.Globalization;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;
using Ringspire.Game.Flow.Views;

/// <summary>The in-game screen: the balance and the level's progress bar. The banner advert shows while it is up.</summary>
public sealed class GameView : FullView
{
    /// <summary>The colour of the next level's number until the level is done.</summary>
    public static readonly Colour PendingTargetColour = new(0.51f, 0.55f, 0.65f);

    private Text? m_cashText;
    private Text? m_pointText;
    private Image? progressFill;
    private SceneObject? progressEnd;
    private Image? progressIcon;
    private Text? progressText;
    private Text? progressTargetText;

    // Texts change only with the level number, not with every hit.
    private int m_shownLevel = int.MinValue;
    private string? m_shownIcon;
    private int m_shownTarget = int.MinValue;

    public override string Path => "UI/GameView";
    public override bool IsHome => true;
    public override bool ShowBanner => true;

    public override void Init()
    {
        var topBar = Find("TopBar");
        // Bind picks the cash or the point widget here and returns the text of the one it shows,
        // so this field holds the visible balance in either presentation.
        m_cashText = BalanceWidget.Bind(topBar, OnCashClick, OnPointClick);
        var progress = Find(topBar, "Progress");
        progressFill = Find<Image>(progress, "Fill");
        progressEnd = Find(progress, "End");
        progressIcon = Find<Image>(progress, "Icon");
        progressText = Find<Text>(progress, "Text");
        progressTargetText = Find<Text>(progress, "TargetText");
    }

    public override void OnShow()
    {
        // Notices are not received while the view is closed, so both parts are repainted on each
        // showing.
        UpdateCashText();
        CurrencyModel.Instance.RegisterDataUpdate(this);
        UpdateProgress();
        GameModel.Instance.RegisterDataUpdate(this);
    }

    public override void OnClose()
    {
        CurrencyModel.Instance.UnRegisterDataUpdate(this);
        GameModel.Instance.UnRegisterDataUpdate(this);
    }

    public override void UpdateData(int code)
    {
        switch ((ENotice)code)
        {
            case ENotice.DestroyTick:
                UpdateProgress();
                break;
            case ENotice.Cash:
                UpdateCashText();
                break;
        }
    }

    public override void OnDestroy()
    {
        m_cashText = m_pointText = progressText = progressTargetText = null;
        progressFill = progressIcon = null;
        progressEnd = null;
        // The remembered values go with the widgets: if they stayed, texts bound by a later Init
        // would not be written for an unchanged level.
        m_shownLevel = m_shownTarget = int.MinValue;
        m_shownIcon = null;
    }

    public void UpdateCashText() => BalanceWidget.Show(m_cashText);

    public void UpdateProgress()
    {
        var model = GameModel.Instance;
        var destroyed = model.BeDestroyed;
        var total = model.totalToDestroy;
        var done = destroyed == total;
        var level = PlayerPrefsMgr.Instance.LevelNumber;
        // The cast keeps the fraction: 3 of 12 gives 0.25, where integer division would give 0. A
        // total of 0 gives an empty bar instead of a division by zero.
        if (progressFill is not null) progressFill.FillAmount = total > 0 ? (float)destroyed / total : 0f;
        if (progressText is not null && m_shownLevel != level)
        {
            m_shownLevel = level;
            progressText.Value = level.ToString(CultureInfo.InvariantCulture);
        }
        progressEnd?.SetActive(done);
        if (model.Mode != CashMode.Normal)
        {
            if (progressIcon is null) return;
            progressIcon.SceneObject.SetActive(true);
            var icon = model.Mode == CashMode.Point ? "level_icon_integration" : "level_icon_money";
            // Every hit updates the progress: the icon is looked up (a sprite copy) only when the mode changed.
            if (!ReferenceEquals(m_shownIcon, icon) || progressIcon.Sprite is null)
            {
                m_shownIcon = icon;
                progressIcon.Sprite = ResMgr.Instance.LoadSpriteWithAtlas(GameAtlas.Main, icon);
                progressIcon.SetNativeSize();
            }
            // Paying modes show the icon at the bar's end and leave the target text alone.
            return;
        }
        progressIcon?.SceneObject.SetActive(false);
        if (progressTargetText is null) return;
        if (m_shownTarget != level + 1)
        {
            m_shownTarget = level + 1;
            progressTargetText.Value = m_shownTarget.ToString(CultureInfo.InvariantCulture);
        }
        // Set on every call, since the level can become done while its number stays the same.
        progressTargetText.Color = done ? Colour.White : PendingTargetColour;
    }

    public void OnCashClick() => NexaToPlatform.OpenDerizIdo();

    public void OnPointClick() => NexaToPlatform.OpenDerizIdo();
}
