/*
 * Pins down how AudioMgr turns table rows into playing sources, using a new AudioMgrBed in each
 * test. Sounds come either from a pool, where overlapping clips get separate sources, or from a
 * numbered group, where a new clip cuts or skips the current one. Music has a source of its own,
 * which the sound switch leaves alone and the music switch only mutes. A periodic sweep removes
 * sources that have gone quiet, so several tests step the clock to just before or after
 * AudioMgr.CleanPeriod.
 */
using Common.GameCore;
using Ringspire.Engine.Core;

namespace Ringspire.Game.Tests.Audio;

public sealed class AudioMgrTests
{
    /// <summary>
    /// Id 0 has no row in the table, yet it must play the same clip as row 1, at the same volume.
    /// </summary>
    [Theory]
    [InlineData(AudioMgrBed.Click, "Audio/UI/click", 0.8f, false)]
    [InlineData(0, "Audio/UI/click", 0.8f, false)]
    [InlineData(AudioMgrBed.LoopingHum, "Audio/UI/long_press", 0.7f, true)]
    [InlineData(AudioMgrBed.SkipGroup, "Audio/UI/reward", 1f, false)]
    public void A_sound_plays_as_its_row_says(int id, string clip, float volume, bool loop)
    {
        using var bed = new AudioMgrBed();
        var source = bed.Mgr.PlayClipById(id);

        Assert.NotNull(source);
        Assert.True(source.IsPlaying);
        Assert.Equal(clip, source.Clip!.Path);
        Assert.Equal((clip, volume, loop), (bed.Last.ClipPath, bed.Last.Volume, bed.Last.Loop));
        // The source is a component on the manager's own object, not on an object made for the
        // sound.
        Assert.Same(bed.Mgr.SceneObject, source.SceneObject);
    }

    [Theory]
    [InlineData(0, "Audio/UI/puzzle_piece_0")]
    [InlineData(3, "Audio/UI/puzzle_piece_3")]
    public void A_composite_row_names_one_clip_of_a_series(int index, string clip)
    {
        using var bed = new AudioMgrBed();
        Assert.NotNull(bed.Mgr.PlayClipByIdAndIndex(AudioMgrBed.Pieces, index));
        Assert.Equal(clip, bed.Last.ClipPath);
        Assert.Equal(0.9f, bed.Last.Volume);
    }

    [Fact]
    public void An_index_given_for_a_row_without_a_placeholder_plays_the_row_clip()
    {
        using var bed = new AudioMgrBed();
        Assert.NotNull(bed.Mgr.PlayClipByIdAndIndex(AudioMgrBed.Click, 7));
        Assert.Equal("Audio/UI/click", bed.Last.ClipPath);
    }

    /// <summary>
    /// A negative id is a silent no-op, with the log left empty, whereas an unknown positive id
    /// such as 99 logs an error.
    /// </summary>
    [Fact]
    public void A_negative_id_plays_nothing_without_looking_at_the_table()
    {
        using var bed = new AudioMgrBed();
        Assert.Null(bed.Mgr.PlayClipById(-1));
        Assert.Null(bed.Mgr.PlayClipByIdAndIndex(-1, 0));
        Assert.Equal(0, bed.Player.PlayCount);
        Assert.Empty(bed.Log.Lines);
    }

    [Fact]
    public void An_unknown_id_is_an_error_and_plays_nothing()
    {
        using var bed = new AudioMgrBed();
        Assert.Null(bed.Mgr.PlayClipById(99));
        Assert.Equal(1, bed.CountLogged("no clip id=99"));
        Assert.Equal(0, bed.Player.PlayCount);
    }

    /// <summary>
    /// Three attempts return null each time but leave one line of each message, so repeats are not
    /// logged again. The first message holds the name from the row, the second the full resource
    /// path.
    /// </summary>
    [Fact]
    public void A_missing_clip_is_reported_once_and_never_plays()
    {
        using var bed = new AudioMgrBed();
        for (var i = 0; i < 3; i++) Assert.Null(bed.Mgr.PlayClipById(AudioMgrBed.Missing));

        Assert.Equal(1, bed.CountLogged("Play clip null: UI/not_there"));
        Assert.Equal(1, bed.CountLogged("Audio/UI/not_there\" not found"));
        Assert.Equal(0, bed.Player.PlayCount);
    }

