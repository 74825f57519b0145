/*
 * Builds ServerOptions from configuration, either one already loaded or a JSON file that must
 * exist, whose relative path is taken from the current directory.
 */
using Microsoft.Extensions.Configuration;

namespace Ringspire.Backend;

/// <summary>Reads the servers' options from the "Backend" section of a configuration.</summary>
public static class BackendSettings
{
    public static ServerOptions Read(IConfiguration configuration)
    {
        var section = configuration.GetSection("Backend");
        var apps = new List<AppCredentials>();
        // A missing Apps section has no children, so the result is an empty list and not an error.
        foreach (var child in section.GetSection("Apps").GetChildren())
        {
            var appKey = child["AppKey"];
            var secret = child["ApiSecret"];
            var desKey = child["DesKey"];
            if (string.IsNullOrEmpty(appKey) || string.IsNullOrEmpty(secret) || string.IsNullOrEmpty(desKey))
            {
                // Names the required keys but none of the values read, so no secret reaches
                // standard error; the remaining entries are still loaded.
                Console.Error.WriteLine("an application entry without AppKey, ApiSecret or DesKey is ignored");
                continue;
            }
            apps.Add(new AppCredentials(appKey, secret, desKey));
        }
        return new ServerOptions { Apps = apps, TablesFolder = section["TablesFolder"] };
    }

    /// <summary>The settings file shipped beside the servers.</summary>
    public static ServerOptions ReadFile(string path) =>
        Read(new ConfigurationBuilder().AddJsonFile(Path.GetFullPath(path), optional: false).Build());
}
