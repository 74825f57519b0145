using System.Reflection;
using Ringspire.Engine.Core;

namespace Ringspire.Engine.Content;

/// <summary>
/// Resolves component type names used in content files: a full name always works, a short name
/// when it is unique among the loaded assemblies.
/// </summary>
public static class ComponentTypes
{
    private static readonly object s_lock = new();
    private static Dictionary<string, Type?> s_byName = new();
    private static int s_assemblyCount;

    public static Type? Resolve(string name)
    {
        lock (s_lock)
        {
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (assemblies.Length != s_assemblyCount) Rebuild(assemblies);
            return s_byName.TryGetValue(name, out var t) ? t : null;
        }
    }

    /// <summary>The name content files should use for a type: the short name when unambiguous.</summary>
    public static string NameOf(Type type)
    {
        var shortName = type.Name;
        return Resolve(shortName) == type ? shortName : type.FullName ?? shortName;
    }

    private static void Rebuild(Assembly[] assemblies)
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
        s_byName = map;
        s_assemblyCount = assemblies.Length;
    }
}
