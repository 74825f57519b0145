using Ringspire.Engine.Resources;
using Ringspire.Engine.Timing;

namespace Ringspire.Engine.Audio;

/// <summary>
/// The player of runs without a sound device: nothing is heard, but every clip keeps time as if it
/// played (its length read from the WAVE header, scaled by pitch), so game logic that waits for a
/// clip to end behaves the same. It counts and records what it was asked to play.
/// </summary>
public sealed class HeadlessAudioPlayer : IAudioPlayer
{
    /// <summary>The length assumed for clips whose format gives no length cheaply (anything but WAVE).</summary>
    public const float NominalClipSeconds = 1f;

    /// <summary>Only the most recent plays are kept, so a long run does not grow without bound.</summary>
    public const int HistoryLimit = 256;

    private readonly Func<double> m_now;
    private readonly Dictionary<AudioSource, Voice> m_voices = new(SpareVoices);
    // Voices of stopped sources, and a few made up front, so a source heard for the first time in play allocates nothing.
    private readonly Stack<Voice> m_spareVoices = new(SpareVoices);
    private const int SpareVoices = 16;
    private readonly Dictionary<string, float> m_lengths = new(StringComparer.Ordinal);
    private readonly List<PlayRecord> m_history = new(HistoryLimit);
    private float m_volume = 1f;

    private sealed class Voice
    {
        public double StartedAt;
        public float Offset;
        public float Pitch;
        public float Length;
        public bool Paused;
        public bool Suspended;
    }

    /// <summary>Keeps time on the clock's real time, which game time scaling does not touch.</summary>
    public HeadlessAudioPlayer(Clock clock) : this(() => clock.RealtimeSinceStartup)
    {
    }

    public HeadlessAudioPlayer(Func<double> realSeconds)
    {
        m_now = realSeconds;
        for (var i = 0; i < SpareVoices; i++) m_spareVoices.Push(new Voice());
    }

    public float Volume
    {
        get => m_volume;
        set => m_volume = AudioListener.Clamp01(value);
    }

    /// <summary>Plays asked for since the player was made.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The most recent plays, oldest first.</summary>
    public IReadOnlyList<PlayRecord> History => m_history;

    /// <summary>Sources whose clip is under way now.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var (source, voice) in m_voices)
            {
                if (IsUnderWay(source, voice)) count++;
            }
            return count;
        }
    }

    public void ClearHistory() => m_history.Clear();

    /// <summary>The clip's length in seconds at normal pitch.</summary>
    public float LengthOf(AudioClip clip)
    {
        if (m_lengths.TryGetValue(clip.FilePath, out var length)) return length;
        length = clip.FilePath.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) && WavInfo.TryReadLength(clip.FilePath, out var s)
            ? s
            : NominalClipSeconds;
        m_lengths[clip.FilePath] = length;
        return length;
    }

    public void Prepare(AudioClip clip) => LengthOf(clip);

    public void Play(AudioSource source, float fromSeconds)
    {
        var clip = source.Clip;
        if (clip is null)
        {
            Release(source);
            return;
        }
        if (!m_voices.TryGetValue(source, out var voice))
        {
            voice = m_spareVoices.Count > 0 ? m_spareVoices.Pop() : new Voice();
            voice.Suspended = false;
            m_voices[source] = voice;
        }
        voice.Length = LengthOf(clip);
        voice.Offset = fromSeconds;
        voice.StartedAt = m_now();
        voice.Pitch = source.Pitch;
        voice.Paused = false;
        PlayCount++;
        if (m_history.Count >= HistoryLimit) m_history.RemoveRange(0, HistoryLimit / 2);
        m_history.Add(new PlayRecord(clip.Path, source.Volume, source.Loop, source.Mute, source.Pitch, fromSeconds));
    }

    public void Stop(AudioSource source) => Release(source);

    private void Release(AudioSource source)
    {
        if (m_voices.Remove(source, out var voice) && m_spareVoices.Count < SpareVoices) m_spareVoices.Push(voice);
    }

    public void Pause(AudioSource source)
    {
        if (!m_voices.TryGetValue(source, out var voice) || voice.Paused) return;
        Rebase(voice);
        voice.Paused = true;
    }

    public void Resume(AudioSource source)
    {
        if (!m_voices.TryGetValue(source, out var voice) || !voice.Paused) return;
        voice.StartedAt = m_now();
        voice.Paused = voice.Suspended = false;
    }

    public void Apply(AudioSource source)
    {
        if (!m_voices.TryGetValue(source, out var voice)) return;
        // A new pitch changes speed from now on, not for the part already played.
        Rebase(voice);
        voice.Pitch = source.Pitch;
    }

    public bool IsActive(AudioSource source) => m_voices.TryGetValue(source, out var voice) && IsUnderWay(source, voice);

    public float GetTime(AudioSource source)
    {
        if (!m_voices.TryGetValue(source, out var voice) || !IsUnderWay(source, voice)) return 0f;
        var position = Position(voice);
        return source.Loop && voice.Length > 0f ? position % voice.Length : position;
    }

    public void Seek(AudioSource source, float seconds)
    {
        if (!m_voices.TryGetValue(source, out var voice)) return;
        voice.Offset = Math.Max(0f, seconds);
        voice.StartedAt = m_now();
    }

    public void SetSuspended(bool suspended)
    {
        foreach (var voice in m_voices.Values)
        {
            if (suspended && !voice.Paused)
            {
                Rebase(voice);
                voice.Paused = voice.Suspended = true;
            }
            else if (!suspended && voice.Suspended)
            {
                voice.StartedAt = m_now();
                voice.Paused = voice.Suspended = false;
            }
        }
    }

    private bool IsUnderWay(AudioSource source, Voice voice) => source.Loop ? voice.Length > 0f : Position(voice) < voice.Length;

    private float Position(Voice voice) =>
        voice.Paused ? voice.Offset : voice.Offset + (float)((m_now() - voice.StartedAt) * voice.Pitch);

    private void Rebase(Voice voice)
    {
        voice.Offset = Position(voice);
        voice.StartedAt = m_now();
    }
}
