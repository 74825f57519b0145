using System.Runtime.InteropServices;
using System.Text;

namespace Ringspire.Engine.Raylib;

/// <summary>
/// Asks the X server itself whether it answers, by opening one connection through libX11. A
/// machine without libX11 has no X display to offer.
/// </summary>
public sealed unsafe class X11Probe : IDisposable
{
    private const string LibraryName = "libX11.so.6";

    private readonly delegate* unmanaged[Cdecl]<nint, int> m_close;
    private nint m_connection;

    private X11Probe(nint connection, delegate* unmanaged[Cdecl]<nint, int> close)
    {
        m_connection = connection;
        m_close = close;
    }

    /// <summary>Whether a connection to <paramref name="display"/> (a DISPLAY value such as ":0") opens.</summary>
    public static bool CanConnect(string display)
    {
        using var probe = Connect(display);
        return probe is not null;
    }

    /// <summary>
    /// An open connection to <paramref name="display"/>, or null when none opens. A caller about to
    /// open a window keeps it open until the window is closed: a connection closed just before the
    /// window library opens its own can leave the GL loader with nothing to call.
    /// </summary>
    public static X11Probe? Connect(string display)
    {
        if (!NativeLibrary.TryLoad(LibraryName, out var library)) return null;
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
        {
            return null;
        }
        var openDisplay = (delegate* unmanaged[Cdecl]<byte*, nint>)open;
        var name = Encoding.UTF8.GetBytes(display + "\0");
        nint connection;
        fixed (byte* p = name) connection = openDisplay(p);
        return connection == 0 ? null : new X11Probe(connection, (delegate* unmanaged[Cdecl]<nint, int>)close);
    }

    public void Dispose()
    {
        if (m_connection == 0) return;
        m_close(m_connection);
        m_connection = 0;
    }
}
