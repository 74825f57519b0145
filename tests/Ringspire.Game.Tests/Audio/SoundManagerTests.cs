/*
 * Tests SoundManager as the content reader builds it, from a JSON object with five entries.
 * Placing the object gives each entry its own AudioSource, the first frame starts the music, and
 * play then starts other sounds by name through the static _soundManager. Tests therefore run a
 * frame before calling play, and their play counts include the music as the first play.
 */
using System.Text.Json.Nodes;
using Ringspire.Engine.Audio;
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Game.Tests.Config;

namespace Ringspire.Game.Tests.Audio;

public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// "Hit" appears twice, at index 1 and index 4 with different clips, so that the tests can tell
    /// which one a lookup by name picks.
    /// </summary>
    private const string List = """
        { "name": "Sounds", "components": [ { "type": "SoundManager", "sounds": [
          { "name": "BG", "clip": "Audio/BGM/home", "volume": 0.5, "pitch": 1, "loop": true },
          { "name": "Hit", "clip": "Audio/Game/hit", "volume": 0.9, "pitch": 1.1, "loop": false },
          { "name": "Win", "clip": "Audio/Game/win", "volume": 1, "pitch": 1, "loop": false },
          { "name": "Fail", "clip": "Audio/Game/fail", "volume": 0.8, "pitch": 1, "loop": false },
          { "name": "Hit", "clip": "Audio/Game/shot", "volume": 1, "pitch": 1, "loop": false } ] } ] }
        """;

    /// <summary>
    /// Field initialisers run in order, so the log is being captured before the runtime is made.
    /// xUnit creates a new instance for each test case, so neither is shared.
    /// </summary>
    private readonly LogCapture m_log = new();
    private readonly GameTestRuntime m_t = new();

    public void Dispose() => m_log.Dispose();

    private HeadlessAudioPlayer Player => (HeadlessAudioPlayer)m_t.Runtime.Audio;

    /// <summary>
    /// The reader takes an array of objects, so the single one is wrapped in an array and taken
    /// back out at index 0.
    /// </summary>
    private SceneObject PlaceObject() => TreeReader.Instantiate(new JsonArray(JsonNode.Parse(List)), m_t.Runtime.Resources, null)[0];

    private SoundManager Place() => PlaceObject().GetComponent<SoundManager>()!;

    [Fact]
    public void Each_sound_gets_its_own_source_set_from_its_entry()
    {
        var list = Place();
        var sources = new List<AudioSource>();
        list.SceneObject.GetComponents(sources);

        Assert.Equal(list.sounds.Length, sources.Count);
        // Order matters here: the components on the object must line up with the entries one by
        // one.
        Assert.Equal(sources, list.sounds.Select(s => s.source));
        var hit = list.sounds[1];
        Assert.Equal(("Audio/Game/hit", 0.9f, 1.1f, false), (hit.source!.Clip!.Path, hit.source.Volume, hit.source.Pitch, hit.source.Loop));
        Assert.True(list.sounds[0].source!.Loop);
        // The reader must have had nothing to report about the object, such as a field it could
        // not place.
        Assert.DoesNotContain(m_log.Lines, l => l.StartsWith("content:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_music_starts_with_the_list_and_loops()
    {
        var list = Place();
        // Placing the list is silent; the music waits for the first frame.
        Assert.Equal(0, Player.PlayCount);
        m_t.Frames(1);

        var bg = list.sounds[0].source!;
        Assert.Equal(new PlayRecord("Audio/BGM/home", 0.5f, true, false, 1f, 0f), Assert.Single(Player.History));
        // The home clip is held to at most 30 seconds by the shipped clip tests, so only a looping
        // source is still playing after this.
        m_t.Seconds(30);
        Assert.True(bg.IsPlaying);
    }

    [Theory]
    [InlineData("Hit", 1, "Audio/Game/hit")]
    [InlineData("Win", 2, "Audio/Game/win")]
    [InlineData("Fail", 3, "Audio/Game/fail")]
    public void PlayStartsTheFirstSoundOfThatName(string name, int entry, string clip)
    {
        var list = Place();
        m_t.Frames(1);
        SoundManager._soundManager!.play(name);

        Assert.Equal(clip, Player.History[^1].ClipPath);
        Assert.True(list.sounds[entry].source!.IsPlaying);
        // The second "Hit" stays silent, so the lookup stops at the first match. The two plays
        // counted below are the music and the named sound.
        Assert.False(list.sounds[4].source!.IsPlaying);
        Assert.Equal(2, Player.PlayCount);
    }

    /// <summary>
    /// Names are matched by case: the list has "Hit" but not "hit". Both calls leave the play count
    /// at the music's 1, and only the first is logged.
    /// </summary>
    [Fact]
    public void A_name_the_list_does_not_hold_plays_nothing_and_is_reported_once()
    {
        Place();
        m_t.Frames(1);
        SoundManager._soundManager!.play("hit");
        SoundManager._soundManager.play("hit");

        Assert.Equal(1, Player.PlayCount);
        Assert.Single(m_log.Lines, l => l.Contains("no sound named \"hit\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_list_removes_its_own_object_and_the_first_plays_on()
    {
        var first = Place();
        m_t.Frames(1);
        var second = PlaceObject();
        m_t.Frames(1);

        Assert.False(second.IsAlive);
        Assert.Same(first, SoundManager._soundManager);
        Assert.Same(m_t.Runtime.Scenes.Persistent, first.SceneObject.Scene);
        Assert.True(first.sounds[0].source!.IsPlaying);
        // Still only the first list's music: the second must be removed without starting its own.
        Assert.Equal(1, Player.PlayCount);
    }

    /// <summary>
    /// The music start belongs to the list's first frame, not to its activation, so switching the
    /// object off and on must not add a play.
    /// </summary>
    [Fact]
    public void Reactivating_the_list_starts_no_sound_by_itself()
    {
        var list = Place();
        m_t.Frames(1);
        list.SceneObject.SetActive(false);
        list.SceneObject.SetActive(true);
        Assert.Equal(1, Player.PlayCount);
    }
}
