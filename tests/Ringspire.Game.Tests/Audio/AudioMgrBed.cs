/*
 * Gives an audio manager test a runtime, a table parsed from Rows and an AudioMgr that has already
 * run for one frame. Tests act through Mgr, then read Player and Last for what was played and
 * CountLogged for what was reported.
 */
using Common.GameCore;
using Ringspire.Engine.Audio;
using Ringspire.Engine.Core;
using Ringspire.Game.Tests.Config;

namespace Ringspire.Game.Tests.Audio;

/// <summary>
/// A runtime over the shipped content with a framework audio manager on its own object and a
/// table of its own (the shipped clips, rows shaped for each case), recording what would be heard.
/// </summary>
public sealed class AudioMgrBed : IDisposable
{
    /// <summary>
    /// These are the keys used in Rows, so the two must change together.
    /// </summary>
    public const int Click = 1, LoopingHum = 2, SkipGroup = 3, Pieces = 4, CutGroup = 5, Music = 10, ShortMusic = 11, Missing = 50;

    /// <summary>
    /// Volume is a percentage: 80 is played at 0.8. Rows with source 0 draw on pooled sources,
    /// while rows that share another number share one source, as keys 4 and 5 do with 3. A {0} in a
    /// name is filled with the index given.
    /// </summary>
    public const string Rows = """
        [
          {"key": 1, "name": "UI/click", "type": 1, "volume": 80, "loop": false, "source": 0, "skip": false},
          {"key": 2, "name": "UI/long_press", "type": 1, "volume": 70, "loop": true, "source": 0, "skip": false},
          {"key": 3, "name": "UI/reward", "type": 1, "volume": 100, "loop": false, "source": 2, "skip": true},
          {"key": 4, "name": "UI/puzzle_piece_{0}", "type": 1, "volume": 90, "loop": false, "source": 3, "skip": false},
          {"key": 5, "name": "UI/button", "type": 1, "volume": 50, "loop": false, "source": 3, "skip": false},
          {"key": 10, "name": "BGM/home", "type": 0, "volume": 60, "loop": true, "source": 1, "skip": false},
          {"key": 11, "name": "UI/reward", "type": 0, "volume": 60, "loop": false, "source": 1, "skip": false},
          {"key": 50, "name": "UI/not_there", "type": 1, "volume": 100, "loop": false, "source": 0, "skip": false}
        ]
        """;

    public AudioMgrBed()
    {
        Log = new LogCapture();
        T = new GameTestRuntime();
        ConfigMgr.Instance.InitCoinfig<AudioCfg>(Rows);
        Mgr = new SceneObject("AudioMgr").AddComponent<AudioMgr>();
        T.Frames(1);
    }

    public LogCapture Log { get; }
    public GameTestRuntime T { get; }
    public AudioMgr Mgr { get; }
    public HeadlessAudioPlayer Player => (HeadlessAudioPlayer)T.Runtime.Audio;
    /// <summary>
    /// Needs at least one recorded play; indexing an empty history throws.
    /// </summary>
    public PlayRecord Last => Player.History[^1];

    public int CountLogged(string text) => Log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Log.Dispose();
}
