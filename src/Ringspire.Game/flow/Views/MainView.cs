public sealed class MainView : FullView
{
    public override string Path => "UI/MainView";

    public override void Init()
    {
    }

    public override void OnShow()
    {
    }

    public override void OnClose()
    {
    }

    public override void UpdateData(int code)
    {
    }

    public override void OnDestroy()
    {
    }
}
