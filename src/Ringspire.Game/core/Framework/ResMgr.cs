using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Resources;

namespace Common.GameCore;

/// <summary>The framework's resource manager: loads by path, caches atlases by name, pools instances.</summary>
public sealed class ResMgr
{
    public SceneObject? container;
    public Dictionary<string, ObjectPool>? itemPool;
    public readonly Dictionary<string, SpriteAtlas> atlasDict = new();

    public static ResMgr Instance => Singleton<ResMgr>.Instance;

    private static ResourceStore Store => Runtime.Current.Resources;

    public T? LoadAsset<T>(string path, string suffix) where T : class => Store.Load<T>(path + suffix);

    public SceneObject? LoadPrefab(string path) => LoadAsset<SceneObject>(path, string.Empty);

    public SceneObject? LoadUI(string path) => LoadAsset<SceneObject>(path, string.Empty);

    public AudioClip? LoadClip(string path) => LoadAsset<AudioClip>(path, string.Empty);

    public TextAsset? LoadData(string path) => LoadAsset<TextAsset>(path, string.Empty);

    public List<SceneObject> LoadAllPrefab(string path) => Store.LoadAll<SceneObject>(path);

    /// <summary>The atlas, cached under the last segment of its path: two folders with the same atlas name share an entry.</summary>
    public SpriteAtlas? LoadSpriteAtlas(string atlasPath)
    {
        var slash = atlasPath.LastIndexOf('/');
        var name = slash < 0 ? atlasPath : atlasPath[(slash + 1)..];
        if (atlasDict.TryGetValue(name, out var cached)) return cached;
        var atlas = Store.Load<SpriteAtlas>(atlasPath);
        if (atlas is not null) atlasDict[name] = atlas;
        return atlas;
    }

    public Sprite? LoadSpriteWithAtlas(string atlasPath, string spriteName) => LoadSpriteAtlas(atlasPath)?.GetSprite(spriteName);

    /// <summary>An active instance of the tree at <paramref name="path"/>; with life &gt; 0 it goes back to its pool after that many seconds.</summary>
    public SceneObject? GetObjectFromPool(string path, Transform? parent, float life)
    {
        if (container is null || !container.IsAlive)
        {
            container = new SceneObject("pool");
            Runtime.Current.KeepAcrossLoads(container);
            itemPool = new Dictionary<string, ObjectPool>();
        }
        itemPool ??= new Dictionary<string, ObjectPool>();
        if (!itemPool.TryGetValue(path, out var pool))
        {
            pool = CreatePool(path);
            if (pool is null) return null;
        }
        var instance = pool.GetObject(parent, out _);
        if (life > 0) AutoRecycle(instance, life);
        return instance;
    }

    public ObjectPool? CreatePool(string path)
    {
        var template = LoadPrefab(path);
        if (template is null) return null;
        var poolContainer = ObjectPool.CreatePoolContainer(container!.Transform, "pool_container");
        var pool = new ObjectPool(template, 1, poolContainer, PoolBehaviour.Deactivate);
        itemPool![path] = pool;
        return pool;
    }

    public void AutoRecycle(SceneObject go, float seconds) => go.GetComponent<PoolObject>()?.StartLifeTimer(seconds);

    /// <summary>Back to the pool when it came from one; otherwise destroyed.</summary>
    public void RecycleObject(SceneObject go)
    {
        if (go.GetComponent<PoolObject>() is not null) ObjectPool.ReturnObjectToPool(go);
        else Runtime.Current.Destroy(go);
    }
}
