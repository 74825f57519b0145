using Ringspire.Engine.Logging;

/// <summary>The game's full-screen overlay while the system waits; its tree blocks input below it.</summary>
public sealed class WaitingView : BaseView
{
    // Kept from the framework's shape; the view always lives on the Other layer.
    public EViewType _viewType = EViewType.Other;

    public override string Path => "UI/WaitingView";
    public override EViewType ViewType => EViewType.Other;
    public override int order => 10;
    public override void Init() { }
    public override void OnShow() => Log.Info("WaitingView Show");
    public override void UpdateData(int code) { }
    public override void OnClose() => Log.Info("WaitingView Close");
    public override void OnDestroy() { }
}
