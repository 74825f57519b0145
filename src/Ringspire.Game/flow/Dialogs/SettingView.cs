/*
 * Connects the buttons of the settings panel to SettingModel and keeps what they show in step with
 * the stored values. Init finds and binds the buttons, and the other methods work on the
 * references it leaves in the fields. A tap on a switch redraws its pair from the requested value
 * and then hands that value to SettingModel, while volume and language are stored first and their
 * labels read back afterwards. The view keeps no copy of a setting: OnShow redraws from
 * PlayerPrefsMgr and the runtime's screen, and Update goes on following the screen.
 */
using System.Globalization;
using GameButton = NexaExtension.UIButton;
using Ringspire.Game.Data;
using Ringspire.Game.Flow.Dialogs;

/// <summary>
/// The settings dialog: sound and vibration switches (the shown button tells the state, a tap
/// flips it), the two legal pages, and the player's own rows: the music and sound volume (arrows
/// step it by 10 %), the language (arrows step through the languages of the message table, each
/// shown by its own name), reduced motion, the colour-blind-safe palette and full screen, switched
/// the way sound is.
/// </summary>
public sealed class SettingView : Dialog
{
    /// <summary>
    /// Each switch is a pair of separate buttons. A field stays null when its button is not found,
    /// and ShowState skips it.
    /// </summary>
    private GameButton? vibOnBtn;
    private GameButton? vibOffBtn;
    private GameButton? soundOnBtn;
    private GameButton? soundOffBtn;
    private GameButton? motionOnBtn;
    private GameButton? motionOffBtn;
    private GameButton? paletteOnBtn;
    private GameButton? paletteOffBtn;
    private GameButton? fullScreenOnBtn;
    private GameButton? fullScreenOffBtn;

    /// <summary>One press of a volume arrow, in percent.</summary>
    public const int VolumeStep = 10;

    public override string Path => "UI/SettingView";

    public override void Init()
    {
        var panel = Find("Panel");
        Bind(panel, "CloseBtn", _ => Close());
        // The handlers look inverted because the visible button names the current state: "SoundOn"
        // shows while sound is on, so tapping it must pass false. The other pairs follow the same
        // rule.
        soundOnBtn = Bind(panel, "SoundOn", _ => SetSound(false));
        soundOffBtn = Bind(panel, "SoundOff", _ => SetSound(true));
        vibOnBtn = Bind(panel, "VibrationOn", _ => SetVibrate(false));
        vibOffBtn = Bind(panel, "VibrationOff", _ => SetVibrate(true));
        Bind(panel, "VolumeDown", _ => StepVolume(-VolumeStep));
        Bind(panel, "VolumeUp", _ => StepVolume(VolumeStep));
        Bind(panel, "LanguagePrev", _ => StepLanguage(-1));
        Bind(panel, "LanguageNext", _ => StepLanguage(1));
        motionOnBtn = Bind(panel, "MotionOn", _ => SetReducedMotion(false));
        motionOffBtn = Bind(panel, "MotionOff", _ => SetReducedMotion(true));
        paletteOnBtn = Bind(panel, "PaletteOn", _ => SetColourSafe(false));
        paletteOffBtn = Bind(panel, "PaletteOff", _ => SetColourSafe(true));
        fullScreenOnBtn = Bind(panel, "FullScreenOn", _ => SetFullScreen(false));
        fullScreenOffBtn = Bind(panel, "FullScreenOff", _ => SetFullScreen(true));
        Bind(panel, "PolicyBtn", _ => Utils.OpenPrivacyPolicy());
        Bind(panel, "TermsBtn", _ => Utils.OpenTermsAndService());
    }

    public override void OnLanguage()
    {
        var panel = Find("Panel");
        DialogText.Set(panel, "Title", DialogText.Get("SETTING"));
        DialogText.Set(panel, "SoundLabel", string.Format(CultureInfo.CurrentCulture, "{0}:", DialogText.Get("Sounds")));
        DialogText.Set(panel, "VibrationLabel", string.Format(CultureInfo.CurrentCulture, "{0}:", DialogText.Get("Vibration")));
        DialogText.Set(panel, "LanguageLabel", string.Format(CultureInfo.CurrentCulture, "{0}:", DialogText.Get("LANGUAGE")));
        DialogText.Set(panel, "MotionLabel", string.Format(CultureInfo.CurrentCulture, "{0}:", DialogText.Get("REDUCED_MOTION")));
        DialogText.Set(panel, "PaletteLabel", string.Format(CultureInfo.CurrentCulture, "{0}:", DialogText.Get("COLOUR_SAFE")));
        DialogText.Set(panel, "VolumeLabel", string.Format(CultureInfo.CurrentCulture, "{0}:", DialogText.Get("VOLUME")));
        DialogText.Set(panel, "FullScreenLabel", string.Format(CultureInfo.CurrentCulture, "{0}:", DialogText.Get("FULL_SCREEN")));
        // The path leads to the "Text" child of each button, so a new captioned button needs a row
        // in s_buttonLabels as well as its Bind call.
        foreach (var (path, key) in s_buttonLabels) DialogText.Set(panel, path + "/Text", DialogText.Get(key));
        ShowLanguageName();
    }

