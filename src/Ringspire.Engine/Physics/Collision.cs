using System.Numerics;
using Ringspire.Engine.Core;

namespace Ringspire.Engine.Physics;

/// <summary>A contact with a solid collider, as the components of both objects hear it.</summary>
public readonly record struct Collision(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    /// <summary>The other object of the contact.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;
}
