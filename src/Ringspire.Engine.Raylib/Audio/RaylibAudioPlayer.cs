/*
 * Each source that plays gets one voice, which carries either a music stream or an alias of a
 * decoded sound. Play picks between the two, using clip data that is loaded once and shared by the
 * sources playing that clip. The source-to-voice map and the active list must hold the same
 * voices; Play fills both, and Stop and Dispose empty them. Volume, pitch and looping reach the
 * device through ApplySettings, while a stopwatch clock stands in for the position a decoded sound
 * cannot report.
 */
using System.Diagnostics;
using Ringspire.Engine.Audio;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Resources;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib.Audio;

/// <summary>
/// Plays audio sources on the sound device. Short clips are decoded once and played through
/// aliases, so overlapping plays of one clip each keep their own volume and pitch; looping, long
/// or non-WAVE clips are streamed and must be pumped every frame with <see cref="Update"/>.
/// Without a sound device every call is a no-op and the runtime keeps its silent player.
/// </summary>
public sealed class RaylibAudioPlayer : IAudioPlayer, IDisposable
{
    /// <summary>Clips longer than this are streamed rather than decoded whole.</summary>
    public const float StreamLongerThanSeconds = 8f;

    private readonly AudioDevice m_device;
    private readonly Dictionary<AudioClip, ClipData> m_clips = new();
    private readonly Dictionary<AudioSource, Voice> m_voices = new();
    /// <summary>
    /// A voice whose clip has run out stays here and in the map, still holding its stream or alias,
    /// until its source is stopped or played again.
    /// </summary>
    private readonly List<Voice> m_active = new();
    private float m_volume = 1f;
    private bool m_disposed;

    private RaylibAudioPlayer(AudioDevice device) => m_device = device;

    /// <summary>
    /// Opens the sound device and, when one opened, makes this the runtime's player (keeping the
    /// listener volume already set). The caller pumps it each frame and disposes it on shutdown.
    /// </summary>
    public static RaylibAudioPlayer Attach(Runtime runtime)
    {
        var device = new AudioDevice();
        device.Open();
        var player = new RaylibAudioPlayer(device);
        if (player.IsReady)
        {
            // Copied before the swap below, since afterwards the runtime's volume would be read
            // from this player itself.
            player.Volume = runtime.Audio.Volume;
            runtime.Audio = player;
        }
        return player;
    }

    public bool IsReady => m_device.IsReady && !m_disposed;

    public float Volume
    {
        get => m_volume;
        set
        {
            // NaN needs its own case because Math.Clamp lets it through. The value is stored even
            // without a device, so the getter still answers.
            m_volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (IsReady) RL.SetMasterVolume(m_volume);
        }
    }

    /// <summary>Feeds the streams and restarts short clips that were switched to looping while they played.</summary>
    public void Update()
    {
        if (!IsReady) return;
        for (var i = 0; i < m_active.Count; i++)
        {
            var voice = m_active[i];
            // A paused alias does not count as playing, so without this skip a looping one would
            // be restarted from its beginning.
            if (voice.Paused) continue;
            if (voice.Streamed) RL.UpdateMusicStream(voice.Music);
            else if (voice.Source.Loop && !RL.IsSoundPlaying(voice.Alias)) Restart(voice);
        }
    }

    public void Play(AudioSource source, float fromSeconds)
    {
        // Stopping first keeps one voice per source and gives back its alias or stream. It also
        // means a play that then fails leaves the source silent rather than on its old clip.
        Stop(source);
        if (!IsReady || source.Clip is not { } clip) return;
        var data = ClipFor(clip);
        if (data is null) return;
        var voice = new Voice(source, data);
        // An alias can only start at zero and play once. A decoded 2-second clip played from 0
        // without looping uses an alias; the same clip from 0.5, or looping, opens a stream.
        var stream = source.Loop || fromSeconds > 0f || !data.Decoded;
        if (stream)
        {
            var music = RL.LoadMusicStream(clip.FilePath);
            if (!RL.IsMusicValid(music))
            {
                // This marks the clip itself as unplayable, so later plays from other sources stop
                // at ClipFor without trying the file again.
                ReportUnplayable(data);
                return;
            }
            voice.Streamed = true;
            voice.Music = music;
            voice.Music.Looping = source.Loop;
        }
        else
        {
            voice.Alias = data.RentAlias();
        }
        m_voices[source] = voice;
        m_active.Add(voice);
        // Settings go in before the start so the first samples have the right volume and pitch; a
        // reused alias still carries those of its last voice.
        ApplySettings(voice);
        if (voice.Streamed)
        {
            RL.PlayMusicStream(voice.Music);
            if (fromSeconds > 0f) RL.SeekMusicStream(voice.Music, fromSeconds);
        }
        else
        {
            RL.PlaySound(voice.Alias);
        }
        voice.Clock.Restart(fromSeconds);
    }

