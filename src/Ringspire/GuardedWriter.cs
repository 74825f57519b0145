using System.Text;

namespace Ringspire;

/// <summary>
/// A text output that may go away under the game (a closed or full standard output or error, an
/// events file on a full disk). The first write that fails stops all writing to it: the failure
/// is reported once through <paramref name="onFailure"/> and every later write is dropped, so no
/// part of the game dies because one of its outputs did.
/// </summary>
public sealed class GuardedWriter(TextWriter inner, Action<Exception>? onFailure = null) : TextWriter
{
    private bool m_failed;

    /// <summary>Whether a write failed and the output is no longer written.</summary>
    public bool Failed => m_failed;

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Guard(static (w, v) => w.Write(v), value);

    public override void Write(string? value) => Guard(static (w, v) => w.Write(v), value);

    public override void Write(char[] buffer, int index, int count)
    {
        if (m_failed) return;
        try
        {
            inner.Write(buffer, index, count);
        }
        catch (Exception e) when (IsOutputFailure(e))
        {
            Fail(e);
        }
    }

    public override void Write(ReadOnlySpan<char> buffer)
    {
        if (m_failed) return;
        try
        {
            inner.Write(buffer);
        }
        catch (Exception e) when (IsOutputFailure(e))
        {
            Fail(e);
        }
    }

    // A line goes to the inner writer in one call, so it can keep lines whole.
    public override void WriteLine(string? value) => Guard(static (w, v) => w.WriteLine(v), value);

    public override void WriteLine() => Guard(static (w, _) => w.WriteLine(), 0);

    public override void Flush() => Guard(static (w, _) => w.Flush(), 0);

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Guard(static (w, _) => w.Dispose(), 0);
            m_failed = true;
        }
        base.Dispose(disposing);
    }

    /// <summary>The exceptions that mean the output itself failed, not the caller.</summary>
    // (A file size limit reaches .NET as an argument out of range.)
    public static bool IsOutputFailure(Exception e) =>
        e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException or ArgumentOutOfRangeException;

    private void Guard<T>(Action<TextWriter, T> write, T value)
    {
        if (m_failed) return;
        try
        {
            write(inner, value);
        }
        catch (Exception e) when (IsOutputFailure(e))
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        m_failed = true;
        try
        {
            onFailure?.Invoke(e);
        }
        catch (Exception reportError) when (IsOutputFailure(reportError))
        {
            // Nowhere left to say it.
        }
    }
}
