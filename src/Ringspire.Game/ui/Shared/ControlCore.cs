using Ringspire.Engine.Core;

namespace Ringspire.Game.UI.Shared;

/// <summary>Controller singleton of either copy: made on first access of <see cref="Instance"/>, which runs <see cref="Init"/>.</summary>
public abstract class ControlCore<T> : RoutineClient where T : ControlCore<T>, new()
{
    protected ControlCore() => Init();

    public static T Instance => Singleton<T>.Instance;

    protected abstract void Init();
}
