using Ringspire.Engine.Core;
using Ringspire.Engine.Scenes;

namespace Ringspire.DesktopHost;

/// <summary>
/// Plays the phone host's start-up story when the settings ask for it: shortly after "Splash"
/// loads, the host says that experiment data changed ("NotifyBaseDataUpdate") and that an opening
/// advert began ("NotifyOpenAdsShow"). The component lives in the "Splash" scene, so leaving it
/// early cancels what has not been sent.
/// </summary>
public sealed class StartupNotifier : Component
{
    public const string SceneName = "Splash";
    public const string ObjectName = "HostStartupNotifier";

    /// <summary>Schedules the notifications in the scene just loaded when it is "Splash".</summary>
    public static void OnSceneLoaded(Scene scene, HostSettings settings)
    {
        if (!settings.FakeStartupNotifications || scene.Name != SceneName) return;
        var notifier = new SceneObject(ObjectName).AddComponent<StartupNotifier>();
        notifier.Invoke(nameof(Notify), settings.StartupNotificationDelaySeconds);
    }

    private void Notify()
    {
        var runtime = Runtime;
        HostAnswers.Send(runtime, "NotifyBaseDataUpdate", string.Empty);
        HostAnswers.Send(runtime, "NotifyOpenAdsShow", string.Empty);
        runtime.Destroy(SceneObject);
    }
}
