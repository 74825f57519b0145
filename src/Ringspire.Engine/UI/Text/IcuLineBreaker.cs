using System.Runtime.InteropServices;
using Ringspire.Engine.Logging;

namespace Ringspire.Engine.UI;

/// <summary>
/// Finds where a line may break inside a run of text written without spaces (Thai), from a word
/// dictionary. Text layout asks it for each such run; without one it breaks between any two clusters.
/// </summary>
public interface ILineBreaker
{
    /// <summary>
    /// Marks in <paramref name="breakBefore"/> (one entry per unit of <paramref name="run"/>) where a
    /// new line may start; entry 0 is left alone. False when the run could not be looked at.
    /// </summary>
    bool FindBreaks(ReadOnlySpan<char> run, Span<bool> breakBefore);
}

/// <summary>
/// The line breaker of the system's ICU library, the one .NET itself loads on Linux, reached through
/// its C API (<c>ubrk_open</c> with the Thai locale, whose line rules use ICU's Thai dictionary).
/// ICU's exported names carry its major version ("ubrk_open_72"), so the library and the suffix are
/// probed. <see cref="TryLoad"/> answers null where no ICU is installed; layout then keeps its own rule.
/// </summary>
public sealed class IcuLineBreaker : ILineBreaker, IDisposable
{
    private const int LineBoundaries = 2; // UBRK_LINE
    private const int Done = -1; // UBRK_DONE

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint OpenFn(int type, [MarshalAs(UnmanagedType.LPStr)] string locale, nint text, int length, ref int status);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetTextFn(nint iterator, nint text, int length, ref int status);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int StepFn(nint iterator);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void CloseFn(nint iterator);

    private readonly nint m_library;
    private readonly OpenFn m_open;
    private readonly SetTextFn m_setText;
    private readonly StepFn m_first;
    private readonly StepFn m_next;
    private readonly CloseFn m_close;
    private nint m_iterator;

    // ICU reads the text through a pointer it keeps between calls, so the text is copied to memory
    // the collector never moves (grown when a longer run comes).
    private nint m_native;
    private int m_nativeCapacity;
    private char[] m_copy = [];

    private IcuLineBreaker(nint library, string suffix)
    {
        m_library = library;
        m_open = Export<OpenFn>(library, "ubrk_open" + suffix);
        m_setText = Export<SetTextFn>(library, "ubrk_setText" + suffix);
        m_first = Export<StepFn>(library, "ubrk_first" + suffix);
        m_next = Export<StepFn>(library, "ubrk_next" + suffix);
        m_close = Export<CloseFn>(library, "ubrk_close" + suffix);
        Version = suffix.TrimStart('_');
    }

    /// <summary>The ICU major version found ("72"), or empty for a library with plain names.</summary>
    public string Version { get; }

    /// <summary>The system's ICU line breaker, or null (one log line) when none can be loaded.</summary>
    public static IcuLineBreaker? TryLoad()
    {
        foreach (var (name, version) in Candidates())
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            foreach (var suffix in version is null ? Suffixes() : [ "_" + version, string.Empty ])
            {
                if (!NativeLibrary.TryGetExport(library, "ubrk_open" + suffix, out _)) continue;
                try
                {
                    var breaker = new IcuLineBreaker(library, suffix);
                    if (breaker.Open()) return breaker;
                    breaker.Dispose();
                    break;
                }
                catch (EntryPointNotFoundException)
                {
                    // Part of the API is missing under this suffix: try the next one.
                }
            }
        }
        Log.Info("text: no ICU library found; Thai lines break between letter clusters");
        return null;
    }

    private static IEnumerable<(string Name, string? Version)> Candidates()
    {
        for (var v = 90; v >= 50; v--) yield return ($"libicuuc.so.{v}", v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        yield return ("libicuuc.so", null);
        yield return ("libicuuc.dylib", null);
        yield return ("icuuc.dll", null);
        yield return ("icu.dll", null);
    }

    private static IEnumerable<string> Suffixes()
    {
        yield return string.Empty;
        for (var v = 90; v >= 50; v--) yield return "_" + v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static T Export<T>(nint library, string name) where T : Delegate =>
        Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(library, name));

    private bool Open()
    {
        var status = 0;
        m_iterator = m_open(LineBoundaries, "th", 0, 0, ref status);
        return status <= 0 && m_iterator != 0;
    }

    public bool FindBreaks(ReadOnlySpan<char> run, Span<bool> breakBefore)
    {
        if (m_iterator == 0 || run.Length == 0 || breakBefore.Length < run.Length) return false;
        if (m_nativeCapacity < run.Length)
        {
            if (m_native != 0) Marshal.FreeHGlobal(m_native);
            m_nativeCapacity = Math.Max(run.Length, 2 * m_nativeCapacity);
            m_native = Marshal.AllocHGlobal(m_nativeCapacity * sizeof(char));
            m_copy = new char[m_nativeCapacity];
        }
        run.CopyTo(m_copy);
        Marshal.Copy(m_copy, 0, m_native, run.Length);
        var status = 0;
        m_setText(m_iterator, m_native, run.Length, ref status);
        if (status > 0) return false;
        for (var at = m_first(m_iterator); at != Done; at = m_next(m_iterator))
        {
            if (at > 0 && at < run.Length) breakBefore[at] = true;
        }
        return true;
    }

    public void Dispose()
    {
        if (m_iterator != 0)
        {
            m_close(m_iterator);
            m_iterator = 0;
        }
        if (m_native != 0)
        {
            Marshal.FreeHGlobal(m_native);
            m_native = 0;
        }
        NativeLibrary.Free(m_library);
    }
}
