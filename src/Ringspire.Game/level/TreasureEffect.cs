using Ringspire.Engine.Core;
using Ringspire.Engine.Graphics3D;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Tweens;

/// <summary>The flash made at the treasure on each hit: it swells, rises and fades, then goes after 0.5 s (a reward burst or the flash kept for the next play).</summary>
public sealed class TreasureEffect : Component
{
    public const float Life = 0.5f;
    public const float FadeSeconds = 0.3f;

    /// <summary>Objects whose materials fade out.</summary>
    public SceneObject[] meshesh = [];

    // The materials' opacity at the first play, which a reused effect fades from again.
    private float[]? m_startAlphas;

    // Made with the flash (while the level loads), so its first play allocates nothing.
    protected override void OnCreate()
    {
        PrepareInvoke(nameof(End));
        if (meshesh is not null) m_startAlphas = new float[CountMaterials()];
    }

    private bool m_alphasTaken;

    // Played again from a pool: it shows at full colour from the frame it is switched on.
    protected override void OnEnable()
    {
        if (!m_alphasTaken || m_startAlphas is null || meshesh is null) return;
        var k = 0;
        foreach (var mesh in meshesh)
        {
            if (!mesh.Alive() || mesh.GetComponent<MeshRenderer>() is not { } renderer) continue;
            foreach (var material in renderer.Materials)
            {
                if (material is null) continue;
                if (k < m_startAlphas.Length) material.Alpha = m_startAlphas[k];
                k++;
            }
        }
    }

    protected override void OnStart()
    {
        var t = Transform;
        t.TweenScale(t.LocalScale * 2f, Life);
        t.TweenLocalMoveY(t.LocalPosition.Y + 3f, Life);
        if (meshesh is not null)
        {
            var first = !m_alphasTaken;
            if (first)
            {
                var count = CountMaterials();
                if (m_startAlphas is null || m_startAlphas.Length != count) m_startAlphas = new float[count];
                m_alphasTaken = true;
            }
            var k = 0;
            foreach (var mesh in meshesh)
            {
                if (!mesh.Alive() || mesh.GetComponent<MeshRenderer>() is not { } renderer) continue;
                foreach (var material in renderer.Materials)
                {
                    if (material is null) continue;
                    if (first && k < m_startAlphas!.Length) m_startAlphas[k] = material.Alpha;
                    k++;
                    material.TweenFade(0f, FadeSeconds).SetTarget(mesh);
                }
            }
        }
        Invoke(nameof(End), Life);
    }

    private int CountMaterials()
    {
        var count = 0;
        foreach (var mesh in meshesh)
        {
            if (!mesh.Alive() || mesh.GetComponent<MeshRenderer>() is not { } renderer) continue;
            foreach (var material in renderer.Materials)
            {
                if (material is not null) count++;
            }
        }
        return count;
    }

    // A reward burst goes back to its pool and the treasure flash is parked for the next hit;
    // anything else made with this effect is destroyed.
    private void End()
    {
        if (!ParticleManager.Instance.Park(SceneObject) && !Ringspire.Game.Level.EffectParking.Instance.Park(SceneObject)) Runtime.Destroy(SceneObject);
    }
}