    public override void OnShow()
    {
        ShowState(soundOnBtn, soundOffBtn, PlayerPrefsMgr.Instance.IsSoundOn);
        ShowState(vibOnBtn, vibOffBtn, PlayerPrefsMgr.Instance.IsVibrate);
        ShowState(motionOnBtn, motionOffBtn, PlayerPrefsMgr.Instance.IsReducedMotion);
        ShowState(paletteOnBtn, paletteOffBtn, PlayerPrefsMgr.Instance.IsColourSafe);
        // Full screen is read from the runtime's screen, not from the preferences, because the
        // window owns that state.
        ShowState(fullScreenOnBtn, fullScreenOffBtn, Ringspire.Engine.Loop.Runtime.Current.Screen.FullScreen);
        ShowVolume();
        ShowLanguageName();
    }

    /// <summary>The window may switch by other means (F11, the pause menu) while the dialog is open.</summary>
    public override bool NeedUpdate => true;

    public override void Update()
    {
        var full = Ringspire.Engine.Loop.Runtime.Current.Screen.FullScreen;
        // The "on" button's active flag serves as the record of what is displayed, so the pair is
        // touched only when it differs from the window. Without that button there is nothing to
        // compare and the check is skipped.
        if (fullScreenOnBtn is { } on && on.SceneObject.ActiveSelf != full) ShowState(fullScreenOnBtn, fullScreenOffBtn, full);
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

    public void SetReducedMotion(bool on)
    {
        ShowState(motionOnBtn, motionOffBtn, on);
        SettingModel.Instance.SetReducedMotion(on);
    }

    public void SetColourSafe(bool on)
    {
        ShowState(paletteOnBtn, paletteOffBtn, on);
        SettingModel.Instance.SetColourSafe(on);
    }

    /// <summary>
    /// The pair shows the requested state straight away. If the window does not switch, Update
    /// finds the mismatch and turns the pair back.
    /// </summary>
    public void SetFullScreen(bool on)
    {
        ShowState(fullScreenOnBtn, fullScreenOffBtn, on);
        SettingModel.Instance.SetFullScreen(on);
    }

    /// <summary>Raises or lowers the volume by <paramref name="percent"/> (kept within 0–100 %) and applies it at once.</summary>
    public void StepVolume(int percent)
    {
        // The sum is not limited here: at 100 a press up passes 110. The label is therefore read
        // back from the stored volume instead of being built from the sum.
        SettingModel.Instance.SetVolume(PlayerPrefsMgr.Instance.Volume + percent);
        ShowVolume();
    }

    /// <summary>Moves to the previous or next language (wrapping) and applies it at once; every view reads its texts again.</summary>
    public void StepLanguage(int step)
    {
        var choices = GameLanguage.Choices;
        var at = GameLanguage.IndexOf(GameLanguage.Instance.Code);
        // A current code that is not among the choices counts as the first one, so the arrows
        // still work from there.
        if (at < 0) at = 0;
        // C#'s % keeps the sign of the left side, hence the added count and second %. With 5
        // choices, stepping back from 0 gives -1, then 4; stepping forward from 4 gives 0. The
        // list must not be empty, since % by zero throws.
        var next = ((at + step) % choices.Count + choices.Count) % choices.Count;
        SettingModel.Instance.SetLanguage(choices[next].Code);
        ShowLanguageName();
    }

    public override void OnClose() { }

    public override void OnDestroy()
    {
        vibOnBtn = vibOffBtn = soundOnBtn = soundOffBtn = null;
        motionOnBtn = motionOffBtn = paletteOnBtn = paletteOffBtn = null;
        fullScreenOnBtn = fullScreenOffBtn = null;
    }

    private static readonly (string Path, string Key)[] s_buttonLabels =
    [
        ("SoundOn", "ON"), ("SoundOff", "OFF"), ("VibrationOn", "ON"), ("VibrationOff", "OFF"),
        ("MotionOn", "ON"), ("MotionOff", "OFF"), ("PaletteOn", "ON"), ("PaletteOff", "OFF"),
        ("FullScreenOn", "ON"), ("FullScreenOff", "OFF"),
        ("PolicyBtn", "POLICY"), ("TermsBtn", "User_Terms"),
    ];

    /// <summary>The language shown by its own name (the name row's cell in that language's column).</summary>
    private void ShowLanguageName()
    {
        var code = GameLanguage.Instance.Code;
        var row = Common.GameCore.ConfigMgr.Instance.GetMessageCfg(GameLanguage.NameKey);
        // The code "cn" has its text under the column name "cn_sc", so it is translated before the
        // lookup. Without a name row the bare code is shown.
        var name = row is null ? code : GameLanguage.TextOf(row, code == "cn" ? "cn_sc" : code);
        DialogText.Set(Find("Panel"), "LanguageName", name);
    }

    private void ShowVolume() =>
        DialogText.Set(Find("Panel"), "VolumeValue", string.Format(CultureInfo.CurrentCulture, "{0}%", PlayerPrefsMgr.Instance.Volume));

    /// <summary>
    /// Shows one button of the pair and hides the other. Update relies on this, as it reads the
    /// displayed state from the "on" button alone.
    /// </summary>
    private static void ShowState(GameButton? onBtn, GameButton? offBtn, bool on)
    {
        if (onBtn is not null) onBtn.SceneObject.SetActive(on);
        if (offBtn is not null) offBtn.SceneObject.SetActive(!on);
    }

    /// <summary>
    /// Returns the button so that switches can keep it for ShowState; arrows and links ignore the
    /// result. A missing button gets no handler and yields null.
    /// </summary>
    private GameButton? Bind(Ringspire.Engine.Core.SceneObject? panel, string path, Action<GameButton> action)
    {
        var button = Find<GameButton>(panel, path);
        button?.OnClick(action);
        return button;
    }
}
