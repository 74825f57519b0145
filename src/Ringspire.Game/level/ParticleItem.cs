using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;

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

    // Made with the effect (while the level loads), so its first play allocates nothing either.
    protected override void OnCreate() => PrepareInvoke(nameof(Release));

    // A timed call, not a routine: a parked effect that plays again allocates nothing.
    protected override void OnStart() => Invoke(nameof(Release), time * 0.5f);

    // Parked: a release still pending belongs to the effect's last play.
    protected override void OnDisable() => CancelInvoke();

    protected override void OnDestroy()
    {
        // An effect that goes early (its scene unloaded) frees its pool slot too, or the pool,
        // which outlives scenes, would refuse that effect for the rest of the run.
        ParticleManager.Instance.RemoveItem(this);
        if (toDestroy.Alive() && !ReferenceEquals(toDestroy, SceneObject)) Runtime.Destroy(toDestroy);
    }

    private void Release() => ParticleManager.Instance.RemoveItem(this);
}
