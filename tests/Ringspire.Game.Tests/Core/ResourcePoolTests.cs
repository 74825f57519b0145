/*
 * Exercises object pooling and atlas caching over a small content folder that the constructor
 * writes for each test. The framework's ResMgr keeps one pool per prefab path, hands out members
 * under a given parent and takes them back by hand or after a set life. Other tests cover objects
 * outside any pool, the generic pool for plain objects, and the mode that hides members through a
 * CanvasGroup. Most need a GameTestRuntime created first, pointed at that folder.
 */
using Common.GameCore;
using FrameworkRes = Common.GameCore.ResMgr;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;

namespace Ringspire.Game.Tests.Core;

public sealed class ResourcePoolTests : IDisposable
{
    private readonly TempFolder m_content = new();

    public ResourcePoolTests()
    {
        Write("Scenes/build.json", "[]");
        Write("Prefabs/Spark.json", """{"name": "Spark", "children": [{"name": "Glow"}]}""");
        const string atlas = """{"width": 64, "height": 64, "sprites": {"icon": {"x": 0, "y": 0, "w": 32, "h": 32}}}""";
        Write("A/Icons.json", atlas);
        // The sprite is 16 wide in B and 32 in A, so its width tells which of the two atlases was
        // loaded.
        Write("B/Icons.json", atlas.Replace("\"w\": 32", "\"w\": 16"));
        File.WriteAllBytes(Path.Combine(m_content.Path, "A/Icons.png"), [0]);
        File.WriteAllBytes(Path.Combine(m_content.Path, "B/Icons.png"), [0]);
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(m_content.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose() => m_content.Dispose();

    [Fact]
    public void Pool_grows_while_members_are_out_and_reuses_the_first_made()
    {
        using var t = new GameTestRuntime(contentRoot: m_content.Path);
        var res = FrameworkRes.Instance;
        var parent = new SceneObject("level").Transform;
        var a = res.GetObjectFromPool("Prefabs/Spark", parent, 0)!;
        // The first member is still out, so the pool has to make a second one. A life of 0 sets no
        // automatic return.
        var b = res.GetObjectFromPool("Prefabs/Spark", parent, 0)!;
        Assert.NotSame(a, b);
        Assert.Equal(2, res.itemPool!["Prefabs/Spark"].poolObjects.Count);
        Assert.True(a.ActiveInHierarchy);
        Assert.Same(parent, a.Transform.Parent);

        // Returned in reverse order on purpose: the next request still yields a, so the choice
        // follows creation order and not the latest return.
        res.RecycleObject(b);
        res.RecycleObject(a);
        Assert.False(a.ActiveInHierarchy);
        var c = res.GetObjectFromPool("Prefabs/Spark", parent, 0);
        Assert.Same(a, c);
        Assert.True(res.container!.Scene == t.Runtime.Scenes.Persistent);
    }

    [Fact]
    public void A_member_recycled_by_hand_is_not_recycled_again_by_its_timer()
    {
        using var t = new GameTestRuntime(contentRoot: m_content.Path);
        var res = FrameworkRes.Instance;
        var parent = new SceneObject("level").Transform;
        // The one-second timer belongs to this first use. The member is returned at once and
        // handed out again without a life, so after 1.5 seconds the old timer must not pull it
        // away from its new user.
        var a = res.GetObjectFromPool("Prefabs/Spark", parent, 1f)!;
        res.RecycleObject(a);
        var again = res.GetObjectFromPool("Prefabs/Spark", parent, 0)!;
        Assert.Same(a, again);
        t.Seconds(1.5);
        Assert.True(again.ActiveInHierarchy);
        Assert.Same(parent, again.Transform.Parent);
    }

    [Fact]
    public void A_member_with_a_life_goes_back_by_itself()
    {
        using var t = new GameTestRuntime(contentRoot: m_content.Path);
        var a = FrameworkRes.Instance.GetObjectFromPool("Prefabs/Spark", null, 0.5f)!;
        Assert.True(a.ActiveInHierarchy);
        t.Seconds(0.6);
        Assert.False(a.ActiveInHierarchy);
        Assert.True(a.GetComponent<PoolObject>()!.isInPool);
    }

    [Fact]
    public void Atlases_share_a_cache_entry_by_last_path_segment()
    {
        using var t = new GameTestRuntime(contentRoot: m_content.Path);
        // B is loaded first and cached under "Icons". The request for A/Icons then finds that
        // entry and gets B's atlas, so two atlases with the same last segment cannot be told
        // apart.
        var b = FrameworkRes.Instance.LoadSpriteAtlas("B/Icons");
        var a = FrameworkRes.Instance.LoadSpriteAtlas("A/Icons");
        Assert.Same(b, a);
        Assert.Equal(16, FrameworkRes.Instance.LoadSpriteWithAtlas("A/Icons", "icon")!.Width);
        Assert.Null(FrameworkRes.Instance.LoadSpriteWithAtlas("Missing/Atlas", "icon"));
        Assert.Null(global::ResMgr.Instance.LoadSpriteWithAtlas("Missing", "icon"));
    }

    [Fact]
    public void Returning_an_object_without_a_pool_only_warns()
    {
        using var t = new GameTestRuntime(contentRoot: m_content.Path);
        var lines = new List<string>();
        var old = Log.Sink;
        // The sink is global, so the finally block has to restore it for the tests that follow.
        Log.Sink = new ListSink(lines);
        try
        {
            var loose = new SceneObject("Loose");
            ObjectPool.ReturnObjectToPool(loose);
            Assert.Contains("[ObjectPool] ReturnToPool: The gameObject Loose does not belong to any pool.", lines);
            // Unlike ReturnObjectToPool, which leaves the object alone after its warning,
            // RecycleObject destroys an object that has no pool.
            FrameworkRes.Instance.RecycleObject(loose);
            Assert.False(loose.IsAlive);
        }
        finally
        {
            Log.Sink = old;
        }
    }

    [Fact]
    public void List_pool_hands_back_cleared_lists_and_counts()
    {
        var pool = new ObjectPool<List<int>>(null, l => l.Clear());
        var a = pool.Get();
        a.Add(1);
        pool.Release(a);
        var b = pool.Get();
        Assert.Same(a, b);
        Assert.Empty(b);
        // One list was made and reused, so countAll stays 1 after two requests; countActive is 1
        // because it is out again.
        Assert.Equal(1, pool.countAll);
        Assert.Equal(1, pool.countActive);
    }

    private sealed class ListSink(List<string> lines) : ILogSink
    {
        public void Write(LogLevel level, string message) => lines.Add(message);
    }
}

public sealed class GroupHidePoolTests
{
    [Fact]
    public void Group_hide_parks_members_visible_but_see_through_and_inert()
    {
        using var t = new GameTestRuntime();
        var template = new SceneObject("Item");
        var container = ObjectPool.CreatePoolContainer(null, "pool_container");
        container.SceneObject.SetActive(true);
        // A size of 1 makes the member right away, which is why it can be inspected before
        // anything is requested.
        var pool = new ObjectPool(template, 1, container, PoolBehaviour.GroupHide);
        var member = pool.poolObjects[0];
        var group = member.SceneObject.GetComponent<Ringspire.Engine.UI.CanvasGroup>()!;
        // In this mode a parked member stays active and is hidden by alpha 0 with input switched
        // off. Code that tests ActiveSelf therefore cannot tell parked from handed out.
        Assert.True(member.SceneObject.ActiveSelf);
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.BlocksRaycasts));

        var handedOut = pool.GetObject();
        Assert.Same(member.SceneObject, handedOut);
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksRaycasts));
    }
}
