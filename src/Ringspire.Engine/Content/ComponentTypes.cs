using System.Reflection;
using Ringspire.Engine.Core;

namespace Ringspire.Engine.Content;

/// <summary>
/// Resolves component type names used in content files: a full name always works, a short name
/// when it is unique among the loaded assemblies.
/// </summary>
/// <remarks>
/// One map serves every lookup. It is made on first use and marked stale when an assembly loads,
/// so building a tree of thousands of components does not ask the domain for its assemblies (an
/// array copy each time) once per component.
/// </remarks>
public static class ComponentTypes
{
    private static readonly object s_lock = new();
    private static Dictionary<string, Type?>? s_byName;
    private static int s_loadsSeen;
    private static int s_loads;

    static ComponentTypes()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Interlocked.Increment(ref s_loads);
    }

    public static Type? Resolve(string name)
    {
        var map = Current();
        return map.TryGetValue(name, out var t) ? t : null;
    }

    /// <summary>The name content files should use for a type: the short name when unambiguous.</summary>
    public static string NameOf(Type type)
    {
        var shortName = type.Name;
        return Resolve(shortName) == type ? shortName : type.FullName ?? shortName;
    }

    private static Dictionary<string, Type?> Current()
    {
        var loads = Volatile.Read(ref s_loads);
        var map = Volatile.Read(ref s_byName);
        if (map is not null && loads == Volatile.Read(ref s_loadsSeen)) return map;
        lock (s_lock)
        {
            loads = Volatile.Read(ref s_loads);
            if (s_byName is null || loads != s_loadsSeen)
            {
                // Read the count before the assemblies: one that loads meanwhile marks the map stale again.
                s_byName = Build(AppDomain.CurrentDomain.GetAssemblies());
                Volatile.Write(ref s_loadsSeen, loads);
            }
            return s_byName;
        }
    }

    private static Dictionary<string, Type?> Build(Assembly[] assemblies)
    {
        var map = new Dictionary<string, Type?>();
        var fullNames = new Dictionary<string, Type>();
        foreach (var asm in assemblies)
        {
            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t is not null).ToArray()!;
            }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                if (t.FullName is { } full) fullNames[full] = t;
                // A short name that two types share resolves to nothing: content must use the full name.
                map[t.Name] = map.TryGetValue(t.Name, out var existing) && existing != t ? null : t;
            }
        }
        // Full names win: a type of the global namespace is named by its short name even when a
        // namespaced type shares it.
        foreach (var (full, t) in fullNames) map[full] = t;
        return map;
    }
}
