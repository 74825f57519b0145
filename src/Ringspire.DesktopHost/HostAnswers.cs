using System.Text.Json.Nodes;
using Ringspire.Engine.Loop;

namespace Ringspire.DesktopHost;

/// <summary>
/// How the host talks back: a message with one text to the game's receiver object "PlatformToNexa".
/// Every answer shows in the event stream as "host-callback"; the receiver reports results itself when
/// it dispatches them ("Response", also for "ResponseAsync"), so only the other callbacks are reported here.
/// </summary>
public static class HostAnswers
{
    public const string Receiver = "PlatformToNexa";
    public const string EventType = "host-callback";

    /// <summary>Listener ids the host puts in front of advert results.</summary>
    public const int RewardedVideoId = 103;
    public const int InterstitialId = 108;

    /// <summary>The callbacks the game's receiver takes, each with one text.</summary>
    public static readonly IReadOnlyList<string> Callbacks =
        ["Response", "ResponseAsync", "SetUseNetWorkTime", "UseOfficialServer", "NexaLog", "NotifyBaseDataUpdate", "NotifyOpenAdsShow", "Touch"];

    /// <summary>Delivers at the start of the next frame.</summary>
    public static void Post(Runtime runtime, string method, string argument)
    {
        Report(runtime, method, argument);
        runtime.Messages.Post(Receiver, method, argument);
    }

    /// <summary>Delivers now (main thread only); false when no receiver has such a method.</summary>
    public static bool Send(Runtime runtime, string method, string argument)
    {
        Report(runtime, method, argument);
        return runtime.Messages.Send(Receiver, method, argument);
    }

    /// <summary>"103:1": a listener id, a colon, the result.</summary>
    public static string Result(int listenerId, int code) =>
        string.Concat(listenerId.ToString(System.Globalization.CultureInfo.InvariantCulture), ":", code.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static void Report(Runtime runtime, string method, string argument)
    {
        if (method is "Response" or "ResponseAsync" || !runtime.Events.IsListening) return;
        runtime.Events.Emit(EventType, new JsonObject { ["method"] = method, ["argument"] = argument });
    }
}
