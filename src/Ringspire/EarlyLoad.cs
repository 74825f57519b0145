using System.Reflection;

namespace Ringspire;

/// <summary>
/// Under a low limit of open files (.NET holds each loaded assembly open), what the run and its
/// shutdown need is loaded at the start: every assembly the game's own ones reference (the
/// embedded servers' framework aside, since they do not start then), those the JSON serializer
/// loads by itself, and the thread pool's first threads. Later, with the descriptors in use, a shutdown that met a type for the first
/// time could not load it; now the start either has all it needs or says it cannot go on.
/// </summary>
internal static class EarlyLoad
{
    private static readonly string[] s_roots = ["Ringspire.Game", "Ringspire.DesktopHost", "Ringspire.Engine", "Ringspire.Engine.Raylib"];

    // Loaded by the JSON serializer when it first builds a reader for a type, not named by any reference.
    private static readonly string[] s_dynamic = ["System.Reflection.Emit.Lightweight", "System.Reflection.Emit.ILGeneration", "System.Reflection.Primitives"];

    /// <summary>Loads the assemblies; the failure, or null when all loaded.</summary>
    public static Exception? Run()
    {
        try
        {
            var ours = new List<Assembly> { typeof(EarlyLoad).Assembly };
            foreach (var root in s_roots) ours.Add(Assembly.Load(new AssemblyName(root)));
            // What the game's own code names, not what those name in turn: most of that is never used.
            foreach (var assembly in ours)
            {
                foreach (var name in assembly.GetReferencedAssemblies())
                {
                    if (name.Name is { } simple && !IsServerFramework(simple)) Assembly.Load(name);
                }
            }
            foreach (var name in s_dynamic) Assembly.Load(new AssemblyName(name));
            // The pool's gate and first worker: the background writers' threads, started while they can be.
            using var started = new ManualResetEventSlim(false);
            ThreadPool.UnsafeQueueUserWorkItem(static s => s.Set(), started, preferLocal: false);
            started.Wait(TimeSpan.FromSeconds(5));
            return null;
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException or OutOfMemoryException or IOException)
        {
            return e;
        }
    }

    private static bool IsServerFramework(string name) =>
        name.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal)
        || name.StartsWith("Microsoft.Extensions", StringComparison.Ordinal)
        || name.StartsWith("Ringspire.Backend", StringComparison.Ordinal);
}
