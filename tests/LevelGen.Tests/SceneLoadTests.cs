/*
 * Loads the committed scenes and templates through the engine's runtime while a sink collects what
 * it logs; a line that starts with "content: " counts as an error. The sink is a static setting,
 * so each test puts the previous one back in a finally block. xUnit runs the tests of one class
 * one after another, so these do not take each other's sink.
 */
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;

namespace Ringspire.LevelGen.Tests;

/// <summary>Every committed level scene loaded by the engine itself: no unknown types, members or references.</summary>
public sealed class SceneLoadTests
{
    private sealed class Sink : ILogSink
    {
        public readonly List<string> Lines = new();
        public void Write(LogLevel level, string message) => Lines.Add(message);
    }

    /// <summary>
    /// Each number starts a run of ten levels, so 91 covers 91 to 100 and the ten cases together
    /// cover all hundred.
    /// </summary>
    public static TheoryData<int> Decades => new() { 1, 11, 21, 31, 41, 51, 61, 71, 81, 91 };

    [Theory]
    [MemberData(nameof(Decades))]
    public void Level_scenes_load_without_content_errors(int first)
    {
        // The game's component types must be loaded for the content reader to find them.
        _ = typeof(global::LevelScript).Assembly;
        var previous = Log.Sink;
        var sink = new Sink();
        Log.Sink = sink;
        try
        {
            // A fresh file name for each case keeps saved preferences from passing between cases.
            var prefs = Path.Combine(Path.GetTempPath(), $"levelgen-prefs-{Guid.NewGuid():N}.json");
            var runtime = new Runtime(new RuntimeOptions { ContentRoot = Repo.Content, PrefsFile = prefs });
            for (var n = first; n < first + 10; n++)
            {
                runtime.Scenes.LoadScene($"Level{n}");
                // A few frames are run so that errors logged after the load, during the first
                // updates, are caught as well.
                for (var f = 0; f < 3; f++) runtime.RunFrame(1.0 / 60);
                // The sink is not emptied between levels, but the first level with errors ends the
                // test, so the lines found belong to the level named.
                var errors = sink.Lines.Where(l => l.StartsWith("content: ", StringComparison.Ordinal)).ToList();
                Assert.True(errors.Count == 0, $"Level{n}:\n" + string.Join("\n", errors.Take(20)));
                Assert.NotNull(runtime.Scenes.FindObject("LevelScript"));
            }
            File.Delete(prefs);
        }
        finally
        {
            Log.Sink = previous;
        }
    }

    [Fact]
    public void Every_template_loads_without_content_errors_and_its_bursts_remove_themselves()
    {
        _ = typeof(global::LevelScript).Assembly;
        var previous = Log.Sink;
        var sink = new Sink();
        Log.Sink = sink;
        try
        {
            var runtime = new Runtime(new RuntimeOptions { ContentRoot = Repo.Content, PrefsFile = Path.Combine(Path.GetTempPath(), $"levelgen-prefs-{Guid.NewGuid():N}.json") });
            foreach (var path in Repo.Fresh.Texts.Keys.Where(k => k.StartsWith("Prefabs/", StringComparison.Ordinal)))
            {
                // Resources are loaded by path without the extension: "Prefabs/money.json" becomes
                // "Prefabs/money".
                var template = runtime.Resources.Load<SceneObject>(path[..^".json".Length]);
                Assert.True(template is not null, path);
            }
            var errors = sink.Lines.Where(l => l.StartsWith("content: ", StringComparison.Ordinal)).ToList();
            Assert.True(errors.Count == 0, string.Join("\n", errors));

            // Hit bursts live half a second; the chest contents stay until the scene goes.
            var bursts = new[] { "jifen", "jifen_B", "money", "money_B", "RedYelloBox" }
                .Select(n => Ringspire.Engine.Content.Instantiator.Instantiate(runtime.Resources.Load<SceneObject>($"Prefabs/{n}")!)).ToList();
            var pile = Ringspire.Engine.Content.Instantiator.Instantiate(runtime.Resources.Load<SceneObject>("Prefabs/CashToExplode")!);
            // 45 frames of 1/60 s make 0.75 s, enough for bursts of half a second to have gone.
            for (var f = 0; f < 45; f++) runtime.RunFrame(1.0 / 60);
            Assert.All(bursts, b => Assert.False(b.IsAlive, b.Name));
            Assert.True(pile.IsAlive);
        }
        finally
        {
            Log.Sink = previous;
        }
    }
}
