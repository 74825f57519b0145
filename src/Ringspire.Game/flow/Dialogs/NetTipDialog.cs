using Ringspire.Engine.Logging;
using FrameworkDialog = Common.GameCore.MVC.Dialog;
using Ringspire.Game.Flow.Dialogs;

/// <summary>
/// No network: retry, or (only when a fallback was given) leave. Whatever closes the dialog runs
/// exactly one of the two: the retry after "submit", the fallback otherwise.
/// </summary>
public sealed class NetTipDialog : FrameworkDialog
{
    public UIButton? exitBtn;
    public Action? m_retryCallback;
    public Action? m_fallback;
    public bool bRetry;

    // The actions of the opening being shown; they replace the current ones only once the dialog
    // shows, so re-opening it during its close animation still settles that close with its own actions.
    private Action? m_nextRetry;
    private Action? m_nextFallback;

    public override string Path => "UI/NetTipDialog";

    public void Open(Action? retryCallback, Action? fallback)
    {
        m_nextRetry = retryCallback;
        m_nextFallback = fallback;
        Open();
    }

    public override void Init()
    {
        var panel = Find("Panel");
        exitBtn = Find<UIButton>(panel, "exit");
        exitBtn?.OnClick(_ =>
        {
            Utils.Upload103("fb_nointernet_click", "close");
            OnFallback();
        });
        Find<UIButton>(panel, "submit")?.OnClick(_ =>
        {
            Utils.Upload103("fb_nointernet_click", "retry");
            OnRetry();
        });
    }

    public override void OnLanguage()
    {
        var panel = Find("Panel");
        DialogText.Set(panel, "title", DialogText.Get("SYSTEM_PROMPT"));
        DialogText.Set(panel, "desc", DialogText.Get("NO_NETWORK_TIP"));
        DialogText.Set(panel, "submit/Text", DialogText.Get("Retry"));
    }

    public override void OnShow()
    {
        m_retryCallback = m_nextRetry;
        m_fallback = m_nextFallback;
        bRetry = false;
        exitBtn?.SceneObject.SetActive(m_fallback is not null);
    }

    public void OnRetry()
    {
        bRetry = true;
        Close();
    }

    public void OnFallback()
    {
        bRetry = false;
        Close();
    }

    public override void OnClose()
    {
        // Taken first: the action may open this dialog again with new actions.
        var action = bRetry ? m_retryCallback : m_fallback;
        bRetry = false;
        if (action is null) return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"NetTipDialog: {(action == m_retryCallback ? "retry" : "fallback")} failed: {e}");
        }
    }

    public override void OnDestroy() => exitBtn = null;
}
