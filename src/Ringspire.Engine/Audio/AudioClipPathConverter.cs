using System.Text.Json;
using System.Text.Json.Serialization;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Resources;

namespace Ringspire.Engine.Audio;

/// <summary>
/// Lets plain records inside stored component fields (a sound list's entries, say) name their clip
/// by resource path, as component fields do: mark the clip field with this converter.
/// </summary>
public sealed class AudioClipPathConverter : JsonConverter<AudioClip?>
{
    public override bool HandleNull => true;

    public override AudioClip? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("an audio clip is given by its resource path");
        var path = reader.GetString();
        return string.IsNullOrEmpty(path) ? null : Runtime.CurrentOrNull?.Resources.Load<AudioClip>(path);
    }

    public override void Write(Utf8JsonWriter writer, AudioClip? value, JsonSerializerOptions options)
    {
        if (value is null) writer.WriteNullValue();
        else writer.WriteStringValue(value.Path);
    }
}
