using Ringspire.Engine.Core;
using Ringspire.Engine.Graphics3D;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Physics;
using Ringspire.Engine.Tweens;

/// <summary>
/// What a knocked-out block does: it leaves its tower and stops colliding at once, switches to the
/// fading shader, then swells to 1.7 × its size and fades out, and is gone 0.5 s after its first frame.
/// </summary>
public sealed class ObstacleDestroy : Component
{
    public const float Swell = 1.7f;
    public const float Life = 0.5f;
    public const float FadeSeconds = 0.3f;

    /// <summary>
    /// Gives every block of a tower its knock-out switched off, when the level is built, so a hit
    /// only switches it on and allocates nothing.
    /// </summary>
    public static void Prepare(Transform tower)
    {
        for (var k = 0; k < tower.ChildCount; k++)
        {
            var block = tower.GetChild(k).SceneObject;
            if (block.Name.Contains("Obstacle", StringComparison.Ordinal) && block.GetComponent<ObstacleDestroy>() is null)
                block.AddComponent<ObstacleDestroy>(enabled: false);
        }
    }

    /// <summary>Knocks a block out: swells, fades and is gone after <see cref="Life"/> seconds.</summary>
    public static void KnockOut(SceneObject block)
    {
        if (block.GetComponent<ObstacleDestroy>() is { } prepared) prepared.Enabled = true;
        else block.AddComponent<ObstacleDestroy>();
    }

    protected override void OnEnable()
    {
        Transform.SetParent(null);
        var shader = GameManager._gameManager?.TochangeShader;
        if (shader is not null && SceneObject.GetComponent<MeshRenderer>() is { } renderer)
        {
            foreach (var material in renderer.Materials)
            {
                if (material is not null) material.Shader = shader;
            }
        }
        DisableColliders();
    }

    protected override void OnStart()
    {
        DisableColliders();
        var t = Transform;
        t.TweenScale(t.LocalScale * Swell, Life).SetEase(EaseType.Linear);
        if (SceneObject.GetComponent<MeshRenderer>() is { } renderer)
        {
            foreach (var material in renderer.Materials)
            {
                material?.TweenFade(0f, FadeSeconds).SetEase(EaseType.Linear).SetTarget(SceneObject);
            }
        }
        Runtime.Destroy(SceneObject, Life);
    }

    private void DisableColliders()
    {
        var components = SceneObject.Components;
        for (var k = 0; k < components.Count; k++)
        {
            if (components[k] is Collider collider) collider.Enabled = false;
        }
    }
}
