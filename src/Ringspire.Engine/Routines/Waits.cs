namespace Ringspire.Engine.Routines;

/// <summary>
/// What a routine may yield: null (the next frame), a wait below, another routine or enumerator
/// (run it to its end first), or any <see cref="IWait"/>.
/// </summary>
public interface IWait
{
    /// <summary>Asked once a frame after the routine yielded this; the routine resumes once it is false.</summary>
    bool KeepWaiting { get; }
}

/// <summary>Waits a number of seconds of scaled game time. Instances may be shared: the deadline is kept by the routine.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits a number of seconds of real time (unaffected by time scale and long frames).</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resumes after the current frame was drawn. Use the shared <see cref="Instance"/>.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntil : IWait
{
    private readonly Func<bool> m_condition;
    public WaitUntil(Func<bool> condition) => m_condition = condition;
    public bool KeepWaiting => !m_condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile : IWait
{
    private readonly Func<bool> m_condition;
    public WaitWhile(Func<bool> condition) => m_condition = condition;
    public bool KeepWaiting => m_condition();
}
