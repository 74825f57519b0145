using System.Security.Cryptography;
using System.Text;
using Ringspire.Engine.Logging;

namespace Ringspire;

/// <summary>
/// The device identifier the game sees: a hash of the machine id that only this game uses (the
/// raw machine id is never handed out), or, where there is none, a random id kept in the data folder.
/// </summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";
    private const int Length = 32;
    private static readonly string[] s_machineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    public static string Resolve(string dataFolder) => Resolve(dataFolder, ReadMachineId());

    public static string Resolve(string dataFolder, string? machineId)
    {
        if (!string.IsNullOrWhiteSpace(machineId)) return FromMachineId(machineId);
        return ReadOrCreateStored(dataFolder);
    }

    public static string FromMachineId(string machineId)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("ringspire:" + machineId.Trim()));
        return Convert.ToHexStringLower(hash)[..Length];
    }

    private static string? ReadMachineId()
    {
        foreach (var file in s_machineIdFiles)
        {
            try
            {
                if (File.Exists(file) && File.ReadAllText(file).Trim() is { Length: > 0 } id) return id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Unreadable: try the next place, then fall back to a stored id.
            }
        }
        return null;
    }

    private static string ReadOrCreateStored(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: Length } stored && IsHex(stored)) return stored;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"device id: cannot read {path}: {e.Message}");
        }
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Length / 2));
        try
        {
            Directory.CreateDirectory(dataFolder);
            var temp = path + ".tmp";
            File.WriteAllText(temp, id + "\n");
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still runs; the next start just gets another id.
            Log.Warning($"device id: cannot keep it in {path}: {e.Message}");
        }
        return id;
    }

    private static bool IsHex(string text)
    {
        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigit(c)) return false;
        }
        return true;
    }
}
