using Ringspire.Engine.Resources;

namespace Ringspire.Engine.Audio;

/// <summary>
/// What makes audio sources heard: a sound device, or a silent stand-in that only keeps time.
/// The player reads clip, loop, volume, pitch and mute from the source itself. Every call is safe
/// for a source the player has never seen.
/// </summary>
public interface IAudioPlayer
{
    /// <summary>The listener volume, 0 to 1, applied over every source.</summary>
    float Volume { get; set; }

    /// <summary>
    /// Reads what playing <paramref name="clip"/> will need (its length, its samples) now, while a
    /// scene loads, so the first time it is heard in play costs nothing more than any other.
    /// </summary>
    void Prepare(AudioClip clip)
    {
    }

    /// <summary>Starts the source's clip at <paramref name="fromSeconds"/>, replacing whatever the source played.</summary>
    void Play(AudioSource source, float fromSeconds);

    void Stop(AudioSource source);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    /// <summary>The source's volume, pitch, mute or loop changed while its clip is under way.</summary>
    void Apply(AudioSource source);

    /// <summary>Whether the source's clip is still under way; paused and muted clips count.</summary>
    bool IsActive(AudioSource source);

    /// <summary>The play position in seconds within the clip, 0 when nothing is under way.</summary>
    float GetTime(AudioSource source);

    void Seek(AudioSource source, float seconds);

    /// <summary>
    /// Holds every clip where it is (true) while play is stopped, and lets them go on (false). Clips a
    /// source paused itself stay paused; a source played or stopped meanwhile is its own business.
    /// </summary>
    void SetSuspended(bool suspended);
}
