using System.Numerics;
using Ringspire.Engine.Tweens;
using Ringspire.Engine.UI;

/// <summary>
/// The game's short message over everything: it shrinks away two seconds after it appears and
/// then forgets its text. It is never closed; a new message replaces the old one at once.
/// </summary>
public sealed class Toast : BaseView
{
    public const float ShowSeconds = 2f;
    public const float ShrinkSeconds = 0.1f;
    public const float PanelMargin = 20f;

    private RectTransform? Content;
    private Text? lb_message;
    private string? m_message;
    private TweenHandle? tweener;

    public override string Path => "UI/Toast";
    public override EViewType ViewType => EViewType.Toast;

    public void OpenMsg(string? msg)
    {
        m_message = msg;
        Open();
    }

    public override void Init()
    {
        Content = Find<RectTransform>("Content");
        lb_message = Find<Text>("Content/lb_message");
        if (lb_message is not null) lb_message.Value = string.Empty;
    }

    public override void OnShow()
    {
        if (Content is null || lb_message is null) return;
        lb_message.Value = m_message ?? string.Empty;
        Content.SizeDelta = new Vector2(Content.SizeDelta.X, lb_message.PreferredHeight + PanelMargin);
        if (tweener is { } running)
        {
            running.Kill();
            Content.LocalScale = Vector3.One;
        }
        var label = lb_message;
        tweener = Content.TweenScale(0f, ShrinkSeconds).SetDelay(ShowSeconds).SetEase(EaseType.InQuart)
            .OnComplete(() => label.Value = string.Empty);
    }

    public override void UpdateData(int code) { }
    public override void OnClose() { }
    public override void OnDestroy() => tweener = null;
}
