using System.Reflection;
using Ringspire.Engine.Logging;

namespace Ringspire;

/// <summary>
/// Content files name component types that live in the game's assemblies; .NET loads an assembly
/// only when code first touches it, so they are loaded up front for the names to resolve.
/// </summary>
internal static class ContentAssemblies
{
    private static readonly string[] s_names = ["Ringspire.Game", "Ringspire.DesktopHost"];

    public static void Load()
    {
        foreach (var name in s_names)
        {
            try
            {
                Assembly.Load(new AssemblyName(name));
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                Log.ContentError($"assembly {name} could not be loaded: {e.Message}");
            }
        }
    }
}
