using Ringspire.Engine.Core;

/// <summary>One kind of reward effect: its template's path and the live instances counted against its limit.</summary>
public sealed class ParticleContainer
{
    public string name = string.Empty;

    /// <summary>Resource path of the effect's template.</summary>
    public string path = string.Empty;

    /// <summary>Most instances counted at once; 0 or less means no limit.</summary>
    public int limit;

    /// <summary>The counted instances, oldest first.</summary>
    public readonly List<SceneObject> list = new();

    /// <summary>Instances whose effect is over, switched off and waiting to be spawned again.</summary>
    public readonly List<SceneObject> idle = new();
}
