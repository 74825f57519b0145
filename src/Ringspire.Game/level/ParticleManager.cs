using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Tweens;

/// <summary>
/// Spawns reward effects by name from a few small pools: a pool with a limit refuses a spawn while
/// that many of its effects still count. An effect counts from its spawn until its
/// <see cref="ParticleItem"/> lets go of it. An effect that is over is parked, switched off and
/// kept across scene loads, and the next spawn of its pool plays it again from the start instead
/// of copying the template. One manager per running game, made on first use.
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

    /// <summary>An instance of the effect playing from its start, or null when there is no such pool, the pool is full or the template is missing.</summary>
    public SceneObject? Spawn(string name)
    {
        if (!map.TryGetValue(name, out var container)) return null;
        if (container.limit >= 1 && container.list.Count >= container.limit) return null;
        var template = ResMgr.Instance.LoadPrefab(container.path);
        if (template is null) return null;
        var instance = TakeIdle(container, template) ?? Instantiator.Instantiate(template);
        var item = instance.GetComponentInChildren<ParticleItem>(includeInactive: true) ?? instance.AddComponent<ParticleItem>();
        item.itemName = name;
        container.list.Add(item.SceneObject);
        return instance;
    }

    /// <summary>Stops counting the item against its pool.</summary>
    public void RemoveItem(ParticleItem item)
    {
        if (item.itemName is not null && map.TryGetValue(item.itemName, out var container)) container.list.Remove(item.SceneObject);
    }

    /// <summary>
    /// An effect spawned here is over: it stops counting, is switched off and waits for the next
    /// spawn of its pool, across scene loads too. False for anything else (the caller destroys it).
    /// </summary>
    public bool Park(SceneObject effect)
    {
        if (!effect.IsAlive || effect.GetComponentInChildren<ParticleItem>(includeInactive: true) is not { } item
            || !map.TryGetValue(item.itemName, out var container))
        {
            return false;
        }
        container.list.Remove(item.SceneObject);
        effect.Transform.KillTweens();
        effect.SetActive(false);
        if (!effect.IsDestroyRequested)
        {
            effect.Transform.SetParent(null, keepWorldPlacement: false);
            Runtime.Current.Scenes.KeepAcrossLoads(effect);
        }
        if (!container.idle.Contains(effect)) container.idle.Add(effect);
        return true;
    }

    /// <summary>Makes parked instances of every pool up to <paramref name="count"/> (a level's start), so spawns in play only reuse them.</summary>
    public void Prewarm(int count)
    {
        var runtime = Runtime.Current;
        foreach (var (name, container) in map)
        {
            // Room for as many counted at once as the pool allows (or a volley's worth), so a spawn in play adds without growing.
            var room = container.limit >= 1 ? container.limit : 4 * count;
            if (container.list.Capacity < room) container.list.Capacity = room;
            var have = 0;
            foreach (var effect in container.idle)
            {
                if (effect.IsAlive && IsUsable(runtime, effect)) have++;
            }
            if (have >= count) continue;
            var template = ResMgr.Instance.LoadPrefab(container.path);
            if (template is null) continue;
            for (; have < count; have++)
            {
                var instance = Instantiator.Instantiate(template);
                var item = instance.GetComponentInChildren<ParticleItem>(includeInactive: true) ?? instance.AddComponent<ParticleItem>();
                item.itemName = name;
                Park(instance);
            }
        }
    }

    private static bool IsUsable(Runtime runtime, SceneObject effect) =>
        effect.Scene == runtime.Scenes.ActiveScene || effect.Scene == runtime.Scenes.Persistent;

    /// <summary>A parked instance of the active scene, placed as the template is and set to start again; dead ones are dropped.</summary>
    private static SceneObject? TakeIdle(ParticleContainer container, SceneObject template)
    {
        var idle = container.idle;
        var runtime = Runtime.Current;
        for (var i = idle.Count - 1; i >= 0; i--)
        {
            var effect = idle[i];
            if (!effect.IsAlive)
            {
                idle.RemoveAt(i);
                continue;
            }
            if (!IsUsable(runtime, effect)) continue;
            idle.RemoveAt(i);
            var t = effect.Transform;
            var from = template.Transform;
            t.SetParent(null, keepWorldPlacement: false);
            // Playing, it belongs to the level (the caller may give it a parent there) and goes with it.
            runtime.Scenes.MoveToActiveScene(effect);
            t.LocalPosition = from.LocalPosition;
            t.LocalRotation = from.LocalRotation;
            t.LocalScale = from.LocalScale;
            effect.StartAgainWhenActivated();
            effect.SetActive(true);
            return effect;
        }
        return null;
    }
}
