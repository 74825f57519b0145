using System.Globalization;
using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.Device;
using Ringspire.Engine.Loop;

/// <summary>
/// The game's platform face, installed when the main manager starts: uploads and videos go to the
/// host, the language and the messages are the device's.
/// </summary>
public sealed class AppFaceMgr : IAppFace
{
    public static AppFaceMgr instance => Singleton<AppFaceMgr>.Instance;

    public void WatchVideo(Action<bool>? callback, string tab, object? statisticsObject) =>
        GameControl.Instance.WatchVideo(result =>
            callback?.Invoke(int.TryParse(result, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var code) && code > 0));

    public void ShowBanner(bool show) { }

    public void Upload(string operationCode, string entrance, string tab, string remark, string statisticsObject) =>
        Utils.Upload103(operationCode, entrance, tab, remark, statisticsObject);

    public void UploadSensor(string name, object? obj) { }

    public int GetVersionCode() => NexaToPlatform.GetVersionCode();

    /// <summary>The message in the device language (the default text where it has no translation); empty for a missing row.</summary>
    public string GetLanguageMessage(string key) => ConfigMgr.Instance.GetMessageCfg(key)?.In(GetLanguage()) ?? string.Empty;

    public SystemLanguage GetLanguage() => Runtime.Current.Device.Language;
}
