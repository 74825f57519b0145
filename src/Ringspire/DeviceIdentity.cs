using System.Security.Cryptography;
using System.Text;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Prefs;

namespace Ringspire;

/// <summary>
/// The device identifier the game sees: a hash of the machine id that only this game uses (the
/// raw machine id is never handed out), or, where there is none, a random id kept in the data folder.
/// </summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";
    private const int Length = 32;
    private const int MaxFileBytes = 4096;
    private static readonly string[] s_machineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    /// <param name="dataFolder">Where the random id is kept when the machine has no id of its own.</param>
    /// <param name="rememberedId">The id the saved data was made with, if any: used when the kept id file is damaged.</param>
    public static string Resolve(string dataFolder, Func<string?>? rememberedId = null) => Resolve(dataFolder, ReadMachineId(), rememberedId);

    public static string Resolve(string dataFolder, string? machineId, Func<string?>? rememberedId = null)
    {
        if (!string.IsNullOrWhiteSpace(machineId)) return FromMachineId(machineId);
        return ReadOrCreateStored(dataFolder, rememberedId);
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

    private static string ReadOrCreateStored(string dataFolder, Func<string?>? rememberedId)
    {
        var path = Path.Combine(dataFolder, FileName);
        DataFileContent content;
        try
        {
            content = DataFile.Read(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Replacing an id that cannot be read now would count as another device and wipe the
            // player's data on this start, so refuse instead.
            throw new DeviceIdentityException($"cannot read the device id in {path} ({e.Message}); fix its permissions or pass --device-id");
        }
        if (content.State is DataFileState.NotAFile or DataFileState.TooLarge) Log.Warning($"device id: {path} {content.Problem}; not read");
        if (content.State != DataFileState.Missing)
        {
            var stored = content.IsRead ? content.Text.Trim() : string.Empty;
            if (stored.Length == Length && IsHex(stored)) return stored;
            // A damaged id: the saved data remembers the id it was made with; only without saved data is a new one made.
            if (rememberedId?.Invoke() is { Length: > 0 } remembered)
            {
                Log.Warning($"device id: {path} is damaged; using the id the saved data was made with");
                return remembered;
            }
        }
        // A new device's id must differ from every other device's, so it is no draw of the run.
#pragma warning disable RS0030
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Length / 2));
#pragma warning restore RS0030
        try
        {
            AtomicFile.Write(path, id + "\n");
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

/// <summary>The device identity cannot be established without risking the player's data.</summary>
public sealed class DeviceIdentityException : Exception
{
    public DeviceIdentityException(string message) : base(message)
    {
    }
}
