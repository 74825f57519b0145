using System.Text.Json.Serialization;
using Ringspire.Engine.Audio;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Resources;

/// <summary>One named sound of the game's list; the values come from the scene asset.</summary>
public sealed class Sound
{
    public string name = string.Empty;

    [JsonConverter(typeof(AudioClipPathConverter))]
    public AudioClip? clip;

    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;

    /// <summary>The source made for this sound when the list starts.</summary>
    [JsonIgnore]
    public AudioSource? source;
}

/// <summary>
/// The game's sounds by name ("BG", "Hit", "Win", "Fail"), each on a source of its own. The music
/// "BG" starts with the list. Placed by the scene assets and kept across scene loads; a second copy
/// removes its own object.
/// </summary>
public sealed class SoundManager : Component
{
    public const string Music = "BG";


    public Sound[] sounds = [];

    // Each unknown name is reported once, not on every hit that asks for it.
    private readonly HashSet<string> m_unknownNames = new(StringComparer.Ordinal);

    /// <summary>The live list of this run, or null; callers check it before playing.</summary>
    public static SoundManager? _soundManager =>
        Runtime.CurrentOrNull?.Services.Get<SoundManager>() is { IsAlive: true } live ? live : null;

    protected override void OnCreate()
    {
        if (_soundManager is not null)
        {
            Runtime.Destroy(SceneObject);
            return;
        }
        Runtime.Services.Set(this);
        Runtime.KeepAcrossLoads(SceneObject);
        sounds ??= [];
        foreach (var sound in sounds)
        {
            if (sound is null) continue;
            var source = SceneObject.AddComponent<AudioSource>();
            // The list decides when a sound starts, not the object becoming active again.
            source.PlayOnAwake = false;
            source.Clip = sound.clip;
            // Read now, with the first scene, not at the sound's first hit in play.
            if (sound.clip is not null) Runtime.Audio.Prepare(sound.clip);
            source.Volume = sound.volume;
            source.Pitch = sound.pitch;
            source.Loop = sound.loop;
            sound.source = source;
        }
    }

    protected override void OnStart() => play(Music);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Runtime.Services.Get<SoundManager>(), this)) Runtime.Services.Set<SoundManager>(null);
    }

    /// <summary>Starts the first sound called <paramref name="name"/>; an unknown name plays nothing.</summary>
    public void play(string name)
    {
        foreach (var sound in sounds)
        {
            if (sound is null || !string.Equals(sound.name, name, StringComparison.Ordinal)) continue;
            sound.source?.Play();
            return;
        }
        if (m_unknownNames.Add(name)) Log.Warning($"SoundManager: no sound named \"{name}\"");
    }
}
