/*
 * Shows the stored settings and passes each change on to SettingModel, which saves and applies it.
 * Every switch is a pair of buttons of which ShowState leaves one active, so tapping the visible
 * button asks for the opposite state. Init binds the buttons, OnShow sets the pairs from
 * PlayerPrefsMgr, and the Set methods update a pair and then the model. The language row has no
 * pair: StepLanguage picks a neighbouring entry and ShowLanguageName redraws the name.
 */
using System.Globalization;
using GameButton = NexaExtension.UIButton;
using Ringspire.Game.Data;
using Ringspire.Game.Flow.Dialogs;

/// <summary>
/// The settings dialog: sound and vibration switches (the shown button tells the state, a tap
/// flips it), the two legal pages, and the player's own rows: the language (arrows step through
/// the languages of the message table, each shown by its own name), reduced motion and the
/// colour-blind-safe palette, switched the way sound is.
/// </summary>
public sealed class SettingView : Dialog
{
    /// <summary>
    /// Each pair is filled by Init and cleared by OnDestroy. A field stays null if its button is
    /// not found, which ShowState accepts.
    /// </summary>
    private GameButton? vibOnBtn;
    private GameButton? vibOffBtn;
    private GameButton? soundOnBtn;
    private GameButton? soundOffBtn;
    private GameButton? motionOnBtn;
    private GameButton? motionOffBtn;
    private GameButton? paletteOnBtn;
    private GameButton? paletteOffBtn;

    public override string Path => "UI/SettingView";

    public override void Init()
    {
        var panel = Find("Panel");
        Bind(panel, "CloseBtn", _ => Close());
        // The "On" button is visible while sound is on, so its tap turns sound off. The other
        // pairs are crossed in the same way.
        soundOnBtn = Bind(panel, "SoundOn", _ => SetSound(false));
        soundOffBtn = Bind(panel, "SoundOff", _ => SetSound(true));
        vibOnBtn = Bind(panel, "VibrationOn", _ => SetVibrate(false));
        vibOffBtn = Bind(panel, "VibrationOff", _ => SetVibrate(true));
        Bind(panel, "LanguagePrev", _ => StepLanguage(-1));
        Bind(panel, "LanguageNext", _ => StepLanguage(1));
        motionOnBtn = Bind(panel, "MotionOn", _ => SetReducedMotion(false));
        motionOffBtn = Bind(panel, "MotionOff", _ => SetReducedMotion(true));
        paletteOnBtn = Bind(panel, "PaletteOn", _ => SetColourSafe(false));
        paletteOffBtn = Bind(panel, "PaletteOff", _ => SetColourSafe(true));
        Bind(panel, "PolicyBtn", _ => Utils.OpenPrivacyPolicy());
        Bind(panel, "TermsBtn", _ => Utils.OpenTermsAndService());
    }

    public override void OnLanguage()
    {
        var panel = Find("Panel");
        DialogText.Set(panel, "Title", DialogText.Get("SETTING"));
        // The colon is added here, so the message table holds the bare word.
        DialogText.Set(panel, "SoundLabel", string.Format(CultureInfo.CurrentCulture, "{0}:", DialogText.Get("Sounds")));
        DialogText.Set(panel, "VibrationLabel", string.Format(CultureInfo.CurrentCulture, "{0}:", DialogText.Get("Vibration")));
        DialogText.Set(panel, "LanguageLabel", string.Format(CultureInfo.CurrentCulture, "{0}:", DialogText.Get("LANGUAGE")));
        DialogText.Set(panel, "MotionLabel", string.Format(CultureInfo.CurrentCulture, "{0}:", DialogText.Get("REDUCED_MOTION")));
        DialogText.Set(panel, "PaletteLabel", string.Format(CultureInfo.CurrentCulture, "{0}:", DialogText.Get("COLOUR_SAFE")));
        foreach (var (path, key) in s_buttonLabels) DialogText.Set(panel, path + "/Text", DialogText.Get(key));
        ShowLanguageName();
    }

