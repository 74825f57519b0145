using Ringspire.Engine.Loop;

namespace Ringspire.Engine.Core;

/// <summary>
/// Instances created on first access, one per runtime: each lives in the services of the current
/// runtime (<see cref="Runtime.Services"/>), so a new runtime (a test, a restart) starts with fresh
/// instances and two runtimes never share one.
/// </summary>
public static class Singleton<T> where T : class, new()
{
    public static T Instance => Runtime.Current.Services.GetOrCreate<T>();

    /// <summary>The current runtime's instance (made on first use), or null when no runtime is running.</summary>
    public static T? InstanceOrNull => Runtime.CurrentOrNull?.Services.GetOrCreate<T>();

    /// <summary>Whether the instance of the current runtime exists already.</summary>
    public static bool Exists => Runtime.CurrentOrNull?.Services.Has<T>() ?? false;
}
