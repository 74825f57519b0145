using Ringspire.Engine.Core;
using Ringspire.Engine.Graphics3D;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Tweens;

/// <summary>The flash made at the treasure on each hit: it swells, rises and fades, then goes after 0.5 s (a reward burst back to its pool).</summary>
public sealed class TreasureEffect : Component
{
    public const float Life = 0.5f;
    public const float FadeSeconds = 0.3f;

    /// <summary>Objects whose materials fade out.</summary>
    public SceneObject[] meshesh = [];

    protected override void OnStart()
    {
        var t = Transform;
        t.TweenScale(t.LocalScale * 2f, Life);
        t.TweenLocalMoveY(t.LocalPosition.Y + 3f, Life);
        if (meshesh is not null)
        {
            foreach (var mesh in meshesh)
            {
                if (!mesh.Alive() || mesh.GetComponent<MeshRenderer>() is not { } renderer) continue;
                foreach (var material in renderer.Materials) material?.TweenFade(0f, FadeSeconds).SetTarget(mesh);
            }
        }
        Invoke(nameof(End), Life);
    }

    // A pooled reward burst goes back to its pool; the treasure flash is destroyed.
    private void End()
    {
        if (!ParticleManager.Instance.Park(SceneObject)) Runtime.Destroy(SceneObject);
    }
}
