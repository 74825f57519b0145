using System.Globalization;
using System.Text.Json.Nodes;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;

namespace Ringspire.DesktopHost.Adverts;

/// <summary>
/// Plays the adverts the game asks for on the overlay and answers them as the phone host would:
/// a rewarded video "103:1" when it ran to the end and "103:0" when it was closed early; an
/// interstitial "108:1" however it ended. One advert shows at a time: a request while one is up is
/// answered "103:0" / "108:0" (not shown) at once, so no listener of the game is left waiting.
/// Reports "advert-shown" and "advert-closed" events.
/// </summary>
public sealed class AdvertPlayer
{
    public const string ShownEvent = "advert-shown";
    public const string ClosedEvent = "advert-closed";

    private readonly HostSettings m_settings;
    private readonly Action<AdvertEnd> m_onEnd;
    private AdvertOverlay? m_overlay;
    private Runtime? m_runtime;

    public AdvertPlayer(HostSettings settings)
    {
        m_settings = settings;
        m_onEnd = OnEnd;
    }

    /// <summary>The overlay of the current runtime, if one was made.</summary>
    public AdvertOverlay? Overlay => m_overlay.Alive() ? m_overlay : null;

    public bool IsShowing => Overlay is { IsShowing: true };

    public void PlayRewarded(Runtime runtime) =>
        Play(runtime, AdvertKind.Rewarded, m_settings.RewardedVideoSeconds, HostAnswers.RewardedVideoId, null);

    public void PlayInterstitial(Runtime runtime, int totalLevel, string entrance) =>
        Play(runtime, AdvertKind.Interstitial, m_settings.InterstitialSeconds, HostAnswers.InterstitialId,
            new JsonObject { ["level"] = totalLevel, ["entrance"] = entrance });

    public void PlayInteractive(Runtime runtime) =>
        Play(runtime, AdvertKind.Interactive, m_settings.InterstitialSeconds, listenerId: null, null);

    private void Play(Runtime runtime, AdvertKind kind, float seconds, int? listenerId, JsonObject? details)
    {
        if (IsShowing && m_runtime == runtime)
        {
            Log.Warning($"host: {Name(kind)} refused, an advert is already showing");
            if (listenerId is { } busyId) HostAnswers.Post(runtime, "Response", HostAnswers.Result(busyId, 0));
            return;
        }
        var overlay = OverlayFor(runtime);
        var shown = details ?? new JsonObject();
        shown["kind"] = Name(kind);
        shown["seconds"] = (double)seconds;
        runtime.Events.Emit(ShownEvent, shown);
        overlay.Show(kind, seconds, m_onEnd);
    }

    private AdvertOverlay OverlayFor(Runtime runtime)
    {
        // A new runtime (tests make many) starts with a fresh overlay of its own.
        if (m_runtime != runtime || !m_overlay.Alive())
        {
            m_runtime = runtime;
            m_overlay = AdvertOverlay.Create(runtime);
        }
        return m_overlay!;
    }

    private void OnEnd(AdvertEnd end)
    {
        var runtime = m_runtime!;
        var overlay = m_overlay!;
        var kind = overlay.Kind;
        var watched = end == AdvertEnd.Finished;
        runtime.Events.Emit(ClosedEvent, new JsonObject
        {
            ["kind"] = Name(kind),
            ["end"] = watched ? "finished" : "closed",
            ["seconds"] = Math.Round((double)overlay.Elapsed, 3),
        });
        switch (kind)
        {
            case AdvertKind.Rewarded:
                HostAnswers.Post(runtime, "Response", HostAnswers.Result(HostAnswers.RewardedVideoId, watched ? 1 : 0));
                break;
            case AdvertKind.Interstitial:
                HostAnswers.Post(runtime, "Response", HostAnswers.Result(HostAnswers.InterstitialId, 1));
                break;
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"host: {Name(kind)} {(watched ? "finished" : "closed")} after {overlay.Elapsed:0.##} s"));
    }

    private static string Name(AdvertKind kind) => kind switch
    {
        AdvertKind.Rewarded => "rewarded",
        AdvertKind.Interstitial => "interstitial",
        _ => "interactive",
    };
}
