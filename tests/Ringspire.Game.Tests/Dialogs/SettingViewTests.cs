/*
 * Drives the settings dialog against a real test runtime and checks that each row's tap reaches
 * the stored preference, the runtime and the dialog's own display. Most tests set a preference,
 * open the view, tap a button by name and compare all three. Others call SettingModel directly, to
 * check what is stored and what loading applies. Preferences, language and views are reached
 * through global instances, so each test builds its own DialogBed first and disposes it
 * afterwards. State must be set before the view opens where a test depends on what it first shows.
 */
using GameButton = NexaExtension.UIButton;
using Ringspire.Engine.Input;
using Ringspire.Game.Data;
using Ringspire.Game.Level;

namespace Ringspire.Game.Tests.Dialogs;

public sealed class SettingViewTests : IDisposable
{
    private readonly DialogBed m_bed = new();

    public void Dispose() => m_bed.Dispose();

    /// <summary>
    /// Returns without letting the opening animation finish. Tests that need the dialog at rest
    /// call Settle themselves.
    /// </summary>
    private static SettingView OpenView()
    {
        var view = global::UIMgr.Instance.GetView<SettingView>();
        view.Open();
        return view;
    }

    /// <summary>
    /// Invokes the click handler directly, bypassing pointer input and focus. The active check is
    /// therefore what stops a test from pressing a button the player couldn't see, such as the
    /// hidden half of an on/off pair.
    /// </summary>
    private static void Tap(SettingView view, string name)
    {
        var button = view.Find<GameButton>("Panel/" + name);
        Assert.NotNull(button);
        Assert.True(button.SceneObject.ActiveInHierarchy, name + " is hidden");
        button.onClick!(button);
    }

    /// <summary>
    /// Reads the object's own flag, not its parents', so it tells which button of a pair is
    /// switched on whatever the state of the panel around it.
    /// </summary>
    private static bool Shown(SettingView view, string name) => view.Find("Panel/" + name)!.ActiveSelf;

    [Theory]
    [InlineData("SoundOn", false, 0f)]
    [InlineData("SoundOff", true, 1f)]
    public void The_shown_sound_button_tells_the_state_and_a_tap_flips_it(string tapped, bool nowOn, float volume)
    {
        // The visible button names the current state, not the action: with SoundOn showing, sound
        // is on and the tap turns it off, taking the output from 1 to 0.
        PlayerPrefsMgr.Instance.IsSoundOn = tapped == "SoundOn";
        var view = OpenView();
        Assert.True(Shown(view, tapped));

        Tap(view, tapped);

        Assert.Equal(nowOn, PlayerPrefsMgr.Instance.IsSoundOn);
        Assert.Equal(volume, m_bed.Bed.Runtime.Audio.Volume);
        Assert.Equal(nowOn, Shown(view, "SoundOn"));
        Assert.Equal(!nowOn, Shown(view, "SoundOff"));
    }

    [Theory]
    [InlineData("VibrationOn", false)]
    [InlineData("VibrationOff", true)]
    public void Vibration_flips_the_same_way_and_leaves_the_volume_alone(string tapped, bool nowOn)
    {
        PlayerPrefsMgr.Instance.IsVibrate = tapped == "VibrationOn";
        var view = OpenView();

        Tap(view, tapped);

        Assert.Equal(nowOn, PlayerPrefsMgr.Instance.IsVibrate);
        Assert.Equal(nowOn, Shown(view, "VibrationOn"));
        Assert.Equal(!nowOn, Shown(view, "VibrationOff"));
        Assert.Equal(1f, m_bed.Bed.Runtime.Audio.Volume);
    }

