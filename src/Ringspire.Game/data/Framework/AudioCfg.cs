namespace Common.GameCore;

public enum EAudioType
{
    BG = 0,
    UI = 1,
    Scene = 2,
}

/// <summary>A sound of the framework audio manager.</summary>
public sealed class AudioCfg : AbstractConfig
{
    public int key;
    public string name = string.Empty;
    public EAudioType type;
    public int volume = 100;
    public bool loop;
    public int source;
    public bool skip;

    public override int Key => key;

    /// <summary>The clip's resource path below "Audio/" (may hold a "{0}" placeholder).</summary>
    public string Path => name;

    public float Volume => volume / 100f;
    public bool Loop => loop;
    public int SourceId => source;
    public bool Skip => skip;
}
