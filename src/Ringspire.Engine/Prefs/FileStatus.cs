using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Ringspire.Engine.Prefs;

/// <summary>What kind of thing a path names, looked at without following a link.</summary>
public enum FileKind { Missing, RegularFile, Directory, SymbolicLink, Fifo, CharacterDevice, BlockDevice, Socket, Unknown }

/// <summary>The kind and identity of a file, as the system reports them (Linux statx).</summary>
internal readonly record struct FileStatus(FileKind Kind, ulong Device, ulong Inode, long Size)
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxBasicStats = 0x7ff;
    private const int NoEntry = 2;
    private const int NotADirectory = 20;

    // struct statx has the same layout on every Linux architecture.
    private const int BufferSize = 256;
    private const int ModeOffset = 28;
    private const int InodeOffset = 32;
    private const int SizeOffset = 40;
    private const int DevMajorOffset = 136;
    private const int DevMinorOffset = 140;

    /// <summary>The status of <paramref name="path"/> itself (a link is reported as a link); null where the system cannot say.</summary>
    public static FileStatus? OfPath(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[BufferSize];
        try
        {
            if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxBasicStats, buffer) == 0) return Decode(buffer);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // An old C library without statx: callers fall back to what .NET can tell.
            return null;
        }
        var error = Marshal.GetLastPInvokeError();
        return error is NoEntry or NotADirectory ? new FileStatus(FileKind.Missing, 0, 0, 0) : null;
    }

    /// <summary>The status of an open file; null where the system cannot say.</summary>
    public static FileStatus? OfHandle(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[BufferSize];
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return Statx((int)handle.DangerousGetHandle(), string.Empty, AtEmptyPath, StatxBasicStats, buffer) == 0 ? Decode(buffer) : null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // An old C library without statx: callers fall back to what .NET can tell.
            return null;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    private static FileStatus Decode(byte[] buffer)
    {
        var mode = BitConverter.ToUInt16(buffer, ModeOffset);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.RegularFile,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.SymbolicLink,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };
        var device = ((ulong)BitConverter.ToUInt32(buffer, DevMajorOffset) << 32) | BitConverter.ToUInt32(buffer, DevMinorOffset);
        return new FileStatus(kind, device, BitConverter.ToUInt64(buffer, InodeOffset), (long)BitConverter.ToUInt64(buffer, SizeOffset));
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
