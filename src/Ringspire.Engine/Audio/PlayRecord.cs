namespace Ringspire.Engine.Audio;

/// <summary>One clip a silent player was asked to play, as the source stood at that moment.</summary>
public readonly record struct PlayRecord(string ClipPath, float Volume, bool Loop, bool Mute, float Pitch, float From);
