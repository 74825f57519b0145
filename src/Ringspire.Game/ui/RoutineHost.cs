using System.Collections;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Routines;

namespace Ringspire.Game.UI;

/// <summary>
/// The component on which controllers and views of one framework copy run their routines. Each
/// UI manager installs its own component as the host; until one exists a small persistent object
/// stands in, so routines started early still run.
/// </summary>
public sealed class RoutineHost
{
    private readonly string m_fallbackName;
    private Component? m_host;

    private RoutineHost(string fallbackName) => m_fallbackName = fallbackName;

    public static RoutineHost Framework => Singleton<FrameworkHolder>.Instance.Host;
    public static RoutineHost Game => Singleton<GameHolder>.Instance.Host;

    /// <summary>Installs the UI manager's component as the host.</summary>
    public void Install(Component host) => m_host = host;

    public Component Host
    {
        get
        {
            if (m_host.Alive()) return m_host!;
            var obj = new SceneObject(m_fallbackName);
            Runtime.Current.KeepAcrossLoads(obj);
            m_host = obj.AddComponent<Carrier>();
            return m_host;
        }
    }

    public Routine StartRoutine(IEnumerator routine) => Host.StartRoutine(routine);

    public void StopRoutine(IEnumerator routine) => Host.StopRoutine(routine);

    public void StopRoutine(Routine? handle) => Host.StopRoutine(handle);

    public Routine WaitForFrame(Action cb) => StartRoutine(AtEndOfFrame(cb));

    public Routine WaitForSeconds(float sec, Action action) => StartRoutine(AfterSeconds(sec, action));

    /// <summary>Calls the action after <paramref name="sec"/> seconds of unscaled time, counted frame by frame.</summary>
    public Routine WaitForRealSeconds(float sec, Action? action) => StartRoutine(AfterRealSeconds(sec, action));

    private static IEnumerator AtEndOfFrame(Action cb)
    {
        yield return WaitEndOfFrame.Instance;
        cb();
    }

    private static IEnumerator AfterSeconds(float sec, Action action)
    {
        yield return new WaitSeconds(sec);
        action();
    }

    private static IEnumerator AfterRealSeconds(float sec, Action? action)
    {
        var elapsed = 0f;
        while (true)
        {
            if (elapsed >= sec)
            {
                action?.Invoke();
                yield break;
            }
            elapsed = Math.Min(sec, elapsed + Runtime.Current.Clock.UnscaledDeltaTime);
            yield return null;
        }
    }

    private sealed class Carrier : Component
    {
    }

    private sealed class FrameworkHolder
    {
        public readonly RoutineHost Host = new("RoutineHost(framework)");
    }

    private sealed class GameHolder
    {
        public readonly RoutineHost Host = new("RoutineHost(game)");
    }
}
