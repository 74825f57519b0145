using Ringspire.Engine.Promises;

namespace Common.Net;

/// <summary>How the network layer reaches the platform: device data, the busy indicator, the retry dialog.</summary>
public interface IAppFace
{
    string GetDevicesInfo();

    void ShowIndicator(bool display);

    PendingResult<RetryResult> OpenInterrupt(RetryContext context);
}