    [Fact]
    public void With_sound_off_no_sound_plays_or_stops_but_music_still_starts()
    {
        using var bed = new AudioMgrBed();
        var group = bed.Mgr.PlayClipById(AudioMgrBed.SkipGroup)!;
        bed.Mgr.SoundOn = false;
        // This row belongs to another group than the one started above, so the null comes from the
        // switch and not from a busy source.
        var groupAgain = bed.Mgr.PlayClipById(AudioMgrBed.CutGroup);

        Assert.Null(bed.Mgr.PlayClipById(AudioMgrBed.Click));
        Assert.Null(groupAgain);
        // With sound on, stopping a pooled row logs this refusal, as the test of stopping by id
        // shows. With sound off the call has to return before it gets that far.
        bed.Mgr.StopClipById(AudioMgrBed.Click);
        Assert.Equal(0, bed.CountLogged("stop clip of sourceId 0"));
        Assert.Equal(1, bed.Player.PlayCount);

        bed.Mgr.PlayBGM(AudioMgrBed.Music);
        Assert.Equal(("Audio/BGM/home", false), (bed.Last.ClipPath, bed.Last.Mute));
        Assert.True(bed.Mgr.GetPlayBgm().IsPlaying);
        // The group was cut when the switch was written, not by the calls that followed.
        Assert.False(group.IsPlaying);
    }

    /// <summary>
    /// Writing true over the default of true still cuts the sounds, so the setter must not return
    /// early when the value is unchanged.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Writing_the_sound_switch_either_way_cuts_every_sound_but_not_the_music(bool value)
    {
        using var bed = new AudioMgrBed();
        var pooled = bed.Mgr.PlayClipById(AudioMgrBed.LoopingHum)!;
        var group = bed.Mgr.PlayClipById(AudioMgrBed.SkipGroup)!;
        bed.Mgr.PlayBGM(AudioMgrBed.Music);

        bed.Mgr.SoundOn = value;
        Assert.False(pooled.IsPlaying);
        Assert.False(group.IsPlaying);
        // The sources fall silent at once, but are only seen to be gone after a frame has run.
        bed.T.Frames(1);
        Assert.False(pooled.IsAlive);
        Assert.False(group.IsAlive);
        Assert.True(bed.Mgr.GetPlayBgm().IsPlaying);
        Assert.Equal(value, CommonPrefsMgr.Instance.SoundOn);
    }

    /// <summary>
    /// Rows 4 and 5 both name source 3, so the second call takes over the first one's AudioSource.
    /// Two plays are recorded, but only one is still active.
    /// </summary>
    [Fact]
    public void A_clip_of_a_group_cuts_the_one_before()
    {
        using var bed = new AudioMgrBed();
        var first = bed.Mgr.PlayClipByIdAndIndex(AudioMgrBed.Pieces, 1);
        var second = bed.Mgr.PlayClipById(AudioMgrBed.CutGroup);

        Assert.Same(first, second);
        Assert.Equal("Audio/UI/button", second!.Clip!.Path);
        Assert.Equal(0.5f, second.Volume);
        Assert.Equal(2, bed.Player.PlayCount);
        Assert.Equal(1, bed.Player.ActiveCount);
    }

    [Fact]
    public void A_skip_row_leaves_its_group_playing_and_is_not_heard()
    {
        using var bed = new AudioMgrBed();
        var first = bed.Mgr.PlayClipById(AudioMgrBed.SkipGroup);
        // Six frames come to about 0.1 s. A restarted clip would stand near zero, so the time
        // checked below shows that the first play simply ran on.
        bed.T.Frames(6);
        var second = bed.Mgr.PlayClipById(AudioMgrBed.SkipGroup);

        Assert.Same(first, second);
        Assert.Equal(1, bed.Player.PlayCount);
        Assert.InRange(second!.Time, 0.09f, 0.11f);
    }

    /// <summary>
    /// A pooled row does not identify one source, so stopping it by id is refused and logged. The
    /// hum loops, so it cannot have ended by itself before the check.
    /// </summary>
    [Fact]
    public void Stopping_by_id_stops_a_group_and_refuses_a_pooled_row()
    {
        using var bed = new AudioMgrBed();
        var group = bed.Mgr.PlayClipById(AudioMgrBed.SkipGroup)!;
        var pooled = bed.Mgr.PlayClipById(AudioMgrBed.LoopingHum)!;

        bed.Mgr.StopClipById(AudioMgrBed.SkipGroup);
        bed.Mgr.StopClipById(AudioMgrBed.LoopingHum);

        Assert.False(group.IsPlaying);
        Assert.True(pooled.IsPlaying);
        Assert.Equal(1, bed.CountLogged("stop clip of sourceId 0"));
    }

