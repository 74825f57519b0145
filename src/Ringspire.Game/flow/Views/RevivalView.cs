public sealed class RevivalView : BaseView
{
    public override string Path => "UI/RevivalView";

    public override void Init()
    {
    }

    public override void OnShow()
    {
    }

    public override void OnClose()
    {
    }

    public override EViewType ViewType => EViewType.Main;

    public override void UpdateData(int code)
    {
    }

    public override void OnDestroy()
    {
    }
}
