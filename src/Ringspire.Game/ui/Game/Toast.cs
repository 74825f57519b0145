using Ringspire.Game.UI.Shared;

/// <summary>
/// The game's short message over everything: it shrinks away two seconds after it appears and
/// then forgets its text. It is never closed; a new message replaces the old one at once.
/// </summary>
public sealed class Toast : BaseView
{
    public const float ShowSeconds = ToastPanel.ShowSeconds;
    public const float ShrinkSeconds = ToastPanel.ShrinkSeconds;
    public const float PanelMargin = 20f;

    private readonly ToastPanel m_panel = new();
    private string? m_message;

    public override string Path => "UI/Toast";
    public override EViewType ViewType => EViewType.Toast;

    public void OpenMsg(string? msg)
    {
        m_message = msg;
        Open();
    }

    public override void Init() => m_panel.Bind(m_ViewObject);

    public override void OnShow() => m_panel.Show(m_message, PanelMargin, forgetWhenShrunk: true);

    public override void UpdateData(int code) { }
    public override void OnClose() { }
    public override void OnDestroy() => m_panel.Release();
}
