using Ringspire.Engine.Audio;

/// <summary>The player's sound and vibration switches, stored as "_is_sound" and "_is_vibrate".</summary>
public sealed class SettingModel : BaseModel<SettingModel>
{
    /// <summary>Applies the stored sound switch (start-up).</summary>
    public void LoadSetting() => SetSound(PlayerPrefsMgr.Instance.IsSoundOn);

    /// <summary>Stores the switch and silences or restores all output at once.</summary>
    public void SetSound(bool on)
    {
        PlayerPrefsMgr.Instance.IsSoundOn = on;
        AudioListener.Volume = on ? 1f : 0f;
    }

    /// <summary>Stores the switch; hits read it before each vibration.</summary>
    public void SetVibrate(bool on) => PlayerPrefsMgr.Instance.IsVibrate = on;
}
