using Ringspire.Game.UI.Shared;

namespace Common.GameCore;

using Common.GameCore.MVC;

/// <summary>The framework's full-screen overlay while the system waits; its tree blocks input below it.</summary>
public sealed class WaitingView : BaseView
{
    public override string Path => WaitingOverlay.Path;
    public override EViewType ViewType => EViewType.Other;
    public override int order => WaitingOverlay.Order;
    public override void Init() { }
    public override void OnShow() => WaitingOverlay.Shown();
    public override void UpdateData(int code) { }
    public override void OnClose() => WaitingOverlay.Closed();
    public override void OnDestroy() { }
}
