using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Tweens;

namespace Ringspire.Game.Level;

/// <summary>
/// Copies of effect templates spawned in play (the treasure flash), kept for reuse: an effect that
/// is over is parked, switched off and kept across scene loads, and the next spawn of the same
/// template plays it again from its start instead of copying the template. One set per running game.
/// </summary>
public sealed class EffectParking
{
    // Copies made here, by the template they came from; copies of unloaded scenes are swept out.
    private readonly Dictionary<SceneObject, SceneObject> m_templateOf = new();
    private readonly Dictionary<SceneObject, List<SceneObject>> m_idle = new();
    private readonly List<SceneObject> m_dead = new();

    public static EffectParking Instance => Singleton<EffectParking>.Instance;

    /// <summary>A live copy of <paramref name="template"/> at a world position and rotation, as a root of the active scene, playing from its start.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation)
    {
        if (TakeIdle(template) is { } reused)
        {
            var t = reused.Transform;
            t.SetParent(null, keepWorldPlacement: false);
            t.LocalPosition = position;
            t.LocalRotation = rotation;
            t.LocalScale = template.Transform.LocalScale;
            reused.StartAgainWhenActivated();
            reused.SetActive(true);
            return reused;
        }
        if (m_templateOf.Count >= 16) SweepDead();
        var copy = LevelSpawn.At(template, position, rotation);
        m_templateOf[copy] = template;
        return copy;
    }

    /// <summary>Makes parked copies of <paramref name="template"/> up to <paramref name="count"/> (a level's start), so hits in play only reuse them.</summary>
    public void Prewarm(SceneObject template, int count)
    {
        var have = 0;
        if (m_idle.TryGetValue(template, out var idle))
        {
            var runtime = Runtime.Current;
            foreach (var effect in idle)
            {
                if (effect.IsAlive && IsUsable(runtime, effect)) have++;
            }
        }
        for (; have < count; have++)
        {
            var copy = LevelSpawn.At(template, template.Transform.LocalPosition, template.Transform.LocalRotation);
            m_templateOf[copy] = template;
            Park(copy);
        }
    }

    /// <summary>An effect spawned here is over: switched off and kept, across scene loads too. False for anything else (the caller destroys it).</summary>
    public bool Park(SceneObject effect)
    {
        if (!effect.IsAlive || !m_templateOf.TryGetValue(effect, out var template)) return false;
        effect.Transform.KillTweens();
        effect.SetActive(false);
        if (effect.Transform.Parent is null && !effect.IsDestroyRequested) Runtime.Current.Scenes.KeepAcrossLoads(effect);
        if (!m_idle.TryGetValue(template, out var idle))
        {
            idle = new List<SceneObject>();
            m_idle[template] = idle;
        }
        if (!idle.Contains(effect)) idle.Add(effect);
        return true;
    }

    private SceneObject? TakeIdle(SceneObject template)
    {
        if (!m_idle.TryGetValue(template, out var idle)) return null;
        var runtime = Runtime.Current;
        for (var i = idle.Count - 1; i >= 0; i--)
        {
            var effect = idle[i];
            if (!effect.IsAlive)
            {
                idle.RemoveAt(i);
                m_templateOf.Remove(effect);
                continue;
            }
            if (!IsUsable(runtime, effect)) continue;
            idle.RemoveAt(i);
            // Playing, it belongs to the level and goes with it.
            runtime.Scenes.MoveToActiveScene(effect);
            return effect;
        }
        return null;
    }

    private static bool IsUsable(Runtime runtime, SceneObject effect) =>
        effect.Scene == runtime.Scenes.ActiveScene || effect.Scene == runtime.Scenes.Persistent;

    private void SweepDead()
    {
        foreach (var (copy, _) in m_templateOf)
        {
            if (!copy.IsAlive) m_dead.Add(copy);
        }
        foreach (var copy in m_dead) m_templateOf.Remove(copy);
        m_dead.Clear();
    }
}