    [Fact]
    public void Overlapping_pooled_clips_get_sources_of_their_own_which_the_sweep_clears_once_quiet()
    {
        using var bed = new AudioMgrBed();
        var a = bed.Mgr.PlayClipById(AudioMgrBed.Click)!;
        var b = bed.Mgr.PlayClipById(AudioMgrBed.Click)!;
        Assert.NotSame(a, b);

        // Half a second short of the sweep the clicks have ended, but their sources are still
        // there.
        bed.T.Seconds(AudioMgr.CleanPeriod - 0.5);
        Assert.False(a.IsPlaying);
        Assert.True(a.IsAlive && b.IsAlive);

        // Brings the total to CleanPeriod + 0.1 s, just past the sweep.
        bed.T.Seconds(0.6);
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
        var c = bed.Mgr.PlayClipById(AudioMgrBed.Click)!;
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
    }

    /// <summary>
    /// Half a second is long enough for the click to end and far too short for the sweep, so the
    /// idle source is handed out again. Two clicks at the same moment get separate sources instead.
    /// </summary>
    [Fact]
    public void A_quiet_pooled_source_is_reused_before_the_sweep()
    {
        using var bed = new AudioMgrBed();
        var a = bed.Mgr.PlayClipById(AudioMgrBed.Click)!;
        bed.T.Seconds(0.5);
        Assert.Same(a, bed.Mgr.PlayClipById(AudioMgrBed.Click));
    }

    [Fact]
    public void The_sweep_keeps_muted_music_and_sounds_that_still_play()
    {
        using var bed = new AudioMgrBed();
        bed.Mgr.PlayBGM(AudioMgrBed.Music);
        bed.Mgr.MusicOn = false;
        var music = bed.Mgr.GetPlayBgm();
        var hum = bed.Mgr.PlayClipById(AudioMgrBed.LoopingHum)!;
        hum.Mute = true;

        // Long enough for two sweeps. Muted sources still count as playing, so the sweep has to go
        // by IsPlaying and not by what can be heard.
        bed.T.Seconds(AudioMgr.CleanPeriod * 2 + 0.1);
        Assert.True(music.IsAlive && music.IsPlaying && music.Mute);
        Assert.True(hum.IsAlive && hum.IsPlaying);
        Assert.Same(music, bed.Mgr.GetPlayBgm());
        Assert.Equal(AudioMgrBed.Music, bed.Mgr.BgmId);
    }

    /// <summary>
    /// Row 11 does not loop, so its clip ends before the sweep. The sweep then has to reset BgmId
    /// to 0 as well as remove the source, or the manager would go on naming music that is gone.
    /// </summary>
    [Fact]
    public void Music_that_ended_is_swept_away_and_forgotten()
    {
        using var bed = new AudioMgrBed();
        bed.Mgr.PlayBGM(AudioMgrBed.ShortMusic);
        var music = bed.Mgr.GetPlayBgm();
        Assert.Equal(AudioMgrBed.ShortMusic, bed.Mgr.BgmId);

        bed.T.Seconds(AudioMgr.CleanPeriod + 0.1);
        Assert.False(music.IsAlive);
        Assert.Equal(0, bed.Mgr.BgmId);
        Assert.NotSame(music, bed.Mgr.GetPlayBgm());
    }

    /// <summary>
    /// Music started while the switch is off does play, but muted. Turning the switch on only
    /// unmutes it, and the play count staying at 1 shows that the track was not restarted.
    /// </summary>
    [Fact]
    public void The_music_switch_mutes_and_unmutes_the_music()
    {
        using var bed = new AudioMgrBed();
        bed.Mgr.MusicOn = false;
        bed.Mgr.PlayBGM(AudioMgrBed.Music);
        var music = bed.Mgr.GetPlayBgm();
        Assert.True(bed.Last.Mute);
        Assert.True(music.IsPlaying);

        bed.Mgr.MusicOn = true;
        Assert.False(music.Mute);
        Assert.Equal(1, bed.Player.PlayCount);
    }

