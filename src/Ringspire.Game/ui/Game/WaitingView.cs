using Ringspire.Game.UI.Shared;

/// <summary>The game's full-screen overlay while the system waits; its tree blocks input below it.</summary>
public sealed class WaitingView : BaseView
{
    // Kept from the framework's shape; the view always lives on the Other layer.
    public EViewType _viewType = EViewType.Other;

    public override string Path => WaitingOverlay.Path;
    public override EViewType ViewType => EViewType.Other;
    public override int order => WaitingOverlay.Order;
    public override void Init() { }
    public override void OnShow() => WaitingOverlay.Shown();
    public override void UpdateData(int code) { }
    public override void OnClose() => WaitingOverlay.Closed();
    public override void OnDestroy() { }
}