    public override void OnShow()
    {
        // Read from the saved values at every showing, so the buttons also reflect changes made
        // elsewhere since the last one.
        ShowState(soundOnBtn, soundOffBtn, PlayerPrefsMgr.Instance.IsSoundOn);
        ShowState(vibOnBtn, vibOffBtn, PlayerPrefsMgr.Instance.IsVibrate);
        ShowState(motionOnBtn, motionOffBtn, PlayerPrefsMgr.Instance.IsReducedMotion);
        ShowState(paletteOnBtn, paletteOffBtn, PlayerPrefsMgr.Instance.IsColourSafe);
        ShowLanguageName();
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

    /// <summary>Moves to the previous or next language (wrapping) and applies it at once; every view reads its texts again.</summary>
    public void StepLanguage(int step)
    {
        var choices = GameLanguage.Choices;
        var at = GameLanguage.IndexOf(GameLanguage.Instance.Code);
        // A code missing from the list counts as the first entry, so a step forward from it lands
        // on the second.
        if (at < 0) at = 0;
        // The remainder keeps the sign of its left side in C#, so the count is added before a
        // second remainder. With 6 choices, stepping -1 from index 0 gives -1, then 5; stepping 1
        // from index 5 gives 0. The list must not be empty, or the remainder divides by zero.
        var next = ((at + step) % choices.Count + choices.Count) % choices.Count;
        SettingModel.Instance.SetLanguage(choices[next].Code);
        // Must follow SetLanguage, because the name is looked up from the code then current.
        ShowLanguageName();
    }

    public override void OnClose() { }

    public override void OnDestroy()
    {
        vibOnBtn = vibOffBtn = soundOnBtn = soundOffBtn = null;
        motionOnBtn = motionOffBtn = paletteOnBtn = paletteOffBtn = null;
    }

    /// <summary>
    /// Paths are relative to "Panel", and OnLanguage appends "/Text" to reach the label inside each
    /// button. A new switch needs both of its buttons listed here, or their captions stay unset.
    /// </summary>
    private static readonly (string Path, string Key)[] s_buttonLabels =
    [
        ("SoundOn", "ON"), ("SoundOff", "OFF"), ("VibrationOn", "ON"), ("VibrationOff", "OFF"),
        ("MotionOn", "ON"), ("MotionOff", "OFF"), ("PaletteOn", "ON"), ("PaletteOff", "OFF"),
        ("PolicyBtn", "POLICY"), ("TermsBtn", "User_Terms"),
    ];

    /// <summary>The language shown by its own name (the name row's cell in that language's column).</summary>
    private void ShowLanguageName()
    {
        var code = GameLanguage.Instance.Code;
        var row = Common.GameCore.ConfigMgr.Instance.GetMessageCfg(GameLanguage.NameKey);
        // Without a name row the bare code is shown. The code "cn" is looked up as column "cn_sc";
        // other codes serve as column names unchanged.
        var name = row is null ? code : GameLanguage.TextOf(row, code == "cn" ? "cn_sc" : code);
        DialogText.Set(Find("Panel"), "LanguageName", name);
    }

    /// <summary>
    /// Exactly one button of a complete pair ends up active, whatever was shown before, so
    /// repeating a call is harmless.
    /// </summary>
    private static void ShowState(GameButton? onBtn, GameButton? offBtn, bool on)
    {
        if (onBtn is not null) onBtn.SceneObject.SetActive(on);
        if (offBtn is not null) offBtn.SceneObject.SetActive(!on);
    }

    /// <summary>
    /// Attaches the action only if the button exists and returns null otherwise, so one missing
    /// button does not stop Init from binding the rest.
    /// </summary>
    private GameButton? Bind(Ringspire.Engine.Core.SceneObject? panel, string path, Action<GameButton> action)
    {
        var button = Find<GameButton>(panel, path);
        button?.OnClick(action);
        return button;
    }
}
