using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.Host;
using Ringspire.Engine.Logging;

/// <summary>
/// Every call the game makes to the host, by the host's method names and argument order. Results
/// of adverts come back later through <see cref="PlatformToNexa"/>.
/// </summary>
public static class NexaToPlatform
{
    /// <summary>Shows a short message to the player; the toast view installs itself here (one per run).</summary>
    public static Action<string>? ShowToast
    {
        get => Singleton<RunHooks>.InstanceOrNull?.ShowToast;
        set => Singleton<RunHooks>.Instance.ShowToast = value;
    }

    public static IHostInterop? AppObject => HostCalls.Handler;

    public static IHostInterop? getAppObject() => AppObject;

    public static void InvokeAndroid(string methodName, params object[] args) => HostCalls.Invoke(methodName, args);
    public static int InvokeAndroidInt(string methodName, params object[] args) => HostCalls.InvokeInt(methodName, args);
    public static string InvokeAndroidString(string methodName, params object[] args) => HostCalls.InvokeString(methodName, args);
    public static bool InvokeAndroidBool(string methodName, params object[] args) => HostCalls.InvokeBool(methodName, args);

    public static int GetVersionCode() => InvokeAndroidInt("GetVersionCodeBridge");

    public static void FinishLoading() => InvokeAndroid("FinishLoadingBridge");

    public static string GetABDataById(int refId) => InvokeAndroidString("GetABDataByIdBridge", refId);

    /// <summary>Asks for an interstitial; the action hears whether it was shown (codes of 1000 and more say nothing).</summary>
    public static void PlayFullAd(int totallevel, string entrance, Action<bool>? action)
    {
        Log.Info("播放插屏广告！" + entrance);
        PlatformToNexa.Instance.AddListener(ENotice.PlayAds, text =>
        {
            if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var code))
            {
                Log.Warning("interstitial result is not a number: " + text);
                return;
            }
            if (code < 1000) action?.Invoke(code > 0);
        });
        InvokeAndroid("PlayAdsBridge", totallevel, entrance);
    }

    /// <summary>Asks for a rewarded video; false (and a toast) while another one is pending.</summary>
    public static bool WatchVideo(Action<string> action)
    {
        Log.Info("观看激励视频");
        if (!PlatformToNexa.Instance.AddListener(ENotice.WatchVideo, action))
        {
            ShowToast?.Invoke("wait a moment!");
            return false;
        }
        InvokeAndroid("WatchVideoBridge");
        return true;
    }

    public static void EnterGame() => InvokeAndroid("EnterGameBridge");

    public static void OpenOKSpinInteractive()
    {
        Upload103("fb_ads_click", string.Empty, string.Empty, string.Empty, string.Empty);
        InvokeAndroid("OpenOKSpinInteractive");
    }

    public static void Upload103(string operationCode, string statisticsObject, string entrance, string tab, string remark) =>
        InvokeAndroid("Upload103Bridge", operationCode, statisticsObject, entrance, tab, remark);

    public static void UploadAf(string parameterName) => InvokeAndroid("UploadAfEvent", parameterName);

    /// <summary>The host's device JSON, asked again until an answer is non-empty.</summary>
    public static string GetDevicesInfo() => Singleton<DeviceInfoCache>.InstanceOrNull?.Get() ?? InvokeAndroidString("GetDevicesInfoBridge");

    public static bool IsIphoneXMachine() => false;

    /// <summary>Tells the host whether its banner advert strip should show (1) or hide (0).</summary>
    public static void ShowBanner(bool show) => InvokeAndroid("ShowBannerBridge", show ? 1 : 0);

    public static void OpenDerizIdo() { }

    private sealed class RunHooks
    {
        public Action<string>? ShowToast;
    }

    private sealed class DeviceInfoCache
    {
        private string m_devicesInfo = string.Empty;

        public string Get()
        {
            if (m_devicesInfo.Length > 0) return m_devicesInfo;
            m_devicesInfo = InvokeAndroidString("GetDevicesInfoBridge");
            return m_devicesInfo;
        }
    }
}
