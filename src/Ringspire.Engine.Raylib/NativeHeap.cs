using System.Runtime.InteropServices;

namespace Ringspire.Engine.Raylib;

/// <summary>
/// Gives the C heap's free memory back to the system. Decoding a picture or building a scene frees
/// large blocks (a 4096 × 2048 page is 32 MiB while decoded), and glibc keeps such freed memory in the
/// process for later use; after a load nothing that large comes again for a while, so the window
/// returns it rather than carrying it as resident memory for the rest of the run.
/// </summary>
internal static class NativeHeap
{
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            malloc_trim(0);
        }
        catch (EntryPointNotFoundException)
        {
            // Not glibc (musl has no malloc_trim): nothing to give back this way.
        }
        catch (DllNotFoundException)
        {
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim", CallingConvention = CallingConvention.Cdecl)]
    private static extern int malloc_trim(nuint pad);
}
