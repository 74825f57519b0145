
namespace Common.GameCore.Banner;

using Common.GameCore.MVC;

/// <summary>A placeholder the framework can show where a banner advert goes; its tree is all there is.</summary>
public sealed class Banner : BaseView
{
    public override string Path => "Common/UI/Banner";
    public override EViewType ViewType => EViewType.Other;
    public override void Init() { }
    public override void OnShow() { }
    public override void UpdateData(int code) { }
    public override void OnClose() { }
    public override void OnDestroy() { }
}
