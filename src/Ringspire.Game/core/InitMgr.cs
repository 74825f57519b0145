using System.Globalization;
using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.Diagnostics;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Game.Core;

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

        switch (StoredDeviceCheck.Classify(prefs, deviceId))
        {
            case StoredDevice.None:
                prefs.DeviceUniqueIdentifier = deviceId;
                break;
            case StoredDevice.Damaged:
                ReplaceDamagedIdentifier(runtime, prefs, deviceId);
                break;
            case StoredDevice.Other:
                SetAsideOtherDevicesData(runtime, prefs, deviceId);
                break;
        }

        if (prefs.VersionCodeForFirstInstall == -1)
            prefs.VersionCodeForFirstInstall = AppFace.Instance.GetVersionCode();
        if (prefs.FirstRunLocalTimestamp == -1)
            prefs.FirstRunLocalTimestamp = TimeUtil.ToTimeStamp(runtime.Clock.LocalNow());

        runtime.Scenes.LoadScene(NextScene);
    }

    /// <summary>
    /// The kept identifier is noise (a damaged entry): the file as it was is kept, like any other
    /// damaged entry, and this device's identifier is stored; the player's progress stays.
    /// </summary>
    private static void ReplaceDamagedIdentifier(Runtime runtime, CommonPrefsMgr prefs, string deviceId)
    {
        var copy = runtime.Prefs.KeepCopy("corrupt");
        var kept = copy is null ? string.Empty : $"; the file as it was is {copy}";
        Log.ContentError($"prefs: the stored device identifier is damaged; replaced by this device's, the rest of the data is kept{kept}");
        prefs.DeviceUniqueIdentifier = deviceId;
    }

    /// <summary>
    /// Progress does not move to another device: the data is kept beside the store first, then the
    /// store starts afresh, and the player hears where the old data is. Without a copy nothing is
    /// wiped (the check runs again next start).
    /// </summary>
    private static void SetAsideOtherDevicesData(Runtime runtime, CommonPrefsMgr prefs, string deviceId)
    {
        var notices = runtime.Services.GetOrCreate<PlayerNotices>();
        var copy = runtime.Prefs.KeepCopy("other-device");
        if (copy is null && runtime.Prefs.FilePath is not null)
        {
            notices.Post(new PlayerNotice(
                "progress from another device was found but could not be set aside; it is kept as it is for now",
                "Progress from another device could not be set aside."));
            return;
        }
        // The general date-time format of the invariant culture, so the report reads the same on every device.
        var firstRun = TimeUtil.ToDateTime(prefs.FirstRunLocalTimestamp).ToString("G", CultureInfo.InvariantCulture);
        AppFace.Instance.Upload("all_local_record_clean", firstRun, string.Empty, string.Empty, string.Empty);
        prefs.CleanRecord();
        prefs.DeviceUniqueIdentifier = deviceId;
        if (copy is not null)
        {
            notices.Post(new PlayerNotice(
                $"progress from another device was set aside as {copy}; this device starts afresh",
                $"Progress from another device was set aside as {Path.GetFileName(copy)}."));
        }
    }
}

/// <summary>Keeps its object (and the object's root) alive across scene loads.</summary>
public sealed class DontDestroyBehaviour : Component
{
    protected override void OnCreate() => Runtime.KeepAcrossLoads(SceneObject);
}
