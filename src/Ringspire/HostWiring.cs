using Ringspire.DesktopHost;
using Ringspire.DesktopHost.Links;
using Ringspire.Engine.Loop;

namespace Ringspire;

/// <summary>
/// Puts the desktop host around the game: settings from host.json with the command line's
/// overrides, the host bound to the runtime, the system language, the legal pages' server and the
/// link opener (a headless run opens no browser; it only reports the links).
/// </summary>
internal static class HostWiring
{
    public static DesktopHost.DesktopHost Install(Runtime runtime, string dataDir, LaunchOptions options, bool headless)
    {
        var settings = HostSettingsFile.LoadOrCreate(dataDir);
        options.Host.ApplyTo(settings);
        var host = new DesktopHost.DesktopHost(dataDir, settings);
        host.Attach(runtime);
        runtime.Host = host;
        runtime.Device.Language = options.Language ?? DeviceLanguage.FromEnvironment(Environment.GetEnvironmentVariable);

        var opener = headless ? new UrlOpener(launch: null) : UrlOpener.ForDesktop();
        Utils.ResourceServer = settings.LegalPagesServer;
        Utils.OpenUrl = url => opener.Open(url);
        return host;
    }
}
