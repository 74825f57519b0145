public sealed class GameView : FullView
{
    public override string Path => "UI/GameView";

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
