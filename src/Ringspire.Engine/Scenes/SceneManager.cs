using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Resources;

namespace Ringspire.Engine.Scenes;

/// <summary>
/// Loads scenes by name from "Scenes/&lt;name&gt;.json" in the resource store. Loads take effect at the
/// end of the frame that asked for them, so code after a load call still runs in the old scene.
/// Objects marked persistent live in a scene of their own that no load replaces.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "Persistent";

    private readonly ResourceStore m_resources;
    private readonly Action<SceneObject> m_destroyNow;
    private readonly List<SceneLoadOperation> m_pending = new();
    private readonly Dictionary<SceneLoadOperation, SceneDocument?> m_preloaded = new();
    private string[] m_buildList = Array.Empty<string>();

    internal SceneManager(Loop.Runtime runtime, ResourceStore resources, Action<SceneObject> destroyNow)
    {
        Runtime = runtime;
        m_resources = resources;
        m_destroyNow = destroyNow;
        Persistent = new Scene(runtime, PersistentSceneName, -1);
        ActiveScene = new Scene(runtime, "Untitled", -1);
    }

    /// <summary>The runtime whose scenes these are.</summary>
    public Loop.Runtime Runtime { get; }

    public Scene ActiveScene { get; private set; }

    public Scene Persistent { get; }

    /// <summary>The build list: scene names by index. Read from "Scenes/build.json" when present.</summary>
    public IReadOnlyList<string> BuildList => m_buildList;

    /// <summary>Raised after a scene was loaded and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    internal Scene ActiveSceneForNewObjects => ActiveScene;

    public void SetBuildList(IEnumerable<string> names) => m_buildList = names.ToArray();

    public void ReadBuildList()
    {
        var text = m_resources.LoadText("Scenes/build");
        if (text is null) return;
        try
        {
            m_buildList = ReadNames(text);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException)
        {
            Log.ContentError("Scenes/build.json is not a JSON array of names: " + e.Message);
        }
    }

    private static string[] ReadNames(string text)
    {
        if (JsonInput.ParseNode(text, default) is not System.Text.Json.Nodes.JsonArray array) throw new FormatException("not an array");
        var names = new string[array.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = array[i] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<string>(out var name)
                ? name
                : throw new FormatException($"entry {i} is not a name");
        }
        return names;
    }

    public string? FirstSceneName => m_buildList.Length > 0 ? m_buildList[0] : null;

    public int IndexOf(string name) => Array.IndexOf(m_buildList, name);

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        var op = new SceneLoadOperation(name);
        m_pending.Add(op);
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= m_buildList.Length)
        {
            Log.ContentError($"no scene at build index {buildIndex}");
            return;
        }
        LoadScene(m_buildList[buildIndex]);
    }

    /// <summary>Reads the scene now and swaps it in at the end of the first frame its activation is allowed.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name) { AllowActivation = true };
        m_preloaded[op] = ReadDocument(name);
        m_pending.Add(op);
        return op;
    }

    // The last few scene documents parsed, by file and time stamp: loading a scene again (a retry,
    // the home scene) builds from the parsed document instead of reading and parsing it again.
    // Trees are built from a document without changing it.
    private const int KeptDocuments = 4;
    private readonly List<(string File, (DateTime, long) Stamp, SceneDocument Document)> m_documents = new();

    /// <summary>Marks a root object (or the root of the given object) to survive scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.IsTemplate) return;
        root.MoveToScene(Persistent);
    }

    /// <summary>Moves a root object kept across loads (or the root of the given object) back into the active scene, to go with it.</summary>
    public void MoveToActiveScene(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.IsTemplate) return;
        root.MoveToScene(ActiveScene);
    }

    public SceneObject? FindObject(string name)
    {
        var found = FindIn(ActiveScene, name);
        return found ?? FindIn(Persistent, name);
    }

    /// <summary>The first component of type T on an active object of the loaded scenes.</summary>
    public T? FindComponent<T>() where T : class
    {
        return FindComponentIn<T>(ActiveScene) ?? FindComponentIn<T>(Persistent);
    }

    internal bool HasPendingLoad => m_pending.Count > 0;

    /// <summary>Carries out the loads whose activation is allowed; called by the frame loop at frame end.</summary>
    internal void ApplyPendingLoads()
    {
        for (var i = 0; i < m_pending.Count; i++)
        {
            var op = m_pending[i];
            if (!op.AllowActivation) continue;
            m_pending.RemoveAt(i);
            i--;
            var doc = m_preloaded.Remove(op, out var pre) ? pre : ReadDocument(op.SceneName);
            if (doc is null)
            {
                op.Failed = true;
                op.Complete();
                continue;
            }
            Swap(op.SceneName, doc);
            op.Complete();
        }
    }

    private SceneDocument? ReadDocument(string name)
    {
        var file = m_resources.FindTextFile("Scenes/" + name);
        if (file is null)
        {
            Log.ContentError($"scene \"{name}\" not found");
            return null;
        }
        var info = new FileInfo(file);
        var stamp = (info.LastWriteTimeUtc, info.Length);
        for (var i = 0; i < m_documents.Count; i++)
        {
            var kept = m_documents[i];
            if (kept.File != file) continue;
            if (kept.Stamp == stamp) return kept.Document;
            m_documents.RemoveAt(i);
            break;
        }
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.ContentError($"scene \"{name}\" cannot be read: {e.Message}");
            return null;
        }
        try
        {
            var document = SceneDocument.Parse(text);
            if (m_documents.Count >= KeptDocuments) m_documents.RemoveAt(0);
            m_documents.Add((file, stamp, document));
            return document;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException)
        {
            Log.ContentError($"scene \"{name}\" is unreadable: {e.Message}");
            return null;
        }
    }

    private void Swap(string name, SceneDocument doc)
    {
        var old = ActiveScene;
        var roots = old.Roots.ToArray();
        foreach (var root in roots) m_destroyNow(root);

        ActiveScene = new Scene(Runtime, name, IndexOf(name));
        TreeReader.Instantiate(doc.Roots, m_resources, parent: null);
        if (SceneLoaded is not { } handlers) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Scene>)handler)(ActiveScene);
            }
            catch (Exception e)
            {
                Log.Error($"a scene-loaded listener failed for \"{name}\": {e}");
            }
        }
    }

    private static SceneObject? FindIn(Scene scene, string name)
    {
        foreach (var root in scene.Roots)
        {
            var found = FindActive(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindActive(child.SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static T? FindComponentIn<T>(Scene scene) where T : class
    {
        foreach (var root in scene.Roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }
}