    /// <summary>
    /// The source is kept but takes its settings from the new row: Loop goes from true to false,
    /// and one active play remains.
    /// </summary>
    [Fact]
    public void Starting_other_music_replaces_the_clip_on_the_same_source()
    {
        using var bed = new AudioMgrBed();
        bed.Mgr.PlayBGM(AudioMgrBed.Music);
        var music = bed.Mgr.GetPlayBgm();
        bed.Mgr.PlayBGM(AudioMgrBed.ShortMusic);

        Assert.Same(music, bed.Mgr.GetPlayBgm());
        Assert.Equal("Audio/UI/reward", music.Clip!.Path);
        Assert.False(music.Loop);
        Assert.Equal(1, bed.Player.ActiveCount);
    }

    [Fact]
    public void Stopping_the_music_silences_it_and_the_next_music_gets_a_new_source()
    {
        using var bed = new AudioMgrBed();
        bed.Mgr.PlayBGM(AudioMgrBed.Music);
        var music = bed.Mgr.GetPlayBgm();
        bed.Mgr.StopBGM();
        // Lets the removal of the stopped source take effect before IsAlive is read.
        bed.T.Frames(1);

        Assert.False(music.IsAlive);
        Assert.Equal(0, bed.Player.ActiveCount);
        bed.Mgr.PlayBGM(AudioMgrBed.Music);
        Assert.NotSame(music, bed.Mgr.GetPlayBgm());
        Assert.True(bed.Mgr.GetPlayBgm().IsPlaying);
    }

    /// <summary>
    /// The row must be looked up before the current music is touched, so a failed lookup leaves
    /// both the track and BgmId as they were.
    /// </summary>
    [Fact]
    public void Music_without_a_row_changes_nothing()
    {
        using var bed = new AudioMgrBed();
        bed.Mgr.PlayBGM(AudioMgrBed.Music);
        bed.Mgr.PlayBGM(77);
        Assert.Equal(AudioMgrBed.Music, bed.Mgr.BgmId);
        Assert.True(bed.Mgr.GetPlayBgm().IsPlaying);
        Assert.Equal(1, bed.CountLogged("no clip id=77"));
    }

    [Fact]
    public void The_switches_live_in_the_framework_store_and_default_to_on()
    {
        using var bed = new AudioMgrBed();
        Assert.True(bed.Mgr.MusicOn && bed.Mgr.SoundOn && bed.Mgr.VibrationOn);

        bed.Mgr.MusicOn = false;
        bed.Mgr.VibrationOn = false;
        // Each fallback is the opposite of the expected answer, so only a stored value can pass.
        // That holds for _SoundOn too, which this test reads but does not write.
        Assert.False(CommonPrefsMgr.Instance.GetBool("_MusicOn", true));
        Assert.False(CommonPrefsMgr.Instance.GetBool("_VibrationOn", true));
        Assert.True(CommonPrefsMgr.Instance.GetBool("_SoundOn", false));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Vibration_follows_its_switch(bool on, int logged)
    {
        using var bed = new AudioMgrBed();
        bed.Mgr.VibrationOn = on;
        bed.Mgr.Vibrate(50);
        Assert.Equal(logged, bed.CountLogged("vibrate 50 ms"));
    }

    /// <summary>
    /// The later manager gives way: its whole object is gone after a frame, and Instance still
    /// points to the first.
    /// </summary>
    [Fact]
    public void A_second_manager_removes_its_own_object_and_the_first_plays_on()
    {
        using var bed = new AudioMgrBed();
        bed.Mgr.PlayBGM(AudioMgrBed.Music);
        var other = new SceneObject("AudioMgr (level)");
        other.AddComponent<AudioMgr>();
        bed.T.Frames(1);

        Assert.False(other.IsAlive);
        Assert.Same(bed.Mgr, AudioMgr.Instance);
        Assert.True(bed.Mgr.GetPlayBgm().IsPlaying);
    }

    [Fact]
    public void The_manager_outlives_scene_loads()
    {
        using var bed = new AudioMgrBed();
        Assert.Same(bed.T.Runtime.Scenes.Persistent, bed.Mgr.SceneObject.Scene);
    }

    /// <summary>
    /// Disposing the bed only closes its log capture, so it is the start of a new runtime that has
    /// to clear Instance.
    /// </summary>
    [Fact]
    public void A_new_run_starts_without_a_manager()
    {
        using (new AudioMgrBed()) Assert.NotNull(AudioMgr.Instance);
        _ = new GameTestRuntime();
        Assert.Null(AudioMgr.Instance);
    }
}
