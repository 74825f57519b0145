using System.Globalization;
using Ringspire.Engine.Core;
using Ringspire.Engine.UI;

/// <summary>One service button of the withdrawal screen: the service's tile and a mark while it is the chosen one.</summary>
public sealed class WithdrawPayItem : Component
{
    public Image? payIcon;
    public SceneObject? SelectImg;
    public int _payType;

    private SelectPayType? m_handler;
    private bool m_bound;

    public int PayType => _payType;

    protected override void OnCreate() => Bind();

    /// <summary>Shows service <paramref name="type"/> and follows the screen's selection from now on.</summary>
    public void SetData(int type)
    {
        Bind();
        _payType = type;
        if (payIcon is not null) payIcon.Sprite = ServiceIcon(type);
        if (m_handler is null)
        {
            m_handler = UpdatePayView;
            WithdrawComponentView.SelectPayTypeNotices += m_handler;
        }
    }

    public void UpdatePayView(int type) => SelectImg?.SetActive(type == _payType);

    // The item is set up as soon as it is made, which may be before its object is first active.
    private void Bind()
    {
        if (m_bound) return;
        m_bound = true;
        payIcon ??= SceneObject.GetComponent<Image>();
        SelectImg ??= Transform.Find("SelectImg")?.SceneObject;
        SelectImg?.SetActive(false);
        SceneObject.GetComponent<UIButton>()?.OnClick(_ => Choose());
    }

    /// <summary>The player picks this service.</summary>
    public void Choose()
    {
        Runtime.Events.Emit("withdraw-service-chosen", new System.Text.Json.Nodes.JsonObject { ["payType"] = _payType });
        WithdrawComponentView.RaiseSelectPayType(_payType);
    }

    protected override void OnDestroy()
    {
        if (m_handler is not null) WithdrawComponentView.SelectPayTypeNotices -= m_handler;
        m_handler = null;
    }

    /// <summary>The tile "method_{n}" of a service; null (with the atlas's log line) for a number without one.</summary>
    public static Ringspire.Engine.Resources.Sprite? ServiceIcon(int type) =>
        Common.GameCore.ResMgr.Instance.LoadSpriteWithAtlas(ConstMethodType.IconAtlas, string.Format(CultureInfo.InvariantCulture, ConstMethodType.IconFormat, type));
}
