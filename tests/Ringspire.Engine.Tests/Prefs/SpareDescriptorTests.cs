/*
 * Checks how a descriptor kept in reserve lets a write succeed when no other is free.
 * SpareDescriptor gets OpenSpare as its way to open the reserve, and m_opened counts how often
 * that happens. The write itself is a delegate that throws the system's errors on demand, so no
 * test has to use up the real limit. One test instead takes the ready-made spare on the null
 * device and follows it until it is disposed.
 */
using Microsoft.Win32.SafeHandles;
using Ringspire.Engine.Prefs;

namespace Ringspire.Engine.Tests.Prefs;

/// <summary>The descriptor kept for the store: given up for a write that finds none free, then taken back.</summary>
public sealed class SpareDescriptorTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "ringspire-tests", Guid.NewGuid().ToString("N"));
    private int m_opened;

    public SpareDescriptorTests() => Directory.CreateDirectory(m_folder);

    /// <summary>
    /// Runs after the test method, whose using has closed the spare by then; on Windows an open
    /// handle would make this delete fail.
    /// </summary>
    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    private SafeFileHandle? OpenSpare()
    {
        m_opened++;
        // OpenOrCreate lets the same call serve for the first opening and for taking the spare
        // back later.
        return File.OpenHandle(Path.Combine(m_folder, "spare"), FileMode.OpenOrCreate, FileAccess.Read);
    }

    [Fact]
    public void A_write_that_finds_no_descriptor_free_gets_the_spare_one_and_the_spare_is_taken_back()
    {
        using var spare = new SpareDescriptor(OpenSpare);
        var path = Path.Combine(m_folder, "prefs.json");
        var heldDuringWrites = new List<bool>();

        // As under a limit that is used up: a write fails for as long as the spare is held.
        spare.Write(path, "{}"u8, (p, content) =>
        {
            heldDuringWrites.Add(spare.IsHeld);
            // The second argument becomes HResult, from which a lack of descriptors is recognised.
            if (spare.IsHeld) throw new IOException($"Too many open files : '{p}'", 24);
            AtomicFile.Write(p, content);
        });

        // The first try ran with the spare held and failed; the second ran after it was given up.
        // The two openings are the first one and the one after the write.
        Assert.Equal([true, false], heldDuringWrites);
        Assert.Equal("{}", File.ReadAllText(path));
        Assert.True(spare.IsHeld);
        Assert.Equal(2, m_opened);
    }

    [Theory]
    [InlineData("disk full")]
    [InlineData("no descriptor twice")]
    public void A_write_that_fails_otherwise_or_again_fails_as_it_would_and_the_spare_is_kept(string failure)
    {
        using var spare = new SpareDescriptor(OpenSpare);
        var tries = 0;

        var e = Assert.Throws<IOException>(() => spare.Write(Path.Combine(m_folder, "prefs.json"), "{}"u8, (_, _) =>
        {
            tries++;
            throw failure == "disk full" ? new IOException("No space left on device", 28) : new IOException("Too many open files", 24);
        }));

        // A full disk is not helped by a free descriptor, so it is tried once. Error 24 earns one
        // retry, and a second failure goes to the caller unchanged.
        Assert.Equal(failure == "disk full" ? 1 : 2, tries);
        Assert.Equal(failure == "disk full" ? 28 : 24, e.HResult);
        // The spare is taken back even when the write has failed, so the next write can rely on
        // it.
        Assert.True(spare.IsHeld);
    }

    [Fact]
    public void The_failure_for_want_of_a_descriptor_is_told_from_others_as_the_system_reports_it()
    {
        // What .NET makes of EMFILE and ENFILE: the error number as the result code, the system's text.
        Assert.True(SpareDescriptor.IsOutOfDescriptors(new IOException("Too many open files : '/data/prefs.json'", 24)));
        Assert.True(SpareDescriptor.IsOutOfDescriptors(new IOException("Too many open files in system", 23)));
        Assert.False(SpareDescriptor.IsOutOfDescriptors(new IOException("No space left on device : '/data/prefs.json'", 28)));
        // The right words are not enough: an exception of another type without the error number
        // does not count.
        Assert.False(SpareDescriptor.IsOutOfDescriptors(new UnauthorizedAccessException("Too many open files")));
    }

    [Fact]
    public void On_the_null_device_a_descriptor_is_kept_until_disposed()
    {
        if (OperatingSystem.IsWindows()) return;
        var spare = SpareDescriptor.OnNullDevice();
        Assert.True(spare.IsHeld);

        spare.Dispose();

        Assert.False(spare.IsHeld);
    }
}