    public void Stop(AudioSource source)
    {
        if (!m_voices.Remove(source, out var voice)) return;
        m_active.Remove(voice);
        Release(voice);
    }

    public void Pause(AudioSource source)
    {
        if (!IsReady || !m_voices.TryGetValue(source, out var voice) || voice.Paused) return;
        if (voice.Streamed) RL.PauseMusicStream(voice.Music);
        else RL.PauseSound(voice.Alias);
        voice.Clock.Pause(source.Pitch);
        voice.Paused = true;
    }

    /// <summary>
    /// Clearing both flags also takes the voice out of suspension, so lifting the suspension later
    /// does not resume it a second time.
    /// </summary>
    public void Resume(AudioSource source)
    {
        if (!IsReady || !m_voices.TryGetValue(source, out var voice) || !voice.Paused) return;
        if (voice.Streamed) RL.ResumeMusicStream(voice.Music);
        else RL.ResumeSound(voice.Alias);
        voice.Clock.Resume();
        voice.Paused = voice.Suspended = false;
    }

    public void Apply(AudioSource source)
    {
        if (!IsReady || !m_voices.TryGetValue(source, out var voice)) return;
        // Elapsed time is banked at the old pitch before ApplySettings replaces it. After 2
        // seconds at pitch 1 and 1 second at pitch 2 the position is 4; without this step it would
        // be 6.
        voice.Clock.Rebase(voice.Pitch);
        ApplySettings(voice);
    }

    public bool IsActive(AudioSource source)
    {
        if (!IsReady || !m_voices.TryGetValue(source, out var voice)) return false;
        // A paused voice counts as active although the device reports it as not playing, so
        // GetTime still gives its position.
        if (voice.Paused) return true;
        if (voice.Streamed) return RL.IsMusicStreamPlaying(voice.Music);
        // A clip switched to looping is restarted by the next pump, so it never counts as ended.
        return source.Loop || RL.IsSoundPlaying(voice.Alias);
    }

    public float GetTime(AudioSource source)
    {
        if (!IsActive(source)) return 0f;
        var voice = m_voices[source];
        if (voice.Streamed) return RL.GetMusicTimePlayed(voice.Music);
        // Decoded sounds report no position; it follows from the time they have been playing.
        var length = voice.Data.Length;
        var position = voice.Clock.Position(voice.Pitch);
        // The clock keeps running after the sound ends, so the position is held at the clip's
        // length.
        return length > 0f ? Math.Min(position, length) : 0f;
    }

    public void Seek(AudioSource source, float seconds)
    {
        if (!IsReady || !m_voices.TryGetValue(source, out var voice)) return;
        seconds = Math.Max(0f, seconds);
        if (voice.Streamed)
        {
            RL.SeekMusicStream(voice.Music, seconds);
            voice.Clock.Restart(seconds);
            return;
        }
        // A decoded sound cannot seek: play it again as a stream from there.
        var paused = voice.Paused;
        // Play builds a new, unpaused voice, which is why the pause is put back afterwards. A seek
        // to 0 on a source that does not loop gets an alias again instead of a stream.
        Play(source, seconds);
        if (paused) Pause(source);
    }

    public void SetSuspended(bool suspended)
    {
        if (!IsReady) return;
        foreach (var voice in m_active)
        {
            if (suspended && !voice.Paused)
            {
                Pause(voice.Source);
                // Marks only voices paused by the suspension, so lifting it leaves alone those
                // that were already paused. Pause and Resume do not change the active list, which
                // keeps this loop valid.
                voice.Suspended = true;
            }
            else if (!suspended && voice.Suspended)
            {
                voice.Suspended = false;
                Resume(voice.Source);
            }
        }
    }

    public void Dispose()
    {
        if (m_disposed) return;
        if (m_device.IsReady)
        {
            // Voices are released before their clips are unloaded, because stopping an alias needs
            // it to be still loaded. The device is disposed last.
            foreach (var voice in m_active) Release(voice);
            foreach (var data in m_clips.Values) data.Unload();
        }
        m_active.Clear();
        m_voices.Clear();
        m_clips.Clear();
        m_disposed = true;
        m_device.Dispose();
    }

    public void Prepare(AudioClip clip) => ClipFor(clip);

    private ClipData? ClipFor(AudioClip clip)
    {
        if (m_clips.TryGetValue(clip, out var known)) return known.Playable ? known : null;
        var data = ClipData.Load(clip);
        // Failures are cached too, so a missing file is looked for and reported once, and one that
        // appears later is not picked up.
        m_clips[clip] = data;
        if (!data.Playable) ReportUnplayable(data);
        return data.Playable ? data : null;
    }

    private static void ReportUnplayable(ClipData data)
    {
        if (data.Reported) return;
        data.Reported = true;
        data.Playable = false;
        Log.ContentError($"audio clip \"{data.Clip.Path}\" cannot be played ({Path.GetFileName(data.Clip.FilePath)})");
    }

