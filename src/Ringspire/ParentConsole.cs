using System.Runtime.InteropServices;

namespace Ringspire;

/// <summary>
/// The Windows release is a windowed program, so starting it opens no console window of its own.
/// Started from a terminal it then has no standard output or error; this attaches it to the
/// terminal's console so that <c>--version</c>, <c>--events -</c> and error lines still appear there.
/// Streams the starter redirected (a pipe, a file) are already there and are left as they are.
/// Started from the desktop there is no console to attach to, and the run writes nowhere, as before.
/// </summary>
internal static class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutputHandle = -11;
    private const int StdErrorHandle = -12;
    private const uint GenericWrite = 0x40000000;
    private const uint ShareWrite = 0x2;
    private const uint OpenExisting = 3;
    private static readonly nint s_invalidHandle = -1;

    /// <summary>Call before anything touches <see cref="Console"/>: it opens its streams on first use.</summary>
    public static void AttachWhereMissing()
    {
        if (!OperatingSystem.IsWindows()) return;
        var missingOut = IsMissing(GetStdHandle(StdOutputHandle));
        var missingError = IsMissing(GetStdHandle(StdErrorHandle));
        if (!missingOut && !missingError) return;
        if (!AttachConsole(AttachParentProcess)) return;
        // Attaching fills in the missing handles on current systems; older ones need the console opened by name.
        if (missingOut && IsMissing(GetStdHandle(StdOutputHandle))) SetStdHandle(StdOutputHandle, OpenConsoleOutput());
        if (missingError && IsMissing(GetStdHandle(StdErrorHandle))) SetStdHandle(StdErrorHandle, OpenConsoleOutput());
    }

    private static bool IsMissing(nint handle) => handle == 0 || handle == s_invalidHandle;

    private static nint OpenConsoleOutput() => CreateFile("CONOUT$", GenericWrite, ShareWrite, 0, OpenExisting, 0, 0);

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern nint GetStdHandle(int which);

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern bool SetStdHandle(int which, nint handle);

    [DllImport("kernel32.dll", SetLastError = true, CharSet = CharSet.Unicode, EntryPoint = "CreateFileW")]
    private static extern nint CreateFile(string name, uint access, uint share, nint security, uint creation, uint flags, nint template);
}
