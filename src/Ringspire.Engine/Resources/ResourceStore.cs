using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;

namespace Ringspire.Engine.Resources;

/// <summary>
/// The packaged content: assets addressed by '/'-separated paths without extension, relative to
/// the content folder ("UI/MainView", "Data/AudioCfg"). Loads are cached; a missing resource is
/// null plus one content-error log line.
/// </summary>
public sealed class ResourceStore
{
    /// <summary>
    /// Order is priority: FindFile takes the first extension that exists, so "Data/A.json" hides
    /// "Data/A.txt".
    /// </summary>
    private static readonly string[] s_textExtensions = [".json", ".txt", ".bytes"];
    private static readonly string[] s_fontExtensions = [".ttf", ".otf"];
    private static readonly string[] s_audioExtensions = [".wav", ".ogg", ".mp3"];

    /// <summary>
    /// The type is part of the key because one path can name resources of several kinds. A stored
    /// null records a failed load, which is then neither retried nor logged again.
    /// </summary>
    private readonly Dictionary<(Type, string), object?> m_cache = new();
    /// <summary>
    /// Registering a type again replaces its loader, but results already cached stay as they are.
    /// </summary>
    private readonly Dictionary<Type, Func<ResourceStore, string, object?>> m_loaders = new();
    private readonly HashSet<(Type, string)> m_loading = new();

    public ResourceStore(string root)
    {
        Root = Path.GetFullPath(root);
        m_loaders[typeof(TextAsset)] = static (s, p) => s.ReadTextAsset(p);
        m_loaders[typeof(SceneObject)] = static (s, p) => s.ReadTemplate(p);
        m_loaders[typeof(FontAsset)] = static (s, p) => s.FindFile(p, s_fontExtensions) is { } f ? new FontAsset(p, f, File.ReadAllBytes(f)) : null;
        m_loaders[typeof(AudioClip)] = static (s, p) => s.FindFile(p, s_audioExtensions) is { } f ? new AudioClip(p, f) : null;
        m_loaders[typeof(SpriteAtlas)] = static (s, p) => s.ReadAtlas(p);
    }

    /// <summary>The content folder on disk.</summary>
    public string Root { get; }

