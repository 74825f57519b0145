/*
 * Shows fixed explanatory text with a single wired button, which closes the view. Init attaches
 * that button and OnLanguage fills the texts from the message table; the other callbacks are empty
 * because the view keeps no state of its own.
 */
using GameButton = NexaExtension.UIButton;
using Ringspire.Game.Flow.Dialogs;

/// <summary>The one-time explanation of how cash is won, shown on the first sign-in.</summary>
public sealed class CashIntroView : FullView
{
    public override string Path => "UI/CashIntroView";

    public override void Init()
    {
        Find<GameButton>("ConfirmBtn")?.OnClick(_ => Close());
    }

    public override void OnLanguage()
    {
        var root = m_ViewObject;
        var middle = Find("Middle");
        DialogText.Set(root, "Title", DialogText.Get("HOW_TO_WIN"));
        // Both step headings share one message key and differ only in the number passed in.
        DialogText.Set(middle, "Step/Text", DialogText.Format("INTRO_STEP_TEXT", 1));
        DialogText.Set(middle, "Desc", DialogText.Get("INTRO_DESC_1"));
        DialogText.Set(middle, "Step2/Text", DialogText.Format("INTRO_STEP_TEXT", 2));
        DialogText.Set(middle, "Desc2", DialogText.Get("INTRO_DESC_2"));
        DialogText.Set(root, "Text", DialogText.Get("INTRO_TIP_TEXT"));
    }

    public override void OnShow() { }
    public override void UpdateData(int code) { }
    public override void OnClose() { }
    public override void OnDestroy() { }
}
