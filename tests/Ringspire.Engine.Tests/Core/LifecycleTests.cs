/*
 * Runs small object trees inside a TestRuntime and compares what their component callbacks
 * recorded with the expected calls. The private components append to lists in their overrides, so
 * both the order and the number of calls can be asserted. AddComponent, SetActive and Destroy are
 * called between frames, and t.Frames then drives whatever waits for a frame. Each test builds its
 * runtime before the first SceneObject, since objects are made without being handed one.
 */
using Ringspire.Engine.Core;

namespace Ringspire.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected override void OnCreate() => Calls.Add("create");
        protected override void OnEnable() => Calls.Add("enable");
        protected override void OnStart() => Calls.Add("start");
        protected internal override void OnUpdate() => Calls.Add("update");
        protected internal override void OnLateUpdate() => Calls.Add("late");
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void Switching_a_subtree_off_and_on_walks_the_runtimes_spare_lists_and_still_calls_every_component()
    {
        using var t = new TestRuntime();
        var runtime = t.Runtime;
        var root = new SceneObject("Root");
        var log = new List<string>(1024);
        for (var k = 0; k < 3; k++)
        {
            var child = new SceneObject("Child" + k);
            child.Transform.SetParent(root.Transform);
            child.AddComponent<Toggled>().Log = log;
        }
        var watcher = root.AddComponent<SpareWatcher>();
        root.SetActive(false);
        root.SetActive(true);
        // The toggle above is a warm-up: it builds the cached strings and lets the runtime create
        // the lists it needs, so the loop below starts from a settled state with empty logs.
        log.Clear();
        watcher.SparesSeen.Clear();
        // The list on top of the spares is the one the next walk takes.
        var spare = runtime.RentObjectList();
        runtime.ReturnObjectList(spare);
        // Counted only after the rented list is back, so this is the number at rest.
        var spares = runtime.SpareObjectListCount;

        // 100 rounds of two walks over three Toggled children give 600 log entries, and the
        // watcher adds one per walk, 200 in all.
        for (var n = 0; n < 100; n++)
        {
            root.SetActive(false);
            root.SetActive(true);
        }

        // Every walk gave its list back: none kept, none added.
        Assert.Equal(spares, runtime.SpareObjectListCount);
        // Renting lowers the count, so this must follow the count check above.
        Assert.Same(spare, runtime.RentObjectList());
        Assert.Equal(600, log.Count);
        Assert.Equal(["off Child0", "off Child1", "off Child2", "on Child0", "on Child1", "on Child2"], log.Take(6));
        // While a walk runs its list is out of the spares, and back when it is done.
        Assert.Equal(200, watcher.SparesSeen.Count);
        Assert.All(watcher.SparesSeen, seen => Assert.Equal(spares - 1, seen));
    }

    private sealed class SpareWatcher : Component
    {
        public readonly List<int> SparesSeen = new(256);

        protected override void OnEnable() => SparesSeen.Add(Runtime.SpareObjectListCount);
        protected override void OnDisable() => SparesSeen.Add(Runtime.SpareObjectListCount);
    }

    private sealed class Toggled : Component
    {
        public List<string> Log = new();
        private string? m_on;
        private string? m_off;

        /// <summary>
        /// The text is built on the first call and reused, so later toggles make no new strings.
        /// </summary>
        protected override void OnEnable() => Log.Add(m_on ??= "on " + SceneObject.Name);
        protected override void OnDisable() => Log.Add(m_off ??= "off " + SceneObject.Name);
    }

    [Fact]
    public void Callbacks_run_in_lifecycle_order_and_destruction_waits_for_frame_end()
    {
        using var t = new TestRuntime();
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        // Adding to an active object runs create and enable before AddComponent returns; start
        // waits for the first frame.
        Assert.Equal(["create", "enable"], r.Calls);

        t.Frames(1);
        Assert.Equal(["create", "enable", "start", "update", "late"], r.Calls);

        // Destroy marks the object and its components dead at once, while OnDisable and OnDestroy
        // run in the next frame.
        t.Runtime.Destroy(obj);
        Assert.False(obj.IsAlive);
        Assert.False(r.IsAlive);
        Assert.DoesNotContain("destroy", r.Calls);
        t.Frames(1);
        // Only the last two calls are compared, which leaves open whether that frame still updated
        // the component.
        Assert.Equal(["disable", "destroy"], r.Calls.TakeLast(2));
        Assert.Empty(t.Runtime.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Inactive_object_defers_creation_until_activated_and_children_follow_parent()
    {
        using var t = new TestRuntime();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        Assert.Empty(r.Calls);
        // The child's own flag was never changed; it is inactive through its parent alone.
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["create", "enable"], r.Calls);
        parent.SetActive(false);
        Assert.Equal("disable", r.Calls[^1]);
        t.Frames(2);
        Assert.DoesNotContain("update", r.Calls);
    }

    [Fact]
    public void Find_walks_child_paths_and_tolerates_trailing_slash()
    {
        using var t = new TestRuntime();
        var root = new SceneObject("root");
        var panel = new SceneObject("Scroll View");
        panel.Transform.SetParent(root.Transform);
        var btn = new SceneObject("ContinueBtn");
        btn.Transform.SetParent(panel.Transform);
        // The path starts below the object searched from, whereas GetPath includes the topmost
        // name.
        Assert.Same(btn.Transform, root.Transform.Find("Scroll View/ContinueBtn/"));
        Assert.Null(root.Transform.Find("Scroll View/Missing"));
        Assert.Equal("root/Scroll View/ContinueBtn", btn.Transform.GetPath());
    }
}
