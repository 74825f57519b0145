namespace Ringspire.Engine.Host;

/// <summary>
/// The application host around the game. The game calls named host methods with int and text
/// arguments; the host answers later by sending messages to named scene objects
/// (<see cref="MessageRouter"/>). Implementations may throw; callers turn failures into neutral values.
/// </summary>
public interface IHostInterop
{
    void Call(string method, params object[] args);
    int CallInt(string method, params object[] args);
    string CallString(string method, params object[] args);
    bool CallBool(string method, params object[] args);
}

/// <summary>Thrown when no host is attached; callers treat it as any other host failure.</summary>
public sealed class HostUnavailableException : Exception
{
    public HostUnavailableException(string method) : base($"no host answers \"{method}\"")
    {
    }
}
