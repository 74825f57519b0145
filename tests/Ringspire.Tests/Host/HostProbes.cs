using Ringspire.Engine.Core;

namespace Ringspire.Tests.Host;

/// <summary>
/// Asks the host through the game's bridge when its scene starts: "video" a rewarded video,
/// "interstitial" an interstitial, "links" the three kinds of link. Results land in <see cref="Results"/>.
/// </summary>
public sealed class BridgeAsker : Component
{
    public static readonly List<string> Results = new();

    public string ask = "video";

    protected override void OnStart()
    {
        switch (ask)
        {
            case "video":
                NexaToPlatform.WatchVideo(code => Results.Add("video:" + code));
                break;
            case "interstitial":
                NexaToPlatform.PlayFullAd(4, "settlement", shown => Results.Add("interstitial:" + shown));
                break;
            case "links":
                Utils.OpenTermsAndService();
                Utils.GotoRate();
                Utils.OpenUrl?.Invoke("file:///etc/passwd");
                break;
        }
    }
}
