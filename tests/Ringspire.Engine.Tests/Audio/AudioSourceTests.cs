/*
 * Checks how AudioSource drives the headless player and how playback time passes when frames are
 * stepped by hand. Each test opens an AudioBed, gives its source a clip, plays it, steps bed.T by
 * frames or seconds, and reads the source's state or the player's records. No real time passes:
 * sixty frames make one second, "Audio/Half" lasts 0.5 s and "Audio/Second" 1 s. Expected times
 * are therefore simple sums, checked with a small margin on both sides of a clip's end.
 */
using Ringspire.Engine.Core;
using Ringspire.Engine.Audio;
using Ringspire.Engine.Tests.Tweens;

namespace Ringspire.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    [Fact]
    public void Play_hands_the_source_as_it_stands_to_the_player()
    {
        using var bed = new AudioBed();
        var s = bed.Source;
        s.Clip = bed.Clip("Audio/Half");
        s.Volume = 0.4f;
        s.Loop = true;
        s.Mute = true;
        s.Pitch = 1.5f;
        s.Play();

        Assert.Equal(1, bed.Player.PlayCount);
        // The record is taken at the moment of Play, so each property has to be set before it; the
        // last value is the position play starts from.
        Assert.Equal(new PlayRecord("Audio/Half", 0.4f, true, true, 1.5f, 0f), Assert.Single(bed.Player.History));
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void A_source_without_a_clip_plays_nothing()
    {
        using var bed = new AudioBed();
        bed.Source.Play();
        Assert.False(bed.Source.IsPlaying);
        Assert.Equal(0, bed.Player.PlayCount);
    }

    /// <summary>
    /// The 0.5 s clip ends after 0.5 / pitch seconds: 0.5 s at pitch 1, 0.25 s at 2 and 1 s at 0.5.
    /// Each pair of times brackets that end.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.45, 0.55)]
    [InlineData(2.0f, 0.2, 0.3)]
    [InlineData(0.5f, 0.9, 1.1)]
    public void A_clip_plays_for_its_length_over_its_pitch(float pitch, double stillPlayingAt, double endedBy)
    {
        using var bed = new AudioBed();
        var s = bed.Source;
        s.Clip = bed.Clip("Audio/Half");
        s.Pitch = pitch;
        s.Play();
        bed.T.Seconds(stillPlayingAt);
        Assert.True(s.IsPlaying);
        bed.T.Seconds(endedBy - stillPlayingAt);
        Assert.False(s.IsPlaying);
        // A clip that runs out leaves its source rewound to the start, not standing at the clip's
        // length.
        Assert.Equal(0f, s.Time);
        Assert.Equal(0, bed.Player.ActiveCount);
    }

    [Fact]
    public void A_looping_clip_plays_on_and_its_time_wraps()
    {
        using var bed = new AudioBed();
        var s = bed.Source;
        s.Clip = bed.Clip("Audio/Half");
        s.Loop = true;
        s.Play();
        bed.T.Frames(78); // 1.3 s
        Assert.True(s.IsPlaying);
        // Two full rounds of 0.5 s take 1.0 s of the 1.3 s, which leaves 0.3 s into the third.
        Assert.InRange(s.Time, 0.29f, 0.31f);
    }

    [Fact]
    public void A_muted_source_counts_as_playing_until_its_clip_ends()
    {
        using var bed = new AudioBed();
        var s = bed.Source;
        s.Clip = bed.Clip("Audio/Half");
        s.Play();
        s.Mute = true;
        bed.T.Frames(24); // 0.4 s
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.39f, 0.41f);
        // 36 frames make 0.6 s, past the clip's 0.5 s: muting silences the clip but does not stop
        // its clock.
        bed.T.Frames(12);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_pitch_change_while_playing_speeds_up_only_what_is_left()
    {
        using var bed = new AudioBed();
        var s = bed.Source;
        s.Clip = bed.Clip("Audio/Second");
        s.Play();
        bed.T.Frames(30); // half the clip at normal speed
        // The first 0.5 s keep the old speed, so the position becomes 0.5 + 0.2 * 2 = 0.9.
        // Applying the new pitch to the whole play would give 0.7 * 2 = 1.4, and the clip would
        // already have ended.
        s.Pitch = 2f;
        bed.T.Frames(12); // 0.2 s more covers 0.4 s of clip
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.89f, 0.91f);
        // Four frames cover about 0.13 s of clip at double speed, which takes 0.9 past the end at
        // 1.0.
        bed.T.Frames(4);
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// Each entry pairs a label for the failure message with the action that takes the source out
    /// of play.
    /// </summary>
    public static TheoryData<string, Action<AudioBed>> Endings => new()
    {
        { "source destroyed", bed => bed.T.Runtime.Destroy(bed.Source) },
        { "object destroyed", bed => bed.T.Runtime.Destroy(bed.Source.SceneObject) },
        { "object deactivated", bed => bed.Source.SceneObject.SetActive(false) },
        { "source disabled", bed => bed.Source.Enabled = false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_source_that_goes_away_stops_its_clip(string how, Action<AudioBed> end)
    {
        using var bed = new AudioBed();
        var s = bed.Source;
        s.Clip = bed.Clip("Audio/Half");
        // A looping clip never runs out by itself, so only the ending under test can stop it.
        s.Loop = true;
        s.Play();
        end(bed);
        // The frame lets an ending that is carried out during the frame step take effect before
        // the checks.
        bed.T.Frames(1);
        Assert.False(s.IsPlaying, how);
        Assert.Equal(0, bed.Player.ActiveCount);
    }

    [Fact]
    public void A_disabled_source_refuses_to_play_and_says_so()
    {
        // Declared before the bed, so it is disposed after it and covers the bed's whole life.
        using var log = new LogLines();
        using var bed = new AudioBed();
        bed.Source.Clip = bed.Clip("Audio/Half");
        bed.Source.Enabled = false;
        bed.Source.Play();
        Assert.False(bed.Source.IsPlaying);
        Assert.Equal(0, bed.Player.PlayCount);
        Assert.Contains(log.Lines, l => l.StartsWith("Warning:", StringComparison.Ordinal) && l.Contains("speaker"));
    }

    [Fact]
    public void Pause_holds_the_position_and_UnPause_goes_on_from_it()
    {
        using var bed = new AudioBed();
        var s = bed.Source;
        s.Clip = bed.Clip("Audio/Half");
        s.Play();
        bed.T.Frames(12); // 0.2 s
        s.Pause();
        // Two seconds is far longer than the clip, so a position that crept on during the pause
        // would show.
        bed.T.Frames(120);
        Assert.False(s.IsPlaying);
        Assert.InRange(s.Time, 0.19f, 0.21f);

        s.UnPause();
        Assert.True(s.IsPlaying);
        // 12 + 17 frames make 0.483 s, just short of the end; two more make 0.517 s, just past it.
        bed.T.Frames(17);
        Assert.True(s.IsPlaying);
        bed.T.Frames(2);
        Assert.False(s.IsPlaying);
        // Resuming continues the first play and must not be counted as a new one.
        Assert.Equal(1, bed.Player.PlayCount);
    }

    [Fact]
    public void Time_set_while_stopped_is_where_the_next_play_starts()
    {
        using var bed = new AudioBed();
        var s = bed.Source;
        s.Clip = bed.Clip("Audio/Half");
        s.Time = 0.4f;
        s.Play();
        Assert.Equal(0.4f, bed.Player.History[^1].From);
        // From 0.4 s, five frames reach 0.483 s and two more 0.517 s, so the clip ends after only
        // the part that was left.
        bed.T.Frames(5);
        Assert.True(s.IsPlaying);
        bed.T.Frames(2);
        Assert.False(s.IsPlaying);

        // The start position serves one play only; after the clip has ended, the next play begins
        // at zero.
        s.Play();
        Assert.Equal(0f, bed.Player.History[^1].From);
    }

    [Fact]
    public void Setting_time_while_playing_seeks()
    {
        using var bed = new AudioBed();
        var s = bed.Source;
        s.Clip = bed.Clip("Audio/Second");
        s.Play();
        bed.T.Frames(6);
        // Four frames from 0.95 s reach 1.017 s and end the clip; without the seek only ten
        // frames, or 0.167 s, would have played.
        s.Time = 0.95f;
        bed.T.Frames(4);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_one_under_way()
    {
        using var bed = new AudioBed();
        var s = bed.Source;
        s.Clip = bed.Clip("Audio/Second");
        s.Play();
        s.Clip = bed.Clip("Audio/Half");
        // No frame is stepped in between, so the assignment itself has to stop the old clip.
        Assert.False(s.IsPlaying);
        Assert.Equal(0, bed.Player.ActiveCount);
    }

    [Fact]
    public void Clips_whose_length_is_not_in_a_header_take_the_nominal_length()
    {
        using var bed = new AudioBed();
        var s = bed.Source;
        s.Clip = bed.Clip("Audio/Tune");
        s.Play();
        // The two steps stop 0.1 s before and 0.1 s after the nominal length.
        bed.T.Seconds(HeadlessAudioPlayer.NominalClipSeconds - 0.1);
        Assert.True(s.IsPlaying);
        bed.T.Seconds(0.2);
        Assert.False(s.IsPlaying);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_stored_source_plays_on_awake_when_it_says_so(bool playOnAwake, int plays)
    {
        using var bed = new AudioBed();
        var obj = bed.Build($$"""
            { "name": "jingle", "components": [
              { "type": "AudioSource", "clip": "Audio/Half", "volume": 0.25, "loop": true, "playOnAwake": {{(playOnAwake ? "true" : "false")}} } ] }
            """);
        var s = obj.GetComponent<AudioSource>()!;
        // The test never calls Play, so any play counted here was started while the object was
        // being built.
        Assert.Equal(plays, bed.Player.PlayCount);
        Assert.Equal(playOnAwake, s.IsPlaying);
        Assert.Equal(0.25f, s.Volume);
        Assert.True(s.Loop);
    }

    /// <summary>
    /// NaN needs its own case because it passes through an ordinary clamp unchanged; here it must
    /// become silence.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_listener_volume_is_kept_between_silence_and_full(float set, float expected)
    {
        using var bed = new AudioBed();
        AudioListener.Volume = set;
        Assert.Equal(expected, AudioListener.Volume);
        Assert.Equal(expected, bed.T.Runtime.Audio.Volume);
    }

    [Fact]
    public void Each_runtime_starts_at_full_volume()
    {
        // The volume is set through a static property, so silence left by one runtime could
        // otherwise leak into the next.
        using (new AudioBed()) AudioListener.Volume = 0f;
        using var fresh = new AudioBed();
        Assert.Equal(1f, AudioListener.Volume);
    }
}

/// <summary>
/// Separates two kinds of pause: the runtime's, which freezes every clip's clock, and a source's
/// own, which must still hold once the runtime goes on.
/// </summary>
public sealed class AudioSuspensionTests
{
    [Fact]
    public void Clips_stand_still_while_play_is_stopped_and_a_sources_own_pause_outlasts_it()
    {
        using var bed = new AudioBed();
        var playing = bed.Source;
        playing.Clip = bed.Clip("Audio/Second");
        playing.Play();
        var paused = new SceneObject("paused").AddComponent<AudioSource>();
        paused.Clip = bed.Clip("Audio/Second");
        paused.Play();
        bed.T.Seconds(0.25);
        paused.Pause();
        var at = bed.Player.GetTime(playing);

        bed.T.Runtime.Pause(true);
        bed.T.Seconds(2);
        // Unlike a source's own Pause, a pause of the runtime leaves IsPlaying true while the
        // position stands still.
        Assert.True(playing.IsPlaying);
        Assert.Equal(at, bed.Player.GetTime(playing), 3);

        bed.T.Runtime.Pause(false);
        bed.T.Seconds(0.25);
        Assert.InRange(bed.Player.GetTime(playing), at + 0.2f, at + 0.3f);
        // The source that paused itself before the pause is still paused after it.
        Assert.InRange(bed.Player.GetTime(paused), 0.2f, 0.3f);
        // Checked a second time because a source wrongly resumed would by now have moved on to
        // about 0.75 s.
        bed.T.Seconds(0.25);
        Assert.InRange(bed.Player.GetTime(paused), 0.2f, 0.3f);
    }

    [Fact]
    public void A_prepared_clip_is_read_before_its_first_play()
    {
        using var bed = new AudioBed();
        var clip = bed.Clip("Audio/Half");
        bed.Player.Prepare(clip);
        // The file goes: a length read at the first play would now be the nominal one.
        File.Delete(clip.FilePath);
        Assert.Equal(0.5f, bed.Player.LengthOf(clip), 3);
    }
}
