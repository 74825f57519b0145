public sealed class SettlementView : BaseView
{
    public override string Path => "UI/SettlementView";

    public override void Init()
    {
    }

    public override void OnShow()
    {
    }

    public override void OnClose()
    {
    }

    public override EViewType ViewType => EViewType.Transition;

    public override void UpdateData(int code)
    {
    }

    public override void OnDestroy()
    {
    }
}
