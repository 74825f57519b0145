/*
 * Checks how DeviceIdentity.Resolve settles on an id: a hash when a machine id is given, otherwise
 * a random id stored in the data folder. The machine id is passed in each time, so results do not
 * depend on the computer running the tests. The second class covers a damaged file when the caller
 * can still supply a remembered id.
 */
using Ringspire.Tests.Support;

namespace Ringspire.Tests;

public sealed class DeviceIdentityTests : IDisposable
{
    private readonly TempFolder m_data = new();

    public void Dispose() => m_data.Dispose();

    /// <summary>
    /// Pins prefix, hash and length together; a change to any of them would give existing devices a
    /// new id.
    /// </summary>
    [Fact]
    public void The_id_is_the_start_of_the_game_specific_hash_of_the_machine_id()
    {
        // SHA-256 of "ringspire:0123456789abcdef0123456789abcdef", first 32 hex digits.
        Assert.Equal("73b72c908463ec5e126793a12c152110", DeviceIdentity.Resolve(m_data.Path, "0123456789abcdef0123456789abcdef"));
    }

    [Theory]
    [InlineData("machine-a", "machine-b")]
    [InlineData("0123456789abcdef", "0123456789abcdeF")]
    public void Different_machines_get_different_ids_and_the_same_machine_the_same(string one, string other)
    {
        var a = DeviceIdentity.Resolve(m_data.Path, one);
        // A trailing line break must not count, or the same machine would get two ids.
        Assert.Equal(a, DeviceIdentity.Resolve(m_data.Path, one + "\n"));
        // The second row differs only in the case of its last letter, so case has to matter.
        Assert.NotEqual(a, DeviceIdentity.Resolve(m_data.Path, other));
        Assert.Matches("^[0-9a-f]{32}$", a);
        Assert.DoesNotContain(one, a);
    }

    [Fact]
    public void Without_a_machine_id_a_random_id_is_kept_in_the_data_folder()
    {
        var first = DeviceIdentity.Resolve(m_data.Path, machineId: null);
        var again = DeviceIdentity.Resolve(m_data.Path, machineId: null);
        using var otherData = new TempFolder();

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, again);
        Assert.Equal(first, File.ReadAllText(m_data.File(DeviceIdentity.FileName)).Trim());
        // Another folder gives another id, so the id belongs to the folder and is not derived from
        // the machine.
        Assert.NotEqual(first, DeviceIdentity.Resolve(otherData.Path, machineId: null));
    }

    /// <summary>
    /// The last row has the right length but no hex digits, so a length check alone would not do.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not-an-id")]
    [InlineData("zzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzz")]
    public void A_damaged_stored_id_is_replaced(string damaged)
    {
        m_data.Write(DeviceIdentity.FileName, damaged);

        var id = DeviceIdentity.Resolve(m_data.Path, machineId: null);

        Assert.Matches("^[0-9a-f]{32}$", id);
        // The same id on a second call shows that the replacement was written back.
        Assert.Equal(id, DeviceIdentity.Resolve(m_data.Path, machineId: null));
    }
}

public sealed class DeviceIdentityRecoveryTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "ringspire-device-recovery", Guid.NewGuid().ToString("N"));

    public DeviceIdentityRecoveryTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted for an I/O reason must not fail a test that passed.
        try { Directory.Delete(m_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_damaged_id_file_falls_back_to_the_id_the_saved_data_was_made_with()
    {
        File.WriteAllText(Path.Combine(m_dir, DeviceIdentity.FileName), "garbage");
        // Returned as it stands, although it is not 32 hex digits.
        Assert.Equal("remembered-id", DeviceIdentity.Resolve(m_dir, machineId: null, rememberedId: () => "remembered-id"));
    }
}