    [Fact]
    public void Keyboard_focus_stays_on_the_sound_row_when_enter_flips_it()
    {
        PlayerPrefsMgr.Instance.IsSoundOn = true;
        OpenView();
        m_bed.Settle();
        var focus = Ringspire.Engine.UI.UISystem.For(m_bed.Bed.Runtime).EventSystem!.Focus;
        // Tabs until the sound button has focus. The cap of 20 makes an unreachable button fail at
        // the next assertion instead of looping forever.
        for (var k = 0; k < 20 && focus.Focused?.SceneObject.Name != "SoundOn"; k++) PressKey(Key.Tab);
        Assert.Equal("SoundOn", focus.Focused?.SceneObject.Name);

        PressKey(Key.Enter);

        Assert.False(PlayerPrefsMgr.Instance.IsSoundOn);
        // Enter hides the very button that held focus, so focus has to pass to its counterpart.
        // The Tab that follows must land on VolumeDown, which shows that the place in the tab
        // order survived the swap.
        Assert.Equal("SoundOff", focus.Focused?.SceneObject.Name);
        Assert.True(focus.RingObject!.ActiveSelf);
        PressKey(Key.Tab);
        Assert.Equal("VolumeDown", focus.Focused?.SceneObject.Name);
    }

    /// <summary>
    /// Press and release go in with a frame after each, so the runtime handles them as two separate
    /// steps.
    /// </summary>
    private void PressKey(Key key)
    {
        m_bed.Bed.Runtime.Input.Enqueue(InputEvent.KeyPress(key));
        m_bed.Bed.Frames(1);
        m_bed.Bed.Runtime.Input.Enqueue(InputEvent.KeyRelease(key));
        m_bed.Bed.Frames(1);
    }

    [Fact]
    public void Stored_flags_are_one_or_zero_and_loading_applies_the_sound_flag()
    {
        SettingModel.Instance.SetSound(false);
        SettingModel.Instance.SetVibrate(false);
        // The fallback of -1 tells a stored 0 apart from a key that was not written.
        Assert.Equal(0, PlayerPrefsMgr.Instance.GetInt("_is_sound", -1));
        Assert.Equal(0, PlayerPrefsMgr.Instance.GetInt("_is_vibrate", -1));

        // Raises the output by hand, so the 0 expected below can only come from LoadSetting
        // applying the stored flag.
        m_bed.Bed.Runtime.Audio.Volume = 1f;
        SettingModel.Instance.LoadSetting();
        Assert.Equal(0f, m_bed.Bed.Runtime.Audio.Volume);

        SettingModel.Instance.SetSound(true);
        Assert.Equal(1, PlayerPrefsMgr.Instance.GetInt("_is_sound", -1));
        Assert.Equal(1f, m_bed.Bed.Runtime.Audio.Volume);
    }

    [Fact]
    public void The_legal_buttons_open_their_pages_and_the_close_button_closes()
    {
        var view = OpenView();
        Tap(view, "PolicyBtn");
        Tap(view, "TermsBtn");
        Assert.Equal([Utils.ResourceServer + "/Orbhurl/privacy.html", Utils.ResourceServer + "/Orbhurl/service.html"], m_bed.Opened);

        Tap(view, "CloseBtn");
        // The close state is only checked once the closing animation has had time to end.
        m_bed.Settle();
        Assert.Equal(global::EViewState.Close, global::UIMgr.Instance.GetState<SettingView>());
        Assert.Contains("fb_interface_show||SettingView||", m_bed.Bed.Uploads());
    }

    [Fact]
    public void Labels_come_from_the_message_table()
    {
        var view = OpenView();

        Assert.Equal(Message("Sounds") + ":", view.Find<Ringspire.Engine.UI.Text>("Panel/SoundLabel")!.Value);
        Assert.Equal(Message("SETTING"), view.Find<Ringspire.Engine.UI.Text>("Panel/Title")!.Value);
        Assert.Equal(Message("User_Terms"), view.Find<Ringspire.Engine.UI.Text>("Panel/TermsBtn/Text")!.Value);
    }

    private static string TextAt(SettingView view, string path) => view.Find<Ringspire.Engine.UI.Text>("Panel/" + path)!.Value;

