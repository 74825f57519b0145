/*
 * Drives the flying prize bubble through PrizesControl in simulated time: pausing it, resuming it,
 * and deciding when a start call makes one. xUnit builds a new instance for each test, so the
 * constructor opens a fresh prize screen and hands its root to the control as the bubble's parent.
 * The tests then step the bed's clock and read the bubble's transform and trajectoryIndex. Waits
 * are counted in frames around a segment's end, because the state changes only when a frame runs.
 */
using System.Numerics;
using Ringspire.Engine.Core;

namespace Ringspire.Game.Tests.Prizes;

public sealed class LuckyBubbleTests : IDisposable
{
    private const double Frame = GameTestRuntime.Step;
    private readonly PrizeScreenBed m_bed = new();
    private readonly Transform m_parent;

    public LuckyBubbleTests() => m_parent = m_bed.OpenScreen().root!;

    public void Dispose() => m_bed.Dispose();

    private static PrizesControl Control => PrizesControl.Instance;

    /// <summary>
    /// Counts active direct children by name prefix, so a second bubble left in the scene shows up
    /// even when BubbleItem refers to just one.
    /// </summary>
    private int BubbleNodes()
    {
        var count = 0;
        for (var i = 0; i < m_parent.ChildCount; i++)
        {
            var child = m_parent.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.Name.StartsWith("Bubble", StringComparison.Ordinal)) count++;
        }
        return count;
    }

    [Fact]
    public void Pausing_freezes_the_growth_and_the_flight_and_resuming_finishes_the_segment_in_the_time_left()
    {
        Control.CreateBubble(m_parent);
        var bubble = Control.BubbleItem!;
        var node = bubble.selfTransform!;
        var first = bubble.Times[0];
        // The waits below subtract 0.1 s and three frames from this length, so a very short
        // segment would make them meaningless.
        Assert.True(first > 0.5f, $"the first segment lasts {first} s");

        m_bed.Seconds(0.1);
        var scale = node.LocalScale;
        var position = node.LocalPosition;
        Assert.InRange(scale.X, 0.05f, 1.05f);
        Assert.NotEqual(new Vector3(130, 302, 0), position);

        Control.PauseGame();
        Assert.True(Control.IsPause());
        // Longer than the whole segment: if the pause let any time through, the index would have
        // moved on.
        m_bed.Seconds(first + 2);
        Assert.Equal(scale, node.LocalScale);
        Assert.Equal(position, node.LocalPosition);
        Assert.Equal(0, bubble.trajectoryIndex);

        Control.ResumeGame();
        Assert.False(Control.IsPause());
        // 0.1 s of the segment ran before the pause: the rest takes first − 0.1 s, not first.
        m_bed.Seconds(first - 0.1 - 3 * Frame);
        Assert.Equal(0, bubble.trajectoryIndex);
        Assert.Equal(Vector3.One, node.LocalScale);
        // Six frames carry the clock from about three before the segment's end to about three
        // after it, which leaves room for frame rounding.
        m_bed.Seconds(6 * Frame);
        Assert.Equal(1, bubble.trajectoryIndex);
        // The next segment has already run for a few frames, so the position is near the end
        // point, not on it.
        Assert.True(Vector3.Distance(bubble.Trajectory[0], node.LocalPosition) < 30f,
            $"the bubble is at {node.LocalPosition}, the segment ended at {bubble.Trajectory[0]}");
    }

    [Fact]
    public void A_bubble_made_while_paused_starts_frozen_and_runs_once_resumed()
    {
        Control.PauseGame();
        Control.CreateBubble(m_parent);
        var node = Control.BubbleItem!.selfTransform!;
        var start = node.LocalPosition;

        m_bed.Seconds(1);
        Assert.Equal(Vector3.Zero, node.LocalScale);
        Assert.Equal(start, node.LocalPosition);

        Control.ResumeGame();
        m_bed.Seconds(0.5);
        Assert.Equal(Vector3.One, node.LocalScale);
        Assert.NotEqual(start, node.LocalPosition);
    }

    [Theory]
    [InlineData(1, 61, false)]
    [InlineData(2, 61, true)]
    [InlineData(2, 59, false)]
    public void A_second_start_during_the_countdown_makes_a_bubble_only_with_option_two_once_the_time_passed(int option, int secondsSinceInit, bool made)
    {
        // The control's clock starts now; the first call finds too little time passed and counts down.
        Control.StartLuckyBubble(m_parent, 60, 1);
        Assert.Null(Control.BubbleItem);
        Assert.True(Control._clocker!.IsClocking);

        m_bed.Game.Now += TimeSpan.FromSeconds(secondsSinceInit);
        // With a limit of 60 s, 61 s and option 2 make a bubble; 59 s is too early, and option 1
        // makes none even at 61 s.
        Control.StartLuckyBubble(m_parent, 60, option);

        Assert.Equal(made, Control.BubbleItem is not null);
        Assert.Equal(made ? 1 : 0, BubbleNodes());
        // A bubble made now ends the countdown; otherwise the running one is left alone.
        Assert.Equal(!made, Control._clocker.IsClocking);
        if (!made) return;

        var bubble = Control.BubbleItem;
        Control.StartLuckyBubble(m_parent, 60, 2);
        Assert.Same(bubble, Control.BubbleItem);
        Assert.Equal(1, BubbleNodes());
    }
}
