namespace Ringspire.Engine.Scenes;

/// <summary>
/// A scene load started in the background. Its content is read ahead; the scene replaces the
/// active one at the end of the first frame in which <see cref="AllowActivation"/> is true.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name) => SceneName = name;

    public string SceneName { get; }

    /// <summary>While false the loaded scene waits at 0.9 progress, as a held activation.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    public float Progress => IsDone ? 1f : 0.9f;

    /// <summary>Set when the scene could not be found: the operation completes without a change.</summary>
    public bool Failed { get; internal set; }

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