    /// <summary>
    /// The arrows wrap round: one step back from English gives ir, and fourteen steps forward come
    /// back to en.
    /// </summary>
    [Theory]
    // taps on the arrows from English, stored choice, shown name, the language row's label
    [InlineData("LanguageNext", 1, "de", "Deutsch", "Sprache:")]
    [InlineData("LanguageNext", 6, "ru", "Русский", "Язык:")]
    [InlineData("LanguagePrev", 1, "ir", "فارسی", "زبان:")]
    [InlineData("LanguagePrev", 4, "ko", "한국어", "언어:")]
    [InlineData("LanguageNext", 14, "en", "English", "Language:")]
    public void The_language_arrows_store_the_choice_and_the_open_dialog_reads_its_texts_again(string arrow, int taps, string code, string name, string label)
    {
        var view = OpenView();
        Assert.Equal("English", TextAt(view, "LanguageName"));

        for (var k = 0; k < taps; k++) Tap(view, arrow);

        Assert.Equal(code, PlayerPrefsMgr.Instance.Language);
        Assert.Equal(code, GameLanguage.Instance.Code);
        Assert.Equal(name, TextAt(view, "LanguageName"));
        Assert.Equal(label, TextAt(view, "LanguageLabel"));
        // The rows the dialog had before read the new language too.
        Assert.Equal(GameLanguage.TextOf(Common.GameCore.ConfigMgr.Instance.GetMessageCfg("Sounds")!, code) + ":", TextAt(view, "SoundLabel"));
        // Guards the comparison above, which would also hold if both sides had fallen back to the
        // English text.
        if (code != "en") Assert.NotEqual("Sounds:", TextAt(view, "SoundLabel"));
    }

    [Fact]
    public void A_closed_view_shows_the_new_language_when_it_opens_again_and_the_system_language_is_the_default()
    {
        // With no language chosen yet, the dialog follows the device, so this must be set before
        // the view opens.
        m_bed.Bed.Runtime.Device.Language = Ringspire.Engine.Device.SystemLanguage.Japanese;
        var view = OpenView();
        Assert.Equal("日本語", TextAt(view, "LanguageName"));
        Tap(view, "CloseBtn");
        m_bed.Settle();

        // Changed while the view is closed, so the new texts can only appear if opening reads them
        // again.
        SettingModel.Instance.SetLanguage("th");
        view.Open();

        Assert.Equal("ไทย", TextAt(view, "LanguageName"));
        Assert.Equal("ภาษา:", TextAt(view, "LanguageLabel"));
        Assert.Equal("th", PlayerPrefsMgr.Instance.GetString("_language", "?"));

        SettingModel.Instance.SetLanguage(string.Empty);
        Assert.Equal("jp", GameLanguage.Instance.Code);
    }

    [Theory]
    [InlineData("MotionOff", true)]
    [InlineData("MotionOn", false)]
    public void Reduced_motion_is_stored_and_handed_to_the_runtime(string tapped, bool reduced)
    {
        // MotionOn showing means reduced motion is on, so tapping MotionOff is what turns the
        // reduction on.
        PlayerPrefsMgr.Instance.IsReducedMotion = tapped == "MotionOn";
        var view = OpenView();

        Tap(view, tapped);

        Assert.Equal(reduced, PlayerPrefsMgr.Instance.IsReducedMotion);
        Assert.Equal(reduced ? 1 : 0, PlayerPrefsMgr.Instance.GetInt("_reduced_motion", -1));
        Assert.Equal(reduced, m_bed.Bed.Runtime.Motion.Reduced);
        Assert.Equal(reduced, Shown(view, "MotionOn"));
        Assert.Equal(!reduced, Shown(view, "MotionOff"));
    }

    [Theory]
    [InlineData(false, 15)]
    [InlineData(true, 4)]
    public void The_dialog_pops_in_faster_with_reduced_motion(bool reduced, int frames)
    {
        m_bed.Bed.Runtime.Motion.Reduced = reduced;
        var view = OpenView();
        var frame = view.Find("Panel")!.Transform;
        var n = 0;
        // Counts frames until the scale is exactly 1, so the animation must end on that value and
        // not just near it. The limit of 100 turns a stalled animation into a failed count.
        while (frame.LocalScale.X != 1f && n < 100)
        {
            m_bed.Bed.Frames(1);
            n++;
        }
        Assert.Equal(frames, n);
    }

    [Fact]
    public void Loading_the_settings_applies_stored_motion_and_palette()
    {
        // Both values are written to the preferences rather than through SettingModel, leaving it
        // to LoadSetting to carry them to the runtime and the level colours.
        PlayerPrefsMgr.Instance.IsReducedMotion = true;
        PlayerPrefsMgr.Instance.IsColourSafe = true;

        SettingModel.Instance.LoadSetting();

        Assert.True(m_bed.Bed.Runtime.Motion.Reduced);
        Assert.True(LevelColours.Instance.Safe);
    }

