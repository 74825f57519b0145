using Ringspire.Engine.Core;

namespace Common.GameCore.MVC;

/// <summary>Small helpers for user-interface objects.</summary>
public static class Extend
{
    /// <summary>Shows or hides an object; a missing object is ignored.</summary>
    public static void SetUIActive(this SceneObject? obj, bool active)
    {
        if (obj is null || !obj.IsAlive || obj.ActiveSelf == active) return;
        obj.SetActive(active);
    }

    /// <summary>Shows or hides the object a component sits on.</summary>
    public static void SetUIActive(this Component? component, bool active)
    {
        if (component is null || !component.IsAlive) return;
        component.SceneObject.SetUIActive(active);
    }
}
