using System.Collections.Concurrent;
using System.Reflection;
using Ringspire.Engine.Core;

namespace Ringspire.Engine.Content;

/// <summary>
/// Resolves component type names used in content files: a full name always works, a short name
/// when it is unique among the loaded assemblies.
/// </summary>
/// <remarks>
/// One map serves every lookup. It is made on first use from the assemblies that can hold
/// components (this one and those that reference it), and an assembly loaded later adds its types
/// when the next lookup comes, so building a tree of thousands of components neither asks the
/// domain for its assemblies once per component nor reads the types of the framework's.
/// </remarks>
public static class ComponentTypes
{
    private static readonly object s_lock = new();
    private static readonly ConcurrentQueue<Assembly> s_loaded = new();
    private static readonly string s_engineName = typeof(Component).Assembly.GetName().Name!;
    private static readonly Dictionary<string, Type> s_byFullName = new(StringComparer.Ordinal);
    // A short name that two types share maps to null: content must use the full name.
    private static readonly Dictionary<string, Type?> s_byShortName = new(StringComparer.Ordinal);
    private static bool s_built;

    static ComponentTypes()
    {
        AppDomain.CurrentDomain.AssemblyLoad += static (_, e) => s_loaded.Enqueue(e.LoadedAssembly);
    }

    public static Type? Resolve(string name)
    {
        lock (s_lock)
        {
            if (!s_built)
            {
                s_built = true;
                // Assemblies loaded from here on are queued by the handler; ones already queued are seen twice, harmlessly.
                foreach (var asm in AppDomain.CurrentDomain.GetAssemblies()) Add(asm);
            }
            while (s_loaded.TryDequeue(out var asm)) Add(asm);
            // Full names win: a type of the global namespace is named by its short name even when a
            // namespaced type shares it.
            if (s_byFullName.TryGetValue(name, out var full)) return full;
            return s_byShortName.TryGetValue(name, out var t) ? t : null;
        }
    }

    /// <summary>The name content files should use for a type: the short name when unambiguous.</summary>
    public static string NameOf(Type type)
    {
        var shortName = type.Name;
        return Resolve(shortName) == type ? shortName : type.FullName ?? shortName;
    }

    private static void Add(Assembly asm)
    {
        if (asm.IsDynamic || !MayHoldComponents(asm)) return;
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
            if (t.FullName is { } fullName) s_byFullName[fullName] = t;
            s_byShortName[t.Name] = s_byShortName.TryGetValue(t.Name, out var existing) && existing != t ? null : t;
        }
    }

    private static bool MayHoldComponents(Assembly asm)
    {
        if (asm == typeof(Component).Assembly) return true;
        try
        {
            foreach (var reference in asm.GetReferencedAssemblies())
            {
                if (reference.Name == s_engineName) return true;
            }
        }
        catch (Exception e) when (e is FileNotFoundException or BadImageFormatException or NotSupportedException)
        {
        }
        return false;
    }
}
