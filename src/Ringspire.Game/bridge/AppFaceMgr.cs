using System.Globalization;
using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.Device;
using Ringspire.Game.Data;

/// <summary>
/// The game's platform face, installed when the main manager starts: uploads and videos go to the
/// host, the language is the game's (the player's choice, else the device's).
/// </summary>
public sealed class AppFaceMgr : IAppFace
{
    public static AppFaceMgr instance => Singleton<AppFaceMgr>.Instance;

    public void WatchVideo(Action<bool>? callback, string tab, object? statisticsObject) =>
        GameControl.Instance.WatchVideo(result =>
            callback?.Invoke(int.TryParse(result, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var code) && code > 0));

    public void ShowBanner(bool show) { }

    public void Upload(string operationCode, string entrance, string tab, string remark, string statisticsObject) =>
        Utils.Upload103(operationCode, entrance, tab, remark, statisticsObject);

    public void UploadSensor(string name, object? obj) { }

    public int GetVersionCode() => NexaToPlatform.GetVersionCode();

    public string GetLanguageMessage(string key) => AppFace.DefaultMessageLookup?.Invoke(key) ?? string.Empty;

    /// <summary>The game's language: the player's choice, else the device's.</summary>
    public SystemLanguage GetLanguage() => GameLanguage.Instance.System;
}
