using Ringspire.Engine.Core;
using Ringspire.Engine.Physics;

/// <summary>Makes a block's collider a trigger on its first frame, so balls pass into it and report the hit.</summary>
public sealed class ObstacleMono : Component
{
    protected override void OnStart()
    {
        var components = SceneObject.Components;
        for (var k = 0; k < components.Count; k++)
        {
            if (components[k] is Collider collider) collider.isTrigger = true;
        }
    }
}
