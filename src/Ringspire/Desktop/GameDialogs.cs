namespace Ringspire.Desktop;

/// <summary>The game's own dialogs the desktop side opens, the way the game's buttons open them.</summary>
internal static class GameDialogs
{
    /// <summary>The settings dialog, as the home screen's settings button opens it.</summary>
    public static void OpenSettings() => global::UIMgr.Instance.GetView<SettingView>().Open();
}
