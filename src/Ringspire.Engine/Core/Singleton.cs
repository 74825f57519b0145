using Ringspire.Engine.Loop;

namespace Ringspire.Engine.Core;

/// <summary>
/// Process-wide instances created on first access. Each one belongs to the runtime that was
/// current when it was made, so a new runtime (a test, a restart) starts with fresh instances.
/// </summary>
public static class Singleton<T> where T : class, new()
{
    private static T? s_instance;
    private static int s_generation = -1;
    private static bool s_creating;

    public static T Instance
    {
        get
        {
            if (s_instance is not null && s_generation == Runtime.Generation) return s_instance;
            if (s_creating) throw new InvalidOperationException($"{typeof(T).Name} reached its own instance while being created.");
            s_creating = true;
            try
            {
                s_instance = null;
                var created = new T();
                s_instance = created;
                s_generation = Runtime.Generation;
                return created;
            }
            finally
            {
                s_creating = false;
            }
        }
    }

    /// <summary>Whether the instance of the current runtime exists already.</summary>
    public static bool Exists => s_instance is not null && s_generation == Runtime.Generation;
}
