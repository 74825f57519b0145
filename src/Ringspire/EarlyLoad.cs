using System.Reflection;

namespace Ringspire;

/// <summary>
/// Under a low limit of open files (.NET holds each loaded assembly open), what the run and its
/// shutdown need is loaded at the start: the game's own assemblies, those the JSON serializer
/// loads by itself when it first reads a stored type (the first scene's load or a shutdown's
/// write may be the first), and the thread pool's first threads. Later, with the descriptors in use, a shutdown that met a type for the first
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
            // The game's own assemblies; those they name are mostly loaded by the start already, and
            // loading the rest (each held open) would spend descriptors on what a run never uses.
            foreach (var root in s_roots) Assembly.Load(new AssemblyName(root));
            foreach (var name in s_dynamic) Assembly.Load(new AssemblyName(name));
            // The player's store is encrypted: the system's crypto library is loaded now, not at the first save.
            System.Security.Cryptography.SHA256.HashData([]);
            using (var aes = System.Security.Cryptography.Aes.Create()) aes.GenerateKey();
            // The pool's gate and first worker: the background writers' threads, started while they can be.
            using var started = new ManualResetEventSlim(false);
            ThreadPool.UnsafeQueueUserWorkItem(static s => s.Set(), started, preferLocal: false);
            started.Wait(TimeSpan.FromSeconds(5));
            return null;
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException or OutOfMemoryException or IOException
            or DllNotFoundException or TypeInitializationException or System.Security.Cryptography.CryptographicException)
        {
            return e;
        }
    }

}
