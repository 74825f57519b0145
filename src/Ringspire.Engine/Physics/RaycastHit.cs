using System.Numerics;

namespace Ringspire.Engine.Physics;

/// <summary>
/// The first collider along a cast: the touching point on its surface, its outward normal there,
/// and how far the cast's centre travelled before the touch.
/// </summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
