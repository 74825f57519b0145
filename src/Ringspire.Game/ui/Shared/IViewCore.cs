using Ringspire.Engine.Core;

namespace Ringspire.Game.UI.Shared;

/// <summary>
/// What both copies' views have in common: the part of the view contract the layers and the view
/// cores work with. Each copy's <c>IView</c> adds its own view type and the operations only it has.
/// </summary>
public interface IViewCore
{
    string Path { get; }
    bool NeedUpdate { get; }
    bool ShowBanner { get; }
    int order { get; }
    Transform? root { get; }
    Type? BackFromView { get; set; }
    Type? OpenFromView { get; set; }
    void Init();
    void OnLanguage();
    void OnShow();
    void Update();
    void OnBack();
    void OnClose();
    void OnDestroy();
    void Open();
    void Show();
    void Hide();
    void Close();
    void Back();
    void Destroy();
}
