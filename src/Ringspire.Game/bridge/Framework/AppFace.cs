using Ringspire.Engine.Core;
using Ringspire.Engine.Device;
using Ringspire.Engine.Host;
using Ringspire.Engine.Logging;

namespace Common.GameCore;

/// <summary>
/// Holder of the installed platform face, and the default face itself: until the game installs
/// its own, uploads are dropped, videos count as watched, and the version code is read from the
/// host directly.
/// </summary>
public sealed class AppFace : IAppFace
{
    public IAppFace iFace;

    private Func<string, string?>? m_defaultMessageLookup;

    public AppFace() => iFace = this;

    public static AppFace self => Singleton<AppFace>.Instance;

    /// <summary>The face every framework call goes through.</summary>
    public static IAppFace Instance => self.iFace;

    /// <summary>The host handler this holder calls on its own behalf.</summary>
    public static IHostInterop? appObject => HostCalls.Handler;

    /// <summary>Looks up the default-language text of a message row; the configuration tables install it (one per run).</summary>
    public static Func<string, string?>? DefaultMessageLookup
    {
        get => Singleton<AppFace>.InstanceOrNull?.m_defaultMessageLookup;
        set => self.m_defaultMessageLookup = value;
    }

    public static void AssembleAppFace(IAppFace appFace) => self.iFace = appFace;

    public void WatchVideo(Action<bool>? callback, string tab, object? statisticsObject) => callback?.Invoke(true);

    public void ShowBanner(bool show) { }

    public void Upload(string operationCode, string entrance, string tab, string remark, string statisticsObject) { }

    public void UploadSensor(string name, object? obj) { }

    public int GetVersionCode()
    {
        var code = HostCalls.InvokeInt("GetVersionCodeBridge");
        Log.Info("获取版本号：" + code);
        return code;
    }

    public string GetLanguageMessage(string key) => DefaultMessageLookup?.Invoke(key) ?? string.Empty;

    public SystemLanguage GetLanguage() => SystemLanguage.English;
}
