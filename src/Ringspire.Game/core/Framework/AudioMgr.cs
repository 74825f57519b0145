using System.Globalization;
using Ringspire.Engine.Audio;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Resources;

namespace Common.GameCore;

/// <summary>
/// The framework's sounds and music, described by <see cref="AudioCfg"/> rows. Short clips play on
/// pooled sources, clips of one group share one source so they never overlap, and music has a
/// source of its own. Idle sources are swept away every 10 s. Lives on a persistent object that the
/// scene assets provide; a second copy removes its own object.
/// </summary>
public sealed class AudioMgr : Component
{
    public const float CleanPeriod = 10f;

    private readonly List<AudioSource> m_SourceList = new();
    private readonly Dictionary<int, AudioSource> m_SourceGroup = new();
    private AudioSource? m_BgmSource;
    // The sweep reuses this instead of copying the group map each time.
    private readonly List<int> m_idleGroups = new();
    // A missing clip is reported once, not on every tap of the button that plays it.
    private readonly HashSet<string> m_missingClips = new(StringComparer.Ordinal);

    /// <summary>The live manager of this run, or null.</summary>
    public static AudioMgr? Instance =>
        Runtime.CurrentOrNull?.Services.Get<AudioMgr>() is { IsAlive: true } live ? live : null;

    /// <summary>Id of the music last started; 0 once its source has been swept away.</summary>
    public int BgmId { get; private set; }

    public bool MusicOn
    {
        get => CommonPrefsMgr.Instance.MusicOn;
        set
        {
            CommonPrefsMgr.Instance.MusicOn = value;
            MuteMusic(!value);
        }
    }

    public bool SoundOn
    {
        get => CommonPrefsMgr.Instance.SoundOn;
        set
        {
            CommonPrefsMgr.Instance.SoundOn = value;
            CleanAllSource();
        }
    }

    public bool VibrationOn
    {
        get => CommonPrefsMgr.Instance.VibrationOn;
        set => CommonPrefsMgr.Instance.VibrationOn = value;
    }

    protected override void OnCreate()
    {
        if (Instance is not null)
        {
            Runtime.Destroy(SceneObject);
            return;
        }
        Runtime.Services.Set(this);
        Runtime.KeepAcrossLoads(SceneObject);
    }

