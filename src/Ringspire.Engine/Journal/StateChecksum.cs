using System.Globalization;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Prefs;

namespace Ringspire.Engine.Journal;

/// <summary>
/// The fingerprint of a run's state a journal checks once a second: every scene object's name,
/// active flag and local pose (the loaded scene and the kept one), the preference store's values,
/// the clock, the random source and whatever else the game adds (its counters).
/// </summary>
public static class StateChecksum
{
    public static string Of(Runtime runtime, IReadOnlyList<Action<StateHasher>> parts)
    {
        var hash = new StateHasher();
        hash.Add(runtime.Clock.FrameCount);
        hash.Add(runtime.Clock.Time);
        hash.Add(runtime.Random.Draws);
        hash.Add(runtime.Random.StateHash);
        AddScene(hash, runtime.Scenes.Persistent.Roots);
        AddScene(hash, runtime.Scenes.ActiveScene.Roots);
        AddPreferences(hash, runtime.Prefs);
        foreach (var part in parts) part(hash);
        return hash.Value.ToString("x16", CultureInfo.InvariantCulture);
    }

    private static void AddScene(StateHasher hash, IReadOnlyList<SceneObject> roots)
    {
        hash.Add(roots.Count);
        foreach (var root in roots) AddObject(hash, root.Transform);
    }

    private static void AddObject(StateHasher hash, Transform t)
    {
        var obj = t.SceneObject;
        hash.Add(obj.Name);
        hash.Add(obj.ActiveSelf);
        hash.Add(t.LocalPosition);
        hash.Add(t.LocalRotation);
        hash.Add(t.LocalScale);
        hash.Add(t.ChildCount);
        for (var i = 0; i < t.ChildCount; i++) AddObject(hash, t.GetChild(i));
    }

    private static void AddPreferences(StateHasher hash, PreferenceStore prefs)
    {
        var entries = prefs.Entries.ToList();
        entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        hash.Add(entries.Count);
        foreach (var (key, entry) in entries)
        {
            hash.Add(key);
            hash.Add((int)entry.Type);
            hash.Add(entry.Int);
            hash.Add(entry.Float);
            hash.Add(entry.Text);
        }
    }
}
