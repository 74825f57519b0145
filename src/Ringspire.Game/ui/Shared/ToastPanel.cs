using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Tweens;
using Ringspire.Engine.UI;

namespace Ringspire.Game.UI.Shared;

/// <summary>
/// The message panel of either copy's toast: the text goes in, the panel takes the text's height
/// (plus the copy's margin) and shrinks away two seconds later; a new message kills the running
/// countdown and starts again at full size.
/// </summary>
public sealed class ToastPanel
{
    public const float ShowSeconds = 2f;
    public const float ShrinkSeconds = 0.1f;

    private readonly Action m_forget;
    private RectTransform? Content;
    private Text? lb_message;
    private TweenHandle? tweener;

    public ToastPanel() => m_forget = Forget;

    /// <summary>Finds "Content" and "Content/lb_message" in a freshly loaded tree and empties the text.</summary>
    public void Bind(SceneObject? tree)
    {
        Content = ViewLookup.Find<RectTransform>(tree, "Content");
        lb_message = ViewLookup.Find<Text>(tree, "Content/lb_message");
        if (lb_message is not null) lb_message.Value = string.Empty;
    }

    /// <summary>Shows <paramref name="message"/>; when <paramref name="forgetWhenShrunk"/>, the text is emptied once the panel has shrunk.</summary>
    public void Show(string? message, float extraHeight, bool forgetWhenShrunk)
    {
        if (Content is null || lb_message is null) return;
        lb_message.Value = message ?? string.Empty;
        Content.SizeDelta = new Vector2(Content.SizeDelta.X, lb_message.PreferredHeight + extraHeight);
        if (tweener is { } running)
        {
            running.Kill();
            Content.LocalScale = Vector3.One;
        }
        var shrink = Content.TweenScale(0f, ShrinkSeconds).SetDelay(ShowSeconds).SetEase(EaseType.InQuart);
        tweener = forgetWhenShrunk ? shrink.OnComplete(m_forget) : shrink;
    }

    /// <summary>The tree is going away: nothing left to stop.</summary>
    public void Release() => tweener = null;

    private void Forget()
    {
        if (lb_message is not null) lb_message.Value = string.Empty;
    }
}
