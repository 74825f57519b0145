using Ringspire.Engine.Content;
using Ringspire.Engine.Core;

/// <summary>
/// Spawns reward effects by name from a few small pools: a pool with a limit refuses a spawn while
/// that many of its effects still count. An effect counts from its spawn until its
/// <see cref="ParticleItem"/> lets go of it. One manager per running game, made on first use.
/// </summary>
public sealed class ParticleManager
{
    public readonly Dictionary<string, ParticleContainer> map = new(StringComparer.Ordinal);

    public static ParticleManager Instance => Singleton<ParticleManager>.Instance;

    /// <summary>The container for <paramref name="name"/>, made with <paramref name="limit"/> when there is none; the caller sets its path.</summary>
    public ParticleContainer CreateContainer(string name, int limit)
    {
        if (map.TryGetValue(name, out var existing)) return existing;
        var container = new ParticleContainer { name = name, limit = limit };
        map[name] = container;
        return container;
    }

    /// <summary>A new instance of the effect, or null when there is no such pool, the pool is full or the template is missing.</summary>
    public SceneObject? Spawn(string name)
    {
        if (!map.TryGetValue(name, out var container)) return null;
        if (container.limit >= 1 && container.list.Count >= container.limit) return null;
        var template = ResMgr.Instance.LoadPrefab(container.path);
        if (template is null) return null;
        var instance = Instantiator.Instantiate(template);
        var item = instance.GetComponentInChildren<ParticleItem>(includeInactive: true) ?? instance.AddComponent<ParticleItem>();
        item.itemName = name;
        container.list.AddLast(item.SceneObject);
        return instance;
    }

    /// <summary>Stops counting the item against its pool.</summary>
    public void RemoveItem(ParticleItem item)
    {
        if (item.itemName is not null && map.TryGetValue(item.itemName, out var container)) container.list.Remove(item.SceneObject);
    }
}
