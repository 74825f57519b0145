using GameButton = NexaExtension.UIButton;

namespace Ringspire.Game.Tests.Dialogs;

public sealed class SettingViewTests : IDisposable
{
    private readonly DialogBed m_bed = new();

    public void Dispose() => m_bed.Dispose();

    private static SettingView OpenView()
    {
        var view = global::UIMgr.Instance.GetView<SettingView>();
        view.Open();
        return view;
    }

    private static void Tap(SettingView view, string name)
    {
        var button = view.Find<GameButton>("Panel/" + name);
        Assert.NotNull(button);
        Assert.True(button.SceneObject.ActiveInHierarchy, name + " is hidden");
        button.onClick!(button);
    }

    private static bool Shown(SettingView view, string name) => view.Find("Panel/" + name)!.ActiveSelf;

    [Theory]
    [InlineData("SoundOn", false, 0f)]
    [InlineData("SoundOff", true, 1f)]
    public void The_shown_sound_button_tells_the_state_and_a_tap_flips_it(string tapped, bool nowOn, float volume)
    {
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
    public void Stored_flags_are_one_or_zero_and_loading_applies_the_sound_flag()
    {
        SettingModel.Instance.SetSound(false);
        SettingModel.Instance.SetVibrate(false);
        Assert.Equal(0, PlayerPrefsMgr.Instance.GetInt("_is_sound", -1));
        Assert.Equal(0, PlayerPrefsMgr.Instance.GetInt("_is_vibrate", -1));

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

    private static string Message(string key)
    {
        var text = Common.GameCore.ConfigMgr.Instance.GetMessage(key);
        Assert.False(string.IsNullOrEmpty(text), key);
        return text;
    }
}
