using Microsoft.Extensions.Configuration;

namespace Ringspire.Backend;

/// <summary>
/// The signing secrets and DES keys shipped in <c>backend.settings.json</c>. The game's own tables
/// hold the same values, so anyone can read them: a server that others reach must use its own.
/// </summary>
public static class BuiltInKeys
{
    private const string ResourceName = "Ringspire.Backend.shipped-settings.json";

    /// <summary>The first application that uses a shipped secret or DES key, or null.</summary>
    public static AppCredentials? FirstUsedBy(IEnumerable<AppCredentials> apps)
    {
        var shipped = Shipped();
        foreach (var app in apps)
        {
            foreach (var known in shipped)
            {
                if (app.ApiSecret == known.ApiSecret || SameDesKey(app.DesKey, known.DesKey)) return app;
            }
        }
        return null;
    }

    /// <summary>Only the first 8 bytes of a DES key text count, so a longer text can still be the shipped key.</summary>
    private static bool SameDesKey(string a, string b)
    {
        var x = Crypto.DesKey(a);
        var y = Crypto.DesKey(b);
        return x is not null && y is not null && x.AsSpan().SequenceEqual(y);
    }

    private static IReadOnlyList<AppCredentials> Shipped()
    {
        using var stream = typeof(BuiltInKeys).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("the shipped settings are missing from the program");
        return BackendSettings.Read(new ConfigurationBuilder().AddJsonStream(stream).Build()).Apps;
    }
}
