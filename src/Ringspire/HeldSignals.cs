using System.Runtime.InteropServices;
using System.Text;

namespace Ringspire;

/// <summary>
/// The start of the process on Linux. The release starts through a small native program that
/// blocks SIGINT and SIGTERM before it runs .NET, because the runtime takes a few hundredths of a
/// second to reach <c>Main</c> and a signal in that time would end the process by itself. A blocked
/// signal waits; once the game's handlers are in place, <see cref="Release"/> lets it through to
/// them, so it takes the normal shutdown. Also the way to say one line when nothing else is safe.
/// </summary>
internal static class HeldSignals
{
    private const int SigUnblock = 1;
    private const int SigInt = 2;
    private const int SigTerm = 15;

    /// <summary>Unblocks SIGINT and SIGTERM for this thread (the main one); one that is waiting is delivered now.</summary>
    public static void Release()
    {
        if (!OperatingSystem.IsLinux()) return;
        // glibc's sigset_t: 1024 bits, signal N at bit N - 1.
        Span<ulong> set = stackalloc ulong[16];
        set.Clear();
        set[0] = (1UL << (SigInt - 1)) | (1UL << (SigTerm - 1));
        try
        {
            SigProcMask(SigUnblock, ref MemoryMarshal.GetReference(set), IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: the native start did not run either.
        }
    }

    /// <summary>
    /// Writes one line straight to standard error: opens nothing (the console would duplicate the
    /// descriptor) and loads nothing, for a start that has too few descriptors to do more.
    /// </summary>
    public static void WriteErrorLine(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        try
        {
            if (OperatingSystem.IsLinux())
            {
                _ = Write(2, bytes, bytes.Length);
                return;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        Console.Error.WriteLine(line);
    }

    [DllImport("libc", EntryPoint = "sigprocmask")]
    private static extern int SigProcMask(int how, ref ulong set, IntPtr oldSet);

    [DllImport("libc", EntryPoint = "write")]
    private static extern nint Write(int fd, byte[] buffer, nint count);
}
