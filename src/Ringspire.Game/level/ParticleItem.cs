using System.Collections;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Routines;

/// <summary>
/// Marks a spawned effect: it counts against its pool for half of <see cref="time"/> from its first
/// frame. Destroying it also destroys <see cref="toDestroy"/> when that is another object.
/// </summary>
public sealed class ParticleItem : Component
{
    /// <summary>The effect's nominal life in seconds.</summary>
    public float time = 1f;

    public SceneObject? toDestroy;

    /// <summary>The pool it counts against.</summary>
    public string itemName = string.Empty;

    protected override void OnStart() => StartRoutine(Release());

    protected override void OnDestroy()
    {
        // An effect that goes early (its scene unloaded) frees its pool slot too, or the pool,
        // which outlives scenes, would refuse that effect for the rest of the run.
        ParticleManager.Instance.RemoveItem(this);
        if (toDestroy.Alive() && !ReferenceEquals(toDestroy, SceneObject)) Runtime.Destroy(toDestroy);
    }

    private IEnumerator Release()
    {
        yield return new WaitSeconds(time * 0.5f);
        ParticleManager.Instance.RemoveItem(this);
    }
}
