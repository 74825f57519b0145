namespace Ringspire.Backend;

/// <summary>The credentials of one client application: its public key, its signing secret and its DES key text.</summary>
public sealed record AppCredentials(string AppKey, string ApiSecret, string DesKey)
{
    // Secrets stay out of logs and test output.
    public override string ToString() => "AppCredentials " + AppKey;
}

/// <summary>What a configuration request looked like and how it was answered.</summary>
public sealed record ObservedRequest(
    string Method,
    string Path,
    IReadOnlyList<KeyValuePair<string, string>> Query,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    string? Device,
    int Status,
    string? Rejection)
{
    public string? Header(string name)
    {
        foreach (var (k, v) in Headers)
        {
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return v;
        }
        return null;
    }
}

/// <summary>How the time and configuration servers run.</summary>
public sealed class ServerOptions
{
    /// <summary>The applications whose signed requests are accepted, by application key.</summary>
    public List<AppCredentials> Apps { get; init; } = new();

    /// <summary>The folder of tables served by name ("cashlevel" is cashlevel.json); the shipped tables when not set.</summary>
    public string? TablesFolder { get; init; }

    /// <summary>The servers' clock: the time answered and the time stamps checked against.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>How far a request's time stamp may be from the servers' clock.</summary>
    public TimeSpan MaxClockSkew { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>Told about every configuration request after it was judged (tests, diagnostics).</summary>
    public Action<ObservedRequest>? Observer { get; init; }

    /// <summary>The loopback port of the embedded servers; 0 picks a free one.</summary>
    public int Port { get; init; }

    public string ResolvedTablesFolder =>
        TablesFolder is null ? ShippedTables : Path.IsPathRooted(TablesFolder) ? TablesFolder : Path.Combine(AppContext.BaseDirectory, TablesFolder);

    public static string ShippedTables => Path.Combine(AppContext.BaseDirectory, "Tables");
}