    private void ApplySettings(Voice voice)
    {
        var source = voice.Source;
        var volume = source.Mute ? 0f : Math.Clamp(source.Volume, 0f, 1f);
        var pitch = Math.Clamp(source.Pitch, AudioSource.MinimumPitch, AudioSource.MaximumPitch);
        voice.Pitch = pitch;
        if (voice.Streamed)
        {
            voice.Music.Looping = source.Loop;
            RL.SetMusicVolume(voice.Music, volume);
            RL.SetMusicPitch(voice.Music, pitch);
        }
        else
        {
            RL.SetSoundVolume(voice.Alias, volume);
            RL.SetSoundPitch(voice.Alias, pitch);
        }
    }

    private static void Restart(Voice voice)
    {
        RL.PlaySound(voice.Alias);
        voice.Clock.Restart(0f);
    }

    private static void Release(Voice voice)
    {
        if (voice.Streamed)
        {
            RL.StopMusicStream(voice.Music);
            RL.UnloadMusicStream(voice.Music);
        }
        else
        {
            RL.StopSound(voice.Alias);
            voice.Data.ReturnAlias(voice.Alias);
        }
    }

    /// <summary>One source's clip under way.</summary>
    private sealed class Voice(AudioSource source, ClipData data)
    {
        public readonly AudioSource Source = source;
        public readonly ClipData Data = data;
        public readonly PlayClock Clock = new();
        public bool Streamed;
        public bool Paused;
        public bool Suspended;
        public float Pitch = 1f;
        /// <summary>
        /// A struct held in a field, so setting Looping changes this copy, which is the one passed
        /// to each stream update.
        /// </summary>
        public Music Music;
        public Sound Alias;
    }

    /// <summary>A clip as the device knows it: decoded once when short, plus the aliases handed to voices.</summary>
    private sealed class ClipData
    {
        private readonly Stack<Sound> m_freeAliases = new();
        private readonly List<Sound> m_aliases = new();
        private Sound m_sound;

        private ClipData(AudioClip clip) => Clip = clip;

        public AudioClip Clip { get; }
        public float Length { get; private set; }
        public bool Decoded { get; private set; }
        public bool Playable { get; set; }
        public bool Reported { get; set; }

        /// <summary>
        /// A missing file gives unplayable data. A WAVE file of up to 8 seconds is decoded now and
        /// is playable only if that worked. Others count as playable until opening their stream
        /// fails, and Length stays 0 when it cannot be read.
        /// </summary>
        public static ClipData Load(AudioClip clip)
        {
            var data = new ClipData(clip);
            if (!File.Exists(clip.FilePath)) return data;
            data.Playable = true;
            if (WavInfo.TryReadLength(clip.FilePath, out var length))
            {
                data.Length = length;
                if (length <= StreamLongerThanSeconds)
                {
                    data.m_sound = RL.LoadSound(clip.FilePath);
                    data.Decoded = RL.IsSoundValid(data.m_sound);
                    data.Playable = data.Decoded;
                }
            }
            return data;
        }

        /// <summary>
        /// Only for decoded clips. Returned aliases are reused first, so the number loaded grows
        /// only to the most voices that held this clip at once.
        /// </summary>
        public Sound RentAlias()
        {
            if (m_freeAliases.TryPop(out var alias)) return alias;
            alias = RL.LoadSoundAlias(m_sound);
            m_aliases.Add(alias);
            return alias;
        }

        public void ReturnAlias(Sound alias) => m_freeAliases.Push(alias);

        public void Unload()
        {
            // Aliases share the sample data of the decoded sound, so they are unloaded before it.
            foreach (var alias in m_aliases) RL.UnloadSoundAlias(alias);
            m_aliases.Clear();
            m_freeAliases.Clear();
            if (Decoded) RL.UnloadSound(m_sound);
            Decoded = false;
        }
    }

    /// <summary>The play position of a decoded sound, kept from elapsed real time and pitch.</summary>
    private sealed class PlayClock
    {
        private readonly Stopwatch m_watch = new();
        private float m_offset;

        public void Restart(float from)
        {
            m_offset = from;
            m_watch.Restart();
        }

        public void Pause(float pitch)
        {
            Rebase(pitch);
            m_watch.Stop();
        }

        public void Resume() => m_watch.Start();

        /// <summary>Folds the time played so far into the offset, before the pitch changes.</summary>
        public void Rebase(float pitch)
        {
            m_offset = Position(pitch);
            // Elapsed time returns to zero because the offset now contains it. A stopped watch is
            // reset without starting, so a paused voice stays paused when its settings change.
            if (m_watch.IsRunning) m_watch.Restart();
            else m_watch.Reset();
        }

        /// <summary>
        /// Real time is scaled by pitch: with an offset of 1, 2 seconds at pitch 1.5 give position
        /// 4. The pitch must have held since the last rebase or restart.
        /// </summary>
        public float Position(float pitch) => m_offset + (float)(m_watch.Elapsed.TotalSeconds * pitch);
    }
}
