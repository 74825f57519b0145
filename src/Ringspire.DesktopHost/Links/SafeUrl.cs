namespace Ringspire.DesktopHost.Links;

/// <summary>
/// Decides which links may reach the desktop's opener: absolute http, https and market addresses
/// with a host, written in plain printable characters. Everything else (files, scripts, relative
/// paths, text that an opener could read as an option or as several arguments) is refused.
/// </summary>
public static class SafeUrl
{
    private static readonly string[] s_schemes = ["http", "https", "market"];

    /// <summary>True with the address to hand on; false with the reason for the refusal.</summary>
    public static bool Check(string? url, out string address, out string reason)
    {
        address = string.Empty;
        if (string.IsNullOrEmpty(url))
        {
            reason = "the address is empty";
            return false;
        }
        if (url[0] == '-')
        {
            reason = "the address starts with '-'";
            return false;
        }
        foreach (var c in url)
        {
            // Spaces, control characters and the characters URLs never carry unescaped.
            if (c <= ' ' || c >= '\u007f' || c is '"' or '<' or '>' or '\\' or '^' or '`' or '{' or '|' or '}')
            {
                reason = $"the address holds the character U+{(int)c:X4}";
                return false;
            }
        }
        // Only text that starts with its own scheme is absolute here ("/etc/passwd" would pass as a file address).
        if (url.IndexOf(':') <= 0 || !char.IsAsciiLetter(url[0]) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = "the address is not absolute";
            return false;
        }
        if (Array.IndexOf(s_schemes, uri.Scheme) < 0 || uri.IsFile || uri.IsUnc)
        {
            reason = $"the scheme \"{uri.Scheme}\" is not one of http, https, market";
            return false;
        }
        // "https:example.org" and "https:/x" parse too, but name no server.
        if (!url.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase) || uri.Host.Length == 0)
        {
            reason = "the address has no host";
            return false;
        }
        if (uri.UserInfo.Length > 0)
        {
            reason = "the address carries a user name";
            return false;
        }
        // The text itself is handed on: it is plain already, and normalising would change store links
        // ("market://details?id=…" would gain a '/').
        address = url;
        reason = string.Empty;
        return true;
    }
}
