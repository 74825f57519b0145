using Common.GameCore;

namespace Common.Net;

/// <summary>
/// A server the web APIs talk to: its address prefix and credentials. The credentials are data of
/// the row only; nothing logs them.
/// </summary>
public sealed class ServerPrefixCfg : AbstractConfig
{
    /// <summary>The row of the remote configuration server.</summary>
    public const int RemoteData = 3;

    public int key;

    /// <summary>Scheme, host and optional port, no trailing "/"; may start with <see cref="ServerAddresses.Placeholder"/>.</summary>
    public string prefix = string.Empty;

    public string apiKey = string.Empty;
    public string apiSecret = string.Empty;
    public string desKey = string.Empty;

    public override int Key => key;

    /// <summary>The prefix with this run's server put in for the placeholder.</summary>
    public string Prefix => ServerAddresses.Instance.Resolve(prefix);

    public override string ToString() => "ServerPrefixCfg " + key + " " + prefix;
}
