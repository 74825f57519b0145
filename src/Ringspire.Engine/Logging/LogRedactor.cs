using System.Text.RegularExpressions;

namespace Ringspire.Engine.Logging;

/// <summary>
/// Takes keys, tokens and identifiers out of a log line before it reaches the disk: the exact values
/// the run registered (the device identifier, the servers' keys), and the value of anything written
/// as <c>name=value</c> or <c>"name":"value"</c> under a name that says it is secret.
/// </summary>
public sealed partial class LogRedactor
{
    public const string Mask = "[redacted]";

    /// <summary>Shorter values are too likely to be ordinary words or numbers to blot out everywhere.</summary>
    private const int MinimumSecretLength = 6;

    private volatile string[] m_secrets = [];
    private readonly object m_gate = new();

    /// <summary>Registers a value never to be written (safe from any thread); short or empty values are ignored.</summary>
    public void Add(string? secret)
    {
        if (string.IsNullOrWhiteSpace(secret) || secret.Length < MinimumSecretLength) return;
        lock (m_gate)
        {
            if (Array.IndexOf(m_secrets, secret) >= 0) return;
            // Longest first, so a secret that contains another is masked whole.
            var next = new string[m_secrets.Length + 1];
            m_secrets.CopyTo(next, 0);
            next[^1] = secret;
            Array.Sort(next, static (a, b) => b.Length.CompareTo(a.Length));
            m_secrets = next;
        }
    }

    public string Apply(string line)
    {
        foreach (var secret in m_secrets)
        {
            if (line.Contains(secret, StringComparison.Ordinal)) line = line.Replace(secret, Mask, StringComparison.Ordinal);
        }
        return NamedSecret().Replace(line, static m => m.Groups["lead"].Value + Mask);
    }

    // A name that says "secret" (an API, app or DES key, a token, a signature, a password, a device
    // identifier, authorization), then = or : (JSON quotes allowed), then the value up to a separator.
    [GeneratedRegex("""(?<lead>\b(?:(?:api|app|des|secret|private|access)_?key|[A-Za-z]*secret|[A-Za-z_]*token|password|passwd|sign|signature|authorization|device_?id|device_?unique_?identifier|android_?id|uuid|idfa|gaid)\b["']?\s*[:=]\s*["']?)(?!\[redacted\])[^\s"'&,;}\]]+""", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex NamedSecret();
}
