using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Resources;

namespace Ringspire.Engine.Audio;

/// <summary>
/// Plays one clip at a time through the runtime's audio player. The settings are stored fields, so
/// content may set them, and a change reaches a clip already under way at once. Muting keeps the
/// clip running (it still counts as playing); disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    public const float MinimumPitch = 0.1f;
    public const float MaximumPitch = 3f;

    [StoredField] private AudioClip? clip;
    [StoredField] private bool loop;
    [StoredField] private float volume = 1f;
    [StoredField] private float pitch = 1f;
    [StoredField] private bool mute;
    [StoredField] private bool playOnAwake = true;

    private enum State { Stopped, Playing, Paused }

    private State m_state;
    private float m_startAt;
    // The player that holds the clip under way, so a stop reaches it even after the runtime changed players.
    private IAudioPlayer? m_player;

    /// <summary>The clip to play. Changing it stops the clip under way.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (m_state != State.Stopped) Stop();
            clip = value;
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value) return;
            loop = value;
            ApplyToVoice();
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            var v = AudioListener.Clamp01(value);
            if (volume == v) return;
            volume = v;
            ApplyToVoice();
        }
    }

    /// <summary>Playback speed (and pitch), <see cref="MinimumPitch"/> to <see cref="MaximumPitch"/>.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            var p = float.IsNaN(value) ? 1f : Math.Clamp(value, MinimumPitch, MaximumPitch);
            if (pitch == p) return;
            pitch = p;
            ApplyToVoice();
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            if (mute == value) return;
            mute = value;
            ApplyToVoice();
        }
    }

    /// <summary>Start the clip whenever the source becomes enabled.</summary>
    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    /// <summary>True while the clip plays (muted or not); false when stopped, paused or finished.</summary>
    public bool IsPlaying => m_state == State.Playing && StillUnderWay();

    /// <summary>The play position in seconds. Set while stopped, it is where the next <see cref="Play"/> starts.</summary>
    public float Time
    {
        get => m_state != State.Stopped && StillUnderWay() ? m_player!.GetTime(this) : m_startAt;
        set
        {
            var t = float.IsNaN(value) ? 0f : Math.Max(0f, value);
            if (m_state != State.Stopped && StillUnderWay()) m_player!.Seek(this, t);
            else m_startAt = t;
        }
    }

    /// <summary>Starts the clip from the beginning (or from <see cref="Time"/> set beforehand); resumes a paused one.</summary>
    public void Play()
    {
        if (!IsAlive || clip is null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"audio: the source on \"{SceneObject.Name}\" is disabled and cannot play");
            return;
        }
        if (m_state == State.Paused && StillUnderWay())
        {
            m_player!.Resume(this);
            m_state = State.Playing;
            return;
        }
        var player = RuntimeOrNull?.Audio;
        if (player is null) return;
        if (m_player is not null && !ReferenceEquals(m_player, player)) m_player.Stop(this);
        m_player = player;
        var from = m_startAt;
        m_startAt = 0f;
        m_state = State.Playing;
        player.Play(this, from);
    }

    public void Stop()
    {
        m_player?.Stop(this);
        m_player = null;
        m_state = State.Stopped;
        m_startAt = 0f;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        m_player!.Pause(this);
        m_state = State.Paused;
    }

    public void UnPause()
    {
        if (m_state != State.Paused || !StillUnderWay()) return;
        m_player!.Resume(this);
        m_state = State.Playing;
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    /// <summary>Asks the player; a clip that ran out leaves the source stopped.</summary>
    private bool StillUnderWay()
    {
        if (m_player is not null && m_player.IsActive(this)) return true;
        if (m_state != State.Stopped) Stop();
        return false;
    }

    private void ApplyToVoice()
    {
        if (m_state != State.Stopped) m_player?.Apply(this);
    }
}
