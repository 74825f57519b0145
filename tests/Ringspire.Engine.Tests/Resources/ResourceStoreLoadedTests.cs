/*
 * Checks that a ResourceStore raises Loaded for resources it reads, using two small files in a
 * temporary folder that the constructor writes and Dispose deletes.
 */
using Ringspire.Engine.Resources;

namespace Ringspire.Engine.Tests.Resources;

public sealed class ResourceStoreLoadedTests : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each test instance its own folder, so deleting one cannot take files from
    /// another.
    /// </summary>
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "ringspire-tests", Guid.NewGuid().ToString("N"));

    public ResourceStoreLoadedTests()
    {
        Directory.CreateDirectory(Path.Combine(m_root, "Data"));
        File.WriteAllText(Path.Combine(m_root, "Data", "One.json"), "{}");
        File.WriteAllText(Path.Combine(m_root, "Data", "Two.txt"), "two");
    }

    public void Dispose() => Directory.Delete(m_root, recursive: true);

    [Fact]
    public void Each_resource_read_from_the_content_is_announced_once_and_a_missing_one_not_at_all()
    {
        var store = new ResourceStore(m_root);
        var announced = new List<object>();
        store.Loaded += announced.Add;

        var one = store.Load<TextAsset>("Data/One");
        store.Load<TextAsset>("Data/One");
        var two = store.Load<TextAsset>("Data/Two");
        Assert.Null(store.Load<TextAsset>("Data/Three"));

        Assert.NotNull(one);
        Assert.NotNull(two);
        // Compares order and count together: the repeated load of One and the failed load of Three
        // must add no entry.
        Assert.Equal([one, two], announced);
    }
}
