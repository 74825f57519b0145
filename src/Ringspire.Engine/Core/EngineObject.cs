namespace Ringspire.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object stays reachable through old
/// references, so code tests <see cref="IsAlive"/> (or the null-safe <c>Alive()</c> extension).
/// </summary>
public abstract class EngineObject
{
    public string Name { get; set; } = string.Empty;

    /// <summary>Set when destruction was requested; the object is removed at the end of the frame.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>False once destruction was requested or carried out.</summary>
    public bool IsAlive => !IsDestroyRequested;

    public override string ToString() => $"{GetType().Name}({Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object was not destroyed.</summary>
    public static bool Alive(this EngineObject? obj) => obj is not null && obj.IsAlive;
}
