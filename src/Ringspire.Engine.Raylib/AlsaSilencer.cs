using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ringspire.Engine.Raylib;

/// <summary>
/// Keeps the ALSA library quiet: by default it prints every configuration problem it meets (dozens
/// of lines on a machine without a sound card) straight to standard error. The sound library loads
/// the same libasound, so the handler set here is the one it reports through. Without libasound
/// there is nothing to silence.
/// </summary>
internal static unsafe class AlsaSilencer
{
    private const string LibraryName = "libasound.so.2";

    /// <summary>Installs the silent handler; false when there is no ALSA library.</summary>
    public static bool Install()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad(LibraryName, out var library)) return false;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)) return false;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)export;
        return setHandler(&Ignore) == 0;
    }

    // The C handler is variadic; the fixed arguments come first in the same places, the rest is never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
