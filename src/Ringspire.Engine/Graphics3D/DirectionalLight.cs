using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.Graphics3D;

/// <summary>
/// Light from far away along the object's forward axis, with a sky/ground ambient term. The first
/// enabled light lights the scene; <see cref="shadowStrength"/> darkens the soft shadows under
/// shadow-casting renderers.
/// </summary>
public sealed class DirectionalLight : Component
{
    public Colour colour = new(1f, 0.97f, 0.9f);
    public float intensity = 1f;
    public Colour ambientSky = new(0.55f, 0.62f, 0.78f);
    public Colour ambientGround = new(0.35f, 0.3f, 0.32f);
    public float shadowStrength = 0.45f;

    protected override void OnEnable() => Runtime.Scene3D.Add(this);

    protected override void OnDisable() => RuntimeOrNull?.Scene3D.Remove(this);
}
