using Ringspire.Engine.Logging;
using Ringspire.Game.UI.Shared;

namespace Common.GameCore;

using Common.GameCore.MVC;

/// <summary>
/// A short message over everything that shrinks away two seconds after it appears. It is never
/// closed: a new message replaces the old one at once and restarts the countdown.
/// </summary>
public sealed class Toast : BaseView
{
    public const float ShowSeconds = ToastPanel.ShowSeconds;
    public const float ShrinkSeconds = ToastPanel.ShrinkSeconds;

    private readonly ToastPanel m_panel = new();
    private string? m_message;

    public override string Path => "Common/UI/Toast";
    public override EViewType ViewType => EViewType.Toast;

    /// <summary>Shows a literal text through the framework toast (the bridge's toast seam).</summary>
    public static void ShowText(string msg)
    {
        if (UIMgr.Instance is null)
        {
            Log.Warning("toast not shown, the framework UI is not loaded: " + msg);
            return;
        }
        UIMgr.GetView<Toast>().OpenMsg(msg);
    }

    /// <summary>Shows the message of a message-table key; an empty key shows nothing.</summary>
    public void Open(string? key)
    {
        if (string.IsNullOrEmpty(key)) return;
        m_message = ConfigMgr.Instance.GetMessage(key);
        Open();
    }

    /// <summary>Shows the message of a key used as a composite format with <paramref name="args"/>.</summary>
    public void Open(string? key, params object?[] args)
    {
        if (string.IsNullOrEmpty(key)) return;
        m_message = ConfigMgr.Instance.GetMessageFormat(key, args);
        Open();
    }

    public void OpenMsg(string? msg)
    {
        m_message = msg;
        Open();
    }

    public override void Init() => m_panel.Bind(m_ViewObject);

    public override void OnShow()
    {
        AppFace.Instance.Upload("all_toast_show", m_message ?? string.Empty, string.Empty, string.Empty, string.Empty);
        m_panel.Show(m_message, extraHeight: 0f, forgetWhenShrunk: false);
    }

    public override void UpdateData(int code) { }
    public override void OnClose() { }
    public override void OnDestroy() => m_panel.Release();
}
