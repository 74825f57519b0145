using Ringspire.Engine.Device;

namespace Common.GameCore;

/// <summary>How the framework and the feature modules reach the host: adverts, analytics, version, language.</summary>
public interface IAppFace
{
    void WatchVideo(Action<bool>? callback, string tab, object? statisticsObject);
    void ShowBanner(bool show);
    void Upload(string operationCode, string entrance, string tab, string remark, string statisticsObject);
    void UploadSensor(string name, object? obj);
    int GetVersionCode();
    string GetLanguageMessage(string key);
    SystemLanguage GetLanguage();
}