    protected override void OnStart() => InvokeRepeating(nameof(CleanNoUseSource), CleanPeriod, CleanPeriod);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Runtime.Services.Get<AudioMgr>(), this)) Runtime.Services.Set<AudioMgr>(null);
    }

    // ---- music ------------------------------------------------------------------------------------

    /// <summary>Starts music <paramref name="id"/> on the music source, muted when music is switched off.</summary>
    public void PlayBGM(int id)
    {
        if (id < 0) return;
        var cfg = FindRow(id);
        if (cfg is null) return;
        var source = GetPlayBgm();
        BgmId = id;
        var clip = LoadClipOrReport(cfg.Path);
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Loop = cfg.Loop;
        source.Volume = cfg.Volume;
        source.Mute = !MusicOn;
        source.Play();
    }

    /// <summary>Unmutes the music.</summary>
    public void PlayBGM()
    {
        if (m_BgmSource.Alive()) m_BgmSource!.Mute = false;
    }

    public void MuteBGM()
    {
        if (m_BgmSource.Alive()) m_BgmSource!.Mute = true;
    }

    /// <summary>Silences the music and lets its source go; the next <see cref="PlayBGM(int)"/> makes a new one.</summary>
    public void StopBGM()
    {
        if (!m_BgmSource.Alive()) return;
        m_BgmSource!.Mute = true;
        // A forgotten source would play on, muted, for good: nothing could ever sweep it.
        m_BgmSource.Stop();
        Runtime.Destroy(m_BgmSource);
        m_BgmSource = null;
    }

    /// <summary>The music source, made when there is none.</summary>
    public AudioSource GetPlayBgm()
    {
        if (!m_BgmSource.Alive()) m_BgmSource = SceneObject.AddComponent<AudioSource>();
        return m_BgmSource!;
    }

    public void MuteMusic(bool mute)
    {
        if (!m_BgmSource.Alive()) return;
        if (mute) MuteBGM();
        else PlayBGM();
    }

    // ---- sounds -----------------------------------------------------------------------------------

    /// <summary>Plays sound <paramref name="id"/> (0 means sound 1); null when sound is off or the row or clip is missing.</summary>
    public AudioSource? PlayClipById(int id) => PlayRow(id, index: null);

    /// <summary>As <see cref="PlayClipById"/>, with the row's clip path used as a format and <paramref name="index"/> as "{0}".</summary>
    public AudioSource? PlayClipByIdAndIndex(int id, int index) => PlayRow(id, index);

    /// <summary>Stops the group source of sound <paramref name="id"/>; sounds without a group cannot be stopped by id.</summary>
    public void StopClipById(int id)
    {
        if (id < 0 || !SoundOn) return;
        if (id == 0) id = 1;
        var cfg = FindRow(id);
        if (cfg is null) return;
        if (cfg.SourceId == 0)
        {
            Log.Error("stop clip of sourceId 0");
            return;
        }
        if (m_SourceGroup.TryGetValue(cfg.SourceId, out var source) && source.Alive()) source.Stop();
    }

    /// <summary>Plays a clip on a free pooled source.</summary>
    public AudioSource PlayClip(AudioClip clip, bool loop, float volume)
    {
        var source = GetSource();
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = volume;
        source.Play();
        return source;
    }

    /// <summary>Plays a clip on its group's source, cutting the group's clip under way unless the row says skip.</summary>
    public AudioSource PlayClipByGroup(AudioClip clip, AudioCfg cfg)
    {
        if (!m_SourceGroup.TryGetValue(cfg.SourceId, out var source) || !source.Alive())
        {
            source = SceneObject.AddComponent<AudioSource>();
            m_SourceGroup[cfg.SourceId] = source;
        }
        if (source.IsPlaying && cfg.Skip) return source;
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Loop = cfg.Loop;
        source.Volume = cfg.Volume;
        source.Time = 0f;
        source.Play();
        return source;
    }

    /// <summary>The clip at "Audio/" + <paramref name="path"/>, or null.</summary>
    public AudioClip? LoadClip(string path) => ResMgr.Instance.LoadClip("Audio/" + path);

    /// <summary>The first pooled source that is not playing; a new one when all are busy.</summary>
    public AudioSource GetSource()
    {
        foreach (var source in m_SourceList)
        {
            if (source.IsAlive && !source.IsPlaying) return source;
        }
        var added = SceneObject.AddComponent<AudioSource>();
        m_SourceList.Add(added);
        return added;
    }

    /// <summary>Destroys every source that has gone quiet; a muted source still plays and stays.</summary>
    public void CleanNoUseSource()
    {
        for (var i = m_SourceList.Count - 1; i >= 0; i--)
        {
            var source = m_SourceList[i];
            if (source.Alive() && source.IsPlaying) continue;
            m_SourceList.RemoveAt(i);
            Runtime.Destroy(source);
        }
        m_idleGroups.Clear();
        foreach (var (group, source) in m_SourceGroup)
        {
            if (!source.Alive() || !source.IsPlaying) m_idleGroups.Add(group);
        }
        foreach (var group in m_idleGroups)
        {
            Runtime.Destroy(m_SourceGroup[group]);
            m_SourceGroup.Remove(group);
        }
        if (m_BgmSource is not null && !(m_BgmSource.Alive() && m_BgmSource.IsPlaying))
        {
            Runtime.Destroy(m_BgmSource);
            m_BgmSource = null;
            BgmId = 0;
        }
    }

    /// <summary>Cuts and destroys every pooled and group source; the music is left alone.</summary>
    public void CleanAllSource()
    {
        foreach (var source in m_SourceList) Cut(source);
        m_SourceList.Clear();
        foreach (var source in m_SourceGroup.Values) Cut(source);
        m_SourceGroup.Clear();
    }

    public void MuteSound(bool mute) => CleanAllSource();

    public void Vibrate(long milliseconds)
    {
        if (VibrationOn) Vibration.Vibrate(milliseconds);
    }

    private AudioSource? PlayRow(int id, int? index)
    {
        if (id < 0 || !SoundOn) return null;
        if (id == 0) id = 1;
        var cfg = FindRow(id);
        if (cfg is null) return null;
        var path = index is { } i ? FormatPath(cfg.Path, i) : cfg.Path;
        var clip = LoadClipOrReport(path);
        if (clip is null) return null;
        return cfg.SourceId != 0 ? PlayClipByGroup(clip, cfg) : PlayClip(clip, cfg.Loop, cfg.Volume);
    }

    private static AudioCfg? FindRow(int id)
    {
        var cfg = ConfigMgr.Instance.GetConfig<AudioCfg>(id);
        if (cfg is null) Log.Error("no clip id=" + id);
        return cfg;
    }

    private AudioClip? LoadClipOrReport(string path)
    {
        var clip = LoadClip(path);
        if (clip is null && m_missingClips.Add(path)) Log.Error(string.Format(CultureInfo.InvariantCulture, "Play clip null: {0}", path));
        return clip;
    }

    private static string FormatPath(string format, int index)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, index);
        }
        catch (FormatException)
        {
            // A row whose name is no valid format names one clip; the missing-clip report will show it.
            return format;
        }
    }

    /// <summary>Stops at once (destruction itself waits for the end of the frame).</summary>
    private static void Cut(AudioSource source)
    {
        if (!source.Alive()) return;
        source.Stop();
        Runtime.Current.Destroy(source);
    }
}
