/*
 * Runs looping tweens and sequences through real frames. A TestRuntime is created first, then a
 * scene object and its tween, and Frames steps time by a sixtieth of a second, so a one-second
 * pass takes 60 frames. Positions and callback counts are read between steps.
 */
using Ringspire.Engine.Core;
using Ringspire.Engine.Tweens;

namespace Ringspire.Engine.Tests.Tweens;

public sealed class LoopTests
{
    /// <summary>
    /// 75 frames are 1.25 passes: Restart is a quarter of the way out again, Yoyo a quarter of the
    /// way back at 0.75. When the loops run out the value stays where the last pass ended, so Yoyo
    /// rests at 1 after three passes but at 0 after two.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 75, 0.25f)]
    [InlineData(LoopType.Yoyo, 3, 75, 0.75f)]
    [InlineData(LoopType.Restart, 3, 180, 1f)]
    [InlineData(LoopType.Yoyo, 3, 180, 1f)]
    [InlineData(LoopType.Restart, 2, 120, 1f)]
    [InlineData(LoopType.Yoyo, 2, 120, 0f)]
    [InlineData(LoopType.Yoyo, 2, 90, 0.5f)]
    public void Loops_restart_or_come_back(LoopType type, int loops, int frames, float expectedX)
    {
        using var t = new TestRuntime();
        var tr = new SceneObject("a").Transform;
        var completions = 0;
        tr.TweenLocalMoveX(1, 1).SetEase(EaseType.Linear).SetLoops(loops, type).OnComplete(() => completions++);

        t.Frames(frames);

        Assert.Equal(expectedX, tr.LocalPosition.X, 3);
        // Completion belongs to the last pass only, and must fire in the very frame that reaches
        // loops * 60.
        Assert.Equal(frames >= loops * 60 ? 1 : 0, completions);
    }

    [Fact]
    public void Endless_yoyo_keeps_pulsing_and_never_completes()
    {
        using var t = new TestRuntime();
        var chest = new SceneObject("chest").Transform;
        var completed = false;
        // A loop count of -1 means endless. The 600 frames below cover ten seconds, or twenty
        // passes of half a second.
        var pulse = chest.TweenScale(1.3f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);

        var low = float.MaxValue;
        var high = 0f;
        for (var i = 0; i < 600; i++)
        {
            t.Frames(1);
            low = MathF.Min(low, chest.LocalScale.X);
            high = MathF.Max(high, chest.LocalScale.X);
        }

        Assert.True(pulse.IsActive);
        Assert.False(completed);
        Assert.Equal(1f, low, 2);
        Assert.Equal(1.3f, high, 2);
    }

    [Fact]
    public void Restarting_sequence_rewinds_its_children_and_fires_callbacks_every_pass()
    {
        using var t = new TestRuntime();
        var tr = new SceneObject("a").Transform;
        var begins = 0;
        var moveStarts = 0;
        var passes = 0;
        var completions = 0;
        // One pass lasts two seconds, or 120 frames, as callbacks take no time. After 150 frames
        // the second pass is 30 frames in, so begins and moveStarts stand at 2 while passes, at
        // the end of the sequence, is still 1.
        Tween.Sequence()
            .AppendCallback(() => begins++)
            .Append(tr.TweenLocalMoveX(1, 1).SetEase(EaseType.Linear).OnStart(() => moveStarts++))
            .Append(tr.TweenLocalMoveY(1, 1).SetEase(EaseType.Linear))
            .AppendCallback(() => passes++)
            .SetLoops(3)
            .OnComplete(() => completions++);

        t.Frames(150);
        // Second pass, halfway through its first move: y was put back to where it started.
        Assert.Equal(0.5f, tr.LocalPosition.X, 3);
        Assert.Equal(0f, tr.LocalPosition.Y, 3);
        Assert.Equal((2, 2, 1), (begins, moveStarts, passes));

        // 150 + 210 = 360 frames is exactly three passes, so the last callback and the completion
        // must both have fired by this frame.
        t.Frames(210);
        Assert.Equal((3, 3, 3), (begins, moveStarts, passes));
        Assert.Equal(1, completions);
        Assert.Equal(new System.Numerics.Vector3(1, 1, 0), tr.LocalPosition);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_without_firing_callbacks_again()
    {
        using var t = new TestRuntime();
        var tr = new SceneObject("a").Transform;
        var calls = 0;
        Tween.Sequence()
            .Append(tr.TweenLocalMoveX(1, 1).SetEase(EaseType.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(2, LoopType.Yoyo);

        // The first pass ends at frame 60 and fires the callback. Frame 90 is halfway back, and
        // frame 120 must be at exactly 0, with the callback passed over in reverse and the count
        // still 1.
        t.Frames(90);
        Assert.Equal(0.5f, tr.LocalPosition.X, 3);
        t.Frames(30);
        Assert.Equal(0f, tr.LocalPosition.X);
        Assert.Equal(1, calls);
    }
}
