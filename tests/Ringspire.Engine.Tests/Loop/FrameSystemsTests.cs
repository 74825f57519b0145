/*
 * Checks the order in which a runtime calls its frame systems and when a change to that list takes
 * effect. Small probes and a recording component append names to one shared list while TestRuntime
 * steps whole frames, so the content of the list is the call order that the assertions compare.
 * Other tests read the registered order directly and look systems up by type.
 */
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.Loop;

public sealed class FrameSystemsTests
{
    private sealed class Probe(List<string> log, string name) : IFrameSystem
    {
        public void RunFrame(Runtime runtime) => log.Add(name);
    }

    private sealed class Recorder : Component
    {
        public List<string>? Log;
        protected internal override void OnUpdate() => Log?.Add("update");
        protected internal override void OnLateUpdate() => Log?.Add("late");
    }

    [Fact]
    public void Systems_run_by_slot_then_in_the_order_they_were_added()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        var obj = new SceneObject("r");
        obj.AddComponent<Recorder>().Log = log;
        // Added in scrambled slot order, Render first and Input last, so the expected result
        // cannot come from insertion order. The two Update probes share a slot and show that
        // insertion order decides there.
        t.Runtime.Systems.Add(FrameSlot.Render, "render probe", new Probe(log, "render"));
        t.Runtime.Systems.Add(FrameSlot.Physics, "physics probe", new Probe(log, "physics"));
        t.Runtime.Systems.Add(FrameSlot.Update, "update probe 1", new Probe(log, "after-update-1"));
        t.Runtime.Systems.Add(FrameSlot.Update, "update probe 2", new Probe(log, "after-update-2"));
        t.Runtime.Systems.Add(FrameSlot.Input, "input probe", new Probe(log, "input"));

        // Two frames run and are thrown away, so the log compared below holds the calls of exactly
        // one frame.
        t.Frames(2);
        log.Clear();
        t.Frames(1);

        Assert.Equal(["input", "physics", "update", "after-update-1", "after-update-2", "late", "render"], log);
    }

    [Fact]
    public void The_frame_order_is_the_documented_one()
    {
        using var t = new TestRuntime();
        // Asking for the UI system registers it, which gives the UILayout slot an entry to find in
        // the order below.
        UISystem.For(t.Runtime);
        var slots = t.Runtime.Systems.Order.Select(e => e.Slot).ToList();
        Assert.Equal(slots.OrderBy(s => s).ToList(), slots);
        // Several systems may share a slot. Distinct keeps the first of each run, so the sorted
        // list shrinks to one entry per slot.
        Assert.Equal(
            [FrameSlot.Input, FrameSlot.FixedStep, FrameSlot.Physics, FrameSlot.Update, FrameSlot.Routines, FrameSlot.LateUpdate,
             FrameSlot.Tweens, FrameSlot.UILayout, FrameSlot.Scene3D, FrameSlot.Render, FrameSlot.EndOfFrame, FrameSlot.Cleanup],
            slots.Distinct().ToList());
        Assert.Same(t.Runtime.Physics, t.Runtime.Systems.Get<Ringspire.Engine.Physics.PhysicsWorld>());
        Assert.Same(t.Runtime.Scene3D, t.Runtime.Systems.Get<Ringspire.Engine.Graphics3D.SceneGraph>());
    }

    [Fact]
    public void A_system_added_or_removed_during_a_frame_changes_the_next_frame_only()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        var late = new Probe(log, "late");
        var adder = new Adding(t.Runtime, log, late);
        t.Runtime.Systems.Add(FrameSlot.Update, "adder", adder);
        t.Frames(1);
        Assert.Equal(["adder"], log);
        t.Frames(1);
        // The "late" entry comes from the probe added in frame one. Frame two adds the same probe
        // again, yet a single Remove below is enough and a second one returns false.
        Assert.Equal(["adder", "adder", "late"], log);

        Assert.True(t.Runtime.Systems.Remove(late));
        Assert.False(t.Runtime.Systems.Remove(late));
        t.Frames(1);
        Assert.Equal(["adder", "adder", "late", "adder"], log);
    }

    [Fact]
    public void Each_runtime_has_its_own_ui_system_added_once()
    {
        using var a = new TestRuntime();
        var ui = UISystem.For(a.Runtime);
        Assert.Same(ui, UISystem.For(a.Runtime));
        Assert.Single(a.Runtime.Systems.Order, e => e.Slot == FrameSlot.UILayout);
        using var b = new TestRuntime();
        Assert.NotSame(ui, UISystem.For(b.Runtime));
    }

    private sealed class Adding(Runtime runtime, List<string> log, IFrameSystem toAdd) : IFrameSystem
    {
        public void RunFrame(Runtime r)
        {
            log.Add("adder");
            // Added to a later slot in the middle of the frame: it must not run until the next one.
            runtime.Systems.Add(FrameSlot.LateUpdate, "late", toAdd);
        }
    }
}
