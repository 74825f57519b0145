using Ringspire.Engine.Core;
using Ringspire.Engine.Promises;

namespace Common.Net;

/// <summary>
/// Holder of the network layer's face, and that face itself: a fixed device description, no busy
/// indicator, and a retry dialog that answers at once with neither retry nor fallback.
/// </summary>
public sealed class AppFace : IAppFace
{
    /// <summary>The device description every request of the network layer carries.</summary>
    public const string DevicesInfo =
        "{\"app_version_number\":10086,\"channel\":\"200\",\"country\":\"CN\",\"did\":\"GRB9980EFC45232364272BC52570E23AE\",\"user_type\":1,\"lang\":\"zh\",\"net_type\":\"WIFI\",\"phone_model\":\"MI 5\",\"system_version_name\":\"6.0.1\"}";

    public IAppFace iFace;

    public AppFace() => iFace = this;

    public static AppFace self => Singleton<AppFace>.Instance;

    /// <summary>The face every call of the network layer goes through.</summary>
    public static IAppFace Instance => self.iFace;

    /// <summary>Installs a replacement face (which must answer the retry dialog); the game keeps the holder's own.</summary>
    public static void AssembleAppFace(IAppFace appFace) => self.iFace = appFace;

    public string GetDevicesInfo() => DevicesInfo;

    public void ShowIndicator(bool display) { }

    public PendingResult<RetryResult> OpenInterrupt(RetryContext context) =>
        PendingResult<RetryResult>.Resolved(new RetryResult { bRetry = false, bFallback = false });
}
