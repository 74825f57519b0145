using System.Globalization;

/// <summary>
/// The game's controller. This part asks the host for adverts and counts the ones seen, sending
/// the attribution milestones "ad_impress_" + count.
/// </summary>
public sealed partial class GameControl : BaseControl<GameControl>
{
    /// <summary>The advert counts that send an attribution event.</summary>
    public static readonly int[] int_rewards = [1, 3, 5, 7, 10, 15, 20, 30, 50, 100, 200, 500, 1000, 2000, 3000, 5000];

    protected override void Init()
    {
    }

    /// <summary>Asks for a rewarded video; the callback always receives the host's result text.</summary>
    public void WatchVideo(Action<string> callback)
    {
        NexaToPlatform.WatchVideo(result =>
        {
            if (int.TryParse(result, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var code) && code > 0) CountAdvert();
            callback(result);
        });
    }

    /// <summary>Asks for an interstitial; a shown advert counts like a watched video.</summary>
    public void PlayFullAd(int totallevel, string entrance)
    {
        NexaToPlatform.PlayFullAd(totallevel, entrance, shown =>
        {
            if (shown) CountAdvert();
        });
    }

    private static void CountAdvert()
    {
        var prefs = PlayerPrefsMgr.instance;
        var count = prefs.PlayAdsIntTimes + 1;
        prefs.PlayAdsIntTimes = count;
        if (Array.IndexOf(int_rewards, count) >= 0) NexaToPlatform.UploadAf("ad_impress_" + count.ToString(CultureInfo.InvariantCulture));
    }
}