    /// <summary>Finds the content folder next to the executable, or in a parent folder (source checkouts).</summary>
    public static string LocateContentFolder(string? start = null)
    {
        // Climbs from the start folder to the drive's root. A "content" folder counts only if it
        // holds "Scenes", so an unrelated folder of that name is passed over. If none fits, the
        // path beside the executable is returned whether or not it exists.
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        for (var d = dir; d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Scenes"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>
    /// Raised once for each resource read from the content (a cached load raises nothing): the
    /// window's renderer starts decoding the pictures a font or atlas draws with as soon as it is read.
    /// </summary>
    public event Action<object>? Loaded;

    /// <summary>Adds a loader for another kind of resource (the UI toolkit adds its own).</summary>
    public void RegisterLoader<T>(Func<ResourceStore, string, T?> loader) where T : class =>
        m_loaders[typeof(T)] = (s, p) => loader(s, p);

    public T? Load<T>(string path) where T : class => Load(typeof(T), path) as T;

    public object? Load(Type type, string path)
    {
        path = Normalise(path);
        var key = (type, path);
        if (m_cache.TryGetValue(key, out var cached)) return cached;
        object? result = null;
        if (!m_loading.Add(key))
        {
            // A stored tree that names itself as its own template, directly or through others.
            Log.ContentError($"{type.Name} \"{path}\" refers back to itself");
            return null;
        }
        try
        {
            result = LoadUncached(type, path);
        }
        finally
        {
            m_loading.Remove(key);
        }
        m_cache[key] = result;
        if (result is not null) Loaded?.Invoke(result);
        return result;
    }

    /// <summary>
    /// Runs the loader for the type and turns the listed exceptions into log lines and a null
    /// result. Other exceptions reach the caller of Load, and nothing is cached for them.
    /// </summary>
    private object? LoadUncached(Type type, string path)
    {
        object? result = null;
        if (!IsSafe(path))
        {
            Log.ContentError($"resource path \"{path}\" leaves the content folder");
        }
        else if (m_loaders.TryGetValue(type, out var loader))
        {
            try
            {
                result = loader(this, path);
            }
            catch (Exception e) when (e is IOException or FormatException or System.Text.Json.JsonException or InvalidOperationException)
            {
                Log.ContentError($"{type.Name} \"{path}\" is unreadable: {e.Message}");
            }
            if (result is null) Log.ContentError($"{type.Name} \"{path}\" not found");
        }
        else
        {
            Log.ContentError($"no loader for resources of kind {type.Name}");
        }
        return result;
    }

    /// <summary>Every resource of kind T directly in a folder, in file-name order.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var list = new List<T>();
        folder = Normalise(folder);
        if (!IsSafe(folder)) return list;
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return list;
        // Files that differ only in extension, such as "Main.json" and "Main.png", give one name,
        // so Distinct keeps the resource from being listed twice. Ordinal order makes the result
        // the same under any culture.
        var names = Directory.GetFiles(dir).Select(f => Path.GetFileNameWithoutExtension(f)).Distinct().Order(StringComparer.Ordinal);
        foreach (var name in names)
        {
            // Goes through the cache like a single load; names that give null for this type are
            // left out of the list.
            if (Load<T>(folder.Length == 0 ? name : folder + "/" + name) is { } item) list.Add(item);
        }
        return list;
    }

    /// <summary>The text of a text asset, or null (without logging) when there is none.</summary>
    public string? LoadText(string path)
    {
        // Reads the file afresh on each call, so an edit on disk shows up here although a cached
        // TextAsset keeps its old bytes.
        path = Normalise(path);
        return IsSafe(path) && FindFile(path, s_textExtensions) is { } file ? File.ReadAllText(file) : null;
    }

    /// <summary>The file a text resource would be read from, or null (callers that keep what they parsed check its time stamp).</summary>
    public string? FindTextFile(string path)
    {
        path = Normalise(path);
        return IsSafe(path) ? FindFile(path, s_textExtensions) : null;
    }

    /// <summary>Whether any file exists for the path (with any extension).</summary>
    public bool Exists(string path)
    {
        path = Normalise(path);
        if (!IsSafe(path)) return false;
        var full = Path.Combine(Root, path);
        var dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir)) return false;
        // The dot in the pattern keeps "UI/Main" from matching "UI/Main2.json".
        return File.Exists(full) || Directory.GetFiles(dir, Path.GetFileName(full) + ".*").Length > 0;
    }

    /// <summary>
    /// Takes the path as given, so it should already be normalised and checked, as Load and
    /// LoadText do before getting here. The extension is appended, not swapped, so a dot in the
    /// name survives: "Font/A.b" is tried as "Font/A.b.ttf".
    /// </summary>
    public string? FindFile(string path, string[] extensions)
    {
        var full = Path.Combine(Root, path);
        foreach (var ext in extensions)
        {
            if (File.Exists(full + ext)) return full + ext;
        }
        return null;
    }

    private TextAsset? ReadTextAsset(string path) =>
        FindFile(path, s_textExtensions) is { } file ? new TextAsset(path, File.ReadAllBytes(file)) : null;

    /// <summary>
    /// Builds an object tree from stored text. The FormatException for a wrong number of roots is
    /// among those LoadUncached logs. Passing the store on lets the tree load what it names, which
    /// is how Load can be entered again for the same path.
    /// </summary>
    private SceneObject? ReadTemplate(string path)
    {
        var text = LoadText(path);
        if (text is null) return null;
        var doc = SceneDocument.Parse(text);
        if (doc.Roots.Count != 1) throw new FormatException("a stored tree has exactly one root object");
        return TreeReader.ReadTemplate(doc.Roots[0]!.AsObject(), this);
    }

    private SpriteAtlas? ReadAtlas(string path)
    {
        var json = FindFile(path, [".json"]);
        var png = FindFile(path, [".png"]);
        if (json is null || png is null) return null;
        var header = new byte[24];
        int read;
        // The 24 bytes reach just past the width and height in a PNG header. A shorter file does
        // not throw here; PngSize sees fewer bytes and gives null, and Parse then falls back on
        // the size in the description.
        using (var stream = File.OpenRead(png)) read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        var size = SpriteAtlas.PngSize(header.AsSpan(0, read));
        if (size is null) Log.ContentError($"atlas \"{path}\": {png} is not a PNG picture");
        return SpriteAtlas.Parse(path, png, File.ReadAllText(json), size);
    }

    /// <summary>
    /// Gives each path one spelling, so "\UI\Main/" and "UI/Main" share a cache entry. A leading
    /// slash is dropped, which makes such a path relative to the content folder.
    /// </summary>
    private static string Normalise(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>
    /// Expects a normalised path, since it splits on '/' only. Just a whole ".." segment is
    /// refused; a name like "a..b" passes. The rooted test matters because Path.Combine would
    /// discard Root in favour of a rooted path.
    /// </summary>
    private static bool IsSafe(string path) =>
        !Path.IsPathRooted(path) && !path.Split('/').Any(s => s == "..");
}
