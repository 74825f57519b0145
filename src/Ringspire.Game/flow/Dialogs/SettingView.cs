using System.Globalization;
using GameButton = NexaExtension.UIButton;

/// <summary>
/// The settings dialog: sound and vibration switches (the shown button tells the state, a tap
/// flips it) and the two legal pages.
/// </summary>
public sealed class SettingView : Dialog
{
    private GameButton? vibOnBtn;
    private GameButton? vibOffBtn;
    private GameButton? soundOnBtn;
    private GameButton? soundOffBtn;

    public override string Path => "UI/SettingView";

    public override void Init()
    {
        var panel = Find("Panel");
        Bind(panel, "CloseBtn", _ => Close());
        DialogText.Set(panel, "Title", DialogText.Get("SETTING"));
        DialogText.Set(panel, "SoundLabel", string.Format(CultureInfo.CurrentCulture, "{0}:", DialogText.Get("Sounds")));
        DialogText.Set(panel, "VibrationLabel", string.Format(CultureInfo.CurrentCulture, "{0}:", DialogText.Get("Vibration")));
        soundOnBtn = Bind(panel, "SoundOn", _ => SetSound(false), "ON");
        soundOffBtn = Bind(panel, "SoundOff", _ => SetSound(true), "OFF");
        vibOnBtn = Bind(panel, "VibrationOn", _ => SetVibrate(false), "ON");
        vibOffBtn = Bind(panel, "VibrationOff", _ => SetVibrate(true), "OFF");
        Bind(panel, "PolicyBtn", _ => Utils.OpenPrivacyPolicy(), "POLICY");
        Bind(panel, "TermsBtn", _ => Utils.OpenTermsAndService(), "User_Terms");
    }

    public override void OnShow()
    {
        ShowState(soundOnBtn, soundOffBtn, PlayerPrefsMgr.Instance.IsSoundOn);
        ShowState(vibOnBtn, vibOffBtn, PlayerPrefsMgr.Instance.IsVibrate);
    }

    public void SetSound(bool on)
    {
        ShowState(soundOnBtn, soundOffBtn, on);
        SettingModel.Instance.SetSound(on);
    }

    public void SetVibrate(bool on)
    {
        ShowState(vibOnBtn, vibOffBtn, on);
        SettingModel.Instance.SetVibrate(on);
    }

    public override void OnClose() { }

    public override void OnDestroy()
    {
        vibOnBtn = vibOffBtn = soundOnBtn = soundOffBtn = null;
    }

    private static void ShowState(GameButton? onBtn, GameButton? offBtn, bool on)
    {
        if (onBtn is not null) onBtn.SceneObject.SetActive(on);
        if (offBtn is not null) offBtn.SceneObject.SetActive(!on);
    }

    private GameButton? Bind(Ringspire.Engine.Core.SceneObject? panel, string path, Action<GameButton> action, string? labelKey = null)
    {
        var button = Find<GameButton>(panel, path);
        button?.OnClick(action);
        if (labelKey is not null) DialogText.Set(panel, path + "/Text", DialogText.Get(labelKey));
        return button;
    }
}
