using System.Globalization;
using Ringspire.DesktopHost.Adverts;
using Ringspire.Engine.Host;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Scenes;

namespace Ringspire.DesktopHost;

/// <summary>
/// The host application around the game on the desktop. It answers the game's named host calls
/// from its settings, records analytics in analytics.jsonl, plays adverts as overlays in the game
/// window and answers them through the game's receiver object. Unknown methods fail the way a
/// missing host method does (the game logs it and carries on with a neutral value).
/// </summary>
public sealed class DesktopHost : IHostInterop, IDisposable
{
    public const string AnalyticsFileName = AnalyticsLog.FileName;

    private readonly AnalyticsLog m_analytics;
    private readonly AdvertPlayer m_adverts;
    private readonly BannerStrip m_banner = new();
    private Runtime? m_runtime;

    public DesktopHost(string dataFolder, HostSettings settings)
    {
        DataFolder = dataFolder;
        Settings = settings;
        m_analytics = new AnalyticsLog(dataFolder);
        m_adverts = new AdvertPlayer(settings);
    }

    public string DataFolder { get; }
    public HostSettings Settings { get; }
    public AdvertPlayer Adverts => m_adverts;
    public BannerStrip Banner => m_banner;

    /// <summary>
    /// Binds the host to a runtime: adverts and answers go to it, and its scene loads drive the
    /// start-up notifications. Unbound, the host serves whichever runtime is current.
    /// </summary>
    public void Attach(Runtime runtime)
    {
        m_runtime = runtime;
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
        // Pause and quit wait until every analytics line is on disk.
        runtime.Saving += _ => m_analytics.Flush();
    }

    /// <summary>Waits until every analytics line handed over so far is written.</summary>
    public void Flush() => m_analytics.Flush();

    /// <summary>Writes what is queued and stops the background writer.</summary>
    public void Dispose() => m_analytics.Dispose();

    public void Call(string method, params object[] args)
    {
        switch (method)
        {
            case "Upload103Bridge":
                Expect(method, args, 5);
                m_analytics.Append(method, args);
                return;
            case "UploadAfEvent":
                Expect(method, args, 1);
                m_analytics.Append(method, args);
                return;
            case "PlayAdsBridge":
                Expect(method, args, 2);
                m_adverts.PlayInterstitial(RuntimeFor(method), IntArg(args, 0), TextArg(args, 1));
                return;
            case "WatchVideoBridge":
                m_adverts.PlayRewarded(RuntimeFor(method));
                return;
            case "ShowBannerBridge":
                Expect(method, args, 1);
                m_banner.Show(RuntimeFor(method), IntArg(args, 0) != 0);
                return;
            case "OpenOKSpinInteractive":
                m_adverts.PlayInteractive(RuntimeFor(method));
                return;
            case "FinishLoadingBridge":
                Log.Info("host: the game finished loading");
                return;
            case "EnterGameBridge":
                Log.Info("host: the game entered its main screen");
                return;
            default:
                throw new MissingMethodException("host", method);
        }
    }

    public int CallInt(string method, params object[] args) => method switch
    {
        "GetVersionCodeBridge" => Settings.VersionCode,
        _ => throw new MissingMethodException("host", method),
    };

    public string CallString(string method, params object[] args) => method switch
    {
        "GetDevicesInfoBridge" => Settings.DeviceInfo.ToJsonString(),
        "GetABDataByIdBridge" => Experiment(method, args),
        _ => throw new MissingMethodException("host", method),
    };

    public bool CallBool(string method, params object[] args) => throw new MissingMethodException("host", method);

    /// <summary>The experiment's JSON text; "" for an id the settings do not know, as a host without that experiment answers.</summary>
    private string Experiment(string method, object[] args)
    {
        Expect(method, args, 1);
        return Settings.Experiments.TryGetValue(IntArg(args, 0), out var data) ? data : string.Empty;
    }

    private void OnSceneLoaded(Scene scene)
    {
        // A scene load is the engine's business; nothing the host does there may break it.
        try
        {
            StartupNotifier.OnSceneLoaded(scene, Settings);
        }
        catch (Exception e)
        {
            Log.Error($"host: start-up notifications for \"{scene.Name}\" failed: {e.Message}");
        }
    }

    private Runtime RuntimeFor(string method) =>
        m_runtime ?? Runtime.CurrentOrNull ?? throw new HostUnavailableException(method);

    private static void Expect(string method, object[] args, int count)
    {
        if (args.Length != count) throw new ArgumentException($"host method {method} takes {count} argument(s), got {args.Length}");
    }

    private static int IntArg(object[] args, int index) =>
        args[index] is int i ? i : throw new ArgumentException($"argument {index} must be an int, got {args[index]?.GetType().Name ?? "null"}");

    private static string TextArg(object[] args, int index) => Convert.ToString(args[index], CultureInfo.InvariantCulture) ?? string.Empty;
}
