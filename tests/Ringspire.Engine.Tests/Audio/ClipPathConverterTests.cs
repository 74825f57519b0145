/*
 * Checks that a clip held by a plain class inside a component's stored fields is read from its
 * resource path. AudioBed.Build makes the live object from JSON, and the converter on Entry.clip
 * turns each path into a loaded clip.
 */
using System.Text.Json.Serialization;
using Ringspire.Engine.Audio;
using Ringspire.Engine.Core;
using Ringspire.Engine.Resources;
using Ringspire.Engine.Tests.Tweens;

namespace Ringspire.Engine.Tests.Audio;

public sealed class ClipPathConverterTests
{
    public sealed class Entry
    {
        public string name = string.Empty;

        [JsonConverter(typeof(AudioClipPathConverter))]
        public AudioClip? clip;
    }

    public sealed class ClipList : Component
    {
        public Entry[] entries = [];
    }

    [Fact]
    public void Plain_entries_in_stored_fields_name_clips_by_resource_path()
    {
        using var log = new LogLines();
        using var bed = new AudioBed();
        var obj = bed.Build("""
            { "name": "list", "components": [ { "type": "ClipList", "entries": [
              { "name": "short", "clip": "Audio/Half" },
              { "name": "gone", "clip": "Audio/Missing" },
              { "name": "none", "clip": null } ] } ] }
            """);
        var entries = obj.GetComponent<ClipList>()!.entries;

        Assert.Equal(["short", "gone", "none"], entries.Select(e => e.name));
        // The same instance is expected, not an equal one: both loads of a path share one clip.
        Assert.Same(bed.Clip("Audio/Half"), entries[0].clip);
        Assert.Null(entries[1].clip);
        Assert.Null(entries[2].clip);
        // An unknown path leaves null and exactly one log line that names it, so the faulty entry
        // can be found.
        Assert.Single(log.Lines, l => l.Contains("Audio/Missing"));
    }
}
