using System.Globalization;
using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;

/// <summary>
/// Lives in the first scene. Fixes the frame rate, silences the diagnostic log, makes sure the
/// stored preferences belong to this device, records the first-install facts and hands over to
/// the scene "Splash".
/// </summary>
public sealed class InitMgr : Component
{
    public const string NextScene = "Splash";

    protected override void OnCreate()
    {
        Runtime.Clock.TargetFrameRate = 60;
        Log.Enabled = false;
    }

    protected override void OnStart()
    {
        var runtime = Runtime;
        var prefs = CommonPrefsMgr.instance;
        var deviceId = runtime.Device.UniqueIdentifier;

        var storedId = prefs.DeviceUniqueIdentifier;
        if (string.IsNullOrEmpty(storedId))
        {
            prefs.DeviceUniqueIdentifier = deviceId;
        }
        else if (storedId != deviceId)
        {
            // The data was restored onto another device: report the old first-run moment, then start afresh.
            // The general date-time format of the invariant culture, so the report reads the same on every device.
            var firstRun = TimeUtil.ToDateTime(prefs.FirstRunLocalTimestamp).ToString("G", CultureInfo.InvariantCulture);
            AppFace.Instance.Upload("all_local_record_clean", firstRun, string.Empty, string.Empty, string.Empty);
            prefs.CleanRecord();
            prefs.DeviceUniqueIdentifier = deviceId;
        }

        if (prefs.VersionCodeForFirstInstall == -1)
            prefs.VersionCodeForFirstInstall = AppFace.Instance.GetVersionCode();
        if (prefs.FirstRunLocalTimestamp == -1)
            prefs.FirstRunLocalTimestamp = TimeUtil.ToTimeStamp(runtime.Clock.LocalNow());

        runtime.Scenes.LoadScene(NextScene);
    }
}

/// <summary>Keeps its object (and the object's root) alive across scene loads.</summary>
public sealed class DontDestroyBehaviour : Component
{
    protected override void OnCreate() => Runtime.KeepAcrossLoads(SceneObject);
}