    /// <summary>
    /// Fails on a missing or empty text, so a label check can't pass by comparing two blanks.
    /// </summary>
    private static string Message(string key)
    {
        var text = Common.GameCore.ConfigMgr.Instance.GetMessage(key);
        Assert.False(string.IsNullOrEmpty(text), key);
        return text;
    }

    /// <summary>
    /// Each tap moves the volume by ten and stops at 0 and 100: from 10, two taps down give 0 and
    /// then 0 again, while from 100 a tap up changes nothing.
    /// </summary>
    [Theory]
    // stored volume, arrow taps (+ up, - down), stored after, shown, output volume with sound on
    [InlineData(100, "-", 90, "90%", 0.9f)]
    [InlineData(100, "+", 100, "100%", 1f)]
    [InlineData(50, "++", 70, "70%", 0.7f)]
    [InlineData(10, "--", 0, "0%", 0f)]
    [InlineData(0, "+", 10, "10%", 0.1f)]
    public void The_volume_arrows_step_it_within_bounds_store_it_and_apply_it_at_once(int stored, string taps, int after, string shown, float output)
    {
        PlayerPrefsMgr.Instance.IsSoundOn = true;
        PlayerPrefsMgr.Instance.Volume = stored;
        var view = OpenView();

        foreach (var tap in taps) Tap(view, tap == '+' ? "VolumeUp" : "VolumeDown");

        Assert.Equal(after, PlayerPrefsMgr.Instance.GetInt("_volume", -1));
        Assert.Equal(shown, TextAt(view, "VolumeValue"));
        // Compared to four decimals because the output is a fraction derived from a whole
        // percentage.
        Assert.Equal(output, m_bed.Bed.Runtime.Audio.Volume, 4);
    }

    [Fact]
    public void Sound_off_silences_whatever_the_volume_and_on_brings_the_stored_volume_back()
    {
        SettingModel.Instance.SetVolume(40);
        SettingModel.Instance.SetSound(false);
        Assert.Equal(0f, m_bed.Bed.Runtime.Audio.Volume);
        // A volume set while muted is stored without being heard; the 60 shows up as 0.6 once
        // sound returns.
        SettingModel.Instance.SetVolume(60);
        Assert.Equal(0f, m_bed.Bed.Runtime.Audio.Volume);

        // Puts the output at a wrong level first, so 0.6 proves that switching sound on applies
        // the stored volume rather than leaving the output as it was.
        m_bed.Bed.Runtime.Audio.Volume = 1f;
        SettingModel.Instance.SetSound(true);
        Assert.Equal(0.6f, m_bed.Bed.Runtime.Audio.Volume, 4);
        SettingModel.Instance.LoadSetting();
        Assert.Equal(0.6f, m_bed.Bed.Runtime.Audio.Volume, 4);
        Assert.Equal(Message("VOLUME") + ":", TextAt(OpenView(), "VolumeLabel"));
    }

    [Theory]
    [InlineData(false, "FullScreenOff", true)]
    [InlineData(true, "FullScreenOn", false)]
    public void The_full_screen_row_asks_the_window_and_follows_what_it_does(bool full, string tapped, bool asked)
    {
        var screen = m_bed.Bed.Runtime.Screen;
        screen.FullScreen = full;
        var requests = new List<bool>();
        // The recorder only notes the request and leaves FullScreen unchanged, so the test itself
        // plays the window's part below.
        screen.RequestFullScreen = requests.Add;
        var view = OpenView();
        Assert.True(Shown(view, tapped));
        Assert.Equal(Message("FULL_SCREEN") + ":", TextAt(view, "FullScreenLabel"));

        Tap(view, tapped);

        Assert.Equal([asked], requests);
        // The window switches a frame later, or by its own key; the row follows what it shows.
        screen.FullScreen = asked;
        m_bed.Bed.Frames(1);
        Assert.Equal(asked, Shown(view, "FullScreenOn"));
        // Switches back with no tap, which shows that the row reads the screen's state each time
        // rather than remembering the last request.
        screen.FullScreen = !asked;
        m_bed.Bed.Frames(1);
        Assert.Equal(!asked, Shown(view, "FullScreenOn"));
    }
}
