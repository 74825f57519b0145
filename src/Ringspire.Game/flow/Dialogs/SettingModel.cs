using Ringspire.Engine.Audio;
using Ringspire.Engine.Loop;
using Ringspire.Game.Data;
using Ringspire.Game.Level;

/// <summary>
/// The player's settings: sound and vibration ("_is_sound", "_is_vibrate"), and the volume
/// ("_volume", percent), language ("_language"), reduced motion ("_reduced_motion") and
/// colour-blind-safe palette ("_colour_safe"). Each is stored and applied at once. Full screen is
/// the window's own (kept with its place).
/// </summary>
public sealed class SettingModel : BaseModel<SettingModel>
{
    /// <summary>Applies the stored sound switch, motion preference and palette (start-up).</summary>
    public void LoadSetting()
    {
        SetSound(PlayerPrefsMgr.Instance.IsSoundOn);
        Runtime.Current.Motion.Reduced = PlayerPrefsMgr.Instance.IsReducedMotion;
        LevelColours.Instance.Apply(PlayerPrefsMgr.Instance.IsColourSafe);
    }

    /// <summary>Stores the switch and silences or restores all output (at the stored volume) at once.</summary>
    public void SetSound(bool on)
    {
        PlayerPrefsMgr.Instance.IsSoundOn = on;
        ApplyVolume();
    }

    /// <summary>Stores the music and sound volume (percent, clamped to 0–100) and applies it at once when sound is on.</summary>
    public void SetVolume(int percent)
    {
        PlayerPrefsMgr.Instance.Volume = percent;
        ApplyVolume();
    }

    /// <summary>
    /// Asks for full screen (true) or a window: the window side switches, and remembers it with the
    /// window's place; without a window only the answer changes.
    /// </summary>
    public void SetFullScreen(bool on)
    {
        var screen = Runtime.Current.Screen;
        if (screen.RequestFullScreen is { } request) request(on);
        else screen.FullScreen = on;
    }

    private static void ApplyVolume()
    {
        var prefs = PlayerPrefsMgr.Instance;
        AudioListener.Volume = prefs.IsSoundOn ? prefs.Volume / 100f : 0f;
    }

    /// <summary>Stores the switch; hits read it before each vibration.</summary>
    public void SetVibrate(bool on) => PlayerPrefsMgr.Instance.IsVibrate = on;

    /// <summary>Stores the language (a message-table column code; empty follows the device) and applies it to every view.</summary>
    public void SetLanguage(string code) => GameLanguage.Instance.Choose(code);

    /// <summary>Stores reduced motion and hands it to the runtime's tweens and effects.</summary>
    public void SetReducedMotion(bool on)
    {
        PlayerPrefsMgr.Instance.IsReducedMotion = on;
        Runtime.Current.Motion.Reduced = on;
    }

    /// <summary>Stores the palette and recolours the rings and blocks of the level at once.</summary>
    public void SetColourSafe(bool on)
    {
        PlayerPrefsMgr.Instance.IsColourSafe = on;
        LevelColours.Instance.Apply(on);
    }
}
