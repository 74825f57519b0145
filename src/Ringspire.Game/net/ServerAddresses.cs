using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;

namespace Common.Net;

/// <summary>
/// Where this run's servers are. Server rows may name the placeholder instead of a fixed address;
/// the start-up code sets <see cref="Server"/> to the embedded servers' address or to the one
/// the player gave, and the placeholder stands for it from then on.
/// </summary>
public sealed class ServerAddresses
{
    public const string Placeholder = "{server}";

    private string? m_server;
    private bool m_warned;

    public static ServerAddresses Instance => Singleton<ServerAddresses>.Instance;

    /// <summary>Scheme, host, optional port and optional base path of this run's servers, without a trailing "/".</summary>
    public string? Server
    {
        get => m_server;
        set => m_server = string.IsNullOrWhiteSpace(value) ? null : value.Trim().TrimEnd('/');
    }

    /// <summary>The prefix with <see cref="Server"/> in place of a leading placeholder.</summary>
    public string Resolve(string prefix)
    {
        if (!prefix.StartsWith(Placeholder, StringComparison.Ordinal)) return prefix;
        if (m_server is not null) return m_server + prefix[Placeholder.Length..];
        if (!m_warned)
        {
            m_warned = true;
            Log.Error("no server address was set for this run; requests to " + Placeholder + " fail");
        }
        return prefix;
    }
}
